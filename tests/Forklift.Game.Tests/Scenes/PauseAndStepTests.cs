using Forklift.Engine;
using Forklift.Engine.Ui;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>A run held between blocks, and let on one block at a time.</summary>
public sealed class PauseAndStepTests
{
    private static GameHarness Harness() => new(new Dictionary<string, string> { ["Row"] = Levels.Row, ["Enemy"] = Levels.Enemy });

    private static string Steps(GameHarness g) => g.Obj("TCount").GetComponent<UiText>()!.Text;

    private static void Program(GameHarness g, string text)
    {
        g.Session.Program.Text = text;
        g.Code.RefreshCode();
    }

    [Theory]
    // program, steps taken, the text index of the block that ran last, the steps display
    [InlineData("LRLR", 3, 2, "3")]
    [InlineData("{012R)L", 1, 0, "0")]       // the if's check is a block of its own
    [InlineData("{012R)L", 2, 4, "1")]       // it held (what is ahead is no pallet): its body runs
    [InlineData("{011R)LR", 2, 6, "1")]      // it failed (the box is ahead): the body is passed over with the check
    [InlineData("[111L)RL", 3, 0, "1")]      // a while checks again each time round: check, turn, check
    [InlineData("[111L)RL", 6, 6, "3")]      // … until the box is behind
    public void Each_step_runs_one_block_and_pauses_with_the_steps_and_the_highlight_on_it(string program, int steps, int at, string display)
    {
        using var g = Harness();
        g.Open("Row");
        Program(g, program);
        for (int i = 0; i < steps; i++)
        {
            g.Code.StepCode();
            g.Host.WaitUntil(() => g.Code.IsHeld, 600, $"step {i + 1} is over: running {g.Code.IsRunning} paused {g.Code.IsPaused} pointer {g.Code.RunPointer} steps {Steps(g)}");
        }
        Assert.Equal(display, Steps(g));
        Assert.Equal(at, g.Code.RunPointer);
        // held: nothing more happens however long the player looks
        g.Host.Frames(300);
        Assert.Equal(display, Steps(g));
        Assert.Equal(at, g.Code.RunPointer);
    }

    [Fact]
    public void A_paused_run_holds_after_the_block_under_way_and_a_resumed_one_ends_as_an_unpaused_run_does()
    {
        using var plain = Harness();
        plain.Open("Row");
        Program(plain, "^+_");
        plain.Code.StartCode();
        plain.Host.WaitUntil(() => !plain.Code.IsRunning, 1200, "the run ends");

        using var g = Harness();
        g.Open("Row");
        Program(g, "^+_");
        g.Code.StartCode();
        g.Host.Frames(10); // in the grab
        g.Code.PauseCode();
        g.Host.WaitUntil(() => g.Code.IsHeld, 600, "the grab ends and the run holds");
        Assert.Equal(("1", 0), (Steps(g), g.Code.RunPointer));
        var at = g.Player.Transform.Position;
        g.Host.Frames(300);
        Assert.Equal(at, g.Player.Transform.Position);
        Assert.Equal("1", Steps(g));

        // two quick steps are two blocks: the move, then the release
        g.Code.StepCode();
        g.Code.StepCode();
        g.Host.WaitUntil(() => !g.Code.IsRunning, 1200, "both blocks ran and the program ended");
        Assert.Equal(Steps(plain), Steps(g));
        Assert.Equal(plain.Player.Transform.Position, g.Player.Transform.Position);
        Assert.True(g.Obj("Win").ActiveSelf);

        // a run paused and resumed goes on by itself
        using var h = Harness();
        h.Open("Row");
        Program(h, "^+_");
        h.Code.StepCode();
        h.Host.WaitUntil(() => h.Code.IsHeld, 600, "the first block ran");
        h.Code.ResumeCode();
        h.Host.WaitUntil(() => !h.Code.IsRunning, 1200, "the run ends");
        Assert.Equal(Steps(plain), Steps(h));
        Assert.True(h.Obj("Win").ActiveSelf);
    }

    private static string Bar(GameHarness g) =>
        string.Join(" ", new[] { "StBut", "PauseBut", "StepBut", "ReBut" }.Where(n => g.Obj(n).ActiveInHierarchy && g.Obj(n).GetComponent<UiButton>()!.Interactable))
        + " | " + g.Obj("StBut Text").GetComponent<UiText>()!.Text;

    [Fact]
    public void The_run_bar_follows_the_run_through_its_buttons_and_keys()
    {
        using var g = Harness();
        // a build skipped with Space: that Space does not also start the run
        Game.Scenes.GameSetup.OpenLevel(g.World, "Row");
        g.Host.Frames(40);
        g.World.Input.Press(Key.Space);
        g.Host.Frames(2);
        Assert.False(g.Sim.IsBuilding);
        Assert.False(g.Code.IsRunning);
        Assert.Equal("StBut StepBut | Start", Bar(g));
        Program(g, "LRLRL");

        void Frame() => g.Host.Frames(1);
        void Held() => g.Host.WaitUntil(() => g.Code.IsHeld, 600, "the block ends and the run holds");

        g.Press("StepBut");
        Assert.Equal("StBut StepBut ReBut | Resume", Bar(g));
        Held();
        Assert.Equal("1", Steps(g));
        g.World.Input.Press(RunKeys.StepKey);
        Frame();
        Held();
        Assert.Equal(("StBut StepBut ReBut | Resume", "2"), (Bar(g), Steps(g)));

        g.Press("StBut");
        Frame();
        Assert.Equal("PauseBut StepBut ReBut | Start", Bar(g));
        g.Press("PauseBut");
        Frame();
        Assert.Equal("StBut StepBut ReBut | Resume", Bar(g));
        Held();
        Assert.Equal("3", Steps(g)); // the block under way ended first

        g.World.Input.Press(Key.Space);
        Frame();
        Assert.Equal("PauseBut StepBut ReBut | Start", Bar(g));
        g.World.Input.Press(Key.Space);
        Frame();
        Assert.Equal("StBut StepBut ReBut | Resume", Bar(g));
        Held();
        Assert.Equal("4", Steps(g));

        // at the program's end only Restart goes on, by click or key
        g.Press("StBut");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the end");
        Frame();
        Assert.Equal(("ReBut | Start", "5"), (Bar(g), Steps(g)));
        g.World.Input.Press(RunKeys.StepKey);
        g.World.Input.Press(Key.Space);
        Frame();
        Assert.False(g.Code.IsRunning);
        Assert.Equal(("ReBut | Start", "5"), (Bar(g), Steps(g)));
        g.Press("ReBut");
        Frame();
        Assert.Equal(("StBut StepBut | Start", "0"), (Bar(g), Steps(g)));
    }
}
