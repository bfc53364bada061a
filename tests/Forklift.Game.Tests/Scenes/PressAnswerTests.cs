/*
 * Checks how the menu answers for a level or gate that is still closed, in English and in Russian.
 * One test presses the closed items, follows the shake frame by frame and reads the notice, then
 * checks both ways the notice goes away. The other only rests the pointer on them and reads the
 * tooltip, which must carry the same sentences.
 */
using Forklift.Engine.Ui;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>A press on the menu that cannot open anything still answers: the pressed thing shakes and a notice says how it opens.</summary>
public sealed class PressAnswerTests
{
    private static string Notice(GameHarness g) => g.Obj(PressAnswer.NoticeName + " Text").GetComponent<UiText>()!.Text;

    /// <summary>Presses <paramref name="name"/> and checks that it shakes and comes back to its place exactly.</summary>
    private static void PressAndSeeItShake(GameHarness g, string name)
    {
        // The shake moves this same rect, so its resting place has to be read before the press.
        var rect = g.Obj(name).GetComponent<UiRect>()!;
        var home = rect.Position;
        g.Press(name);
        float widest = 0;
        // Sampling each frame catches the widest swing, and the 60 frames also give the shake time
        // to end before the exact comparison with home.
        for (int frame = 0; frame < 60; frame++)
        {
            g.Host.Frames(1);
            widest = MathF.Max(widest, MathF.Abs(rect.Position.X - home.X));
        }
        Assert.True(widest > 4, $"\"{name}\" did not shake (moved {widest} units at most)");
        Assert.Equal(home, rect.Position);
        Assert.True(g.Obj(PressAnswer.NoticeName).ActiveInHierarchy, "no notice after the press");
    }

    [Theory]
    [InlineData(null, "Win Tutorial I to open this level", "Opens when you hold ★9")]
    [InlineData("ru-RU", "Пройди «Обучение I», чтобы открыть этот уровень", "Откроется, когда у тебя будет 9 ★")]
    public void A_locked_level_and_a_gate_shake_and_say_how_they_open(string? culture, string locked, string gated)
    {
        using var g = new GameHarness(systemCulture: culture);
        Assert.False(g.Obj(PressAnswer.NoticeName).ActiveSelf);

        PressAndSeeItShake(g, "Tutorial II");
        Assert.Equal(locked, Notice(g));
        Assert.Equal("", g.Sim.NowLevel);

        var gate = ShippedDataTests.Facts.Levels.First(l => l.Gate != null);
        // Ties the shipped data to the 9 written in the expected texts, so a changed gate fails
        // here first.
        Assert.Equal(9, gate.Gate);
        PressAndSeeItShake(g, "Gate " + gate.Name);
        Assert.Equal(gated, Notice(g));

        // The notice goes by itself; leaving the menu takes it away at once.
        g.Host.Run(PressAnswer.NoticeSeconds);
        Assert.False(g.Obj(PressAnswer.NoticeName).ActiveSelf);
        // Brings the notice up again; without this press the last check would pass merely because
        // the notice had already timed out.
        g.Press("Tutorial II");
        g.Host.Frames(1);
        g.Open("Tutorial I");
        Assert.False(g.Obj(PressAnswer.NoticeName).ActiveSelf);
    }

    [Theory]
    [InlineData(null, "Win Tutorial I to open this level", "Opens when you hold ★9")]
    [InlineData("ru-RU", "Пройди «Обучение I», чтобы открыть этот уровень", "Откроется, когда у тебя будет 9 ★")]
    public void The_pointer_resting_on_a_locked_level_or_a_gate_says_why_it_does_not_open(string? culture, string locked, string gated)
    {
        using var g = new GameHarness(systemCulture: culture);
        // Waits just past the tooltip delay and returns null when no tooltip shows.
        string? Tip(string element)
        {
            g.World.Input.Pointer = g.Obj(element).GetComponent<UiRect>()!.CanvasCenter;
            g.Host.Run(Presentation.TooltipView.Delay + 0.1);
            return g.Obj("Tooltip").ActiveSelf ? g.Obj("Tooltip Text").GetComponent<UiText>()!.Text : null;
        }
        Assert.Equal(locked, Tip("Tutorial II"));
        // Asked straight after a locked level, so null also proves that the earlier tooltip has
        // gone.
        Assert.Null(Tip(Progression.MenuLevels.FirstButtonName)); // an open level has nothing to explain
        Assert.Equal(gated, Tip("Gate " + ShippedDataTests.Facts.Levels.First(l => l.Gate != null).Name));
    }
}
