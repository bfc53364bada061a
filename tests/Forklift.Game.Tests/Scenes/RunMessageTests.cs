/*
 * Plays short programs to their end through a GameHarness and checks what the player is told about
 * the outcome. A test opens a small level, puts a program in and presses Start, then waits frame
 * by frame until the run stops and the RunMessage component on the canvas shows. The message comes
 * a little after the run ends, so waiting for IsRunning to drop isn't enough to read it. Try again
 * starts a rebuild, which has to finish before another program can run on the same harness.
 */
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Tests.Scenes;

/// <summary>What the player is told when a run ends without a win, and the mark of a refused action.</summary>
public sealed class RunMessageTests
{
    /// <summary>
    /// The keys are the names the tests pass to Open. The culture picks the language of the
    /// messages, English unless a test asks for another.
    /// </summary>
    private static GameHarness Harness(string culture = "en-US") => new(new Dictionary<string, string>
    {
        ["Row"] = Levels.Row,
        ["Two"] = Levels.TwoPallets,
        ["Enemy"] = Levels.Enemy,
    }, systemCulture: culture);

    /// <summary>
    /// The text is replaced behind the editor's back, so RefreshCode has to follow before Start is
    /// pressed. The speed goes first so that the run begins with it.
    /// </summary>
    private static void Run(GameHarness g, string program, string speed = "x5But")
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press(speed);
        g.Press("StBut");
    }

    /// <summary>
    /// Reads the build count before the press: a rebuild is then seen as a higher count, whereas
    /// IsBuilding could still be false just after the press.
    /// </summary>
    private static void TryAgain(GameHarness g)
    {
        int builds = g.Sim.BuildsCompleted;
        g.Press("TryAgainBut");
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > builds && !Message(g).Shown, 60 * 20, "the level is built again");
        g.Host.Frames(3); // the sensors see the rebuilt floor after a physics step
    }

    /// <summary>
    /// The component sits on the canvas, while its words are in a separate text object, so
    /// visibility and wording are read from two places.
    /// </summary>
    private static RunMessage Message(GameHarness g) => g.Obj("Canvas").GetComponent<RunMessage>()!;
    private static string Text(GameHarness g) => g.Obj("RunMessage Text").GetComponent<UiText>()!.Text;

    /// <summary>
    /// Blocks are numbered from 1 as the player counts them, not by character. In "L{000R)_" the
    /// turn is 1, the opener 2, the inner turn 3 and the release 4; the three digits and the
    /// closing bracket take no number.
    /// </summary>
    [Theory]
    [InlineData("Row", "L", "The program ended, 1 pallet is still empty")]
    [InlineData("Two", "L", "The program ended, 2 pallets are still empty")]
    [InlineData("Row", "+", "Block 1, forward: a box is in the way")]          // the refused block is named rather than the pallets
    [InlineData("Row", "R^", "Block 2, grab: there is no box in front")]
    [InlineData("Row", "^^", "Block 2, grab: the forks already hold a box")]
    [InlineData("Row", "L{000R)_", "Block 4, release: the forks hold no box")]  // an opener is a block of its own
    [InlineData("Row", "[110)", "This loop never ends: nothing in it changes its condition")]
    public void A_run_that_ends_without_the_win_says_so_and_offers_to_try_again(string level, string program, string message)
    {
        using var g = Harness();
        g.Open(level);
        Run(g, program);
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        Assert.False(Message(g).Shown); // judged a moment later, so a box set down last still counts
        g.Host.WaitUntil(() => Message(g).Shown, 30, "the message shows");
        Assert.Equal(message, Text(g));
        Assert.True(g.Obj("TryAgainBut").ActiveInHierarchy);

        g.Press("TryAgainBut");
        Assert.False(Message(g).Shown);
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the level is built again");
        Assert.True(g.Obj("StBut").ActiveSelf);
        // Trying again rebuilds the floor but leaves the player's program as it was.
        Assert.Equal(program, g.Session.Program.Text);
    }

    [Fact]
    public void A_won_run_tells_nothing_and_the_message_speaks_russian()
    {
        using var g = Harness("ru-RU");
        g.Open("Row");
        Run(g, "^+_");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the run ends");
        // Twice the 30 frames in which a lost run must show its message, so silence here means
        // that none is coming.
        g.Host.Frames(60);
        Assert.True(g.Obj("Win").ActiveSelf);
        Assert.False(Message(g).Shown);

        // The second half stays on the same harness, and so in Russian, which needs a way back
        // through the menu before another level is opened.
        g.Code.MenuLvl();
        g.Host.WaitUntil(() => !g.Code.IsLeaving, 600, "back on the menu");
        g.Open("Two");
        Run(g, "L");
        g.Host.WaitUntil(() => Message(g).Shown, 200, "the message shows");
        Assert.Equal("Программа закончилась, 2 поддона ещё пусты", Text(g));
        TryAgain(g);
        Run(g, "+");
        g.Host.WaitUntil(() => Message(g).Shown, 200, "the message shows");
        Assert.Equal("Блок 1, вперёд: мешает ящик", Text(g));
        TryAgain(g);
        Run(g, "[110)");
        g.Host.WaitUntil(() => Message(g).Shown, 200, "the message shows");
        Assert.Equal("Этот цикл не кончится: в нём ничего не меняет условие", Text(g));
    }

    /// <summary>
    /// Russian plural forms: the last digit decides, 1 giving one form, 2 to 4 another and the rest
    /// a third, except that 11 to 14 take the third whatever their last digit. So 21 goes with 1
    /// and 22 with 2, but 111 and 114 go with 5.
    /// </summary>
    [Theory]
    [InlineData(1, RunMessage.EmptyOneTerm)]
    [InlineData(2, RunMessage.EmptyFewTerm)]
    [InlineData(4, RunMessage.EmptyFewTerm)]
    [InlineData(5, RunMessage.EmptyManyTerm)]
    [InlineData(11, RunMessage.EmptyManyTerm)]
    [InlineData(12, RunMessage.EmptyManyTerm)]
    [InlineData(14, RunMessage.EmptyManyTerm)]
    [InlineData(114, RunMessage.EmptyManyTerm)]
    [InlineData(21, RunMessage.EmptyOneTerm)]
    [InlineData(22, RunMessage.EmptyFewTerm)]
    [InlineData(111, RunMessage.EmptyManyTerm)]
    public void The_count_of_empty_pallets_takes_its_plural_form(int n, string term) => Assert.Equal(term, RunMessage.EmptyTerm(n));

    [Fact]
    public void A_refused_action_shows_a_short_mark_at_the_forklift()
    {
        using var g = Harness();
        g.Open("Row");
        var mark = g.Obj("RefusedMark").GetComponent<RefusedMark>()!;
        // Normal speed leaves enough time between the two refusals for the first mark to vanish
        // before the second appears.
        Run(g, "_+", "x1But"); // a release with nothing carried, a move into the box
        g.Host.Frames(2);
        Assert.True(mark.Shown);
        // Exact equality holds because neither refused action moves the forklift.
        Assert.Equal(g.Player.Transform.Position, mark.GameObject.Transform.Position);
        g.Host.Run(RefusedMark.Seconds + 0.05);
        Assert.False(mark.Shown);
        g.Host.WaitUntil(() => mark.Shown, 60, "the blocked move is marked too");
        Assert.Equal(2, g.Code.Refusals);
    }

    /// <summary>
    /// Nothing was tried, so there is nothing to retry: the message shows without its button and no
    /// step is counted.
    /// </summary>
    [Fact]
    public void An_empty_program_says_to_put_blocks_in_and_offers_no_retry()
    {
        using var g = Harness();
        g.Open("Row");
        Run(g, "");
        g.Host.WaitUntil(() => Message(g).Shown, 30, "the message shows");
        Assert.Equal("Put blocks into the program first", Text(g));
        Assert.False(g.Obj("TryAgainBut").ActiveInHierarchy);
        Assert.Equal(0, g.Code.StepCount);
    }

    [Fact]
    public void A_robot_catch_is_shown_then_told_then_the_level_is_built_again_on_try_again_or_by_itself()
    {
        using var g = Harness();
        g.Open("Enemy");
        // Six turns keep the run going on one tile until the robot arrives.
        Run(g, "LLLLLL"); // turning on the spot while the robot walks into the forklift
        g.Host.WaitUntil(() => g.Session.Contacts == 1, 600, "the robot catches the forklift");
        var robot = g.Children("Enemies").Single();
        Assert.False(g.Code.IsRunning);
        // for a moment the two are seen meeting: nothing is rebuilt, nothing is told
        g.Host.Run(RunMessage.CatchShownSeconds - 0.1);
        Assert.False(Message(g).Shown);
        Assert.False(g.Sim.IsBuilding);
        Assert.True(Forklift.Engine.Objects.GameObject.Alive(robot));
        Assert.True(System.Numerics.Vector3.Distance(robot.Transform.Position, g.Player.Transform.Position) < 1);
        // Together with the wait above this ends 0.05 seconds past CatchShownSeconds, so the two
        // checks close in on the moment from both sides.
        g.Host.Run(0.15);
        Assert.True(Message(g).Shown);
        Assert.Equal("Caught by a robot!", Text(g));
        Assert.True(g.Obj("TryAgainBut").ActiveInHierarchy);
        g.Press("TryAgainBut");
        Assert.False(Message(g).Shown);
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the level is built again");
        // The rebuild has put the forklift back on its starting tile.
        Assert.Equal(System.Numerics.Vector3.Zero, GameHarness.Round(g.Player.Transform.Position));

        // left alone, the message gives way to the rebuild after a while
        int builds = g.Sim.BuildsCompleted;
        Run(g, "LLLLLL");
        g.Host.WaitUntil(() => Message(g).Shown, 600, "the catch is told");
        // Counted from the frame the message shows; 0.1 seconds short of the limit no rebuild may
        // have begun.
        g.Host.Run(RunMessage.CatchRetrySeconds - 0.1);
        Assert.Equal(builds, g.Sim.BuildsCompleted);
        Assert.False(g.Sim.IsBuilding);
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > builds, 60 * 20, "the level is built again by itself");
        // The message hides a frame after the build completes.
        g.Host.Frames(1);
        Assert.False(Message(g).Shown);
    }

    [Fact]
    public void A_forklift_driving_off_the_floor_ends_the_run_at_the_edge()
    {
        using var g = Harness();
        g.Open("Row");
        Run(g, "[110-)"); // backs away from the box for ever: there is no tile behind the start
        g.Host.WaitUntil(() => !g.Code.IsRunning, 300, "the run ends");
        // Tiles lie one unit apart and the forklift starts at x 0, so its tile ends at -0.5. The
        // run must stop just beyond that edge, not at -1 where the step would have ended.
        Assert.InRange(g.Player.Transform.Position.X, -0.65f, -0.5f);
        g.Host.Frames(1);
        Assert.True(Message(g).Shown);
        Assert.Equal("The forklift left the floor", Text(g));
        Assert.True(g.Obj("TryAgainBut").ActiveInHierarchy);
        g.Host.Frames(120);
        Assert.InRange(g.Player.Transform.Position.X, -0.65f, -0.5f); // nothing drives on
    }
}
