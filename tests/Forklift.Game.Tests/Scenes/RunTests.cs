/*
 * Runs whole programs on small levels and checks the rules of a run: how long an action takes,
 * when a level is won, which stars are given and saved, and how a catch or an endless loop ends
 * it. Programs go in as text and start through the buttons, then the tests wait on the session,
 * the interpreter and the win check. Stars depend on the level's name and the number of blocks, so
 * the same floor is offered under several names. A level is left through the menu before it is
 * played again.
 */
using System.Numerics;
using Forklift.Engine.Maths;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

public sealed class RunTests
{
    /// <summary>
    /// "Tutorial I" and "Quillmark" share the floor of "Row" but have star limits of their own. The
    /// last entry changes the forklift's starting status from 1 to 3, which turns it away from the
    /// box.
    /// </summary>
    private static GameHarness Harness() => new(new Dictionary<string, string>
    {
        ["Row"] = Levels.Row,
        ["Two"] = Levels.TwoPallets,
        ["Empty"] = Levels.Empty,
        ["Enemy"] = Levels.Enemy,
        ["Tutorial I"] = Levels.Row,
        ["Quillmark"] = Levels.Row,
        ["Row facing away"] = Levels.Row.Replace("\"status\":1", "\"status\":3"),
    });

    /// <summary>Puts a program in as the editor would and presses start.</summary>
    private static void Run(GameHarness g, string program, string speed = "x1But")
    {
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press(speed);
        g.Press("StBut");
    }

    private static bool Won(GameHarness g) => g.Obj("Win").ActiveSelf;

    [Fact]
    public void Each_action_takes_one_and_a_half_seconds_and_counts_a_step()
    {
        using var g = Harness();
        g.Open("Row");
        Run(g, "LRL");
        Assert.False(g.Obj("StBut").ActiveSelf);
        Assert.True(g.Obj("ReBut").ActiveSelf);
        long start = g.Host.Frame;
        // Three actions give 3 * 91 = 273 frames, with two more allowed for the end of the run.
        g.Host.WaitUntil(() => !g.Code.IsRunning, 1000, "the run ends");
        // 90 frames of waiting per action and one frame for the (empty) enemy turn, then the end frame.
        Assert.InRange(g.Host.Frame - start, 3 * 91, 3 * 91 + 2);
        Assert.Equal("3", g.Obj("TCount").GetComponent<UiText>()!.Text);
        // Left, right, left is one left turn in all: from status 1 it wraps round to 4, which is a
        // heading of 270 degrees.
        Assert.Equal(4, g.Session.Progress.PlayerStatus);
        Assert.Equal(270f, Euler.FromQuaternion(g.Player.Transform.Rotation).Y, 1);
        // Start stays hidden after a run without a win, until the level is restarted or built
        // again.
        Assert.False(g.Obj("StBut").ActiveSelf);
    }

    [Fact]
    public void Carrying_a_box_onto_the_pallet_wins_with_three_stars_and_stores_them()
    {
        using var g = Harness();
        g.Open("Tutorial I");
        // The first three blocks win; the seven turns bring the program to exactly 10, the
        // third-star limit, and keep the run busy after the win.
        Run(g, "^+_LRLRLRL", "x5But");
        Assert.Equal(10, g.Session.Progress.comandc);
        g.Host.WaitUntil(() => Won(g), 1200, "the level is won");
        Assert.Equal((true, true, true, 3), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar, g.Session.Progress.stars));
        Assert.Equal("10", g.Obj("TimeC").GetComponent<UiText>()!.Text);
        Assert.Equal("15", g.Obj("ComandCount").GetComponent<UiText>()!.Text);
        // The win check switches itself off, so one run can't be won twice.
        Assert.False(g.Check.Enabled);
        g.Host.Frames(2);
        Assert.Equal(Win.Held, g.Obj("TStar").GetComponent<UiImage>()!.Color);
        Assert.True(g.Code.IsRunning, "the win does not stop the run");
        g.Host.Frames(60);
        // The box began at x 1 and was carried one tile, and it stays on the pallet while the
        // turns go on.
        Assert.Equal(new Vector3(2, 0, 0), GameHarness.Round(g.Children("Box").Single().Transform.Position));
    }

    [Theory]
    [InlineData("Tutorial I", 11, true, false, 2)]   // one block over the third-star limit
    [InlineData("Tutorial I", 16, false, false, 1)]  // over both limits
    [InlineData("Quillmark", 60, true, true, 3)]
    [InlineData("Quillmark", 61, true, false, 2)]
    [InlineData("Quillmark", 81, false, false, 1)]
    public void Stars_are_judged_by_the_level_limits(string level, int blocks, bool second, bool third, int total)
    {
        using var g = Harness();
        g.Open(level);
        // The padding comes after the winning release. Stars go by the length of the program, not
        // by the steps done, so a win at the third action is still judged on all the blocks.
        Run(g, "^+_" + new string('L', blocks - 3), "x5But");
        g.Host.WaitUntil(() => Won(g), 1200, "the level is won");
        Assert.Equal((true, second, third, total), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar, g.Session.Progress.stars));
    }

    [Fact]
    public void A_replay_keeps_held_stars_and_adds_only_missing_ones()
    {
        using var g = Harness();
        g.Open("Tutorial I");
        // 3 + 12 = 15 blocks, just within the second-star limit and over the third.
        Run(g, "^+_" + new string('L', 12), "x5But");
        g.Host.WaitUntil(() => Won(g), 1200, "first win");
        Assert.Equal((true, true, false, 2), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar, g.Session.Progress.stars));

        g.Press("WinMenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
        g.Open("Tutorial I");
        // 23 blocks are over both limits and would earn one star alone, so the second one seen
        // here is the one already held.
        Run(g, "^+_" + new string('L', 20), "x5But");
        g.Host.WaitUntil(() => Won(g), 1200, "second win, longer program");
        Assert.Equal((true, true, false, 2), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar, g.Session.Progress.stars));

        g.Press("WinMenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
        g.Open("Tutorial I");
        // Three blocks are within both limits, so the missing third star is added to the two.
        Run(g, "^+_", "x5But");
        g.Host.WaitUntil(() => Won(g), 1200, "third win, short program");
        Assert.Equal((true, true, true, 3), (g.Session.Progress.fstar, g.Session.Progress.sstar, g.Session.Progress.tstar, g.Session.Progress.stars));
    }

    [Fact]
    public void Two_pallets_need_two_released_boxes_and_a_grab_empties_a_pallet_at_once()
    {
        using var g = Harness();
        g.Open("Two");
        // the first box onto the first pallet, then back and round to the second box
        Run(g, "^+_^", "x5But");
        // The pallets are known to the check once the level is built, so this can be fetched while
        // the run is going on.
        var first = g.Check.Palettes[0]!.GetComponent<OnPalette>()!;
        g.Host.WaitUntil(() => first.Status == 1, 1200, "the first pallet holds its box");
        Assert.False(Won(g));
        // The fourth block grabs the same box again. The pallet must fall back to 0 within two
        // frames, or a box in the air would go on counting.
        g.Host.WaitUntil(() => g.Code.HaveBox, 600, "the box is grabbed again");
        g.Host.Frames(2);
        Assert.Equal(0, first.Status);
        Assert.False(Won(g));
    }

    [Fact]
    public void A_carried_box_over_a_pallet_does_not_count_and_the_win_comes_on_release()
    {
        using var g = new GameHarness(new Dictionary<string, string>
        {
            // forklift faces +x at 0: box 1, pallet 2 on the first lane; box (1,1), pallet (1,2) beside it
            ["Two lanes"] = """
                {"Boxes":[{"x":1,"y":0,"z":0},{"x":1,"y":0,"z":1}],
                 "player":{"x":0,"y":0,"z":0,"status":1},
                 "Pallets":[{"x":2,"y":0,"z":0},{"x":1,"y":0,"z":2}],
                 "Plits":[{"x":0,"y":0,"z":0},{"x":1,"y":0,"z":0},{"x":2,"y":0,"z":0},{"x":1,"y":0,"z":1},{"x":1,"y":0,"z":2}]}
                """,
        });
        g.Open("Two lanes");
        // Grab the box at x 1, drive to x 1 and release it on the pallet at x 2; turn left to face
        // the second lane, grab the box there, drive one tile on and release it over the second
        // pallet.
        Run(g, "^+_L^+_", "x5But");
        // StepCount rises as an action starts, so at 7 the last release has begun but hasn't yet
        // set the box down.
        g.Host.WaitUntil(() => g.Code.StepCount == 7, 2400, "the last action starts");
        // the forklift stands at (1, 1) with the second box over the second pallet: not won yet
        Assert.False(Won(g));
        var second = g.Check.Palettes[1]!.GetComponent<OnPalette>()!;
        int frames = g.Host.WaitUntil(() => Won(g), 600, "the win on release");
        Assert.Equal(1, second.Status);
        // At least one frame must pass: the win belongs to the release itself, not to the box
        // having arrived over the pallet.
        Assert.InRange(frames, 1, 40);
    }

    [Fact]
    public void A_level_without_a_pallet_is_refused_and_never_won()
    {
        // Three cases: an empty level under a shipped name, a level with a box whose pallet list
        // is emptied, and an empty level among the player's own.
        using var g = new GameHarness(
            new Dictionary<string, string> { ["Tutorial I"] = Levels.Empty, ["Tutorial II"] = Levels.Row.Replace("[{\"x\":2,\"y\":0,\"z\":0}]", "[]") },
            ownLevels: new Dictionary<string, string> { ["Mine"] = Levels.Empty });
        foreach (var level in new[] { "Tutorial I", "Tutorial II", "Mine" })
        {
            // Opened directly and given a fixed 120 frames, since a refused level leaves the menu
            // showing and there is no finished build to wait for.
            GameSetup.OpenLevel(g.World, level);
            g.Host.Frames(120);
            Assert.False(Won(g), level);
            Assert.True(g.Obj("Menu").ActiveSelf, level);
            Assert.Contains(g.Log.Messages(LogLevel.Warning), m => m.Contains($"Levels/{level}.json") && m.Contains("no pallet"));
        }
        // A level without pallets has none left to fill, which must not pass for a win: stars,
        // keys and the count on the menu stay at zero.
        Assert.Equal((0, 0, "0"), (g.Session.Progress.stars, g.Session.Progress.gkeys, g.Obj("StarsCount").GetComponent<UiText>()!.Text));
    }

    [Fact]
    public void A_blocked_move_does_nothing_and_an_enemy_touching_the_forklift_rebuilds_the_level()
    {
        using var g = Harness();
        g.Open("Enemy");
        // Taken before the run so that the rebuild after the catch shows as a higher count.
        int builds = g.Sim.BuildsCompleted;
        Run(g, "+++", "x3But");
        g.Host.WaitUntil(() => g.Code.StepCount == 1, 120, "the first action");
        // Long enough into the action for a move to show, had it not been refused.
        g.Host.Frames(20);
        Assert.Equal(Vector3.Zero, GameHarness.Round(g.Player.Transform.Position));
        g.Host.WaitUntil(() => g.Session.Contacts == 1, 1200, "the enemy reaches the forklift");
        Assert.False(g.Code.IsRunning);
        Assert.Equal(RunOutcome.Caught, g.Code.LastOutcome);
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > builds, 3600, "the rebuild");
        Assert.True(g.Obj("StBut").ActiveSelf);
        Assert.False(g.Obj("ReBut").ActiveSelf);
        // the speed chosen stays for the next run
        Assert.Equal(Presentation.ChangeColor.NotChosen, g.Obj("x1But").GetComponent<Presentation.ChangeColor>()!.Shown);
        Assert.Equal(ChangeColorGreen, g.Obj("x3But").GetComponent<Presentation.ChangeColor>()!.Shown);
        // The robot is back on its starting tile too, not where it met the forklift.
        Assert.Equal(new Vector3(3, 0, 0), GameHarness.Round(g.Children("Enemies").Single().Transform.Position));
        Assert.Equal("+++", g.Session.Program.Text);
    }

    private static readonly Engine.Rendering.Color4 ChangeColorGreen = Presentation.ChangeColor.Chosen;

    [Fact]
    public void A_while_without_actions_ends_at_once_as_endless_and_restart_still_works()
    {
        using var g = Harness();
        g.Open("Row facing away");
        // The loop's body is empty, so no action would ever use up time; it has to be found
        // endless within a few frames instead of holding up the game.
        Run(g, "[010)");
        long start = g.Host.Frame;
        g.Host.WaitUntil(() => !g.Code.IsRunning, 5, "the loop is found endless");
        Assert.Equal(RunOutcome.EndlessLoop, g.Code.LastOutcome);
        // EndlessAt is the position of the loop's opener in the text, counted from 0, unlike the
        // block numbers in messages.
        Assert.Equal(0, g.Code.Interpreter.EndlessAt);
        g.Host.Frames(300);
        Assert.True(g.Host.Frame > start + 300);
        Assert.Equal(0, g.Code.StepCount);
        g.Press("ReBut");
        Assert.False(g.Code.IsRunning);
        Assert.True(g.Obj("StBut").ActiveSelf);
        // Run pressed x1 before starting, and the restart keeps that speed.
        Assert.Equal(1, g.Code.Speed);
        Assert.Equal("[010)", g.Session.Program.Text);
    }
}
