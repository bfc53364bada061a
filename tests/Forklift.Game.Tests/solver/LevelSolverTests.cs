using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;
using Forklift.Game.Program;
using Forklift.Game.Progression;
using Forklift.Game.Rules;
using Forklift.Game.Solver;

namespace Forklift.Game.Tests;

/// <summary>The solver on every shipped level: each level's answer is good for three stars, and a level that teaches a block cannot be beaten as well without it.</summary>
[Trait("Category", "Slow")] // mutation runs give it its own pass over the solver's files only
public sealed class LevelSolverTests
{
    private static readonly IDataFolder Data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));

    public static TheoryData<string> LevelNames() => ShippedDataTests.LevelNames();

    private static GridModel Model(string name, out LevelScene lvl)
    {
        lvl = LevelFile.Parse(Data.ReadText(LevelFile.PathOf(name)));
        var model = GridModel.From(lvl, out var refused);
        Assert.True(model != null, $"\"{name}\" cannot be modelled: {refused}");
        return model!;
    }

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_answer_earns_three_stars_and_a_taught_block_is_needed_for_them(string name)
    {
        var model = Model(name, out var lvl);
        var facts = ShippedDataTests.Facts.Of(name)!;
        var (second, third) = facts.Limits;
        var answer = lvl.Help.solution;
        var run = model.Run(answer);
        Assert.True(run.Won && run.Ended && !run.Caught, $"the answer \"{answer}\" does not win \"{name}\" cleanly");
        Assert.True(StarRule.Stars(ProgramText.CommandCount(answer), facts.Limits).Third, $"the answer \"{answer}\" has more than {third} blocks");

        if (facts.Teaches is not { } lesson) return;
        Assert.Contains(lesson.Symbol, answer);
        // A plain program must miss every star from the one the block is needed for.
        int cap = lesson.NeededFor == 2 ? second : third;
        // With the box over the void too: no plain program at all, however it carries, may reach the star.
        var solver = new LevelSolver(model) { BoxOverFloor = false, Cap = cap };
        var plain = solver.Plain();
        Assert.True(plain is null, $"\"{plain?.Program}\" wins \"{name}\" with {plain?.Commands} plain blocks, within the limit {cap}");
        Assert.True(solver.Exhausted, $"the search did not rule out every plain program of up to {cap} blocks on \"{name}\"");
    }

    /// <summary>
    /// The fewest plain actions that win each shipped level, as the search proves them. A change to the search's
    /// estimate that says too much shows here as a longer answer; a change to a level's floor shows as a new count.
    /// </summary>
    private static readonly Dictionary<string, int> PlainMinimum = new()
    {
        ["Tutorial I"] = 6, ["Tutorial II"] = 7, ["Tutorial III"] = 6, ["Launch"] = 13, ["Two targets"] = 14,
        ["Simple"] = 13, ["Rearrangement"] = 14, ["Corner"] = 34, ["Symmetry"] = 11, ["What if"] = 23,
        ["Maze"] = 27, ["Chaos"] = 14, ["Chaos II"] = 13, ["Left Right"] = 22, ["Wave"] = 24,
        ["Corner II"] = 55, ["Symmetry II"] = 46, ["Space problems"] = 15, ["Quillmark"] = 62, ["Chaos III"] = 8,
        ["Snake"] = 27, ["Corner III"] = 99, ["Choice"] = 22, ["Markers"] = 33, ["Its magic"] = 39,
        ["Dig out"] = 40, ["Hourglass"] = 28, ["Golden Ratio"] = 34, ["Boss I"] = 16, ["Wall"] = 39,
        ["Aside"] = 36, ["Pull in"] = 38, ["Rows"] = 53, ["Out and back"] = 57,
        ["Signs"] = 43, ["Signs II"] = 43,
        ["Round"] = 26, ["Round II"] = 28, ["Boss II"] = 31, ["Finale"] = 28,
    };

    /// <summary>
    /// Fourteen boxes on a crowded floor: the proof that nothing shorter than its answer wins keeps 2 197 301 states
    /// (`solve-searches 1 default Quillmark` of the benchmarks proves it with the default budget, in some seconds of a
    /// release build), far beyond the budget here. Here the search only has to find the answer and rule out the
    /// programs well below it.
    /// </summary>
    private const string ProvenBeyondTheTestsBudget = "Quillmark";

    /// <summary>The fewest actions that the search, within the test's budget, shows every winning program of Quillmark needs.</summary>
    private const int QuillmarkAtLeast = 54;

    /// <summary>
    /// Also: the estimate that leads the search never says more than is left. At the start and after every
    /// delivery of the shortest program, the actions taken and the estimate stay within the fewest there are,
    /// and the bound the search takes from a node's prices for its children stays within their assignment.
    /// </summary>
    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_plain_minimum_is_found_and_wins_in_the_model(string name)
    {
        var model = Model(name, out _);
        var plain = new LevelSolver(model) { PlainStateBudget = 400_000 }.Plain();
        Assert.NotNull(plain);
        Assert.True(model.Run(plain!.Program).Won);
        Assert.Equal(PlainMinimum[name], plain.Commands);
        Assert.True(plain.Proven || name == ProvenBeyondTheTestsBudget, $"the search did not prove {plain.Commands} the fewest on \"{name}\"");
        Assert.InRange(plain.AtLeast, plain.Proven ? plain.Commands : QuillmarkAtLeast, plain.Commands);

        if (model.HasEnemies) return;
        var grid = new DeliveryGrid(model, boxOverFloor: true);
        var s = model.Start;
        for (int taken = 0; taken <= plain.Program.Length; taken++)
        {
            if (taken > 0) s = model.Act(s, plain.Program[taken - 1]);
            if (s.Carried >= 0 || taken > 0 && plain.Program[taken - 1] != ForkliftRules.Release) continue;
            int left = grid.LowerBound(s, afterRelease: taken > 0);
            Assert.True(taken + left <= plain.Commands, $"on \"{name}\" after {taken} actions the estimate says {left} more, beyond the {plain.Commands} of \"{plain.Program}\"");
            // The prices that rule out most children before their assignment is solved: never above it, for any box moved anywhere.
            var (x0, z0, x1, z1) = model.Bounds;
            for (int box = 0; box < s.BoxCount; box++)
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                    {
                        if (!model.IsFloor(x, z)) continue;
                        var (atLeast, exact) = grid.PartAfterMove(s, box, x, z);
                        Assert.True(atLeast <= exact, $"on \"{name}\" after {taken} actions the prices say {atLeast} for box {box} moved to ({x}, {z}), beyond its {exact}");
                    }
        }
    }

    /// <summary>
    /// On small floors without enemies the search over single actions, which knows nothing of deliveries and
    /// shares no estimate with that search, finds the same fewest.
    /// </summary>
    [Theory]
    [InlineData("Tutorial I")]
    [InlineData("Tutorial II")]
    [InlineData("Tutorial III")]
    [InlineData("Launch")]
    [InlineData("Symmetry")]
    [InlineData("Two targets")]
    [InlineData("Rearrangement")]
    [InlineData("Space problems")]
    public void The_search_over_single_actions_agrees_on_the_fewest(string name)
    {
        var model = Model(name, out _);
        var byActions = new LevelSolver(model).PlainOverActions();
        Assert.NotNull(byActions);
        Assert.True(byActions!.Proven);
        Assert.Equal(PlainMinimum[name], byActions.Commands);
    }

    /// <summary>
    /// The searches' work is counted in states, not time: the same budget gives the same answer with the same
    /// work every time, and a clock that is up at once is reported as what stopped them.
    /// </summary>
    [Theory]
    [InlineData("Symmetry II")]
    [InlineData("Quillmark")]
    public void A_budget_of_states_gives_the_same_answer_every_time_and_the_clock_is_only_a_guard(string name)
    {
        var model = Model(name, out _);
        (LevelSolver.Found?, long, bool) Plain()
        {
            var s = new LevelSolver(model) { PlainStateBudget = 20_000 };
            return (s.Plain(), s.States, s.TimedOut);
        }
        (LevelSolver.Found?, long, bool) Blocks()
        {
            var s = new LevelSolver(model) { BlockActionBudget = 2_000_000 };
            return (s.WithBlocks(), s.States, s.TimedOut);
        }
        foreach (var search in new[] { Plain, Blocks })
        {
            var (found, states, timedOut) = search();
            Assert.False(timedOut);
            Assert.InRange(states, 1, 20_000_000);
            var again = search();
            Assert.Equal((found, states), (again.Item1, again.Item2));
        }
        var late = new LevelSolver(model) { OutOfTime = () => true };
        late.WithBlocks();
        Assert.True(late.TimedOut);
        late.Plain();
        Assert.True(late.TimedOut);
    }

    /// <summary>Asked for no if blocks, the block search still wins the first "if" level, with loops alone.</summary>
    [Fact]
    public void Without_ifs_the_block_search_wins_with_loops_alone()
    {
        var model = Model("What if", out _);
        var found = new LevelSolver(model) { BlockActionBudget = 4_000_000, IfBlocks = false }.WithBlocks();
        Assert.NotNull(found);
        Assert.DoesNotContain(CodeInter.IfSymbol, found!.Program);
        Assert.Contains(CodeInter.WhileSymbol, found.Program);
        Assert.True(model.Run(found.Program).Won);
    }

    /// <summary>
    /// The robot levels are about timing. No sensor sees a robot, so a loop keeps clear of one only when each
    /// pass lasts as long as the robot's round asks: there, 9 steps, while the robot circles the forklift in 12
    /// and the forklift turns the other way for each arm. Each row is the answer with its waiting turns taken
    /// out, or turning the robot's way instead: it gets past the robot at first and is caught on a later pass.
    /// </summary>
    [Theory]
    [InlineData("Round", "R", 22)]
    [InlineData("Round", "L", 9)]
    [InlineData("Round II", "R", 12)]
    [InlineData("Round II", "L", 9)]
    public void Without_its_wait_the_robot_levels_answer_is_caught_on_a_later_pass(string name, string turnInstead, int caughtAt)
    {
        var model = Model(name, out var lvl);
        var answer = lvl.Help.solution;
        Assert.False(model.Run(answer).Caught);
        const string WaitAndTurn = "LRR";
        Assert.Contains(WaitAndTurn, answer);
        var unwaited = answer.Replace(WaitAndTurn, turnInstead, StringComparison.Ordinal);
        var run = model.Run(unwaited);
        Assert.True(run.Caught, $"\"{unwaited}\" is not caught on \"{name}\"");
        Assert.Equal(caughtAt, run.Steps);
        // The first pass, a step out and seven blocks, gets past the robot.
        Assert.True(caughtAt > 8);
    }

    /// <summary>Actions the block search may simulate in these tests: about half a second of a release build.</summary>
    private const long Budget = 8_000_000;

    public static TheoryData<string> CombinationLevels() =>
        new(ShippedDataTests.Facts.Levels.Where(l => l.Needs != null).Select(l => l.Name));

    /// <summary>
    /// A level that needs blocks in one another for its third star: the block search, kept from putting them so,
    /// reaches no program within the third-star limit, while the same search with them does (the test above).
    /// The search is not exhaustive; this holds what it can reach, the plain proof above holds every plain program.
    /// </summary>
    [Theory]
    [MemberData(nameof(CombinationLevels))]
    public void Without_its_combination_the_block_search_reaches_no_third_star(string name)
    {
        var model = Model(name, out var lvl);
        var facts = ShippedDataTests.Facts.Of(name)!;
        var solver = new LevelSolver(model) { BlockActionBudget = Budget, NestedLoops = false, IfBlocks = facts.Needs != Combination.ConditionInLoop };
        var found = solver.WithBlocks(facts.Limits.TimeC + 1);
        Assert.True(found is null, $"\"{found?.Program}\" wins \"{name}\" with {found?.Commands} commands and no {facts.Needs!.Value.Words()}");
        Assert.True(facts.Needs!.Value.In(lvl.Help.solution));
    }

    /// <summary>
    /// A short answer is settled by taking programs in order of size alone: with the default budget the search runs
    /// out of programs below its answer within the quarter it gives that part, so it never asks the guided looks.
    /// These are the chapter's levels whose answers are short; the work is counted in actions, so it is the same on
    /// every machine.
    /// </summary>
    [Theory]
    [InlineData("Aside")]
    [InlineData("Pull in")]
    [InlineData("Rows")]
    [InlineData("Out and back")]
    [InlineData("Signs")]
    [InlineData("Signs II")]
    [InlineData("Round")]
    [InlineData("Round II")]
    public void A_short_answer_is_settled_in_order_of_size_alone(string name)
    {
        var model = Model(name, out _);
        var solver = new LevelSolver(model);
        var found = solver.WithBlocks(PlainMinimum[name]);
        Assert.NotNull(found);
        Assert.True(found!.Commands <= SearchAboveTheAnswer.GetValueOrDefault(name, ShippedDataTests.Facts.Limits(name)!.Value.TimeC));
        Assert.InRange(solver.States, 1, solver.BlockActionBudget / 4);
    }

    /// <summary>
    /// The chapter's levels whose third star needs blocks in one another. A program with no block inside a loop is,
    /// or is no shorter than, plain actions and loops of actions alone (see <see cref="LevelSolver.LoopsOfActions"/>),
    /// and every such program below the limit was looked at once (half a minute to a minute each, too long for
    /// every run): the fewest commands looked below, the program that wins there (null: none), and the actions
    /// simulated. For a condition in a loop that is the whole proof. For a loop in a loop it leaves out loops that
    /// hold ifs, which only the block search's evidence above covers. A row may record a program that wins there
    /// (a floor to mend; "Signs II" had one, steered by turns its box made refused, until bare floor beside two
    /// stops made such turns read those stops wrongly). Here the search looks two commands below the limit.
    /// </summary>
    public static TheoryData<string, int, string?, long> LoopsOfActionsBelowTheLimit() => new()
    {
        { "Aside", 11, null, 165_451_117 },
        { "Pull in", 12, null, 948_387_426 },
        { "Signs", 12, null, 244_863_778 },
        { "Signs II", 12, null, 493_576_634 },
        { "Rows", 12, null, 924_522_123 },
        { "Out and back", 12, null, 1_166_151_908 },
    };

    [Theory]
    [MemberData(nameof(LoopsOfActionsBelowTheLimit))]
    public void Without_a_block_in_a_loop_no_program_reaches_the_third_star(string name, int below, string? beaten, long actions)
    {
        var model = Model(name, out var lvl);
        var facts = ShippedDataTests.Facts.Of(name)!;
        Assert.NotNull(facts.Needs);
        Assert.Equal(facts.Limits.TimeC + 1, below);
        Assert.True(facts.Needs!.Value.In(lvl.Help.solution));
        Assert.InRange(actions, 1, 2_000_000_000);
        if (beaten != null)
        {
            var run = model.Run(beaten);
            Assert.True(run.Won && !ProgramText.LoopHolds(beaten, _ => true) && ProgramText.CommandCount(beaten) < below, $"\"{beaten}\" does not beat \"{name}\" as recorded");
        }
        var solver = new LevelSolver(model) { BlockActionBudget = 40_000_000 };
        var found = solver.LoopsOfActions(below - 2);
        Assert.True(found is null && solver.Exhausted, $"\"{found?.Program}\" wins \"{name}\" with {found?.Commands} commands and loops of actions alone");
    }

    /// <summary>
    /// The look over every loop of actions is exhaustive: on "Tutorial II" it finds a win in fewer commands than the
    /// block search, which keeps to actions that act, and nothing below it.
    /// </summary>
    [Fact]
    public void Loops_of_actions_are_looked_at_all_and_the_fewest_is_found()
    {
        var model = Model("Tutorial II", out _);
        var blocks = new LevelSolver(model) { BlockActionBudget = Budget }.WithBlocks();
        var solver = new LevelSolver(model);
        var found = solver.LoopsOfActions(blocks!.Commands);
        Assert.NotNull(found);
        Assert.True(model.Run(found!.Program).Won);
        Assert.Equal(found.Commands, ProgramText.CommandCount(found.Program));
        Assert.Null(solver.LoopsOfActions(found.Commands));
        Assert.True(solver.Exhausted);
    }

    /// <summary>
    /// Levels whose answer the block search cannot build, and the fewest commands it reaches there instead. On
    /// "Signs II" only the free pallet tells the way, so a body needs an if with a three-action trip for each side;
    /// the search gives an if it passes over in the first round a trip of four or six actions only. The answer's
    /// three stars are held by the answer test above.
    /// </summary>
    private static readonly Dictionary<string, int> SearchAboveTheAnswer = new() { ["Signs II"] = 12 };

    [Theory]
    [MemberData(nameof(LevelNames))]
    public void The_block_search_finds_a_clean_three_star_program_and_keeps_below_its_bound(string name)
    {
        var model = Model(name, out _);
        int third = SearchAboveTheAnswer.GetValueOrDefault(name, ShippedDataTests.Facts.Limits(name)!.Value.TimeC);
        var found = new LevelSolver(model) { BlockActionBudget = Budget }.WithBlocks();
        Assert.True(found != null, $"no program with blocks found for \"{name}\"");
        Assert.True(found!.Commands <= third, $"\"{found.Program}\" has {found.Commands} commands, more than the {third} of three stars");
        Assert.Equal(found.Commands, ProgramText.CommandCount(found.Program));
        var run = model.Run(found.Program);
        Assert.True(run.Won && run.Ended && !run.Caught && !run.LeftFloor, $"\"{found.Program}\" does not win \"{name}\" cleanly");

        // Asked for fewer commands than that, it finds a shorter program or none.
        var shorter = new LevelSolver(model) { BlockActionBudget = Budget / 8 }.WithBlocks(found.Commands);
        Assert.True(shorter is null || shorter.Commands < found.Commands, $"\"{shorter?.Program}\" is not below {found.Commands}");
    }
}
