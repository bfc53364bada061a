using System.Numerics;
using System.Runtime.CompilerServices;

namespace Forklift.Game.Solver;

// A second lower bound, on the walks between deliveries: they form a chain, so each walk starts where another
// delivery ended, and no two walks start at the same one.
internal sealed partial class DeliveryGrid
{
    /// <summary>Floors with more pallets than this go without the chain: its table per cell grows with their square.</summary>
    private const int ChainPallets = 32;

    /// <summary>
    /// Counts the last delivery into each empty pallet. Each walks to its box from where the delivery before it
    /// ended: from the forklift's pose when it is the first, from after another of these deliveries (round the
    /// box it left), or from a delivery not counted, which then pays for the walk's share (see <see cref="WalkShare"/>).
    /// Giving each counted delivery a distinct predecessor is an assignment; each pair takes its cheapest box,
    /// whichever other pair takes it too, so the bound stays below every program's cost while it counts the walks
    /// that the assignment of boxes to pallets gives away. The first walk is <paramref name="least"/> actions at least
    /// (see <see cref="Estimate"/>).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Chain(ReadOnlySpan<int> boxes, int pose, int least)
    {
        int all = palletCells.Length;
        if (all > ChainPallets) return 0;
        int k = 0;
        for (int i = 0; i < all; i++)
            if (boxes.BinarySearch(palletCells[i]) < 0) chainPallets[k++] = i;
        if (k == 0) return 0;
        // The cheapest box of every pair: the least, entry by entry, of the boxes' tables.
        var pairs = chainPairs.AsSpan(0, all * all);
        pairs.Fill(Unreachable);
        int lanes = Vector<int>.Count, whole = pairs.Length - pairs.Length % lanes;
        // The forklift's first walk, to any box: a program that first moves a box it does not count walks at least that far.
        int first = Unreachable;
        foreach (var b in boxes)
        {
            first = Math.Min(first, Math.Max(least, FacingFrom(b)[pose]));
            var row = ChainRow(b).AsSpan(0, all * all);
            int x = 0;
            for (; x < whole; x += lanes)
                Vector.Min(new Vector<int>(pairs.Slice(x, lanes)), new Vector<int>(row.Slice(x, lanes))).CopyTo(pairs.Slice(x, lanes));
            for (; x < pairs.Length; x++) pairs[x] = Math.Min(pairs[x], row[x]);
        }
        // Before the first counted delivery, one not counted walks that far and grabs and sets down its box.
        int fromStartCap = first >= Unreachable ? Unreachable : first + 2;
        Reserve(k, k + 1);
        for (int i = 0; i < k; i++)
        {
            int target = chainPallets[i], p = palletCells[target];
            // Column 1: the start; column 2 + j: after the delivery into the j-th empty pallet.
            int fromStart = Unreachable;
            foreach (var b in boxes)
            {
                int carry = CarryFrom(b)[p];
                if (carry < Unreachable) fromStart = Math.Min(fromStart, Math.Min(Math.Max(least, FacingFrom(b)[pose]), fromStartCap) + carry);
            }
            cost[i + 1, 1] = fromStart >= Unreachable ? Unreachable : fromStart + 2;
            for (int j = 0; j < k; j++)
                cost[i + 1, j + 2] = j == i ? Unreachable : pairs[chainPallets[j] * all + target];
        }
        return Assign(k, k + 1);
    }

    private readonly int[] chainPallets, chainPairs;

    /// <summary>
    /// What the search takes as the fewest actions still needed from a state with empty forks, at the start or
    /// <paramref name="afterRelease"/>: for the test that it never says too much.
    /// </summary>
    internal int LowerBound(GridState s, bool afterRelease)
    {
        var boxes = new int[s.BoxCount];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = CellOf(s.BoxXAt(i), s.BoxZAt(i));
        Array.Sort(boxes);
        int pose = Pose(CellOf(s.X, s.Z), s.Heading), part = BoxPart(boxes);
        int least = afterRelease ? 1 : 0;
        return part >= Unreachable ? Unreachable : Math.Max(Estimate(part, boxes, pose, least), Chain(boxes, pose, least));
    }

    /// <summary>
    /// For a box on a cell, the cost of each pair of pallets (the one delivered into before, then the one this box
    /// goes to): the walk's share from after the delivery before, grab, carry, set down. The carry does not go
    /// round the box left before: a delivery not counted may have carried this box part of the way earlier.
    /// </summary>
    private int[] ChainRow(int cell)
    {
        if (chainRows[cell] is { } known) return known;
        int all = palletCells.Length;
        var row = new int[all * all];
        for (int j = 0; j < all; j++)
        {
            int walk = Math.Min(WalkShare, WalksFromPallet(j)[cell]);
            var carry = CarryFrom(cell);
            for (int i = 0; i < all; i++)
                row[j * all + i] = i == j || carry[palletCells[i]] >= Unreachable ? Unreachable : walk + carry[palletCells[i]] + 2;
        }
        return chainRows[cell] = row;
    }

    private readonly int[]?[] chainRows;

    /// <summary>
    /// For every cell, the fewest moves and turns from standing at pallet <paramref name="pallet"/> (an index of
    /// <see cref="palletCells"/>), as after the last delivery into it, to facing that cell: its box stays, so the
    /// walk goes round it. The moves can all be undone, so it is the walk from facing the cell back to the pallet.
    /// </summary>
    private int[] WalksFromPallet(int pallet)
    {
        if (walksFromPallet[pallet] is { } known) return known;
        var d = Around(pallet, () => WalksToFace([palletCells[pallet]]));
        var result = new int[cells];
        Array.Fill(result, Unreachable);
        for (int p = 0; p < poses; p++)
        {
            int c = p / 4 + step[p % 4 + 1];
            if (Inner(c)) result[c] = Math.Min(result[c], d[p]);
        }
        return walksFromPallet[pallet] = result;
    }

    private readonly int[]?[] walksFromPallet;

    /// <summary>Works something out with a box that stays on the pallet, which the rules see as an obstacle.</summary>
    private T Around<T>(int pallet, Func<T> work)
    {
        int c = palletCells[pallet];
        bool was = wall[c];
        wall[c] = true;
        try { return work(); }
        finally { wall[c] = was; }
    }

    /// <summary>Room in the assignment's tables for <paramref name="n"/> rows and <paramref name="m"/> columns.</summary>
    private void Reserve(int n, int m)
    {
        if (cost.GetLength(0) >= n + 1 && cost.GetLength(1) >= m + 1) return;
        int rows = Math.Max(n + 1, cost.GetLength(0)), cols = Math.Max(m + 1, cost.GetLength(1));
        cost = new int[rows, cols];
        u = new int[rows];
        v = new int[cols];
        match = new int[cols];
        way = new int[cols];
        minv = new int[cols];
        used = new bool[cols];
    }
}
