using Forklift.Engine.Ui;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The ways out of the game in the real scene: the menu's Quit button, the settings' entry and Escape's question.</summary>
public sealed class QuitTests
{
    private static void Escape(GameHarness g)
    {
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.Frames(1);
    }

    [Theory]
    [InlineData(QuitDialog.ButtonName, false)]
    [InlineData(SettingsPanel.QuitEntryName, true)]
    public void The_quit_buttons_end_the_game_at_once(string button, bool fromSettings)
    {
        using var g = new GameHarness();
        g.Host.Frames(2);
        if (fromSettings) g.Press("SettingsBut");
        Assert.False(g.World.ExitRequested);
        g.Press(button);
        Assert.True(g.World.ExitRequested);
    }

    [Fact]
    public void Escape_on_the_bare_menu_asks_first_and_one_Escape_does_one_thing()
    {
        using var g = new GameHarness();
        g.Host.Frames(2);

        // Escape with the settings open closes them only.
        g.Press("SettingsBut");
        g.Host.Frames(1);
        Escape(g);
        Assert.False(g.Obj("Settings").ActiveSelf);
        Assert.False(g.Obj("QuitDialog").ActiveSelf);

        // On the bare menu it asks; Escape again, No and a tap beside the box each close the question without quitting.
        foreach (var close in new Action[] { () => Escape(g), () => g.Press(QuitDialog.NoName), () => g.Host.Tap(new System.Numerics.Vector2(40, 40)) })
        {
            Escape(g);
            Assert.True(g.Obj("QuitDialog").ActiveSelf, "Escape on the menu asks whether to quit");
            Assert.Equal("Quit the game?", g.Obj("QuitQuestion").GetComponent<UiText>()!.Text);
            close();
            g.Host.Frames(1);
            Assert.False(g.Obj("QuitDialog").ActiveSelf);
            Assert.False(g.World.ExitRequested);
        }

        Escape(g);
        g.Press(QuitDialog.YesName);
        Assert.True(g.World.ExitRequested);
    }

    [Fact]
    public void Escape_in_a_level_goes_back_to_the_menu_without_asking()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial I"] = Levels.Row });
        g.Open("Tutorial I");
        Escape(g);
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
        g.Host.Frames(2);
        Assert.False(g.Obj("QuitDialog").ActiveSelf);
    }
}
