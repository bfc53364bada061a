using Forklift.Engine.Services;
using Forklift.Game.Headless;
using Forklift.Game.Program;


namespace Forklift.Game.Tests.Headless;

/// <summary>
/// How a run ends, told the same way by the level screen and by the headless report, and the rule that ends a
/// run as soon as the floor comes back to a state it was in at the same loop.
/// </summary>
public sealed class RunOutcomeTests
{
    /// <summary>A corridor of six tiles along +x: forklift at 0, a box at 1, a pallet at 5, a shelf across the far end.</summary>
    private const string Line = """
        {"Obstacles":[{"x":6,"y":0,"z":0,"rot":90,"type":1}],
         "Boxes":[{"x":1,"y":0,"z":0}],
         "player":{"x":0,"y":0,"z":0,"status":1},
         "Pallets":[{"x":5,"y":0,"z":0}],
         "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":3,"y":0,"z":0},{"x":4,"y":0,"z":0},{"x":5,"y":0,"z":0}]}
        """;

    /// <summary>A robot that walks away off the floor for ever, so the floor never comes back to a state.</summary>
    private const string Away = """
        {"player":{"x":0,"y":0,"z":0,"status":1},
         "Enemies":[{"x":2,"y":0,"z":0,"rot":0}],
         "Pallets":[{"x":0,"y":0,"z":1}],
         "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":0,"y":0,"z":1}]}
        """;

    private static readonly Dictionary<string, string> Files = new()
    {
        ["Row"] = Forklift.Game.Tests.Scenes.Levels.Row,
        ["Enemy"] = Forklift.Game.Tests.Scenes.Levels.Enemy,
        ["Line"] = Line,
        ["Away"] = Away,
    };

    private static RunResult Headless(GameHarness g, string level, string program, int blockLimit = Interpreter.DefaultBlockLimit,
        double maxSeconds = 120, bool trace = false)
    {
        var services = new GameServices { Data = new DiskDataFolder(g.DataDir), Log = new MemoryLog() };
        var outcome = HeadlessPlay.Play(services, new PlayRequest(level, program, 5, maxSeconds) { BlockLimit = blockLimit, Trace = trace, SkipBuild = true });
        return outcome.Result ?? throw new InvalidOperationException($"no play: {outcome.Failure}");
    }

    /// <summary>Plays the program in the harness's scene as the player would and returns the message's judgement.</summary>
    private static RunOutcome InTheScene(GameHarness g, string level, string program, int blockLimit = Interpreter.DefaultBlockLimit)
    {
        g.Open(level);
        g.Code.Interpreter.BlockLimit = blockLimit;
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        var message = g.Obj("Canvas").GetComponent<RunMessage>()!;
        g.Host.WaitUntil(() => message.Outcome != RunOutcome.None, 60 * 600, "the run is judged");
        return message.Outcome;
    }

    [Theory]
    [InlineData("Row", "^+_", RunOutcome.Won, "won")]
    [InlineData("Row", "L", RunOutcome.PalletsEmpty, "pallets-empty")]
    [InlineData("Row", "+", RunOutcome.PalletsEmpty, "pallets-empty")]        // refused into the box, then ended
    [InlineData("Row", "[110-)", RunOutcome.LeftFloor, "left-floor")]
    [InlineData("Enemy", "LLLLLL", RunOutcome.Caught, "caught")]
    [InlineData("Row", "[112LL)", RunOutcome.EndlessLoop, "endless-loop")]
    [InlineData("Row", "", RunOutcome.EmptyProgram, "empty-program")]
    [InlineData("Row", "0)", RunOutcome.EmptyProgram, "empty-program")]        // characters, but no block
    [InlineData("Away", "[111L)", RunOutcome.BlockLimit, "block-limit")]     // the robot walks on, nothing repeats
    public void The_scene_and_the_headless_report_tell_the_same_ending(string level, string program, RunOutcome expected, string name)
    {
        using var g = new GameHarness(Files);
        Assert.Equal(expected, InTheScene(g, level, program, blockLimit: 40));
        var report = Headless(g, level, program, blockLimit: 40);
        Assert.Equal(expected, report.Outcome);
        Assert.Equal(name, RunVerdict.Name(report.Outcome));
        Assert.True(report.Ended);
    }

    [Fact]
    public void A_run_that_neither_ends_nor_repeats_stops_at_the_time_limit_headless()
    {
        using var g = new GameHarness(Files);
        var report = Headless(g, "Away", "[111L)", maxSeconds: 5);
        Assert.False(report.Ended);
        Assert.Equal(RunOutcome.TimeLimit, report.Outcome);
        Assert.Equal("time-limit", RunVerdict.Name(report.Outcome));
    }

    [Theory]
    // loops that never end: the floor comes back as it was at the same opener
    [InlineData("Row", "[110)", true, 0, 0)]               // a body with no action ends at the second check
    [InlineData("Row", "[012R)", true, 4, 0)]              // turning on the spot: back after four turns
    [InlineData("Line", "[112^+_-)", true, 8, 0)]          // the first round moves the box: only the second comes back the same
    [InlineData("Row", "[112[000L)R)", true, 2, 0)]        // the inner loop ends every time, the outer one repeats
    [InlineData("Row", "[112[112R))", true, 4, 4)]         // the inner loop repeats on its own
    // loops that end by themselves
    [InlineData("Line", "[010+)", false, 0, -1)]            // the box is in front from the start
    [InlineData("Line", "^[010+)_", false, 6, -1)]          // carried to the pallet until the shelf is ahead
    public void A_run_ends_as_endless_exactly_when_the_floor_repeats_at_a_loop(string level, string program, bool endless, int steps, int blamed)
    {
        using var g = new GameHarness(Files);
        var ended = InTheScene(g, level, program);
        var interpreter = g.Code.Interpreter;
        Assert.Equal(endless, ended == RunOutcome.EndlessLoop);
        Assert.Equal(steps, g.Code.StepCount);
        Assert.Equal(blamed, interpreter.EndlessAt);
    }

    [Fact]
    public void The_trace_has_one_entry_per_executed_block_with_refusals_and_condition_results()
    {
        using var g = new GameHarness(Files);
        // a release with nothing on the forks (refused at 0); "is a box ahead" holds, so the grab runs; carrying,
        // the sensor ahead looks beyond the box and sees no box, so the turn is skipped; then on to the pallet
        var report = Headless(g, "Row", "_{001^){001L)+_", trace: true);
        Assert.Equal(RunOutcome.Won, report.Outcome);
        var trace = report.Trace!;
        Assert.Equal(
            [(1, 0, '_', true, (bool?)null), (1, 1, '{', false, true), (2, 5, '^', false, null), (2, 7, '{', false, false), (3, 13, '+', false, null), (4, 14, '_', false, null)],
            trace.Select(t => (t.Step, t.At, t.Symbol, t.Refused, t.Cond)).ToArray());
        Assert.Equal((0.0, 0.0, 1), (trace[2].X, trace[2].Z, trace[2].Heading));
        Assert.Equal((1.0, 0.0, 1), (trace[4].X, trace[4].Z, trace[4].Heading));
        Assert.Equal(report.Steps, trace[^1].Step);
        Assert.Null(Headless(g, "Row", "^+_").Trace);
    }
}
