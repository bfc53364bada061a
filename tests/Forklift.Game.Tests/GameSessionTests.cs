using Forklift.Engine;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;
using Forklift.Game.Tests.Scenes;

namespace Forklift.Game.Tests;

/// <summary>Each game has a session of its own: two games in one process never see each other's state.</summary>
public sealed class GameSessionTests
{
    [Fact]
    public void Two_games_at_once_each_keep_their_own_progress_language_and_mute()
    {
        using var a = new GameHarness();
        using var b = new GameHarness();
        var english = b.Session.Language.lng;

        a.Obj("Canvas").GetComponent<LangSystem>()!.SwitchLanguage();
        a.World.Input.Press(Key.M);
        a.Host.Frames(1);
        MenuTests.WinFromMenu(a, MenuLevels.FirstButtonName, "+^+++_");

        Assert.Equal((3, 3, "+^+++_"), (a.Session.Progress.stars, a.Session.Progress.gkeys, a.Session.Program.Text));
        Assert.Equal("впереди", a.Session.Language.lng.conditiondirection[0].ToLowerInvariant());
        Assert.True(a.Session.Muted);

        Assert.Equal((0, 0, ""), (b.Session.Progress.stars, b.Session.Progress.gkeys, b.Session.Program.Text));
        Assert.Same(english, b.Session.Language.lng);
        Assert.False(b.Session.Muted);
        Assert.Equal("", b.Session.Progress.CurrentLevel());
        Assert.Equal("Tutorial I", a.Session.Progress.CurrentLevel());

        // The second game wins the same level for itself: its own first stars, its own keys.
        MenuTests.WinFromMenu(b, MenuLevels.FirstButtonName, "+^+++_");
        Assert.Equal((3, 3), (b.Session.Progress.stars, b.Session.Progress.gkeys));
        Assert.Equal(3, a.Session.Progress.stars);
    }
}
