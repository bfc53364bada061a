using System.Runtime.CompilerServices;

namespace Forklift.Game.Solver;

// What a search already knows: its nodes by their keys, the boxes' parts by the boxes' keys, and which nodes of the
// same boxes it has expanded.
internal sealed partial class DeliveryGrid
{
    /// <summary>For each set of boxes, the last node of it expanded; the ones before it follow <see cref="nodeSameBoxes"/>.</summary>
    private readonly KeyTable expandedBoxes = new();

    /// <summary>For each node expanded, the one of the same boxes expanded before it (-1 for none); -2 for a node not expanded.</summary>
    private readonly List<int> nodeSameBoxes = new();

    /// <summary>
    /// Whether node <paramref name="id"/>, whose walks have just been searched, is no better than one expanded before:
    /// one with the same boxes that, with the walk between the two poses added, got there for no more. Every program
    /// from this node then has one as short from that node, whose children the search has made. The walks without a
    /// box can all be undone (a move forward and one back ask the same cell), so the walk from here is the walk there.
    /// Otherwise the node joins the ones expanded.
    /// </summary>
    private bool Dominated(int id, (ulong, ulong) boxKey, int g)
    {
        bool known = expandedBoxes.TryGetValue(boxKey, out int last);
        for (int e = known ? last : -1; e >= 0; e = nodeSameBoxes[e])
        {
            int pose = nodePose[e];
            if (e != id && walkStamp[pose] == walkRun && nodeG[e] + walkDist[pose] <= g) return true;
        }
        if (nodeSameBoxes[id] == -2)
        {
            nodeSameBoxes[id] = known ? last : -1;
            expandedBoxes.Set(boxKey, id);
        }
        return false;
    }

    /// <summary>
    /// A map from a pair of random keys to a number, open addressed: one probe usually lands on the entry, where
    /// a dictionary reads a bucket and then an entry. The searches look up millions of nodes, mostly in memory
    /// the cache does not hold. The keys are random, so the first of the two places an entry; (0, 0) marks a free slot.
    /// </summary>
    private sealed class KeyTable
    {
        private struct Entry
        {
            public ulong A, B;
            public int Value;
        }

        private Entry[] slots = new Entry[1024];
        private int mask = 1023;

        public int Count { get; private set; }

        public void Clear()
        {
            Array.Clear(slots);
            Count = 0;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private static (ulong, ulong) Stored((ulong, ulong) key) => key == (0, 0) ? (0, 1) : key;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public bool TryGetValue((ulong, ulong) key, out int value)
        {
            var (a, b) = Stored(key);
            for (int i = (int)a & mask; ; i = (i + 1) & mask)
            {
                ref var e = ref slots[i];
                if (e.A == a && e.B == b)
                {
                    value = e.Value;
                    return true;
                }
                if (e.A == 0 && e.B == 0)
                {
                    value = 0;
                    return false;
                }
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Set((ulong, ulong) key, int value)
        {
            // At most half full, so that a look-up that misses stops soon.
            if (2 * (Count + 1) > slots.Length) Grow();
            var (a, b) = Stored(key);
            for (int i = (int)a & mask; ; i = (i + 1) & mask)
            {
                ref var e = ref slots[i];
                if (e.A == a && e.B == b)
                {
                    e.Value = value;
                    return;
                }
                if (e.A == 0 && e.B == 0)
                {
                    (e.A, e.B, e.Value) = (a, b, value);
                    Count++;
                    return;
                }
            }
        }

        private void Grow()
        {
            var old = slots;
            slots = new Entry[old.Length * 2];
            mask = slots.Length - 1;
            foreach (var e in old)
            {
                if (e.A == 0 && e.B == 0) continue;
                int i = (int)e.A & mask;
                while (slots[i].A != 0 || slots[i].B != 0) i = (i + 1) & mask;
                slots[i] = e;
            }
        }
    }
}
