using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

// The look for loops that do one row of a floor of rows each round.
internal sealed partial class BlockSearch
{
    private static readonly char[] Walking = [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right];

    /// <summary>
    /// Loops whose round walks to a box, lifts it, carries it by a shortest way to a pallet and sets it down, then
    /// walks on to another place, facing the way the forklift faced, where the sensors read as they did at the
    /// start: the next of a floor of rows. Each row of actions is made a body as the trips are, and once more with
    /// a box set down to one side (a turn, set down, the turn back) made two ifs, one for each side, so that the
    /// rounds after the first may find their pallets on the other side. Searched over the forklift's place alone.
    /// </summary>
    private void Passes(int s)
    {
        var start = fr.States[s];
        int holds = Mask(start), filled = Filled(start);
        if (holds == 0) return;
        char[] toBox = [.. Walking, ForkliftRules.Grab];
        char[] toPallet = [.. Walking, ForkliftRules.Release];
        var walks = Shortest(start, toBox, (a, n) => a == ForkliftRules.Grab ? (n[C] >= 0 ? 1 : -1) : 0, tuning.WalksTried);
        foreach (var (walk, lifted) in walks)
            foreach (var (carry, set) in Shortest(lifted, toPallet, (a, n) => a == ForkliftRules.Release ? (Filled(n) > filled ? 1 : -1) : 0, tuning.DeliveriesTried))
                foreach (var (on, _) in Shortest(set, Walking, OnAnother(start, holds), tuning.WalksTried, onPast: true))
                {
                    if (stopped) return;
                    var steps = new List<(char, int[])>(walk);
                    steps.AddRange(carry);
                    steps.AddRange(on);
                    Lift(s, holds, start, steps);
                    if (Ifs && SetDownAside(steps) >= 0) Lift(s, holds, start, steps, sides: true);
                }
    }

    /// <summary>
    /// The goal of the walk on: a place other than the start, facing its way, where the sensors read as there; one
    /// walk to each such place, the nearest first, so that a row further on is reached past the cells of this one.
    /// </summary>
    private Func<char, int[], int> OnAnother(int[] start, int holds)
    {
        var reached = new HashSet<(int, int)> { (start[X], start[Z]) };
        return (_, n) => n[H] == start[H] && Mask(n) == holds && reached.Add((n[X], n[Z])) ? 1 : 0;
    }

    /// <summary>Where a row of actions turns, sets its box down and turns back, or -1.</summary>
    private static int SetDownAside(List<(char Action, int[] After)> steps)
    {
        for (int i = 0; i + 2 < steps.Count; i++)
            if (steps[i + 1].Action == ForkliftRules.Release && Opposite(steps[i].Action) is { } back && steps[i + 2].Action == back) return i;
        return -1;
    }

    private static char? Opposite(char turn) => turn switch
    {
        ForkliftRules.Left => ForkliftRules.Right,
        ForkliftRules.Right => ForkliftRules.Left,
        _ => null,
    };

    /// <summary>
    /// The two ifs a box set down to one side becomes: the side it was set down on, taken where the conditions
    /// that held before the turn hold; the other side, passed over where the conditions that fail after it fail.
    /// </summary>
    private (Statement Taken, Statement Passed) Aside(char turn, int[] before, int[] after)
    {
        char back = Opposite(turn)!.Value;
        var taken = new Statement { Kind = Kind.Errand, Conditions = Mask(before), Run = $"{turn}{ForkliftRules.Release}{back}", Length = 3, Seen = Taken };
        var passed = new Statement { Kind = Kind.Errand, Conditions = ~Mask(after) & AllConditions, Run = $"{back}{ForkliftRules.Release}{turn}", Length = 3, Seen = Passed };
        return (taken, passed);
    }
}
