using System.Text;
using Forklift.Game.Program;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

/// <summary>
/// Finds short winning programs for a level on its <see cref="GridModel"/>, for level designers:
/// the fewest command blocks of a program of plain actions, and the fewest of a program that may use
/// while blocks, within a budget. Only programs that keep the forklift on the floor and away from the
/// enemies count, as a designer would want of a level's answer.
/// </summary>
public sealed class LevelSolver(GridModel model)
{
    /// <summary>
    /// A program found, with its command count; <c>Proven</c> when no shorter one of its kind wins. <c>AtLeast</c>:
    /// the fewest commands a winning program of its kind can have, as far as the plain search has looked (the
    /// count itself when proven, 0 when not known).
    /// </summary>
    public sealed record Found(int Commands, string Program, bool Proven = false, int AtLeast = 0);

    /// <summary>
    /// The work the last search did: states stored by the plain search, actions simulated by the block search.
    /// Its budget is counted in the same units, so a search gives the same answer on every machine.
    /// </summary>
    public long States { get; private set; }

    /// <summary>True when <see cref="OutOfTime"/>, an outer guard, stopped the last search before its budget did: its answer may then differ between runs.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>
    /// States the plain search may keep before it gives up. Every shipped level but one is proven within a few
    /// thousand; Quillmark's proof keeps 2.2 million (about 1 GB), and the budget leaves it some room.
    /// </summary>
    public int PlainStateBudget = 2_500_000;

    /// <summary>The plain searches look no further than programs of this many actions.</summary>
    public int Cap = int.MaxValue;

    /// <summary>
    /// Set by a plain search that found nothing: true when it looked at every program up to <see cref="Cap"/>,
    /// so that none of them wins; false when it ran out of budget or time first.
    /// </summary>
    public bool Exhausted { get; private set; }

    /// <summary>Actions the block search may simulate before it gives up: with it the answer depends on the level alone, not on the machine.</summary>
    public long BlockActionBudget = 40_000_000;

    /// <summary>Longest body of a while block the block search tries everywhere, in commands.</summary>
    public int BodyLength = 12;

    /// <summary>
    /// True (the default): the box on the fork stays over floor tiles too, as a level's answer should. The
    /// forklift itself always does: a run ends where it leaves the floor. False is used to show that no plain
    /// program at all reaches a star.
    /// </summary>
    public bool BoxOverFloor = true;

    /// <summary>
    /// True (the default): the block search takes only programs in which every action does something, until
    /// the level is won. A refused turn or a blocked move can steer a loop, but a child reading the answer
    /// would not see why; once every pallet is full, what the rest of the run refuses does not matter.
    /// </summary>
    public bool EveryActionActs = true;

    /// <summary>
    /// False: the block search builds its loops without if blocks, to see what a level gives to a program
    /// without them, or to find an answer in the blocks a player has met so far.
    /// </summary>
    public bool IfBlocks = true;

    /// <summary>False: the block search puts no loop inside a loop's body, to see what a level gives without one.</summary>
    public bool NestedLoops = true;

    /// <summary>
    /// An outer guard, asked now and then; true stops a search, which then reports what it has (or nothing) and
    /// sets <see cref="TimedOut"/>. Give it more time than the budgets take, or answers depend on the machine.
    /// </summary>
    public Func<bool>? OutOfTime;

    private static readonly char[] Actions = ForkliftRules.All.ToArray();

    /// <summary>Keeps the state comparable: an enemy that has walked off beyond everything never comes back, so it is parked far away.</summary>
    private void Park(GridState s) => StateKey.Park(s.S, s.BoxCount, model.Bounds);

    private static string Key(GridState s) => StateKey.Of(s.S, s.BoxCount);

    /// <summary>A lower bound on the actions still needed: every empty pallet needs a box brought (a move shifts the carried box by at most two cells), set down and, unless carried, grabbed.</summary>
    private int Estimate(GridState s)
    {
        int need = 0, moves = 0;
        foreach (var (px, pz) in model.Pallets)
        {
            int best = int.MaxValue;
            bool filled = false;
            for (int i = 0; i < s.BoxCount; i++)
            {
                int d = Math.Abs(s.BoxXAt(i) - px) + Math.Abs(s.BoxZAt(i) - pz);
                if (d == 0 && i != s.Carried) { filled = true; break; }
                best = Math.Min(best, d);
            }
            if (filled) continue;
            need++;
            if (best != int.MaxValue) moves += (best + 1) / 2;
        }
        if (need == 0) return 0;
        // Without a box, the forklift first walks (carrying nothing) to stand next to one.
        int walk = 0;
        if (s.Carried < 0)
        {
            walk = int.MaxValue;
            for (int i = 0; i < s.BoxCount; i++)
                walk = Math.Min(walk, Math.Abs(s.BoxXAt(i) - s.X) + Math.Abs(s.BoxZAt(i) - s.Z) - 1);
            walk = Math.Max(0, walk);
        }
        return walk + moves + need + need - (s.Carried >= 0 ? 1 : 0);
    }

    /// <summary>One action for the searches: null when it leaves the floor or meets an enemy.</summary>
    private GridState? Step(GridState s, char action)
    {
        var n = model.Act(s, action);
        if (n.Caught || !model.IsFloor(n.X, n.Z)) return null;
        if (BoxOverFloor && n.Carried >= 0 && !model.IsFloor(n.BoxXAt(n.Carried), n.BoxZAt(n.Carried))) return null;
        Park(n);
        return n;
    }

    /// <summary>The shortest winning program of plain actions, or null when none is found within the budget.</summary>
    public Found? Plain()
    {
        Exhausted = false;
        return Verified(model.HasEnemies ? PlainByActions() : PlainByDeliveries());
    }

    /// <summary>Every program found is replayed on the model, symbol for symbol, as the interpreter reads it.</summary>
    private Found? Verified(Found? f)
    {
        if (f is null) return null;
        var run = model.Run(f.Program);
        if (!run.Won || !run.Ended || run.Caught || run.LeftFloor || ProgramText.CommandCount(f.Program) != f.Commands)
            throw new InvalidOperationException($"the solver's program \"{f.Program}\" does not win on the model");
        return f;
    }

    /// <summary>The plain search over single actions, on any level: slower, but it shares no estimate with the search over deliveries.</summary>
    internal Found? PlainOverActions() => Verified(PlainByActions());

    /// <summary>Best-first over single actions; enemies make every moment a state of its own.</summary>
    private Found? PlainByActions()
    {
        (States, TimedOut) = (0, false);
        var start = model.Start.Copy();
        if (model.IsWon(start)) return new Found(0, "", true);
        Park(start);
        var parent = new Dictionary<string, (string From, char Action)>();
        var cost = new Dictionary<string, int>();
        var open = new PriorityQueue<(GridState S, string Key, int G), (int, int)>();
        string k0 = Key(start);
        cost[k0] = 0;
        open.Enqueue((start, k0, 0), (Estimate(start), 0));
        int looked = 0;
        while (open.TryDequeue(out var item, out _))
        {
            var (s, key, g) = item;
            if (cost[key] < g) continue;
            States = cost.Count;
            if (++looked % 64 == 0 && cost.Count > PlainStateBudget) return null;
            if (looked % 4096 == 0 && OutOfTime?.Invoke() == true)
            {
                TimedOut = true;
                return null;
            }
            foreach (char a in Actions)
            {
                var n = Step(s, a);
                if (n is null) continue;
                var nk = Key(n);
                if (n.Won)
                {
                    parent[nk] = (key, a);
                    // The node taken had the lowest estimate, which never says too much, and needed one action
                    // at least: no program wins in fewer.
                    return new Found(g + 1, Path(parent, nk, k0), true, g + 1);
                }
                if (cost.TryGetValue(nk, out var old) && old <= g + 1) continue;
                int f = g + 1 + Estimate(n);
                if (f > Cap) continue;
                cost[nk] = g + 1;
                parent[nk] = (key, a);
                open.Enqueue((n, nk, g + 1), (f, -(g + 1)));
            }
        }
        Exhausted = true;
        return null;
    }

    /// <summary>
    /// Best-first over deliveries, for a floor without enemies: boxes move only on the fork, so a shortest
    /// program walks by a shortest way to a box, grabs it, carries it by a shortest way and sets it down, again
    /// and again (see <see cref="DeliveryGrid"/>).
    /// </summary>
    private Found? PlainByDeliveries()
    {
        var grid = new DeliveryGrid(model, BoxOverFloor);
        var outcome = grid.Search(Cap, PlainStateBudget, OutOfTime);
        (States, TimedOut) = (grid.States, grid.TimedOut);
        Exhausted = outcome.Exhausted;
        return outcome.Program is null ? null : new Found(outcome.Commands, outcome.Program, outcome.Proven, outcome.AtLeast);
    }

    private static string Path(Dictionary<string, (string From, char Action)> parent, string end, string start)
    {
        var sb = new StringBuilder();
        for (var k = end; k != start; k = parent[k].From) sb.Insert(0, parent[k].Action);
        return sb.ToString();
    }

    /// <summary>
    /// The shortest winning program that may use blocks found within the budget, with fewer than
    /// <paramref name="below"/> commands, or null. Its steps are actions and while blocks whose bodies hold
    /// actions, drives (a while around one action), ifs around one action and errands (an if around a short
    /// trip that fills a pallet and comes back); bodies are up to <see cref="BodyLength"/> commands, longer for
    /// a loop that repeats one trip or sweeps with errands. An if block outside a loop never beats its own body,
    /// so only loops stand at the top. Several looks share the budget, so the answer is the fewest commands
    /// the search reached, not always the fewest there are.
    /// </summary>
    public Found? WithBlocks(int below = int.MaxValue)
    {
        var search = new BlockSearch(model, EveryActionActs, BoxOverFloor, OutOfTime, BlockActionBudget, BodyLength) { Ifs = IfBlocks, Drives = NestedLoops };
        var found = search.Run(below);
        (States, TimedOut) = (search.Simulated, search.TimedOut);
        return Verified(found);
    }

    /// <summary>
    /// Every program below <paramref name="below"/> commands whose loops hold actions alone, looked at in order of
    /// size; null when none wins, and then <see cref="Exhausted"/> when the budget let it look at them all. A
    /// program without a block inside a loop is one of these or no shorter than one: an if outside a loop runs at
    /// most once, so its body alone or nothing does as well, and a loop that stops after one round is its body.
    /// Refused actions count, the box may pass over the void, and a run counts as won the moment every pallet is
    /// full, so the proof holds for every run the game would play. The program found may go on after its win.
    /// </summary>
    public Found? LoopsOfActions(int below)
    {
        Exhausted = false;
        var search = new BlockSearch(model, everyActionActs: false, boxOverFloor: false, OutOfTime, BlockActionBudget, Math.Max(0, below - 2))
            { Ifs = false, Drives = false, Exhaustive = true };
        var found = search.Run(below);
        (States, TimedOut, Exhausted) = (search.Simulated, search.TimedOut, found is null && search.Proven);
        if (found != null && !model.Run(found.Program).Won)
            throw new InvalidOperationException($"the solver's program \"{found.Program}\" does not win on the model");
        return found;
    }
}
