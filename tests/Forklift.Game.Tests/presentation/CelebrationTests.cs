/*
 * Plays a level to a win and watches, frame by frame, how the screen reacts: the flying stars, the
 * popping counters and the button under the pointer. The win tests share one program, entered and
 * started through the same controls a player uses, and then step the host until the state they
 * wait for appears. Effects that last only a few frames are sampled on each frame, because a check
 * at the end would come too late to see them.
 */
using System.Numerics;
using Forklift.Engine.Ui;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;
using Forklift.Game.Tests.Scenes;

namespace Forklift.Game.Tests;

/// <summary>The win's celebration, the counters' pops and the buttons under the pointer, as the player sees them.</summary>
public sealed class CelebrationTests
{
    private static GameHarness Harness() => new(new Dictionary<string, string> { ["Tutorial I"] = Scenes.Levels.Row });

    /// <summary>
    /// Runs grab, forward, release at the fastest speed used here. RefreshCode has to follow the
    /// change of text and come before the start button, so that the run uses the new program. It
    /// returns with the run only started, so callers must wait for the result themselves.
    /// </summary>
    private static void Win(GameHarness g)
    {
        g.Open("Tutorial I");
        g.Session.Program.Text = "^+_";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
    }

    [Fact]
    public void A_win_celebrates_over_the_result_panel_without_holding_it_back_or_covering_its_buttons()
    {
        using var g = Harness();
        Win(g);
        var pallet = g.Children(SceneNames.Pallets).Single().GetComponent<OnPalette>()!;
        g.Host.WaitUntil(() => pallet.Status == OnPalette.Occupied, 1200, "the box is on the pallet");
        int wait = g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 120, "the result panel shows");
        // WaitUntil gives the number of frames it took, so 30 is half a second at 60 frames a
        // second.
        Assert.True(wait <= 30, $"the panel showed {wait} frames after the goal was met");
        var party = g.Obj("Canvas").GetComponent<WinCelebration>()!;
        g.Host.Frames(1);
        Assert.True(party.Celebrating);
        var flying = g.Obj("Celebration").Transform.Children.Select(c => c.GameObject).Where(o => o.Name == "FlyingStar" && o.ActiveSelf).ToList();
        Assert.Equal(3, flying.Count);   // three blocks: all three stars, each flies to its place
        var next = g.Obj("WinNextBut");
        var pops = new[] { "FStar", "SStar", "TStar" }.Select(n => g.Obj(n).GetComponent<Pop>()!).ToList();
        var popped = new bool[3];
        // Starts at 1 because the single frame stepped above already belongs to the celebration's
        // length.
        int frames = 1;
        // The limit of 200 frames ends the loop even if Celebrating never clears.
        while (party.Celebrating && frames < 200)
        {
            // Nothing of the celebration takes the pointer: the panel's buttons stay pressable.
            Assert.Equal(next, g.World.Ui.HitTest(next.GetComponent<UiRect>()!.CanvasCenter));
            // The stars may pop in different frames, so each pop is remembered once it has been
            // seen.
            for (int i = 0; i < 3; i++) popped[i] |= pops[i].Popping;
            g.Host.Frames(1);
            frames++;
        }
        Assert.All(popped, Assert.True);
        Assert.InRange(frames, (int)(WinCelebration.Seconds * 60) - 2, (int)(WinCelebration.Seconds * 60) + 2);
        Assert.False(g.Obj("Celebration").ActiveSelf);
    }

    [Fact]
    public void The_menus_star_and_key_counters_pop_when_a_win_changes_them_and_not_before()
    {
        using var g = Harness();
        g.Host.Frames(5);
        var stars = g.Obj("StarsCount").GetComponent<Pop>()!;
        var keys = g.Obj("KeysCount").GetComponent<Pop>()!;
        // The first five frames fill the counters, and that must not count as a change.
        Assert.False(stars.Popping || keys.Popping);
        Win(g);
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1200, "won");
        MenuTests.BackToMenu(g);
        bool starsPopped = false, keysPopped = false;
        g.Host.RunUntil(() =>
        {
            starsPopped |= stars.Popping;
            keysPopped |= keys.Popping;
            return starsPopped && keysPopped;
        }, 120);
        Assert.True(starsPopped && keysPopped, $"stars {starsPopped}, keys {keysPopped}");
        // Two frames more than one pop lasts, after which the scale must be exactly 1 again.
        g.Host.Frames((int)(Pop.Seconds * 60) + 2);
        Assert.Equal(1f, stars.GetComponent<UiRect>()!.Scale);
    }

    [Fact]
    public void The_button_under_the_pointer_is_the_one_drawn_lit()
    {
        using var g = Harness();
        g.Open("Tutorial I");
        var start = g.Obj("StBut");
        g.World.Ui.PointerMove(start.GetComponent<UiRect>()!.CanvasCenter);
        Assert.Same(start.GetComponent<UiButton>(), g.World.Ui.Hovered);
        // the icon and caption over the button still light the button itself
        g.World.Ui.PointerMove(g.Obj("StBut Text").GetComponent<UiRect>()!.CanvasCenter + new Vector2(2, 0));
        Assert.Same(start.GetComponent<UiButton>(), g.World.Ui.Hovered);
        // Any point away from the button will do; the level's centre is used when there is a
        // layout.
        g.World.Ui.PointerMove(g.Sim.GetComponent<ScreenLayout>() is { } l ? l.LevelRect.Center : Vector2.Zero);
        Assert.NotSame(start.GetComponent<UiButton>(), g.World.Ui.Hovered);
    }
}
