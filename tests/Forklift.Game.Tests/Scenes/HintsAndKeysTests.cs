/*
 * Checks how keys are spent on hints and earned by stars, with progress written to an in-memory
 * store before the game starts. Stored fills that store and InLevel opens a level with its hint
 * panel showing; the tests then press the buttons and compare the panel, the progress in memory
 * and the stored values. The three hints cost 1, 2 and 3 keys, and buying one brings up the next.
 * A frame is run after most presses, so that the panel has caught up before it is read.
 */
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Progression;
using Forklift.Game.Persistence;
using static Forklift.Game.Persistence.GlobalVariables;
using HintsWindow = Forklift.Game.Scenes.HintsWindow;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The hint panel bought with keys, and the keys a win earns, in the real scene.</summary>
public sealed class HintsAndKeysTests
{
    /// <summary>
    /// Both levels have the same content, so a difference between them can come only from what is
    /// stored under each level's name.
    /// </summary>
    private static readonly Dictionary<string, string> Fixture = new() { ["Tutorial I"] = Levels.Row, ["Tutorial II"] = Levels.Row };

    /// <summary>
    /// Entries are written through GlobalVariables, the class the game itself uses for its
    /// progress, so they are stored in the form it reads.
    /// </summary>
    private static InMemoryPreferenceStore Stored(params (string Key, string Value)[] entries)
    {
        var prefs = new InMemoryPreferenceStore();
        var progress = new GlobalVariables(prefs);
        foreach (var (k, v) in entries) progress.Save(k, v);
        return prefs;
    }

    /// <summary>
    /// Returns with the panel open and one frame run. The caller disposes the harness.
    /// </summary>
    private static GameHarness InLevel(string level, params (string, string)[] stored)
    {
        var g = new GameHarness(Fixture, Stored(stored));
        g.Open(level);
        g.Press("HintBut");
        g.Host.Frames(1);
        return g;
    }

    private static bool Shown(GameHarness g, string name) => g.Obj(name).ActiveInHierarchy;

    [Fact]
    public void With_two_keys_the_solution_cannot_be_bought_but_the_second_hint_can()
    {
        // Hint 1 is bought and hint 2 locked, so the second button is on offer; its price of 2 is
        // just covered by the two keys.
        using var g = InLevel("Tutorial I", (KeysKey, "2"), (HintKey(1, "Tutorial I"), "1"), (HintKey(2, "Tutorial I"), "0"));
        Assert.Equal("2", g.Obj("HintsKeysCount").GetComponent<UiText>()!.Text);
        Assert.Equal(HintsWindow.Affordable, g.Obj("SHintBut PriceText").GetComponent<UiText>()!.Color);

        // Called directly, without the button, to show that the purchase itself refuses: 2 keys do
        // not cover a price of 3, so neither the keys nor the flag change.
        g.Obj("HintsPanel").GetComponent<HintsStatus>()!.Activate3Hint();
        Assert.Equal(2, g.Session.Progress.gkeys);
        Assert.Equal("0", g.Session.Progress.LoadString(HintKey(3, "Tutorial I")));

        g.Press("SHintBut");
        g.Host.Frames(1);
        // 2 - 2 = 0, checked in memory and then in the store, as a purchase has to reach both.
        Assert.Equal(0, g.Session.Progress.gkeys);
        Assert.Equal("0", g.Session.Progress.LoadString(KeysKey));
        Assert.Equal("1", g.Session.Progress.LoadString(HintKey(2, "Tutorial I")));
        Assert.True(Shown(g, "Hint2Text") && Shown(g, "THintBut"));
        Assert.Equal("Forward", g.Obj("Hint2Text").GetComponent<UiText>()!.Text);
        Assert.Equal("0", g.Obj("HintsKeysCount").GetComponent<UiText>()!.Text);

        Assert.Equal(HintsWindow.TooDear, g.Obj("THintBut PriceText").GetComponent<UiText>()!.Color);
        // no keys left: pressing the solution's button changes nothing
        g.Press("THintBut");
        g.Host.Frames(1);
        Assert.Equal(0, g.Session.Progress.gkeys);
        Assert.True(Shown(g, "THintBut"));
    }

    [Theory]
    // stored flags of hints 1, 2, 3 (null: none) → FHintBut, FHintText, SHint, THint, THintText shown
    [InlineData(null, null, null, true, false, false, false, false)]
    [InlineData("1", null, null, false, true, true, false, false)]
    [InlineData("0", "1", null, true, false, false, true, false)]
    [InlineData("1", "1", "1", false, true, true, true, true)]
    public void Each_group_follows_its_own_flag(string? h1, string? h2, string? h3,
        bool fBut, bool fText, bool sGroup, bool tGroup, bool tText)
    {
        // A null flag is left out of the store altogether, which differs from a stored "0": it
        // stands for a hint never seen.
        var stored = new List<(string, string)>();
        foreach (var (k, v) in new[] { (1, h1), (2, h2), (3, h3) })
            if (v != null) stored.Add((HintKey(k, "Tutorial I"), v));
        using var g = InLevel("Tutorial I", stored.ToArray());
        // The second group follows the flag of hint 1 and the third group that of hint 2. With
        // "0", "1" and none, the third group is on while the second is off, which shows that each
        // looks at its own flag and not at the whole chain.
        Assert.Equal((fBut, fText, sGroup, tGroup, tText),
            (Shown(g, "FHintBut"), Shown(g, "FHintText"), g.Obj("SHint").ActiveSelf, g.Obj("THint").ActiveSelf, g.Obj("THintText").ActiveSelf));
        // a hint never seen before is stored as locked by the first refresh
        foreach (var k in new[] { 1, 2, 3 })
            Assert.True(g.Session.Progress.HasStored(HintKey(k, "Tutorial I")));
    }

    [Fact]
    public void A_hint_bought_in_one_level_stays_there_and_the_other_level_offers_its_own()
    {
        // This store outlives both games below, and so carries the purchase from one to the other.
        var prefs = Stored((KeysKey, "3"));
        using (var g = new GameHarness(Fixture, prefs))
        {
            g.Open("Tutorial I");
            g.Press("HintBut");
            g.Host.Frames(1);
            g.Press("FHintBut");
            g.Host.Frames(1);
            Assert.True(Shown(g, "Hint1Text"));
            Assert.Equal("Grab the box", g.Obj("Hint1Text").GetComponent<UiText>()!.Text);

            g.Press("MenuBut");
            g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "back at the menu");
            g.Session.Progress.Save(StarKey("Tutorial I", 1), "1");
            g.Open("Tutorial II");
            Assert.False(g.Obj("HintsPanel").ActiveSelf);
            g.Press("HintBut");
            g.Host.Frames(1);
            Assert.True(Shown(g, "FHintBut"));
            Assert.False(g.Obj("SHint").ActiveSelf);
            Assert.Equal("0", g.Session.Progress.LoadString(HintKey(1, "Tutorial II")));
            // 3 - 1 = 2: the first hint was paid for once, and opening the second level cost
            // nothing.
            Assert.Equal(2, g.Session.Progress.gkeys);
        }
        // A new game on the same store: the first hint is still bought, so its text shows and the
        // second is offered.
        using (var g = new GameHarness(Fixture, prefs))
        {
            g.Open("Tutorial I");
            g.Press("HintBut");
            g.Host.Frames(1);
            Assert.True(Shown(g, "Hint1Text") && Shown(g, "SHintBut"));
        }
    }

    [Fact]
    public void The_solution_goes_into_the_program_and_escape_and_the_close_button_shut_the_panel()
    {
        using var g = InLevel("Tutorial I", (KeysKey, "6"));
        // The order matters, because each purchase brings up the next button. The six keys are
        // used up exactly: 1 + 2 + 3.
        foreach (var b in new[] { "FHintBut", "SHintBut", "THintBut" })
        {
            g.Press(b);
            g.Host.Frames(1);
        }
        Assert.Equal(0, g.Session.Progress.gkeys);
        // Copying puts the solution in as the program and also closes the panel, so it has to be
        // opened again for the Escape check.
        g.Press("CopyBut");
        g.Host.Frames(1);
        Assert.Equal("^+_", g.Session.Program.Text);
        Assert.False(g.Obj("HintsPanel").ActiveSelf);

        g.Press("HintBut");
        g.World.Input.Press(Engine.Key.Escape);
        g.Host.Frames(1);
        Assert.False(g.Obj("HintsPanel").ActiveSelf);
        Assert.True(g.Obj("Li").ActiveSelf, "Escape closes the panel before it leaves the level");
        g.Press("HintBut");
        g.Host.Frames(1);
        g.Press("HintsClose");
        Assert.False(g.Obj("HintsPanel").ActiveSelf);
    }

    [Fact]
    public void A_first_three_star_win_adds_three_keys_and_a_replay_adds_none()
    {
        using var g = new GameHarness(Fixture);
        MenuTests.WinFromMenu(g, Progression.MenuLevels.FirstButtonName, "^+_");
        g.Host.Frames(1);
        // Three stars earn three keys; the pair compares the count in memory with the stored one.
        Assert.Equal((3, 3), (g.Session.Progress.gkeys, g.Session.Progress.LoadInt(KeysKey)));
        Assert.True(g.Obj("KeysWonIcon").ActiveSelf);
        Assert.Equal("+3 keys", g.Obj("KeysWon").GetComponent<UiText>()!.Text);

        MenuTests.BackToMenu(g);
        Assert.Equal("3", g.Obj("KeysCount").GetComponent<UiText>()!.Text);
        MenuTests.WinFromMenu(g, Progression.MenuLevels.FirstButtonName, "^+_");
        g.Host.Frames(1);
        // The replay reaches the same three stars, so none is new and the count stays at 3.
        Assert.Equal((3, 3), (g.Session.Progress.gkeys, g.Session.Progress.LoadInt(KeysKey)));
        Assert.False(g.Obj("KeysWonIcon").ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_menu_and_the_hint_panel_show_the_keys_held(int keys)
    {
        using var g = new GameHarness(Fixture, Stored((KeysKey, keys.ToString(System.Globalization.CultureInfo.InvariantCulture))));
        g.Host.Frames(1);
        Assert.Equal(keys.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Obj("KeysCount").GetComponent<UiText>()!.Text);
        g.Open("Tutorial I");
        g.Press("HintBut");
        g.Host.Frames(1);
        Assert.Equal(keys.ToString(System.Globalization.CultureInfo.InvariantCulture), g.Obj("HintsKeysCount").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void A_better_replay_adds_a_key_for_each_star_still_missing()
    {
        // One star is already held, with the key it earned. A win with three stars adds the two
        // still missing: 1 + 2 = 3 keys.
        using var g = new GameHarness(Fixture, Stored((StarKey("Tutorial I", 1), "1"), (StarsCountKey, "1"), (KeysKey, "1")));
        MenuTests.WinFromMenu(g, Progression.MenuLevels.FirstButtonName, "^+_");
        g.Host.Frames(1);
        Assert.Equal((3, 3), (g.Session.Progress.stars, g.Session.Progress.gkeys));
        Assert.Equal("+2 keys", g.Obj("KeysWon").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Every_bought_row_stays_inside_the_panel_in_both_shapes_of_the_window()
    {
        // With all three hints bought, each text row and the copy button are showing, which is
        // when the panel is fullest.
        using var g = InLevel("Tutorial I", (HintKey(1, "Tutorial I"), "1"), (HintKey(2, "Tutorial I"), "1"), (HintKey(3, "Tutorial I"), "1"));
        Rect RectOf(string name) => g.Obj(name).GetComponent<UiRect>()!.CanvasRect;
        void AllInside(string shape)
        {
            var panel = RectOf("HintsPanel");
            foreach (var row in new[] { "FHintText", "Hint1Text", "SHintText", "Hint2Text", "THintText", "CopyBut" })
            {
                var r = RectOf(row);
                // The edges may touch. Y is the lower edge and Top the upper one, as y grows
                // upwards on the canvas.
                Assert.True(r.X >= panel.X && r.Right <= panel.Right && r.Y >= panel.Y && r.Top <= panel.Top,
                    $"{shape}: {row} at {r} is not inside the hint panel at {panel}");
            }
        }
        AllInside("portrait");
        g.World.WindowSize = new System.Numerics.Vector2(1280, 720);
        // The layout needs a frame to follow the new window size before the rectangles are read
        // again.
        g.Host.Frames(1);
        AllInside("landscape");
    }
}
