using Forklift.Engine.Ui;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The menu shows the level list's order at every showing: at start, after a level, and after the level editor.</summary>
public sealed class MenuOrderTests
{
    /// <summary>The menu's level buttons as the player reads them: by their number, with the level each opens and its place on the map.</summary>
    private static List<(int Number, string Level, System.Numerics.Vector2 At)> Shown(GameHarness g) =>
        MenuTests.Buttons(g)
            .Select(b => (int.Parse(g.Obj((b.IsFirst ? MenuLevels.FirstButtonName : b.Level) + " Number").GetComponent<UiText>()!.Text),
                b.Level, b.GetComponent<UiRect>()!.Position))
            .OrderBy(e => e.Item1).ToList();

    private static void Check(GameHarness g, string when)
    {
        // The shipped list as its file has it, not as the game holds it: a list the game reordered would match itself.
        var list = Presentation.Lang.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Languages", "en_US.json"))).levels;
        var shown = Shown(g);
        Assert.True(list.SequenceEqual(shown.Select(s => s.Level)), $"{when}: the menu reads {string.Join(", ", shown.Select(s => $"{s.Number} {s.Level}"))}");
        for (int i = 0; i < shown.Count; i++)
        {
            Assert.Equal(i + 1, shown[i].Number);
            Assert.Equal(MenuScreen.Place(i).X, shown[i].At.X, 1);
        }
        // The player's own levels come after every shipped one.
        float lowestShipped = shown.Min(s => g.Obj(s.Number == 1 ? MenuLevels.FirstButtonName : s.Level).GetComponent<UiRect>()!.CanvasRect.Y);
        Assert.True(g.Obj("Own Mine").GetComponent<UiRect>()!.CanvasRect.Top < lowestShipped, $"{when}: an own level stands among the shipped ones");
    }

    [Fact]
    public void The_order_is_the_level_lists_at_start_after_a_level_and_after_the_level_editor()
    {
        var mine = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "Tutorial I.json"));
        using var g = new GameHarness(ownLevels: new Dictionary<string, string> { ["Mine"] = mine });
        Check(g, "at start");

        g.Open("Tutorial I");
        g.Press("MenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
        g.Host.Frames(1);
        Check(g, "after a level");

        g.Press("SettingsBut");
        g.Press(OwnLevelsSection.SettingsEntryName);
        g.Host.WaitUntil(() => g.Scene.Find("AuthorBack") != null, 600, "the level editor is open");
        g.Press("TryBut");
        g.Host.Frames(5);
        g.Press("AuthorBack");
        g.Host.WaitUntil(() => GameSetup.InMainScene(g.World), 600, "the main scene is back");
        g.Host.Frames(2);
        Check(g, "after the level editor");
    }
}
