/*
 * Follows the banner from the start of the main scene through opening a level and coming back. Two
 * things are watched side by side: the banner object kept in Progress.Banad, with its visibility
 * and requests, and the strip in the scene, whose text changes with the frames. With houseBanner
 * the strip shows tips; without it the banner object still exists but the strip stays empty. The
 * last tests cover the settings panel's free row and the stored advertising counter.
 */
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Persistence;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>The banner under the level menu and the advertising counter, in the real main scene.</summary>
public sealed class BannerTests
{
    private static readonly Dictionary<string, string> ThreeLevels = new()
    {
        ["Tutorial I"] = Scenes.Levels.Row, ["Tutorial II"] = Scenes.Levels.Row, ["Tutorial III"] = Scenes.Levels.Row,
    };

    /// <summary>
    /// Gives an empty string when the strip is hidden, so "not shown" and "shown without text" look
    /// the same to the tests.
    /// </summary>
    private static string Strip(GameHarness g) =>
        g.Obj("Banner").ActiveInHierarchy ? g.Obj("BannerText").GetComponent<UiText>()!.Text : "";

    /// <summary>
    /// The extra frame after the menu appears lets the strip catch up with the banner before its
    /// text is read.
    /// </summary>
    private static void BackToMenu(GameHarness g)
    {
        g.Press("MenuBut");
        g.Host.WaitUntil(() => g.Obj("Menu").ActiveSelf, 600, "the menu shows");
        g.Host.Frames(1);
    }

    [Fact]
    public void The_main_scene_start_makes_one_bottom_banner_for_children_and_shows_a_tip_in_the_strip()
    {
        using var g = new GameHarness(houseBanner: true);
        g.Host.Frames(1);
        var banner = Assert.Single(((Presentation.HouseAdvertising)g.Ads).Banners);
        Assert.Same(banner, g.Session.Progress.Banad);
        Assert.Equal((BuildSettings.Get("ForkliftBanAd"), BannerSize.SmartBanner, AdPosition.Bottom), (banner.AdUnitId, banner.Size, banner.Position));
        Assert.NotEqual("", banner.AdUnitId);
        // Exactly one request, made with the flag set to true, may have gone out by now.
        Assert.Equal([new AdRequest(true)], banner.Requests);
        Assert.True(banner.IsVisible);
        Assert.StartsWith("Tip:", Strip(g));

        // Every start of the main scene makes its banner anew.
        g.World.LoadScene(GameSetup.MainScene);
        // The new scene start adds a second banner to the list and puts it into Banad in place of
        // the first.
        g.Host.Frames(2);
        Assert.Equal(2, ((Presentation.HouseAdvertising)g.Ads).Banners.Count);
        Assert.NotSame(banner, g.Session.Progress.Banad);
    }

    [Fact]
    public void Opening_a_level_hides_the_banner_before_the_build_and_the_menu_shows_it_again_with_a_new_tip_and_no_new_request()
    {
        using var g = new GameHarness(ThreeLevels, houseBanner: true);
        g.Host.Frames(1);
        var banner = g.Session.Progress.Banad!;
        var firstTip = Strip(g);
        g.Press("Tutorial1");
        Assert.False(banner.IsVisible);
        // No frame has run since the press, so the banner was hidden by the press itself and not
        // by the finished build.
        Assert.Equal(0, g.Sim.BuildsCompleted);
        g.Host.Frames(1);
        // The strip follows one frame later than the banner's own flag, hence the frame before
        // this check.
        Assert.Equal("", Strip(g));
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > 0, 3600, "the level is built");
        Assert.False(banner.IsVisible);

        BackToMenu(g);
        Assert.True(banner.IsVisible);
        // Still the one request from the start: coming back shows the same banner object again and
        // only changes the tip.
        Assert.Single(banner.Requests);
        Assert.Same(banner, g.Session.Progress.Banad);
        Assert.NotEqual("", Strip(g));
        Assert.NotEqual(firstTip, Strip(g));
    }

    [Fact]
    public void The_tip_follows_a_language_switch_at_once()
    {
        using var g = new GameHarness(houseBanner: true, systemCulture: "ru-RU");
        g.Host.Frames(1);
        Assert.StartsWith("Совет:", Strip(g));
        g.Press("SettingsBut");
        g.Press("LangBut");
        g.Host.Frames(1);
        Assert.StartsWith("Tip:", Strip(g));
    }

    [Fact]
    public void Without_anything_to_show_the_strip_stays_empty_and_the_menu_works()
    {
        using var g = new GameHarness(ThreeLevels);
        // The banner counts as visible here although it has nothing to show, so the strip's
        // emptiness cannot be read from this flag.
        Assert.True(g.Session.Progress.Banad!.IsVisible);
        Assert.Equal("", Strip(g));
        g.Press("Tutorial1");
        g.Host.WaitUntil(() => g.Sim.BuildsCompleted > 0, 3600, "the level is built");
    }

    /// <summary>
    /// One upright and one sideways window, since the layout depends on the window's shape.
    /// </summary>
    [Theory]
    [InlineData(720, 1280)]
    [InlineData(1280, 720)]
    public void The_banner_covers_no_level_button(int width, int height)
    {
        using var g = new GameHarness(houseBanner: true);
        g.World.WindowSize = new System.Numerics.Vector2(width, height);
        g.Host.Frames(2);
        var strip = g.Obj("Banner").GetComponent<UiRect>()!.CanvasRect;
        // The strip must span the whole canvas width, compared to one decimal place.
        Assert.Equal(ScreenLayout.For(g.Obj("Banner"))!.CanvasSize.X, strip.Width, 1);
        // The level buttons live in a scrolling view that shows nothing outside its rectangle.
        var view = g.Obj("LevelScroll").GetComponent<UiRect>()!.CanvasRect;
        // Y is the lower edge of the view and Top the upper edge of the strip, so the two may
        // touch but not overlap.
        Assert.True(view.Y >= strip.Top, $"the level view reaches down to {view.Y}, into the banner (top {strip.Top})");
    }

    [Fact]
    public void The_menu_with_its_house_banner_and_the_open_settings_allocates_nothing_a_frame()
    {
        using var g = new GameHarness(houseBanner: true);
        g.Press("SettingsBut");
        g.Session.Muted = true;
        // Sixty frames run first so that one-time work after opening the panel is not counted in
        // the 600 measured frames.
        g.Host.Frames(60);
        long allocated = g.AllocatedOver(600);
        g.Session.Muted = false;
        Assert.True(allocated == 0, $"600 frames allocated {allocated} bytes");
        Assert.NotEqual("", Strip(g));
    }

    [Fact]
    public void An_entry_added_to_the_settings_panel_is_a_button_in_it()
    {
        using var g = new GameHarness();
        int pressed = 0;
        var panel = SettingsPanel.Of(g.Scene)!;
        // The game's own entries (the build on restart, graphics) leave one row: two half entries share it.
        Assert.True(panel.AddEntry("EditorBut", "Level editor", () => pressed++, half: true));
        Assert.True(panel.AddEntry("Other", "Other", () => { }, half: true));
        Assert.False(panel.AddEntry("Third", "Third", () => { })); // the panel is full
        g.Host.Frames(1);
        g.Press("SettingsBut");
        g.Press("EditorBut");
        Assert.Equal(1, pressed);
        var box = g.Obj("SettingsBox").GetComponent<UiRect>()!.CanvasRect;
        Assert.True(box.Contains(g.Obj("Other").GetComponent<UiRect>()!.CanvasCenter));
        // The added row must lie wholly above the mute hint, not on top of it.
        Assert.True(g.Obj("Other").GetComponent<UiRect>()!.CanvasRect.Y > g.Obj("MuteHint").GetComponent<UiRect>()!.CanvasRect.Top);
    }

    [Fact]
    public void A_fresh_run_counts_one_start_for_the_scene_and_one_per_level_whatever_was_stored()
    {
        var prefs = new InMemoryPreferenceStore();
        // An old count of 17 is stored first. If it were carried on, the first value below would
        // be 19 instead of 2.
        new GlobalVariables(prefs).Save("adcounter", "17");
        using var g = new GameHarness(ThreeLevels, prefs: prefs);
        var stored = new List<int>();
        foreach (var level in ThreeLevels.Keys)
        {
            g.Open(level);
            BackToMenu(g);
            stored.Add(g.Session.Progress.LoadInt("adcounter"));
        }
        // The scene start counts 1 and each opened level adds 1, so the values after the three
        // levels are 2, 3 and 4. Going back to the menu adds nothing.
        Assert.Equal([2, 3, 4], stored);
    }
}
