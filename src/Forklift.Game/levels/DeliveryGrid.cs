using System.Text;
using Forklift.Game.Program;

namespace Forklift.Game.Levels;

/// <summary>
/// A level without enemies as a flat grid for the solver: a node is where the boxes stand and how the
/// forklift stands after setting one down; its successors are every grab of a box followed by a drop
/// anywhere the box can be carried, each with the shortest moves between. The rules are those of
/// <see cref="GridModel"/>, on arrays; every program the solver returns is replayed on the model.
/// </summary>
internal sealed class DeliveryGrid
{
    private readonly int minX, minZ, h, cells;
    private readonly bool[] wall, floor, pallet;
    private readonly int[] palletCells;
    private readonly int[] step = new int[5];
    private readonly int[] dist, from, queue;
    private readonly char[] by;
    private readonly int[] cdist, cfrom;
    private readonly char[] cby;
    private readonly bool[] blocked;
    private readonly GridModel model;

    public sealed record Node(int[] Boxes, int Pose)
    {
        public string Key()
        {
            var sb = new StringBuilder(2 + 2 * Boxes.Length);
            sb.Append((char)(Pose >> 16)).Append((char)(Pose & 0xFFFF));
            foreach (var b in Boxes) sb.Append((char)(b >> 16)).Append((char)(b & 0xFFFF));
            return sb.ToString();
        }
    }

    /// <summary>Cells around everything, so that every look ahead from the floor stays inside the arrays.</summary>
    private const int Margin = 3;

    private readonly bool boxOverFloor;

    public DeliveryGrid(GridModel model, bool boxOverFloor)
    {
        this.boxOverFloor = boxOverFloor;
        this.model = model;
        var (x0, z0, x1, z1) = model.Bounds;
        minX = x0 - Margin;
        minZ = z0 - Margin;
        h = z1 - z0 + 1 + 2 * Margin;
        int w = x1 - x0 + 1 + 2 * Margin;
        cells = w * h;
        wall = new bool[cells];
        floor = new bool[cells];
        pallet = new bool[cells];
        for (int c = 0; c < cells; c++)
        {
            var (x, z) = XZ(c);
            wall[c] = model.IsWall(x, z);
            floor[c] = model.IsFloor(x, z);
        }
        palletCells = model.Pallets.Select(p => CellOf(p.X, p.Z)).ToArray();
        foreach (var p in palletCells) pallet[p] = true;
        step[1] = h;   // +x
        step[2] = -1;  // -z
        step[3] = -h;  // -x
        step[4] = 1;   // +z
        int poses = cells * 4;
        dist = new int[poses];
        from = new int[poses];
        by = new char[poses];
        cdist = new int[poses];
        cfrom = new int[poses];
        cby = new char[poses];
        queue = new int[poses];
        blocked = new bool[cells];
    }

    private int CellOf(int x, int z) => (x - minX) * h + (z - minZ);
    private (int X, int Z) XZ(int c) => (c / h + minX, c % h + minZ);
    private static int Pose(int cell, int heading) => cell * 4 + heading - 1;

    public Node StartNode()
    {
        var s = model.Start;
        var boxes = new int[s.BoxX.Length];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = CellOf(s.BoxX[i], s.BoxZ[i]);
        Array.Sort(boxes);
        return new Node(boxes, Pose(CellOf(s.X, s.Z), s.Heading));
    }

    public bool IsWon(Node n)
    {
        foreach (var p in palletCells)
            if (Array.BinarySearch(n.Boxes, p) < 0) return false;
        return true;
    }

    private readonly Dictionary<int, int[]> carryFrom = new();

    /// <summary>
    /// Fewest moves that carry a box from a cell to every other cell, past the shelves only, letting the
    /// forklift set the box down and take it from another side for nothing: no way of bringing that box
    /// there, with other boxes in the way or not, takes fewer. Unreachable cells hold int.MaxValue.
    /// </summary>
    private int[] CarryFrom(int cell)
    {
        if (carryFrom.TryGetValue(cell, out var known)) return known;
        var best = new int[cells];
        Array.Fill(best, int.MaxValue);
        int poses = cells * 4;
        var d = new int[poses];
        Array.Fill(d, int.MaxValue);
        var deque = new LinkedList<int>();
        void Regrab(int box, int cost)
        {
            for (int hd = 1; hd <= 4; hd++)
            {
                int c = box - step[hd];
                if (c < 0 || c >= cells || !floor[c] || wall[c]) continue;
                int p = Pose(c, hd);
                if (d[p] <= cost) continue;
                d[p] = cost;
                deque.AddFirst(p);
            }
        }
        best[cell] = 0;
        Regrab(cell, 0);
        while (deque.Count > 0)
        {
            int p = deque.First!.Value;
            deque.RemoveFirst();
            int c = p / 4, hd = p % 4 + 1, f = step[hd];
            int box = c + f;
            if (d[p] < best[box]) best[box] = d[p];
            void Go(int np)
            {
                int nd = d[p] + 1;
                if (d[np] <= nd) return;
                d[np] = nd;
                deque.AddLast(np);
                int nb = np / 4 + step[np % 4 + 1];
                if (nd < best[nb])
                {
                    best[nb] = nd;
                    Regrab(nb, nd);
                }
            }
            int left = hd == 1 ? 4 : hd - 1, right = hd == 4 ? 1 : hd + 1;
            if (Inner(c + 2 * f) && !wall[c + 2 * f] && floor[c + f]) Go(Pose(c + f, hd));
            if (Inner(c - f) && !wall[c - f] && floor[c - f]) Go(Pose(c - f, hd));
            if (Inner(c + step[left]) && !wall[c + step[left]]) Go(Pose(c, left));
            if (Inner(c + step[right]) && !wall[c + step[right]]) Go(Pose(c, right));
        }
        carryFrom[cell] = best;
        return best;
    }

    private bool Inner(int c) => c >= 0 && c < cells;

    private int[]? approach;

    /// <summary>
    /// For every cell, the fewest moves and turns (past the shelves only) from standing at a pallet, as after
    /// setting a box down on it, to facing that cell, as before grabbing a box there.
    /// </summary>
    private int[] Approach()
    {
        if (approach != null) return approach;
        int poses = cells * 4;
        var d = new int[poses];
        Array.Fill(d, -1);
        int head = 0, tail = 0;
        foreach (var q in palletCells)
            for (int hd = 1; hd <= 4; hd++)
            {
                int c = q - step[hd];
                if (!Inner(c) || !floor[c] || wall[c] || d[Pose(c, hd)] >= 0) continue;
                d[Pose(c, hd)] = 0;
                queue[tail++] = Pose(c, hd);
            }
        while (head < tail)
        {
            int p = queue[head++];
            int c = p / 4, hd = p % 4 + 1, f = step[hd];
            int left = hd == 1 ? 4 : hd - 1, right = hd == 4 ? 1 : hd + 1;
            void Go(int np)
            {
                if (d[np] >= 0) return;
                d[np] = d[p] + 1;
                queue[tail++] = np;
            }
            if (Inner(c + f) && !wall[c + f] && floor[c + f]) Go(Pose(c + f, hd));
            if (Inner(c - f) && !wall[c - f] && floor[c - f]) Go(Pose(c - f, hd));
            Go(Pose(c, left));
            Go(Pose(c, right));
        }
        approach = new int[cells];
        Array.Fill(approach, int.MaxValue);
        for (int p = 0; p < poses; p++)
        {
            if (d[p] < 0) continue;
            int box = p / 4 + step[p % 4 + 1];
            if (Inner(box)) approach[box] = Math.Min(approach[box], d[p]);
        }
        return approach;
    }

    /// <summary>
    /// A lower bound on the actions still needed: every empty pallet needs a box carried there (at least the
    /// fewest carrying moves from the nearest box), set down and grabbed, and a walk to that box first; a walk
    /// starts at a pallet, or costs at least the two actions of setting a box down elsewhere, so it counts at
    /// most 2. The first walk starts where the forklift stands.
    /// </summary>
    public int Estimate(Node n)
    {
        int need = 0, moves = 0;
        var walkIn = Approach();
        foreach (var p in palletCells)
        {
            if (Array.BinarySearch(n.Boxes, p) >= 0) continue;
            need++;
            int best = int.MaxValue;
            foreach (var b in n.Boxes)
            {
                int carry = CarryFrom(b)[p];
                if (carry != int.MaxValue) best = Math.Min(best, carry + Math.Min(2, walkIn[b]));
            }
            if (best == int.MaxValue) return 1_000_000;
            moves += best;
        }
        if (need == 0) return 0;
        var (x, z) = XZ(n.Pose / 4);
        int walk = int.MaxValue;
        foreach (var b in n.Boxes)
        {
            var (bx, bz) = XZ(b);
            walk = Math.Min(walk, Math.Abs(bx - x) + Math.Abs(bz - z) - 1);
        }
        // The first walk replaces one walk from a pallet, which counted at most 2.
        return Math.Max(0, moves - 2 + Math.Max(0, walk)) + 2 * need;
    }

    public IEnumerable<(Node Next, string Moves)> Deliveries(Node n)
    {
        Array.Fill(blocked, false);
        for (int c = 0; c < cells; c++) blocked[c] = wall[c];
        foreach (var b in n.Boxes) blocked[b] = true;
        Walk(n.Pose, -1, dist, from, by);
        var results = new List<(Node, string)>();
        int poses = cells * 4;
        for (int p = 0; p < poses; p++)
        {
            if (dist[p] < 0) continue;
            int cell = p / 4, heading = p % 4 + 1;
            int ahead = cell + step[heading];
            int bi = Array.BinarySearch(n.Boxes, ahead);
            if (bi < 0) continue;
            blocked[ahead] = false; // the carried box reports nothing
            Walk(p, bi, cdist, cfrom, cby);
            string walk = Moves(from, by, p);
            for (int q = 0; q < poses; q++)
            {
                if (cdist[q] < 0) continue;
                int qc = q / 4, qh = q % 4 + 1;
                int drop = qc + step[qh];
                if (blocked[drop]) continue; // never the case: the carried box's cell was free to move into
                var boxes = (int[])n.Boxes.Clone();
                boxes[bi] = drop;
                Array.Sort(boxes);
                results.Add((new Node(boxes, q), walk + CodeInter.GrabSymbol + Moves(cfrom, cby, q) + CodeInter.ReleaseSymbol));
            }
            blocked[ahead] = true;
        }
        return results;
    }

    /// <summary>Shortest moves and turns from a pose, on the floor, carrying nothing (carried &lt; 0) or a box ahead.</summary>
    private void Walk(int p0, int carried, int[] d, int[] fromPose, char[] via)
    {
        Array.Fill(d, -1);
        int head = 0, tail = 0;
        d[p0] = 0;
        fromPose[p0] = -1;
        queue[tail++] = p0;
        bool carrying = carried >= 0;
        while (head < tail)
        {
            int p = queue[head++];
            int c = p / 4, hd = p % 4 + 1;
            int f = step[hd];
            int left = hd == 1 ? 4 : hd - 1, right = hd == 4 ? 1 : hd + 1;
            // forward: the sensor ahead (beyond the carried box) must see no wall or box
            // and the forklift stays on the floor (a run ends where it leaves it), the box on its fork too if asked
            if (!blocked[c + (carrying ? 2 * f : f)] && floor[c + f] && (!carrying || BoxFits(c + 2 * f))) Visit(Pose(c + f, hd), CodeInter.ForwardSymbol);
            if (!blocked[c - f] && floor[c - f]) Visit(Pose(c - f, hd), CodeInter.BackwardSymbol);
            if (!carrying || (!blocked[c + step[left]] && BoxFits(c + step[left]))) Visit(Pose(c, left), CodeInter.LeftSymbol);
            if (!carrying || (!blocked[c + step[right]] && BoxFits(c + step[right]))) Visit(Pose(c, right), CodeInter.RightSymbol);

            void Visit(int np, char a)
            {
                if (d[np] >= 0) return;
                d[np] = d[p] + 1;
                fromPose[np] = p;
                via[np] = a;
                queue[tail++] = np;
            }
        }
    }

    private bool BoxFits(int cell) => !boxOverFloor || floor[cell];

    private static string Moves(int[] fromPose, char[] via, int p)
    {
        var sb = new StringBuilder();
        for (; fromPose[p] >= 0; p = fromPose[p]) sb.Insert(0, via[p]);
        return sb.ToString();
    }
}
