using System.Runtime.CompilerServices;

namespace Forklift.Game.Solver;

// Most children of a node are ruled out by the boxes' part alone. The prices of the node's own assignment bound the
// part of every child from below in a few steps, so only the few children that pass need their assignment solved.
internal sealed partial class DeliveryGrid
{
    // The prices of the node being expanded: pallets' (rows of the assignment), boxes' (columns) and their sum.
    private int[] palletPrice = [], boxPrice = [];
    private int priceSum;
    private bool priced;

    // The price a box would take on each cell under the node's prices, worked out once per node and cell.
    private readonly int[] cellPrice, priceStamp;
    private int priceRun;

    // For each box of the node, the least that its grab leads to (see LeastAfterGrab), -1 until asked, and the least
    // the boxes' part counts beyond a carry's cost wherever the box goes.
    private int[] leastAfter = [], leastBeyond = [];
    private int leastRun = -1;

    /// <summary>Keeps the prices of the assignment for the boxes of the node that is being expanded.</summary>
    private void Price(ReadOnlySpan<int> boxes)
    {
        int n = palletCells.Length, m = boxes.Length;
        if (palletPrice.Length < n) palletPrice = new int[n];
        if (boxPrice.Length < m) boxPrice = new int[m];
        priceRun++;
        priceSum = 0;
        priced = n > 0 && BoxPart(boxes) < Unreachable;
        if (!priced) return;
        for (int i = 0; i < n; i++) priceSum += palletPrice[i] = u[i + 1];
        for (int j = 0; j < m; j++) priceSum += boxPrice[j] = v[j + 1];
    }

    /// <summary>
    /// A lower bound on <see cref="BoxPart"/> once the box at <paramref name="index"/> of the priced node has moved to
    /// <paramref name="cell"/>. The prices stay feasible for every other box (a pallet's and a box's price add up to at
    /// most their cost), and the moved box takes the highest price that keeps them so, never above 0 since a box may go
    /// unused. Feasible prices never sum to more than the cheapest assignment.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int PartAtLeast(int index, int cell)
    {
        if (!priced) return 0;
        if (priceStamp[cell] != priceRun)
        {
            priceStamp[cell] = priceRun;
            // The same cost as in BoxPart.
            int share = Math.Min(WalkShare, Math.Max(1, approach[cell])), price = 0;
            var carry = CarryFrom(cell);
            for (int i = 0; i < palletCells.Length; i++)
            {
                int p = palletCells[i], c = p == cell ? 0 : carry[p] >= Unreachable ? Unreachable : carry[p] + 2 + share;
                price = Math.Min(price, c - palletPrice[i]);
            }
            cellPrice[cell] = price;
        }
        return priceSum - boxPrice[index] + cellPrice[cell];
    }

    /// <summary>
    /// For the box at <paramref name="index"/> of the priced node, standing on <paramref name="cell"/>: the least its
    /// carry (one move at least) and what the search then counts of the boxes' part add up to, over every cell it may
    /// be set down on. A grab that leads nowhere below the bound then needs no carry search.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int LeastAfterGrab(int index, int cell)
    {
        if (leastRun != priceRun)
        {
            leastRun = priceRun;
            if (leastAfter.Length < boxCount) (leastAfter, leastBeyond) = (new int[boxCount], new int[boxCount]);
            Array.Fill(leastAfter, -1, 0, boxCount);
        }
        if (leastAfter[index] >= 0) return leastAfter[index];
        var carry = CarryFrom(cell);
        int least = Unreachable, beyond = Unreachable;
        for (int d = 0; d < cells; d++)
        {
            if (carry[d] >= Unreachable && d != cell) continue;
            int more = Math.Max(0, PartAtLeast(index, d) - FirstWalkSaving);
            beyond = Math.Min(beyond, more);
            least = Math.Min(least, Math.Max(1, carry[d]) + more);
        }
        leastBeyond[index] = beyond;
        return leastAfter[index] = least;
    }

    /// <summary>After <see cref="LeastAfterGrab"/> for the box at <paramref name="index"/>: the least the boxes' part counts beyond the carry, wherever it goes.</summary>
    private int LeastBeyondCarry(int index) => leastBeyond[index];

    /// <summary>
    /// For the test that the prices never say too much: the bound and the exact boxes' part once box
    /// <paramref name="box"/> (in sorted order of cells) of <paramref name="s"/> has moved to (<paramref name="x"/>, <paramref name="z"/>).
    /// </summary>
    internal (int AtLeast, int Exact) PartAfterMove(GridState s, int box, int x, int z)
    {
        var boxes = new int[s.BoxCount];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = CellOf(s.BoxXAt(i), s.BoxZAt(i));
        Array.Sort(boxes);
        Price(boxes);
        int cell = CellOf(x, z), atLeast = PartAtLeast(box, cell);
        var moved = new int[boxes.Length];
        Moved(boxes, box, cell, moved);
        return (Math.Min(Unreachable, atLeast), BoxPart(moved));
    }
}
