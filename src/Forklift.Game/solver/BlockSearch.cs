using System.Runtime.CompilerServices;
using System.Text;
using Forklift.Game.Program;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

/// <summary>
/// The search behind <see cref="LevelSolver.WithBlocks"/>: over the floor's states, where a step is a plain
/// action or a while block whose body is built on the spot, from the state it starts in. A body is a row of
/// actions, drives (a while around one action) and ifs around one action; it is grown statement by statement
/// while its first round runs, so a body that fails in its first round is dropped with every longer body that
/// starts the same way. The conditions are not tried one by one: each is kept as the set of conditions that
/// would have made the runs so far go as they went, split only where two of them part ways.
///
/// It plays the rules on their compact state (<see cref="Yard"/>, one array per state), as the model does, since
/// it simulates millions of actions; every answer is still replayed on <see cref="GridModel"/> before it is reported.
/// </summary>
internal sealed class BlockSearch
{
    // The rules' state layout; its cache slot holds the conditions that hold, worked out when first asked.
    private const int X = Yard.X, Z = Yard.Z, H = Yard.H, C = Yard.C, F = Yard.F, M = Yard.M, B = Yard.B;
    private const int Known = 1 << 30;
    private const int WallBit = YardFloor.WallBit, FloorBit = YardFloor.FloorBit, PalletBit = YardFloor.PalletBit;

    /// <summary>Longest run of a drive, or of a loop in rounds, before it counts as one that never ends.</summary>
    private const int DriveCap = 64, RoundCap = 64;

    private static readonly char[] Actions =
        [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right, ForkliftRules.Grab, ForkliftRules.Release];

    private static readonly char[] DriveActions = [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right];

    /// <summary>
    /// The 24 conditions (sensor * 6 + flag * 3 + kind) in the order a reader would reach for them: ahead before
    /// the sides and behind, obstacles before boxes and pallets. Ties between conditions go to the earlier one.
    /// </summary>
    private static readonly int[] ConditionOrder = BuildOrder();

    /// <summary>For each status a sensor reports, the six flag-and-kind pairs that hold for it, as bits.</summary>
    private static readonly int[] Truth = BuildTruth();

    private readonly GridModel model;
    private readonly YardFloor floor;
    private readonly int width, height, boxes, enemies;
    private readonly byte[] cells;
    private readonly (int X, int Z)[] pallets;
    private readonly bool everyActionActs, boxOverFloor;
    private readonly Func<bool>? outOfTime;
    private readonly int bodyLength;
    /// <summary>False: bodies are made of actions and drives only, no if blocks.</summary>
    public bool Ifs { get; init; } = true;

    private long budget;
    private long ticks;
    private bool stopped;

    private int limit;
    private LevelSolver.Found? best;

    public BlockSearch(GridModel model, bool everyActionActs, bool boxOverFloor, Func<bool>? outOfTime, long actionBudget, int bodyLength)
    {
        this.model = model;
        this.everyActionActs = everyActionActs;
        this.boxOverFloor = boxOverFloor;
        this.outOfTime = outOfTime;
        this.bodyLength = bodyLength;
        budget = actionBudget;
        floor = model.Floor;
        width = floor.Width;
        height = floor.Height;
        cells = floor.Cells;
        pallets = floor.Pallets;
        boxes = floor.Boxes;
        enemies = floor.Enemies;
    }

    /// <summary>The cheapest winning program found below <paramref name="below"/> commands, or null.</summary>
    public LevelSolver.Found? Run(int below)
    {
        var start = FromModel(model.Start);
        if (IsWon(start)) return new LevelSolver.Found(0, "");
        if (enemies > 0) StateKey.Park(start, boxes, model.Bounds);
        limit = below;
        // Five looks take turns, sharing the best answer so far, which bounds them all: cheapest first, for the
        // fewest commands; one that counts the commands before a loop more, so that long loops from the start
        // come early (these two with the longest turns); two led, a little and more, by how far the boxes still
        // are from the pallets, for an answer to a long level soon; and one that only sweeps: one loop from the
        // start whose body is mostly errands, longer than the bodies the others try. No single one of them does
        // well on every level.
        var looks = new List<Frontier> { new(0, 0), new(0, Prefix), new(1, 0), new(2, 0), new(0, 0, sweeps: true) };
        foreach (var look in looks)
        {
            fr = look;
            Keep(start, 0, -1, "");
        }
        for (int size = bodyLength + 1; size <= SweepLength; size++) looks[^1].Open.Enqueue((0, 0, size), (size + 1, looks[^1].Order++));
        fr = looks[0];
        Trips(0);
        Deliveries(0);
        while (looks.Count > 0 && !outOfTimeSeen && budget > 0)
            for (int i = looks.Count - 1; i >= 0; i--)
            {
                fr = looks[i];
                if (!Advance(looks[i].Weight == 0 && !looks[i].Sweeps ? 2 * Slice : Slice)) looks.RemoveAt(i);
                if (outOfTimeSeen || budget <= 0) break;
            }
        return best;
    }

    /// <summary>How much more the look for long loops counts the commands before a loop.</summary>
    private const int Prefix = 2;

    /// <summary>Actions a look may spend before the next takes its turn.</summary>
    private const long Slice = 20_000;

    private bool outOfTimeSeen;

    /// <summary>One look's tree of states: every state kept, the cheapest cost found for it, and how it was reached.</summary>
    private sealed class Frontier(double weight, int prefix, bool sweeps = false)
    {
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
    }

    private Frontier fr = null!;

    /// <summary>Takes the look's cheapest steps until it has spent <paramref name="actions"/>; false once it has nothing left below the best answer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Advance(long actions)
    {
        long until = budget - actions;
        while (budget > until)
        {
            if (!fr.Open.TryDequeue(out var item, out _)) return false;
            int s = item.State;
            int g = fr.Costs[s];
            if (g < item.G) continue;
            if (g + 1 + item.Body >= limit) continue;
            if (item.Body == 0)
            {
                if (Spent()) return true;
                foreach (char a in Actions)
                    if (Act(fr.States[s], a) is { } n) Reach(s, n, g + 1, a.ToString(), (n[F] & 1) != 0);
                continue;
            }
            Bodies(s, g, item.Body);
            if (stopped) return true;
            if (item.Body < bodyLength && g + 1 + item.Body + 1 < limit)
                fr.Open.Enqueue((s, g, item.Body + 1), (Priority(s, g + 1 + item.Body + 1), fr.Order++));
        }
        return true;
    }

    private int Priority(int s, int cost) => cost + fr.Prefix * fr.Costs[s] + (fr.Weight == 0 ? 0 : (int)(fr.Weight * fr.Estimates[s]));

    // ---- the tree of states ----

    private void Keep(int[] st, int g, int from, string text)
    {
        string key = Key(st);
        if (fr.Index.TryGetValue(key, out int i))
        {
            if (fr.Costs[i] <= g) return;
            fr.States[i] = st;
            fr.Costs[i] = g;
            fr.Parents[i] = (from, text);
        }
        else
        {
            i = fr.States.Count;
            fr.States.Add(st);
            fr.Costs.Add(g);
            fr.Parents.Add((from, text));
            fr.Estimates.Add(fr.Weight == 0 ? 0 : Estimate(st));
            fr.Index[key] = i;
        }
        if (fr.Sweeps) return;
        fr.Open.Enqueue((i, g, 0), (Priority(i, g + 1), fr.Order++));
        if (bodyLength > 0) fr.Open.Enqueue((i, g, 1), (Priority(i, g + 2), fr.Order++));
    }

    /// <summary>A step from state <paramref name="from"/> costing <paramref name="cost"/> commands in all; a win ends the program there.</summary>
    private void Reach(int from, int[] n, int cost, string text, bool won)
    {
        if (cost >= limit) return;
        if (won)
        {
            limit = cost;
            best = new LevelSolver.Found(cost, PathTo(from) + text);
            return;
        }
        Keep(n, cost, from, text);
    }

    private string PathTo(int s)
    {
        var parts = new List<string>();
        for (int i = s; fr.Parents[i].From >= 0; i = fr.Parents[i].From) parts.Add(fr.Parents[i].Text);
        parts.Reverse();
        return string.Concat(parts);
    }

    private bool Spent()
    {
        if (budget <= 0) stopped = true;
        else if (++ticks % 256 == 0 && outOfTime?.Invoke() == true) stopped = outOfTimeSeen = true;
        return stopped;
    }

    // ---- while blocks built on the spot ----

    private enum Kind : byte { Action, Drive, If, Errand }

    /// <summary>
    /// A statement of a body. Its condition is kept as the set of the conditions that would have made the
    /// runs so far go as they went: it is split only when two of them part ways, so conditions that behave
    /// alike are never tried one by one. An if not yet taken has no action yet (0); it gets one when first taken.
    /// </summary>
    private struct Statement
    {
        public Kind Kind;
        public int Conditions;
        public char Action;
        /// <summary>An errand's actions (null until it is first taken) and how many they are.</summary>
        public string? Run;
        public int Length;
        /// <summary>1: an if was taken, 2: it was passed over, 4: a drive made other than exactly one step.</summary>
        public int Seen;

        public readonly int Commands => Kind switch { Kind.Action => 1, Kind.Errand => 1 + Length, _ => 2 };
    }

    private const int AllConditions = (1 << 24) - 1;
    private const int Taken = 1, Passed = 2, NotOneStep = 4;

    /// <summary>Every while block with a body of exactly <paramref name="size"/> commands that runs at least two rounds from state <paramref name="s"/>.</summary>
    private void Bodies(int s, int g, int size)
    {
        var start = fr.States[s];
        int holds = Mask(start);
        if (holds == 0) return;
        Grow(s, g, holds, start, new Statement[size], 0, size, false);
    }

    /// <summary>Grows a body one statement at a time while its first round runs, then runs the rounds after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Grow(int s, int g, int holds, int[] cur, Statement[] body, int count, int left, bool won)
    {
        if (stopped || Spent()) return;
        if (left == 0)
        {
            var start = fr.States[s];
            int live = holds & Mask(cur);
            if (live == 0 || SameState(start, cur)) return;
            // A long body earns its commands by filling a pallet in its first round, as a trip from box to pallet does.
            if (body.Length >= LongBody && Filled(cur) <= Filled(start) && !HasErrand(body, count)) return;
            var whole = body.AsSpan(0, count).ToArray();
            Rounds(new Loop(s, g, CommandsOf(whole)), whole, 0, cur, new Trail(cur, new Trail(start, null)), 2, live, won);
            return;
        }
        // A long body that has still to fill its pallet needs a box set down on one: grabbed, carried and set
        // down take three commands at least, and a last command can only set down a box that is over a pallet.
        if (body.Length >= LongBody && left <= 2 && Filled(cur) <= Filled(fr.States[s]) && !HasErrand(body, count))
        {
            if (cur[C] < 0) return;
            if (left == 1 && (CellAt(cur[B + 2 * cur[C]], cur[B + 2 * cur[C] + 1]) & PalletBit) == 0) return;
        }
        bool afterAction = count > 0 && body[count - 1].Kind == Kind.Action;
        // A sweep keeps room for its errands.
        int others = body.Length > bodyLength ? SweepOthers - OthersIn(body, count) : int.MaxValue;
        // What each action does here, worked out once for the actions, the drives and the ifs that start with it.
        var next = new int[]?[Actions.Length];
        for (int k = 0; k < Actions.Length; k++) next[k] = Act(cur, Actions[k]);
        for (int k = 0; k < Actions.Length && others >= 1; k++)
        {
            char a = Actions[k];
            if (next[k] is not { } n || afterAction && Undoes(body, count, a)) continue;
            body[count] = new Statement { Kind = Kind.Action, Action = a };
            Grow(s, g, holds, n, body, count + 1, left - 1, won || (n[F] & 1) != 0);
        }
        bool blocks = left >= 2 && others >= 2 && BlocksIn(body, count) < MaxBlocks(body.Length);
        int mask = Mask(cur);
        // A drive must act in the first round; it stops at each place where some of its conditions stop holding.
        for (int k = 0; k < DriveActions.Length && blocks; k++)
        {
            char a = DriveActions[k];
            int conditions = mask;
            var at = cur;
            bool w = won;
            for (int steps = 0; conditions != 0 && steps < DriveCap; steps++)
            {
                if ((steps == 0 ? next[k] : Act(at, a)) is not { } n) break;
                w |= (n[F] & 1) != 0;
                at = n;
                int m = Mask(at);
                int stop = conditions & ~m;
                if (stop != 0)
                {
                    body[count] = new Statement { Kind = Kind.Drive, Conditions = stop, Action = a, Seen = steps == 0 ? 0 : NotOneStep };
                    Grow(s, g, holds, at, body, count + 1, left - 2, w);
                }
                conditions &= m;
            }
        }
        // An if around one action: taken now (the action must act), or passed over and given its action later.
        // In a long body only the latter.
        // Without if blocks, errands (ifs too) are left out as well.
        if (!Ifs) return;
        if (blocks && mask != 0 && body.Length <= LongBody)
            for (int k = 0; k < Actions.Length; k++)
            {
                if (next[k] is not { } n) continue;
                body[count] = new Statement { Kind = Kind.If, Conditions = mask, Action = Actions[k], Seen = Taken };
                Grow(s, g, holds, n, body, count + 1, left - 2, won || (n[F] & 1) != 0);
            }
        if (blocks && (~mask & AllConditions) != 0)
        {
            body[count] = new Statement { Kind = Kind.If, Conditions = ~mask & AllConditions, Action = '\0', Seen = Passed };
            Grow(s, g, holds, cur, body, count + 1, left - 2, won);
        }
        // An errand: an if around a short trip that fills a pallet and comes back to where it began, as moving a
        // box across an aisle is. Taken now, or passed over and given its trip when first taken.
        if (body.Length < ErrandBodies) return;
        if (mask != 0 && SeesBoxAndPallet(mask))
            foreach (var (run, end) in Errands(cur))
            {
                if (1 + run.Length > left) continue;
                body[count] = new Statement { Kind = Kind.Errand, Conditions = mask, Run = run, Length = run.Length, Seen = Taken };
                Grow(s, g, holds, end, body, count + 1, left - 1 - run.Length, won || (end[F] & 1) != 0);
            }
        if ((~mask & AllConditions) != 0)
            foreach (int length in ErrandLengths)
            {
                if (1 + length > left) continue;
                body[count] = new Statement { Kind = Kind.Errand, Conditions = ~mask & AllConditions, Length = length, Seen = Passed };
                Grow(s, g, holds, cur, body, count + 1, left - 1 - length, won);
            }
    }

    /// <summary>Longest body of a sweep, and most commands in it besides its errands.</summary>
    private const int SweepLength = 20, SweepOthers = 4;

    /// <summary>Errands are tried in bodies of this many commands or more, of these lengths in actions, up to this many at a place.</summary>
    private const int ErrandBodies = 8, ErrandsAtAPlace = 6;
    private static readonly int[] ErrandLengths = [4, 6];

    /// <summary>Whether some sensor sees a box and some other sees a pallet: an errand needs both at hand.</summary>
    private static bool SeesBoxAndPallet(int mask)
    {
        bool box = false, pallet = false;
        for (int d = 0; d < 4; d++)
        {
            box |= (mask >> (6 * d + 1) & 1) != 0;
            pallet |= (mask >> (6 * d + 2) & 1) != 0;
        }
        return box && pallet;
    }

    private readonly Dictionary<string, List<(string Run, int[] End)>> errands = new(StringComparer.Ordinal);

    /// <summary>The shortest trips from a state that fill one more pallet and end where they began, facing the same way, empty-handed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private List<(string Run, int[] End)> Errands(int[] from)
    {
        string key = Key(from);
        if (errands.TryGetValue(key, out var found)) return found;
        found = [];
        errands[key] = found;
        if (!SeesBoxAndPallet(Mask(from))) return found;
        int filled = Filled(from), longest = ErrandLengths[^1];
        var seen = new HashSet<string>(StringComparer.Ordinal) { key };
        var layer = new List<(int[] State, string Run)> { (from, "") };
        for (int depth = 1; depth <= longest && layer.Count > 0 && found.Count < ErrandsAtAPlace; depth++)
        {
            var nextLayer = new List<(int[], string)>();
            foreach (var (st, run) in layer)
                foreach (char a in Actions)
                {
                    if (Act(st, a) is not { } n) continue;
                    if (n[C] < 0 && n[X] == from[X] && n[Z] == from[Z] && n[H] == from[H] && Filled(n) > filled)
                    {
                        if (found.Count < ErrandsAtAPlace) found.Add((run + a, n));
                        continue;
                    }
                    if (seen.Add(Key(n))) nextLayer.Add((n, run + a));
                }
            layer = nextLayer;
        }
        return found;
    }

    private static int OthersIn(Statement[] body, int count)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (body[i].Kind != Kind.Errand) n += body[i].Commands;
        return n;
    }

    private static bool HasErrand(Statement[] body, int count)
    {
        for (int i = 0; i < count; i++)
            if (body[i].Kind == Kind.Errand) return true;
        return false;
    }

    private static int MaxBlocks(int size) => size <= LongBody ? int.MaxValue : 2;

    private static int BlocksIn(Statement[] body, int count)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
            if (body[i].Kind is Kind.Drive or Kind.If) n++;
        return n;
    }

    private static int CommandsOf(Statement[] body)
    {
        int n = 0;
        foreach (var st in body) n += st.Commands;
        return n;
    }

    private readonly record struct Loop(int From, int G, int Size);

    /// <summary>Longest trip looked for, in actions, most states the look for trips may keep, and most trips made loops.</summary>
    private const int TripLength = 48, TripStates = 20_000, TripsTried = 16;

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
        for (int at = 0; at < trail.Count && trail.Count < TripStates && tried < TripsTried; at++)
        {
            if (stopped || Spent()) return;
            var (cur, _, _, depth) = trail[at];
            if (depth == TripLength) continue;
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

    /// <summary>How many deliveries of the box ahead, and walks after each, are made loops.</summary>
    private const int DeliveriesTried = 4, WalksTried = 3;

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
            (a, n) => a == ForkliftRules.Release ? (Filled(n) > filled ? 1 : -1) : 0, DeliveriesTried);
        foreach (var (carry, set) in ends)
        {
            var walks = Shortest(set, [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right],
                (_, n) => n[H] == start[H] && Mask(n) == holds ? 1 : 0, WalksTried);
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
    /// </summary>
    private List<(List<(char, int[])> Steps, int[] End)> Shortest(int[] from, char[] actions, Func<char, int[], int> goal, int most)
    {
        var found = new List<(List<(char, int[])>, int[])>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { Key(from) };
        var trail = new List<(int[] State, int From, char Action)> { (from, -1, ' ') };
        for (int at = 0; at < trail.Count && found.Count < most && trail.Count < TripStates; at++)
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
                    continue;
                }
                if (seen.Add(Key(n))) trail.Add((n, at, a));
            }
        return found;
    }

    /// <summary>Makes a row of actions a body, its straight runs of two moves or more drives, and runs its rounds.</summary>
    private void Lift(int s, int holds, int[] start, List<(char Action, int[] After)> steps)
    {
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
            bool canDrive = a is ForkliftRules.Forward or ForkliftRules.Back && j > i && conditions != 0;
            runs.Add((a, i, j, canDrive ? conditions : 0));
            cur = steps[j].After;
            i = j + 1;
        }
        int live = holds & Mask(cur);
        if (live == 0) return;
        // Every run that could be a drive is tried as one and as its plain moves (the last few only, both ways).
        var drivable = runs.Select((r, k) => (r, k)).Where(x => x.r.Conditions != 0).Select(x => x.k).ToList();
        int free = Math.Min(drivable.Count, LiftChoices);
        for (int choice = 0; choice < 1 << free; choice++)
        {
            var body = new List<Statement>();
            for (int k = 0; k < runs.Count; k++)
            {
                var r = runs[k];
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

    /// <summary>How many runs of a lifted trip are tried both as drives and as plain moves.</summary>
    private const int LiftChoices = 4;

    /// <summary>The states at which the rounds of a loop began, latest first.</summary>
    private sealed record Trail(int[] State, Trail? Before);

    /// <summary>Actions that undo the one before them, or a third turn the same way: a shorter body does the same, unless enemies make waiting count.</summary>
    private bool Undoes(Statement[] body, int count, char a)
    {
        if (enemies > 0) return false;
        char p = body[count - 1].Action;
        if ((p, a) is ('L', 'R') or ('R', 'L') or ('+', '-') or ('-', '+') or ('^', '_') or ('_', '^')) return true;
        return a is 'L' or 'R' && count >= 2 && p == a && body[count - 2].Kind == Kind.Action && body[count - 2].Action == a;
    }

    /// <summary>
    /// Runs a body from statement <paramref name="i"/> on, round after round, for the loop conditions in
    /// <paramref name="live"/> at once. Where the conditions of an if or a drive part ways, the run splits into
    /// one run for each part. Each round's end at which some loop conditions stop holding gives a block.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Rounds(Loop loop, Statement[] body, int i, int[] cur, Trail rounds, int round, int live, bool won)
    {
        while (true)
        {
            if (stopped) return;
            if (i == body.Length)
            {
                // A round that comes back to where an earlier one began loops for ever.
                for (var t = rounds; t != null; t = t.Before)
                    if (SameState(t.State, cur)) return;
                int m = Mask(cur);
                int stops = live & ~m;
                if (stops != 0 && Useful(body))
                    Reach(loop.From, cur, loop.G + 1 + loop.Size, $"{CodeInter.WhileSymbol}{Digits(First(stops))}{BodyText(body)}{CodeInter.StopSymbol}", won);
                live &= m;
                if (live == 0 || ++round > RoundCap) return;
                rounds = new Trail(cur, rounds);
                i = 0;
                if (Spent()) return;
                continue;
            }
            var st = body[i];
            switch (st.Kind)
            {
                case Kind.Action:
                {
                    if (Act(cur, st.Action) is not { } n) return;
                    won |= (n[F] & 1) != 0;
                    cur = n;
                    i++;
                    break;
                }
                case Kind.If:
                case Kind.Errand:
                {
                    int m = Mask(cur);
                    int yes = st.Conditions & m, no = st.Conditions & ~m;
                    if (yes == 0)
                    {
                        if ((st.Seen & Passed) == 0)
                        {
                            body = (Statement[])body.Clone();
                            body[i].Seen |= Passed;
                        }
                        i++;
                        break;
                    }
                    if (no != 0)
                    {
                        var passed = (Statement[])body.Clone();
                        passed[i].Conditions = no;
                        passed[i].Seen |= Passed;
                        Rounds(loop, passed, i + 1, cur, rounds, round, live, won);
                    }
                    if (no != 0 || (st.Seen & Taken) == 0)
                    {
                        body = (Statement[])body.Clone();
                        body[i].Conditions = yes;
                        body[i].Seen |= Taken;
                    }
                    if (st.Kind == Kind.Errand)
                    {
                        if (st.Run is null)
                        {
                            // Taken for the first time: every errand of its length from here makes a body of its own.
                            foreach (var (run, end) in Errands(cur))
                            {
                                if (run.Length != st.Length) continue;
                                var chosen = (Statement[])body.Clone();
                                chosen[i].Run = run;
                                Rounds(loop, chosen, i + 1, end, rounds, round, live, won || (end[F] & 1) != 0);
                            }
                            return;
                        }
                        foreach (char a in st.Run)
                        {
                            if (Act(cur, a) is not { } step) return;
                            won |= (step[F] & 1) != 0;
                            cur = step;
                        }
                        i++;
                        break;
                    }
                    if (st.Action == '\0')
                    {
                        // Taken for the first time: every action that acts here makes a body of its own.
                        foreach (char a in Actions)
                        {
                            if (Act(cur, a) is not { } n) continue;
                            var chosen = (Statement[])body.Clone();
                            chosen[i].Action = a;
                            Rounds(loop, chosen, i + 1, n, rounds, round, live, won || (n[F] & 1) != 0);
                        }
                        return;
                    }
                    if (Act(cur, st.Action) is not { } next) return;
                    won |= (next[F] & 1) != 0;
                    cur = next;
                    i++;
                    break;
                }
                default:
                {
                    int steps = 0;
                    int conditions = st.Conditions;
                    while (true)
                    {
                        int m = Mask(cur);
                        int yes = conditions & m, no = conditions & ~m;
                        if (no != 0)
                        {
                            var ends = (Statement[])body.Clone();
                            ends[i].Conditions = no;
                            if (steps != 1) ends[i].Seen |= NotOneStep;
                            if (yes == 0)
                            {
                                body = ends;
                                break;
                            }
                            Rounds(loop, ends, i + 1, cur, rounds, round, live, won);
                        }
                        conditions = yes;
                        if (++steps > DriveCap || Act(cur, st.Action) is not { } n) return;
                        won |= (n[F] & 1) != 0;
                        cur = n;
                    }
                    i++;
                    break;
                }
            }
        }
    }

    /// <summary>Every if was both taken and passed over, and every drive made other than one step at least once: else a shorter body does the same.</summary>
    private static bool Useful(Statement[] body)
    {
        foreach (var st in body)
        {
            if (st.Kind is Kind.If or Kind.Errand && st.Seen != (Taken | Passed)) return false;
            if (st.Kind == Kind.Drive && (st.Seen & NotOneStep) == 0) return false;
        }
        return true;
    }

    private static string BodyText(Statement[] body)
    {
        var sb = new StringBuilder();
        foreach (var st in body)
            switch (st.Kind)
            {
                case Kind.Action: sb.Append(st.Action); break;
                case Kind.Drive: sb.Append(CodeInter.WhileSymbol).Append(Digits(First(st.Conditions))).Append(st.Action).Append(CodeInter.StopSymbol); break;
                case Kind.Errand: sb.Append(CodeInter.IfSymbol).Append(Digits(First(st.Conditions))).Append(st.Run).Append(CodeInter.StopSymbol); break;
                default: sb.Append(CodeInter.IfSymbol).Append(Digits(First(st.Conditions))).Append(st.Action).Append(CodeInter.StopSymbol); break;
            }
        return sb.ToString();
    }

    private static string Digits(int c) => $"{c / 6}{c % 6 / 3}{c % 3}";

    private static int First(int conditions)
    {
        foreach (int c in ConditionOrder)
            if ((conditions >> c & 1) != 0) return c;
        return -1;
    }

    private static int[] BuildOrder()
    {
        var order = new List<int>();
        foreach (int d in new[] { 0, 2, 3, 1 })
            foreach (var (f, k) in new[] { (1, 0), (0, 0), (0, 1), (1, 1), (0, 2), (1, 2) })
                order.Add(d * 6 + f * 3 + k);
        return order.ToArray();
    }

    private static int[] BuildTruth()
    {
        var t = new int[4];
        for (int status = 0; status < 4; status++)
            for (int f = 0; f < 2; f++)
                for (int k = 0; k < 3; k++)
                    if (Sensors.Holds(status, f, k)) t[status] |= 1 << (f * 3 + k);
        return t;
    }

    // ---- the rules, on a compact state ----

    /// <summary>The start as the search holds it, and one action on it: for the test that keeps the search's play in step with the model's.</summary>
    internal int[] StartState() => FromModel(model.Start);

    internal int[]? Step(int[] s, char a) => Act(s, a);

    /// <summary>Forklift x, z, heading and carried box, every box's x and z, and whether every pallet is full.</summary>
    internal static (int X, int Z, int Heading, int Carried, int[] Boxes, bool Won) Read(int[] s) =>
        (s[X], s[Z], s[H], s[C], s[B..^0].ToArray(), (s[F] & 1) != 0);

    private static int[] FromModel(GridState g)
    {
        var st = (int[])g.S.Clone();
        st[F] = 0;
        st[M] = 0;
        return st;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private byte CellAt(int x, int z) => floor.At(x, z);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int BoxAt(int[] st, int x, int z) => Yard.BoxAt(floor, st, x, z);

    /// <summary>The 24 conditions that hold in a state, as bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Mask(int[] st)
    {
        if (st[M] != 0) return st[M] & AllConditions;
        int m = 0;
        for (int d = 0; d < 4; d++)
            m |= Truth[Yard.Seen(floor, st, d)] << (6 * d);
        st[M] = m | Known;
        return m;
    }

    /// <summary>
    /// Roughly the actions still needed: every empty pallet wants its nearest free box brought along the floor,
    /// grabbed and set down, and the forklift walks to each box. It only leads the guided look.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int Estimate(int[] st)
    {
        int need = 0, moves = 0;
        Span<bool> used = stackalloc bool[boxes];
        foreach (var (px, pz) in pallets)
        {
            if (BoxAt(st, px, pz) >= 0) continue;
            // Each box serves one pallet: the nearest not yet taken by another.
            int nearest = int.MaxValue, which = -1;
            for (int i = 0; i < boxes; i++)
            {
                int bx = st[B + 2 * i], bz = st[B + 2 * i + 1];
                if (used[i] || i != st[C] && (CellAt(bx, bz) & PalletBit) != 0) continue;
                int d = Steps(bx, bz, px, pz);
                if (d < nearest) (nearest, which) = (d, i);
            }
            need++;
            if (which < 0) continue;
            used[which] = true;
            moves += nearest;
            if (which == st[C]) continue;
            // The walk to a box starts at the forklift or at a pallet, where an earlier delivery ends; so the
            // estimate does not leap when a box is set down.
            int bx0 = st[B + 2 * which], bz0 = st[B + 2 * which + 1];
            int walk = Steps(st[X], st[Z], bx0, bz0);
            foreach (var (qx, qz) in pallets) walk = Math.Min(walk, Steps(qx, qz, bx0, bz0));
            moves += Math.Max(0, walk - 1);
        }
        return need == 0 ? 0 : moves + 2 * need - (st[C] >= 0 ? 1 : 0);
    }

    /// <summary>Steps between every two cells of the floor around the shelves, worked out when first asked.</summary>
    private int[][]? steps;

    /// <summary>Steps along the floor from one cell to another, or the straight distance where the floor does not join them.</summary>
    private int Steps(int x0, int z0, int x1, int z1)
    {
        int a = Index(x0, z0), b = Index(x1, z1);
        int far = Math.Abs(x1 - x0) + Math.Abs(z1 - z0);
        if (a < 0 || b < 0) return far;
        steps ??= new int[cells.Length][];
        var from = steps[a] ??= StepsFrom(a);
        return from[b] == int.MaxValue ? far : from[b];
    }

    private int Index(int x, int z) => floor.Index(x, z);

    private int[] StepsFrom(int start)
    {
        var found = new int[cells.Length];
        Array.Fill(found, int.MaxValue);
        var queue = new Queue<int>();
        found[start] = 0;
        queue.Enqueue(start);
        while (queue.TryDequeue(out int c))
        {
            int cx = c % width, cz = c / width;
            for (int d = 1; d <= 4; d++)
            {
                int nx = cx + Heading.Dx(d), nz = cz + Heading.Dz(d);
                if (nx < 0 || nz < 0 || nx >= width || nz >= height) continue;
                int n = nx + nz * width;
                if ((cells[n] & (WallBit | FloorBit)) != FloorBit || found[n] != int.MaxValue) continue;
                found[n] = found[c] + 1;
                queue.Enqueue(n);
            }
        }
        return found;
    }

    /// <summary>
    /// Bodies of this many commands must fill a pallet in their first round, and longer ones hold at most two
    /// drives or ifs, none taken in the first round: the form of the loops that repeat a trip from box to pallet.
    /// Without it the bodies of eight or nine commands those levels need are out of reach in a fraction of a second.
    /// </summary>
    private const int LongBody = 6;

    private int Filled(int[] st) => Yard.Filled(floor, st);

    private bool IsWon(int[] st) => Yard.IsWon(floor, st);

    /// <summary>One action and the enemies' turn, as <see cref="GridModel.Act"/> plays it; null when it leaves the floor, meets an enemy, or (when asked) does nothing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private int[]? Act(int[] s, char a)
    {
        budget--;
        var n = new int[s.Length];
        s.AsSpan().CopyTo(n);
        n[M] = 0;
        bool acted = Yard.Act(floor, n, a);
        // Once every pallet is full the level is won: what the rest of the run refuses does not matter.
        if (!acted && everyActionActs && (s[F] & 1) == 0) return null;
        Yard.NoteWon(floor, n, a, acted);
        if (Yard.EnemiesTurn(floor, n)) return null;
        if (!floor.IsFloor(n[X], n[Z])) return null;
        if (boxOverFloor && n[C] >= 0 && !floor.IsFloor(n[B + 2 * n[C]], n[B + 2 * n[C] + 1])) return null;
        if (enemies > 0) StateKey.Park(n, boxes, model.Bounds);
        return n;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SameState(int[] a, int[] b)
    {
        for (int i = 0; i < a.Length; i++)
            if (i != F && i != M && a[i] != b[i]) return false;
        return true;
    }

    private string Key(int[] st) => StateKey.Of(st, boxes);
}
