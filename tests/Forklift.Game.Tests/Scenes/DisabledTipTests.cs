/*
 * Rests the pointer on the step button before and after a one-block run and compares the tooltip
 * shown each time. The Tip helper does the hovering and reads the text, while the test moves the
 * program from ready to ended.
 */
using Forklift.Engine.Ui;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>A control that cannot be pressed says why when the pointer rests on it, and says its usual tip again once it can.</summary>
public sealed class DisabledTipTests
{
    private static string? Tip(GameHarness g, string element)
    {
        g.World.Input.Pointer = g.Obj(element).GetComponent<UiRect>()!.CanvasCenter;
        // The wait runs slightly past the tooltip's delay. Afterwards the pointer is taken away
        // for a frame, so the next call starts without a hover.
        g.Host.Run(Presentation.TooltipView.Delay + 0.1);
        var text = g.Obj("Tooltip").ActiveSelf ? g.Obj("Tooltip Text").GetComponent<UiText>()!.Text : null;
        g.World.Input.Pointer = null;
        g.Host.Frames(1);
        return text;
    }

    [Fact]
    public void Step_says_the_run_is_over_once_the_program_has_ended()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Levels.Row });
        g.Open("Row");
        Assert.Equal(LevelScreen.StepTip, Tip(g, "StepBut"));
        g.Session.Program.Text = "L";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => !g.Code.IsRunning, 600, "the one-block run ends");
        g.Host.Frames(2);
        Assert.False(g.Obj("StepBut").GetComponent<UiButton>()!.Interactable);
        Assert.Equal(LevelScreen.RunOverTip, Tip(g, "StepBut"));
    }
}
