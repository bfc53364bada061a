/*
 * Plays the level menu in the full scene: pressing buttons, winning levels, and reading back lock
 * keys, stars, gates and the scroll offset. Progress lives in a preference store, and tests that
 * need a history fill one first and hand it to the harness, sometimes to two harnesses in turn to
 * imitate a restart. A level opens either by the chain, when its predecessor holds a first star,
 * or by a gate, when the stars total reaches its price. The helpers for winning, returning and
 * making star flags keep these two routes apart.
 */
using System.Numerics;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;
using Forklift.Game.Persistence;
using static Forklift.Game.Persistence.GlobalVariables;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The level menu in the real scene: the chain, the gates, the button states and the scrolling map.</summary>
public sealed class MenuTests
{
    /// <summary>
    /// Both levels hold the same row, so the program "^+_" wins either of them.
    /// </summary>
    private static readonly Dictionary<string, string> Fixture = new() { ["Tutorial I"] = Levels.Row, ["Tutorial II"] = Levels.Row };

    private static MenuLevels Button(GameHarness g, string name) => g.Obj(name).GetComponent<MenuLevels>()!;

    /// <summary>
    /// The map's children also include gates and headings; OfType drops those without a MenuLevels.
    /// The order of the children is kept, and tests rely on it for the first and the last button.
    /// </summary>
    internal static List<MenuLevels> Buttons(GameHarness g) =>
        g.Obj("LevelMap").Transform.Children.Select(c => c.GameObject.GetComponent<MenuLevels>()).OfType<MenuLevels>().ToList();

    /// <summary>
    /// Writes through GlobalVariables, so the entries are stored just as the game will read them.
    /// </summary>
    private static InMemoryPreferenceStore Stored(params (string Key, string Value)[] entries)
    {
        var prefs = new InMemoryPreferenceStore();
        var progress = new GlobalVariables(prefs);
        foreach (var (k, v) in entries) progress.Save(k, v);
        return prefs;
    }

    /// <summary>The shipped level list in play order, as the game in English reads it.</summary>
    internal static List<string> PlayOrder() =>
        Presentation.Lang.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Languages", "en_US.json"))).levels;

    /// <summary>
    /// Star flags making a stars total of <paramref name="stars"/>, three a level from the end of the play order, so
    /// that no level before <paramref name="after"/> holds one (the chain opens nothing).
    /// </summary>
    internal static (string Key, string Value)[] StarFlags(int stars, string after)
    {
        var order = PlayOrder();
        var flags = new List<(string, string)>();
        // Four stars, for example, give the last level all three and the level before it one. The
        // loop stops short of the gated level itself, so that one holds none either.
        for (int i = order.Count - 1; flags.Count < stars && i > order.IndexOf(after); i--)
            for (int s = 1; s <= 3 && flags.Count < stars; s++) flags.Add((StarKey(order[i], s), "1"));
        // Fails here if the levels after the gated one are too few to hold the total, before a
        // test draws conclusions from a smaller one.
        Assert.Equal(stars, flags.Count);
        return flags.ToArray();
    }

    /// <summary>The first gated level of the shipped facts, and its price.</summary>
    internal static KeyValuePair<string, int> FirstGate() =>
        ShippedDataTests.Facts.Levels.Where(l => l.Gate != null).Select(l => KeyValuePair.Create(l.Name, l.Gate!.Value)).First();

    /// <summary>Opens a level from its menu button, runs the program at 5× and waits for the result panel.</summary>
    internal static void WinFromMenu(GameHarness g, string button, string program)
    {
        // The count is taken before the press, so the wait also works when earlier levels have
        // already been built in this game.
        int before = g.Sim.BuildsCompleted;
        g.Press(button);
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > before, 3600, $"\"{button}\" built");
        g.Session.Program.Text = program;
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1800, "the level is won");
    }

    internal static void BackToMenu(GameHarness g)
    {
        g.Press("WinMenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
        // One more frame lets the menu objects update after they are shown again, before a test
        // reads them.
        g.Host.Frames(1);
    }

    [Fact]
    public void A_fresh_install_opens_the_first_level_only_and_locked_buttons_ignore_presses()
    {
        // No store is passed in, so the game starts without any progress.
        using var g = new GameHarness(Fixture);
        var buttons = Buttons(g);
        Assert.Equal(LevelChain.Levels(g.Session).Count, buttons.Count);
        Assert.Equal("Tutorial I", buttons[0].Level);
        Assert.Equal(MenuLevels.FirstButtonName, buttons[0].GameObject.Name);

        foreach (var b in buttons)
        {
            bool first = b == buttons[0];
            Assert.Equal(!first, b.IsLocked);
            Assert.Equal(first, b.GetComponent<UiButton>()!.Interactable);
            Assert.Equal(first ? 1f : 130 / 255f, b._text!.GetComponent<UiText>()!.Color.A, 5);
            // The lock is stored as text: "0" is open and "1" is locked.
            Assert.Equal(first ? "0" : "1", g.Session.Progress.LoadString(LockKey(b.Level)));
            foreach (var star in new[] { b.Star1, b.Star2, b.Star3 })
                Assert.Equal(Win.Missing, star!.GetComponent<UiImage>()!.Color);
            // what the player reads the state by: the padlock on every level but the first
            Assert.Equal(!first, g.Obj(b.GameObject.Name + " Lock").ActiveSelf);
        }

        // The second level exists in the fixture, so only its lock can keep it from opening. An
        // empty NowLevel means that no level was opened.
        g.Press("Tutorial II");
        g.Host.Frames(5);
        Assert.Equal("", g.Sim.NowLevel);
        Assert.True(g.Obj("Menu").ActiveSelf);
    }

    [Theory]
    [InlineData("^+_", 3)]
    [InlineData("LRLRLRLRLRLRLRLR^+_", 1)]
    public void A_first_win_opens_the_next_level_whatever_the_stars(string program, int earned)
    {
        using var g = new GameHarness(Fixture);
        WinFromMenu(g, MenuLevels.FirstButtonName, program);
        Assert.Equal(earned, g.Session.Progress.stars);
        BackToMenu(g);

        var second = Button(g, "Tutorial II");
        Assert.False(second.IsLocked);
        Assert.True(second.GetComponent<UiButton>()!.Interactable);
        Assert.Equal("0", g.Session.Progress.LoadString(LockKey("Tutorial II")));
        // A win opens one level, not the rest of the chain.
        Assert.True(Button(g, "Tutorial III").IsLocked);
        Assert.Equal(earned == 3 ? Win.Held : Win.Missing, Button(g, MenuLevels.FirstButtonName).Star3!.GetComponent<UiImage>()!.Color);
        // the padlock went from the opened level only, and a warm disc stands behind each star won
        Assert.False(g.Obj("Tutorial II Lock").ActiveSelf);
        Assert.True(g.Obj("Tutorial III Lock").ActiveSelf);
        // With one star earned, badge 1 is lit and badges 2 and 3 are not.
        for (int k = 1; k <= 3; k++)
            Assert.Equal(k <= earned ? LevelNodeLook.Badge : LevelNodeLook.NoBadge,
                g.Obj($"{MenuLevels.FirstButtonName} Badge{k}").GetComponent<UiImage>()!.Color);
        g.Press("Tutorial II");
        // The first level was build 1, so the second build can only come from this press.
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted == 2, 3600, "the second level opens from its button");
        Assert.Equal("Tutorial II", g.Sim.NowLevel);
    }

    [Fact]
    public void Next_level_on_the_result_panel_stores_the_program_and_opens_the_next_level_in_place()
    {
        using var g = new GameHarness(Fixture);
        WinFromMenu(g, MenuLevels.FirstButtonName, "^+_");
        g.Press("WinNextBut");
        // Waits for the build to end as well, because the boxes are counted next.
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted == 2 && !g.Sim.IsBuilding, 3600, "the next level is built");
        Assert.Equal("Tutorial II", g.Sim.NowLevel);
        // The program is filed under the level it was written for, not under the one just opened.
        Assert.Equal("^+_", g.Session.Progress.LoadString(CodeKey("Tutorial I")));
        Assert.Equal("0", g.Session.Progress.LoadString(LockKey("Tutorial II")));
        // One box means the first level's objects were cleared and not left under the new ones.
        Assert.Single(g.Children("Box"));
        Assert.False(g.Obj("Win").ActiveSelf);
    }

    /// <summary>
    /// The level that opens a chapter starts a row of its own, in the first column, under the chapter's heading
    /// in the player's language; the heading lies clear of the buttons above and below it.
    /// </summary>
    [Theory]
    [InlineData("en-US", "Chapter 2")]
    [InlineData("ru-RU", "Глава 2")]
    public void A_chapter_opens_on_a_row_of_its_own_under_its_heading(string culture, string caption)
    {
        using var g = new GameHarness(systemCulture: culture);
        g.Host.Frames(1);
        var order = PlayOrder();
        var opener = ShippedDataTests.Facts.Levels.First(l => l.Chapter != null);
        // The opener must not be the first level, as its predecessor's position is read below.
        int at = order.IndexOf(opener.Name);
        Vector2 Centre(string obj) => g.Obj(obj).GetComponent<UiRect>()!.CanvasCenter;
        var heading = g.Obj("Chapter " + opener.Chapter);
        Assert.Equal(caption, heading.GetComponentInChildren<UiText>()!.Text);

        var before = Centre(order[at - 1]);
        var first = Centre(opener.Name);
        Assert.Equal(MenuScreen.ColumnX[0], first.X);
        // The rect is measured from its centre: half the height up gives the top edge, and the
        // full height down from there gives the bottom.
        float top = heading.GetComponent<UiRect>()!.CanvasCenter.Y + heading.GetComponent<UiRect>()!.Size.Y / 2;
        float bottom = top - heading.GetComponent<UiRect>()!.Size.Y;
        // Clear of the stars under the row above and of the faces of the chapter's first row.
        Assert.True(before.Y - 110 > top && bottom > first.Y + 20 + MenuScreen.FaceSize.Y / 2, $"heading {bottom}..{top} between {before.Y} and {first.Y}");
        // The next level sits on the same line, which shows that the opener starts a row and does
        // not stand alone on it.
        if (at + 1 < order.Count) Assert.Equal(first.Y, Centre(order[at + 1]).Y);
        // One heading: the first chapter has the title.
        Assert.Single(g.Obj("LevelMap").Transform.Children, c => c.GameObject.Name.StartsWith("Chapter ", StringComparison.Ordinal));
    }

    [Fact]
    public void Next_level_is_hidden_on_the_last_level()
    {
        using var g = new GameHarness();
        var last = LevelChain.Levels(g.Session)[^1];
        // The last level's file is replaced in the harness's data directory before the level is
        // opened, so that the short program wins it.
        File.WriteAllText(Path.Combine(g.DataDir, "Levels", last + ".json"), Levels.Row);
        g.Open(last);
        g.Session.Program.Text = "^+_";
        g.Code.RefreshCode();
        g.Press("x5But");
        g.Press("StBut");
        g.Host.WaitUntil(() => g.Obj("Win").ActiveSelf, 1800, "the last level is won");
        g.Host.Frames(1);
        Assert.False(g.Obj("WinNextBut").ActiveSelf);
        Assert.True(g.Obj("WinMenuBut").ActiveSelf && g.Obj("WinAgainBut").ActiveSelf);
    }

    [Fact]
    public void A_gate_with_price_zero_opens_its_level_at_once()
    {
        using var g = new GameHarness(Fixture);
        var button = g.Obj("Tutorial III");
        // A gate built by hand on the real map, because the test needs a price of zero: a player
        // with no stars can already pay it.
        var gate = g.Scene.Create("Gate Test", g.Obj("LevelMap").Transform);
        gate.AddComponent(new UiRect { Size = new Vector2(10, 10) });
        gate.AddComponent(new Block { InputPrice = 0, Level = button, Session = g.Session });
        g.Host.Frames(2);

        Assert.False(gate.ActiveSelf);
        // The gate does more than hide: it stores the open state, which the button then follows.
        Assert.Equal("0", g.Session.Progress.LoadString(LockKey("Tutorial III")));
        Assert.False(button.GetComponent<MenuLevels>()!.IsLocked);
        Assert.True(button.GetComponent<UiButton>()!.Interactable);
    }

    [Fact]
    public void A_level_opened_by_its_gate_stays_open_when_its_predecessor_has_no_star()
    {
        var gated = FirstGate();
        // The total equals the price exactly, and the stars lie beyond the gated level, so the
        // gate and not the chain opens it.
        var flags = StarFlags(gated.Value, gated.Key);
        var prefs = Stored(flags);
        // The first game is disposed before the second starts on the same store, as when a player
        // quits and comes back.
        using (var g = new GameHarness(Fixture, prefs))
        {
            Assert.False(g.Obj("Gate " + gated.Key).ActiveSelf);
            Assert.False(Button(g, gated.Key).IsLocked);
            Assert.Equal(gated.Value.ToString(), g.Obj("Gate " + gated.Key + " Price").GetComponent<UiText>()!.Text);
        }
        // Later the total is lower (a restore, a reset total): the level the gate opened stays open.
        foreach (var (key, _) in flags) new GlobalVariables(prefs).Save(key, "0");
        using (var g = new GameHarness(Fixture, prefs))
        {
            Assert.False(Button(g, gated.Key).IsLocked);
            Assert.False(g.Obj("Gate " + gated.Key).ActiveSelf);
            // With no star on the predecessor and the total gone, only the stored lock state can
            // be keeping the level open.
            Assert.False(LevelChain.HoldsFirstStar(g.Session, LevelChain.Previous(g.Session, gated.Key)!));
        }
    }

    [Fact]
    public void A_gate_stays_over_its_locked_button_and_goes_when_the_chain_opens_the_level()
    {
        var gated = FirstGate().Key;
        var order = PlayOrder();
        var before = order[order.IndexOf(gated) - 1];
        var prefs = Stored(StarFlags(1, gated));
        // The single star sits on the last level: too little for the gate, and of no use to the
        // chain at this point.
        using (var g = new GameHarness(Fixture, prefs))
        {
            Assert.True(g.Obj("Gate " + gated).ActiveSelf);
            Assert.True(Button(g, gated).IsLocked);
            // The gate is what a press at the button's centre hits, so the press does not reach
            // the button beneath.
            var hit = g.World.Ui.HitTest(g.Obj(gated).GetComponent<UiRect>()!.CanvasCenter);
            Assert.Equal("Gate " + gated, hit?.Name);
        }
        // The predecessor's first star is what the chain asks for, and the gate has to disappear
        // although its price may not be met.
        new GlobalVariables(prefs).Save(StarKey(before, 1), "1");
        using (var g = new GameHarness(Fixture, prefs))
        {
            Assert.False(Button(g, gated).IsLocked);
            Assert.False(g.Obj("Gate " + gated).ActiveSelf);
        }
    }

    [Fact]
    public void The_map_scrolls_by_wheel_drag_and_keys_and_a_drag_over_a_button_opens_nothing()
    {
        using var g = new GameHarness(Fixture);
        var area = g.Obj("LevelScroll").GetComponent<UiScrollArea>()!;
        var view = g.Obj("LevelScroll").GetComponent<UiRect>()!.CanvasRect;
        Assert.True(area.MaxOffset.Y > 0, "the thirty buttons do not fit the view");
        Assert.Equal(0, area.Offset.Y);

        // A negative wheel step moves down the map, and the offset grows from 0 at the top.
        g.World.Ui.Scroll(view.Center, -2);
        Assert.True(area.Offset.Y > 0);
        g.World.Input.Press(Engine.Key.End);
        g.Host.Frames(1);
        Assert.Equal(area.MaxOffset.Y, area.Offset.Y);
        // the last button is in view now, above the strip kept for the banner
        var last = Buttons(g).Last().GetComponent<UiRect>()!.CanvasRect;
        Assert.True(last.Y - 100 >= view.Y && view.Y >= MenuScreen.ViewBottom, $"last button {last} in view {view}");
        g.World.Input.Press(Engine.Key.Home);
        g.Host.Frames(1);
        Assert.Equal(0, area.Offset.Y);

        var first = g.Obj(MenuLevels.FirstButtonName).GetComponent<UiRect>()!.CanvasCenter;
        // The drag starts on the one unlocked button, where a plain press would open a level. The
        // map follows the pointer one to one, so 200 units up give an offset of 200.
        g.World.Ui.Drag(first, first + new Vector2(0, 200));
        g.Host.Frames(2);
        Assert.Equal(200, area.Offset.Y, 1);
        Assert.Equal("", g.Sim.NowLevel);
    }

    [Fact]
    public void Back_at_the_menu_the_level_to_play_next_is_scrolled_into_view()
    {
        var levels = PlayOrder();
        var entries = new List<(string, string)>();
        // Levels 1 to 14 (indices 0 to 13) get their first star, so the chain opens index 14, the
        // fifteenth, and the map must scroll to it.
        for (int i = 0; i < 14; i++) entries.Add((StarKey(levels[i], 1), "1"));
        using var g = new GameHarness(Fixture, Stored(entries.ToArray()));
        g.Host.Frames(2);
        var view = g.Obj("LevelScroll").GetComponent<UiRect>()!.CanvasRect;
        var next = g.Obj(levels[14]).GetComponent<UiRect>()!.CanvasRect;
        // The whole button has to lie inside the view, both its lower and its upper edge.
        Assert.True(next.Y >= view.Y && next.Top <= view.Top, $"level 15 at {next}, view {view}");
        Assert.False(Button(g, levels[14]).IsLocked);
    }

    [Fact]
    public void Opening_a_locked_level_from_the_command_line_works_as_its_button_and_leaves_it_locked()
    {
        // Only the third level is supplied and no progress is stored, so it is certain to be
        // locked.
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial III"] = Levels.Row });
        Assert.True(Button(g, "Tutorial III").IsLocked);
        g.Open("Tutorial III");
        Assert.Equal("Tutorial III", g.Sim.NowLevel);
        // Lessons share the index of the level list: the third level takes entry 2.
        Assert.Equal(g.Session.Language.lng.lessons[2], g.Obj("WinLesson").GetComponent<UiText>()!.Text);
        Assert.False(g.Session.Progress.Banad!.IsVisible);
        // Opening a level this way must not write progress, so the lock remains stored as "1".
        Assert.Equal("1", g.Session.Progress.LoadString(LockKey("Tutorial III")));
    }
}
