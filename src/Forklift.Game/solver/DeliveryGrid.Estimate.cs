using System.Runtime.CompilerServices;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

// The lower bound that leads the search: the fewest carrying moves between cells, the walks to face a box,
// and the cheapest assignment of boxes to pallets.
internal sealed partial class DeliveryGrid
{
    /// <summary>
    /// The most the estimates count for the walk before a delivery they count. Every walk but the first is one move
    /// or turn at least: no shortest program takes up a box it has just set down. The walk may be shorter than the
    /// way to the box's cell, since a delivery not counted may have moved the box first, or it may start wherever
    /// such a delivery set its box down. Each delivery not counted pays for that with its own walk, grab and
    /// release, three actions at least, and it is the one before at most one counted walk and moves the box of at
    /// most one: one action more than the least for each of the two.
    /// </summary>
    private const int WalkShare = 2;

    /// <summary>
    /// The most a child's estimate can fall below its boxes' part: its first walk, one action at least after a
    /// release, takes the place of a walk share. Checks that know only the part prune by it before the estimate is made.
    /// </summary>
    private const int FirstWalkSaving = WalkShare - 1;

    private readonly int[][] carryFrom;

    /// <summary>
    /// Fewest moves that carry a box from a cell to every other cell, past the shelves only, letting the
    /// forklift set the box down and take it from another side for nothing: no way of bringing that box
    /// there, with other boxes in the way or not, takes fewer. Cells it cannot reach hold <see cref="Unreachable"/>.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] CarryFrom(int cell) => carryFrom[cell] ??= CarrySearch(cell);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[] CarrySearch(int cell)
    {
        var best = new int[cells];
        Array.Fill(best, Unreachable);
        var d = new int[poses];
        Array.Fill(d, int.MaxValue);
        // 0-1 search: setting down and taking up again costs nothing, every move or turn costs one.
        var deque = new int[2 * poses * 5 + 8];
        int head = poses * 5, tail = head;
        void Regrab(int box, int cost)
        {
            for (int hd = 1; hd <= 4; hd++)
            {
                int c = box - step[hd];
                if (!Inner(c) || !floor[c] || wall[c]) continue;
                int p = Pose(c, hd);
                if (d[p] <= cost) continue;
                d[p] = cost;
                deque[--head] = p;
            }
        }
        best[cell] = 0;
        Regrab(cell, 0);
        while (head < tail)
        {
            int p = deque[head++];
            int c = p / 4, hd = p % 4 + 1, f = step[hd];
            void Go(int np)
            {
                int nd = d[p] + 1;
                if (d[np] <= nd) return;
                d[np] = nd;
                deque[tail++] = np;
                int nb = np / 4 + step[np % 4 + 1];
                if (nd < best[nb])
                {
                    best[nb] = nd;
                    Regrab(nb, nd);
                }
            }
            if (Clear(1, 0, hd, c, false) && floor[c + f]) Go(Pose(c + f, hd));
            if (Clear(1, 1, hd, c, false) && floor[c - f]) Go(Pose(c - f, hd));
            if (Clear(1, 2, hd, c, false)) Go(Pose(c, Heading.Left(hd)));
            if (Clear(1, 3, hd, c, false)) Go(Pose(c, Heading.Right(hd)));
        }
        return best;
    }

    private readonly int[] approach;

    /// <summary>
    /// For every cell, the fewest moves and turns (past the shelves only) from standing at a pallet, as after
    /// setting a box down on it, to facing that cell, as before grabbing a box there.
    /// </summary>
    private int[] Approach()
    {
        var d = WalksToFace(palletCells);
        var result = new int[cells];
        Array.Fill(result, Unreachable);
        for (int p = 0; p < poses; p++)
        {
            int box = p / 4 + step[p % 4 + 1];
            if (Inner(box)) result[box] = Math.Min(result[box], d[p]);
        }
        return result;
    }

    /// <summary>
    /// For every pose, the fewest moves and turns (past the shelves only, carrying nothing) to face one of the
    /// cells, <see cref="Unreachable"/> where none can be faced. The forklift's moves can all be undone, so a
    /// search out from the poses facing the cells finds them. It has its own queue: it is asked for while the
    /// carry search's poses are being gone through.
    /// </summary>
    private int[] WalksToFace(IEnumerable<int> targets)
    {
        var d = new int[poses];
        Array.Fill(d, Unreachable);
        var order = new int[poses];
        int head = 0, tail = 0;
        foreach (var cell in targets)
            for (int hd = 1; hd <= 4; hd++)
            {
                int c = cell - step[hd];
                if (!Inner(c) || !floor[c] || wall[c] || d[Pose(c, hd)] == 0) continue;
                d[Pose(c, hd)] = 0;
                order[tail++] = Pose(c, hd);
            }
        while (head < tail)
        {
            int p = order[head++];
            int c = p / 4, hd = p % 4 + 1, f = step[hd];
            void Go(int np)
            {
                if (d[np] != Unreachable) return;
                d[np] = d[p] + 1;
                order[tail++] = np;
            }
            if (Clear(0, 0, hd, c, false) && floor[c + f]) Go(Pose(c + f, hd));
            if (Clear(0, 1, hd, c, false) && floor[c - f]) Go(Pose(c - f, hd));
            if (Clear(0, 2, hd, c, false)) Go(Pose(c, Heading.Left(hd)));
            if (Clear(0, 3, hd, c, false)) Go(Pose(c, Heading.Right(hd)));
        }
        return d;
    }

    // The assignment of boxes to pallets, reused between calls.
    private int[,] cost = new int[1, 1];
    private int[] u = [], v = [], match = [], way = [], minv = [];
    private bool[] used = [];

    /// <summary>
    /// A lower bound on the actions still needed once the forklift has set a box down: every pallet ends with
    /// a box of its own, so the cheapest assignment of boxes to pallets counts, for each box that must go to its
    /// pallet, the fewest carrying moves there, its grab and release and a share of the walk to it; the first walk
    /// (from where the forklift stands) is counted by its distance instead. <see cref="Unreachable"/> or more
    /// when some pallet can get no box.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int BoxPart(ReadOnlySpan<int> boxes)
    {
        int n = palletCells.Length, m = boxes.Length;
        if (n == 0) return 0;
        if (m < n) return Unreachable;
        if (cost.GetLength(0) < n + 1 || cost.GetLength(1) < m + 1)
        {
            cost = new int[n + 1, m + 1];
            u = new int[n + 1];
            v = new int[m + 1];
            match = new int[m + 1];
            way = new int[m + 1];
            minv = new int[m + 1];
            used = new bool[m + 1];
        }
        for (int i = 0; i < n; i++)
        {
            int p = palletCells[i];
            for (int j = 0; j < m; j++)
            {
                int b = boxes[j];
                int carry = b == p ? 0 : CarryFrom(b)[p];
                cost[i + 1, j + 1] = b == p ? 0 : carry >= Unreachable ? Unreachable : carry + 2 + Math.Min(WalkShare, Math.Max(1, approach[b]));
            }
        }
        return Assign(n, m);
    }

    /// <summary>The cheapest assignment of the n pallets to distinct ones of the m boxes (rows to columns of <see cref="cost"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Assign(int n, int m)
    {
        const int inf = int.MaxValue / 4;
        Array.Clear(u, 0, n + 1);
        Array.Clear(v, 0, m + 1);
        Array.Clear(match, 0, m + 1);
        for (int i = 1; i <= n; i++)
        {
            match[0] = i;
            int j0 = 0;
            Array.Fill(minv, inf, 0, m + 1);
            Array.Clear(used, 0, m + 1);
            do
            {
                used[j0] = true;
                int i0 = match[j0], delta = inf, j1 = 0;
                for (int j = 1; j <= m; j++)
                {
                    if (used[j]) continue;
                    int cur = cost[i0, j] - u[i0] - v[j];
                    if (cur < minv[j]) { minv[j] = cur; way[j] = j0; }
                    if (minv[j] < delta) { delta = minv[j]; j1 = j; }
                }
                for (int j = 0; j <= m; j++)
                {
                    if (used[j]) { u[match[j]] += delta; v[j] -= delta; }
                    else minv[j] -= delta;
                }
                j0 = j1;
            } while (match[j0] != 0);
            do
            {
                int j1 = way[j0];
                match[j0] = match[j1];
                j0 = j1;
            } while (j0 != 0);
        }
        return Math.Min(Unreachable, -v[0]);
    }

    /// <summary>
    /// The whole estimate: the boxes' part, with one walk share replaced by the first walk's length, which is
    /// <paramref name="least"/> at least: 1 after a release, since taking the box just set down up again undoes it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Estimate(int boxPart, ReadOnlySpan<int> boxes, int pose, int least)
    {
        if (boxPart == 0) return 0;
        int walk = int.MaxValue;
        foreach (var b in boxes) walk = Math.Min(walk, FacingFrom(b)[pose]);
        return boxPart - WalkShare + (walk >= Unreachable ? 0 : Math.Max(least, walk));
    }

    private readonly int[][] facingFrom;

    /// <summary>For every pose, the fewest moves and turns to face the cell, as before grabbing a box there.</summary>
    private int[] FacingFrom(int cell) => facingFrom[cell] ??= WalksToFace([cell]);
}
