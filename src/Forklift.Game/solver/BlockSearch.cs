using System.Runtime.CompilerServices;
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
internal sealed partial class BlockSearch
{
    // The rules' state layout; its cache slot holds the conditions that hold, worked out when first asked.
    private const int X = Yard.X, Z = Yard.Z, H = Yard.H, C = Yard.C, F = Yard.F, M = Yard.M, B = Yard.B;
    private const int Known = 1 << 30;
    private const int WallBit = YardFloor.WallBit, FloorBit = YardFloor.FloorBit, PalletBit = YardFloor.PalletBit;

    private static readonly char[] Actions =
        [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right, ForkliftRules.Grab, ForkliftRules.Release];

    private static readonly char[] DriveActions = [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right];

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

    /// <summary>False: no drive (a while around one action) inside a loop's body.</summary>
    public bool Drives { get; init; } = true;

    /// <summary>
    /// True: cheapest first alone over every body of actions up to the body length, none left out for its form,
    /// refused actions and the box over the void allowed as the caller's flags say, rounds uncapped (a run that
    /// comes back to a state it began a round in loops for ever). Once its tree is spent, <see cref="Proven"/>:
    /// no program of its kinds below the limit wins. Meant for loops of actions alone (no ifs, no drives).
    /// </summary>
    public bool Exhaustive { get; init; }

    /// <summary>The numbers that steer the looks.</summary>
    private readonly BlockSearchTuning tuning = new();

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

    /// <summary>
    /// The cheapest winning program found below <paramref name="below"/> commands, or null. First the exact part:
    /// cheapest first alone, which takes programs in order of size with every state kept at the fewest commands
    /// that reach it, so the first win it meets is the fewest of its kind, and once its tree is spent below the
    /// best answer nothing of its kind is shorter; then the sweeps, whose bodies are longer than its own, below
    /// that. Only when that part runs past its share of the budget do the guided looks take turns from the start.
    /// </summary>
    public LevelSolver.Found? Run(int below)
    {
        var start = FromModel(model.Start);
        if (IsWon(start)) return new LevelSolver.Found(0, "");
        if (enemies > 0) StateKey.Park(start, boxes, model.Bounds);
        long whole0 = budget;
        if (Exhaustive)
        {
            limit = below;
            fr = new Frontier(0, 0, earliest: true);
            Keep(start, 0, -1, "");
            Proven = Spend(fr);
            spent = whole0 - Math.Max(0, budget);
            return best;
        }
        long whole = budget, share = Math.Min(whole, (long)(whole * tuning.ExactShare));
        budget = share;
        limit = below;
        var looks = Looks(start, exact: true);
        fr = looks[0];
        Trips(0);
        Deliveries(0);
        Passes(0);
        if (Spend(looks[0]) && Spend(looks[^1]))
        {
            Proven = true;
            spent = share - budget;
            return best;
        }
        long exactSpent = share - Math.Max(0, budget);
        var exact = best;
        if (outOfTimeSeen)
        {
            spent = exactSpent;
            return exact;
        }
        // Past its share: the guided looks from the start, as if the exact part had not run; the better answer stands.
        (budget, stopped, best, limit) = (whole, false, null, below);
        errands.Clear();
        looks = Looks(start);
        fr = looks[0];
        Trips(0);
        Deliveries(0);
        while (looks.Count > 0 && !outOfTimeSeen && budget > 0)
            for (int i = looks.Count - 1; i >= 0; i--)
            {
                fr = looks[i];
                if (!Advance(TurnOf(looks[i]))) looks.RemoveAt(i);
                if (outOfTimeSeen || budget <= 0) break;
            }
        spent = exactSpent + whole - Math.Max(0, budget);
        return exact is { } e && (best is null || e.Commands <= best.Commands) ? e : best;
    }

    /// <summary>Runs one look alone until its tree is spent below the best answer (true) or the budget or the clock stops it.</summary>
    private bool Spend(Frontier look)
    {
        fr = look;
        while (!stopped && budget > 0)
            if (!Advance(budget)) return !stopped;
        return false;
    }

    private long spent;

    /// <summary>Actions simulated in all.</summary>
    public long Simulated => spent;

    /// <summary>The exact part ended within its share: no program of the search's kinds with fewer commands than the answer wins.</summary>
    public bool Proven { get; private set; }

    private bool outOfTimeSeen;

    /// <summary>The clock, not the budget, stopped the search.</summary>
    public bool TimedOut => outOfTimeSeen;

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
                fr.Open.Enqueue((s, g, item.Body + 1), (Priority(s, g + 1 + item.Body + 1), fr.Next(g)));
        }
        return true;
    }

    private int Priority(int s, int cost) => cost + fr.Prefix * fr.Costs[s] + (fr.Weight == 0 ? 0 : (int)(fr.Weight * fr.Estimates[s]));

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
        fr.Open.Enqueue((i, g, 0), (Priority(i, g + 1), fr.Next(g)));
        if (bodyLength > 0) fr.Open.Enqueue((i, g, 1), (Priority(i, g + 2), fr.Next(g)));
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
}
