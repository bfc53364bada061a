/*
 * Follows the TCount label on one harness through a finished run, a restart, a second run and
 * another level, to pin down when the step count grows and when it returns to zero.
 */
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Scenes;

public sealed class StepDisplayTests
{
    private static string Steps(GameHarness g) => g.Obj("TCount").GetComponent<UiText>()!.Text;

    /// <summary>
    /// Returns when the run stops, whether or not the level was won, so the caller can read the
    /// final count.
    /// </summary>
    private static void RunToEnd(GameHarness g, string program)
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 2000, "the run ends");
    }

    [Fact]
    public void The_step_display_starts_at_zero_on_opening_a_level_after_a_restart_and_at_every_run_start()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row, ["Two"] = Levels.TwoPallets });
        g.Open("Row");
        RunToEnd(g, "LRL");
        // Three commands, three steps.
        Assert.Equal("3", Steps(g));

        g.Press("ReBut");
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 30, "the rebuild ends");
        Assert.Equal("0", Steps(g));

        // The next run: 0 from the press of start until its first action has ended (at 1×: the speed chosen stays).
        g.Press("x1But");
        g.Press("StBut");
        // Long enough for the run to be under way, yet short of the first action's end.
        g.Host.Frames(80);
        Assert.Equal("0", Steps(g));
        g.Host.WaitUntil(() => Steps(g) == "1", 200, "the first action ends");

        g.Code.MenuLvl();
        g.Open("Two");
        Assert.Equal("0", Steps(g));
    }
}
