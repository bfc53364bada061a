using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

// The look for loops that repeat a delivery of the box ahead.
internal sealed partial class BlockSearch
{
    /// <summary>
    /// Loops that repeat a delivery of the box ahead: lift it, carry it by a shortest way to a pallet and set it
    /// down, then walk by a shortest way to a place, facing the way the forklift faced, where the sensors read as
    /// they did at the start (before the next box, as a rule). Each such row of actions is made a body as the
    /// trips are. Both halves are searched over the forklift's place alone, so this is quick.
    /// </summary>
    private void Deliveries(int s)
    {
        var start = fr.States[s];
        int holds = Mask(start), filled = Filled(start);
        if ((holds >> 1 & 1) == 0 || Act(start, ForkliftRules.Grab) is not { } lifted) return;
        var ends = Shortest(lifted, [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right, ForkliftRules.Release],
            (a, n) => a == ForkliftRules.Release ? (Filled(n) > filled ? 1 : -1) : 0, tuning.DeliveriesTried);
        foreach (var (carry, set) in ends)
        {
            var walks = Shortest(set, [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right],
                (_, n) => n[H] == start[H] && Mask(n) == holds ? 1 : 0, tuning.WalksTried);
            foreach (var (walk, _) in walks)
            {
                if (stopped) return;
                var steps = new List<(char, int[])> { (ForkliftRules.Grab, lifted) };
                steps.AddRange(carry);
                steps.AddRange(walk);
                Lift(s, holds, start, steps);
            }
        }
    }

    /// <summary>
    /// Breadth first from a state over some actions: the rows of actions (with the state after each) that reach a
    /// state <paramref name="goal"/> takes (1), leaving out those it refuses (-1), up to <paramref name="most"/>.
    /// With <paramref name="onPast"/> the search goes on past a state taken, to take others beyond it.
    /// </summary>
    private List<(List<(char, int[])> Steps, int[] End)> Shortest(int[] from, char[] actions, Func<char, int[], int> goal, int most, bool onPast = false)
    {
        var found = new List<(List<(char, int[])>, int[])>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { Key(from) };
        var trail = new List<(int[] State, int From, char Action)> { (from, -1, ' ') };
        for (int at = 0; at < trail.Count && found.Count < most && trail.Count < tuning.TripStates; at++)
            foreach (char a in actions)
            {
                if (Act(trail[at].State, a) is not { } n) continue;
                int verdict = goal(a, n);
                if (verdict < 0) continue;
                if (verdict > 0)
                {
                    var steps = new List<(char, int[])> { (a, n) };
                    for (int i = at; i > 0; i = trail[i].From) steps.Add((trail[i].Action, trail[i].State));
                    steps.Reverse();
                    found.Add((steps, n));
                    if (found.Count == most) break;
                    if (!onPast) continue;
                }
                if (seen.Add(Key(n))) trail.Add((n, at, a));
            }
        return found;
    }
}
