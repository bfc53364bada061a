using System.Runtime.CompilerServices;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

// The look for loops that repeat a trip, and the lifting of a row of actions into a body.
internal sealed partial class BlockSearch
{
    /// <summary>
    /// Loops that repeat a trip: the shortest rows of plain actions from state <paramref name="s"/> that fill one
    /// more pallet and bring the forklift back to where it stood, facing the same way, are each made a body, every
    /// straight run of moves becoming a drive where some condition stops it just there. The rounds after the first
    /// then show whether the drives fit the other trips too. A search over all bodies would need far longer to
    /// reach a body of several drives.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Trips(int s)
    {
        var start = fr.States[s];
        int filled = Filled(start), holds = Mask(start);
        if (holds == 0) return;
        var seen = new HashSet<string>(StringComparer.Ordinal) { Key(start) };
        var trail = new List<(int[] State, int From, char Action, int Depth)> { (start, -1, ' ', 0) };
        int tried = 0;
        for (int at = 0; at < trail.Count && trail.Count < tuning.TripStates && tried < tuning.TripsTried; at++)
        {
            if (stopped || Spent()) return;
            var (cur, _, _, depth) = trail[at];
            if (depth == tuning.TripLength) continue;
            foreach (char a in Actions)
            {
                if (Act(cur, a) is not { } n || !seen.Add(Key(n))) continue;
                trail.Add((n, at, a, depth + 1));
                if (n[C] >= 0 || n[X] != start[X] || n[Z] != start[Z] || n[H] != start[H] || Filled(n) <= filled) continue;
                var path = new List<(char, int[])>();
                for (int i = trail.Count - 1; i > 0; i = trail[i].From) path.Add((trail[i].Action, trail[i].State));
                path.Reverse();
                tried++;
                Lift(s, holds, start, path);
            }
        }
    }

    /// <summary>
    /// Makes a row of actions a body, its straight runs of two moves or more drives, and runs its rounds. With
    /// <paramref name="sides"/>, its first box set down to one side is the pair of ifs of <see cref="Aside"/>.
    /// </summary>
    private void Lift(int s, int holds, int[] start, List<(char Action, int[] After)> steps, bool sides = false)
    {
        int aside = sides ? SetDownAside(steps) : -1;
        // The runs: action, first and last step, and the conditions that held before every step of the run
        // and fail after its last (those a drive over it could have).
        var runs = new List<(char Action, int From, int To, int Conditions)>();
        var cur = start;
        bool won = false;
        for (int i = 0; i < steps.Count;)
        {
            char a = steps[i].Action;
            int j = i;
            while (j + 1 < steps.Count && steps[j + 1].Action == a) j++;
            int conditions = AllConditions;
            var before = cur;
            for (int k = i; k <= j; k++)
            {
                conditions &= Mask(before);
                before = steps[k].After;
                won |= (before[F] & 1) != 0;
            }
            conditions &= ~Mask(steps[j].After);
            bool canDrive = Drives && a is ForkliftRules.Forward or ForkliftRules.Back && j > i && conditions != 0;
            runs.Add((a, i, j, canDrive ? conditions : 0));
            cur = steps[j].After;
            i = j + 1;
        }
        int live = holds & Mask(cur);
        if (live == 0) return;
        // Every run that could be a drive is tried as one and as its plain moves (the last few only, both ways).
        var drivable = runs.Select((r, k) => (r, k)).Where(x => x.r.Conditions != 0).Select(x => x.k).ToList();
        int free = Math.Min(drivable.Count, tuning.LiftChoices);
        for (int choice = 0; choice < 1 << free; choice++)
        {
            var body = new List<Statement>();
            for (int k = 0; k < runs.Count; k++)
            {
                var r = runs[k];
                if (aside >= 0 && r.From == aside && r.To == aside && k + 2 < runs.Count)
                {
                    var (taken, passed) = Aside(r.Action, aside == 0 ? start : steps[aside - 1].After, steps[aside + 2].After);
                    body.Add(taken);
                    body.Add(passed);
                    k += 2;
                    continue;
                }
                int at = drivable.IndexOf(k);
                bool drive = r.Conditions != 0 && (at < drivable.Count - free || (choice >> (at - (drivable.Count - free)) & 1) == 0);
                if (drive) body.Add(new Statement { Kind = Kind.Drive, Conditions = r.Conditions, Action = r.Action, Seen = NotOneStep });
                else for (int t = r.From; t <= r.To; t++) body.Add(new Statement { Kind = Kind.Action, Action = r.Action });
            }
            var whole = body.ToArray();
            int size = CommandsOf(whole);
            if (fr.Costs[s] + 1 + size >= limit || stopped) continue;
            Rounds(new Loop(s, fr.Costs[s], size), whole, 0, cur, new Trail(cur, new Trail(start, null)), 2, live, won);
        }
    }
}
