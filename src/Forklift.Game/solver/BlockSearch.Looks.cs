namespace Forklift.Game.Solver;

// The looks that take turns, each with its own tree of states.
internal sealed partial class BlockSearch
{
    /// <summary>One look's tree of states: every state kept, the cheapest cost found for it, and how it was reached.</summary>
    private sealed class Frontier(double weight, int prefix, bool sweeps = false, bool earliest = false)
    {
        /// <summary>Among steps of one cost, the one whose loop starts after fewer commands first: a program that is one loop from the start is met early in its layer.</summary>
        public readonly bool Earliest = earliest;

        public readonly bool Sweeps = sweeps;
        public readonly double Weight = weight;
        public readonly int Prefix = prefix;
        public readonly List<int[]> States = [];
        public readonly List<int> Costs = [];
        public readonly List<int> Estimates = [];
        public readonly List<(int From, string Text)> Parents = [];
        public readonly Dictionary<string, int> Index = new(StringComparer.Ordinal);
        public readonly PriorityQueue<(int State, int G, int Body), (int Cost, long Order)> Open = new();
        public long Order;

        /// <summary>The tie-break of a step from a state reached with <paramref name="g"/> commands.</summary>
        public long Next(int g) => Earliest ? ((long)g << 40) + Order++ : Order++;
    }

    /// <summary>
    /// Five looks take turns, sharing the best answer so far, which bounds them all: cheapest first, for the
    /// fewest commands; one that counts the commands before a loop more, so that long loops from the start
    /// come early (these two with the longest turns); two led, a little and more, by how far the boxes still
    /// are from the pallets, for an answer to a long level soon; and one that only sweeps: one loop from the
    /// start whose body is mostly errands, longer than the bodies the others try. No single one of them does
    /// well on every level. Each starts from <paramref name="start"/>.
    /// </summary>
    private List<Frontier> Looks(int[] start, bool exact = false)
    {
        var looks = new List<Frontier> { new(0, 0, earliest: exact), new(0, tuning.Prefix), new(1, 0), new(2, 0), new(0, 0, sweeps: true) };
        foreach (var look in looks)
        {
            fr = look;
            Keep(start, 0, -1, "");
        }
        var sweep = looks[^1];
        for (int size = bodyLength + 1; size <= tuning.SweepLength; size++) sweep.Open.Enqueue((0, 0, size), (size + 1, sweep.Order++));
        return looks;
    }

    /// <summary>Actions a look may spend before the next takes its turn.</summary>
    private long TurnOf(Frontier look) => look.Weight == 0 && !look.Sweeps ? 2 * tuning.Slice : tuning.Slice;
}
