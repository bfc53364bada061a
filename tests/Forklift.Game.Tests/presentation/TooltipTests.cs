/*
 * Puts the pointer on named scene objects and reads back the tooltip text and the words on the
 * blocks. Open starts the "Row" level in a given language, Centre turns an object's name into a
 * pointer position, and Tip reads what the tooltip shows. Input events are only queued, so the
 * host has to run some frames or seconds before a check can see their effect.
 */
using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Presentation;
using Forklift.Game.Scenes;
using Forklift.Game.Tests.Scenes;

namespace Forklift.Game.Tests;

/// <summary>Blocks that name themselves: the tooltip after half a second of rest, in the player's language.</summary>
public sealed class TooltipTests
{
    private static GameHarness Open(string language)
    {
        // The system culture stays en-US in every case, so a Russian text can only come from the
        // language stored here before the harness is built.
        var prefs = new InMemoryPreferenceStore();
        prefs.SetString(LocalizationPackage.LanguageKey, language);
        var g = new GameHarness(new Dictionary<string, string> { ["Row"] = Scenes.Levels.Row }, prefs: prefs, systemCulture: "en-US");
        g.Open("Row");
        return g;
    }

    private static Vector2 Centre(GameHarness g, string name) => g.Obj(name).GetComponent<UiRect>()!.CanvasCenter;

    /// <summary>
    /// Null means that the tooltip object is inactive; its text is read only while it is shown.
    /// </summary>
    private static string? Tip(GameHarness g) =>
        g.Obj("Tooltip").ActiveInHierarchy ? g.Obj("Tooltip Text").GetComponent<UiText>()!.Text : null;

    [Theory]
    [InlineData("en_US", "Palette [", "while: repeats its body as long as the condition holds")]
    [InlineData("ru_RU", "Palette [", "пока: повторяет то, что внутри, пока условие верно")]
    [InlineData("en_US", "Palette ^", "grab: lifts the box in front onto the fork")]
    [InlineData("ru_RU", "StepBut", "Шаг: выполняет один блок и ждёт (клавиша S)")]
    public void Resting_on_an_element_for_half_a_second_shows_its_name_and_what_it_does(string language, string element, string tip)
    {
        using var g = Open(language);
        g.World.Input.Enqueue(InputEvent.Move(Centre(g, element)));
        // Stops 0.1 s short of the delay; the next run ends 0.05 s past it, so the two checks
        // bracket the moment of appearing.
        g.Host.Run(TooltipView.Delay - 0.1);
        Assert.Null(Tip(g));
        g.Host.Run(0.15);
        Assert.Equal(tip, Tip(g));
        // inside the screen and clear of the pointer, never in the way of a click
        var panel = g.Obj("Tooltip").GetComponent<UiRect>()!.CanvasRect;
        Assert.False(panel.Contains(Centre(g, element)));
        Assert.True(panel.X >= 0 && panel.Right <= 720 && panel.Top <= 1280 && panel.Y >= 0, panel.ToString());
        // The hit test at the panel's own centre may find nothing or whatever lies beneath, but
        // not the panel, or it would swallow clicks.
        Assert.NotEqual("Tooltip", g.World.Ui.HitTest(panel.Center)?.Name);
    }

    [Fact]
    public void A_tooltip_goes_with_a_press_a_move_to_another_block_and_follows_a_language_switch()
    {
        using var g = Open("en_US");
        g.Session.Program.Text = "[000+)";
        g.Code.RefreshCode();
        g.Host.Frames(1);
        var block = g.Obj("Content").Transform.Children.Select(c => c.GameObject).First(o => o.Name == "WhileBlock");
        var at = block.GetComponent<UiRect>()!.CanvasCenter;
        g.World.Input.Enqueue(InputEvent.Move(at));
        g.Host.Run(0.6);
        Assert.Equal("while: repeats its body as long as the condition holds", Tip(g));

        // The pointer stays where it is: the open tooltip must change its text within a frame,
        // without a new rest.
        g.Obj("Canvas").GetComponent<Forklift.Game.Presentation.LangSystem>()!.SwitchLanguage();
        g.Host.Frames(1);
        Assert.Equal("пока: повторяет то, что внутри, пока условие верно", Tip(g));

        g.World.Input.Enqueue(InputEvent.Down(at));
        g.Host.Frames(1);
        Assert.Null(Tip(g));
        // The release is queued ahead of the move, so the pointer travels with the button up.
        g.World.Input.Enqueue(InputEvent.Up(at));
        // to another block: its own tooltip, again only after a rest
        g.World.Input.Enqueue(InputEvent.Move(Centre(g, "Palette +")));
        g.Host.Frames(3);
        Assert.Null(Tip(g));
        g.Host.Run(0.6);
        // Russian, because the switch made earlier in this test still holds.
        Assert.Equal("вперёд: едет на одну клетку вперёд", Tip(g));
        g.World.Input.Enqueue(InputEvent.Move(new Vector2(200, 1000))); // over the floor: nothing to say
        g.Host.Frames(2);
        Assert.Null(Tip(g));
    }

    [Theory]
    [InlineData("en_US", "if", "while")]
    [InlineData("ru_RU", "если", "пока")]
    public void If_and_while_carry_their_word_on_the_palette_and_in_the_program(string language, string ifWord, string whileWord)
    {
        using var g = Open(language);
        g.Session.Program.Text = "{000)[000)";
        g.Code.RefreshCode();
        g.Host.Frames(1);
        static string Word(GameHarness g, string name) => g.Obj(name + " Word").GetComponent<UiText>()!.Text;
        Assert.Equal((ifWord, whileWord), (Word(g, "Palette {"), Word(g, "Palette [")));
        // The "or" belongs to the name pattern, so blocks awaiting removal are left out under both
        // names. The children's order must match the program's, the if before the while.
        var words = g.Obj("Content").Transform.Children.Select(c => c.GameObject)
            .Where(o => !o.IsRemovePending && o.Name is "IfBlock" or "WhileBlock")
            .Select(o => o.Transform.Find(o.Name + " Word")!.GameObject.GetComponent<UiText>()!.Text);
        Assert.Equal([ifWord, whileWord], words);
    }
}
