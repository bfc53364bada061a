using Forklift.Desktop.Rendering;
using Forklift.Engine.Services;
using Forklift.Game.Presentation;

namespace Forklift.Desktop.Tests;

public class GraphicsChoiceTests
{
    /// <summary>
    /// The setting a frame is drawn with when the store held <paramref name="stored"/> at the start and a press in
    /// the panel then stored <paramref name="changedTo"/> (a press always flips what is stored).
    /// </summary>
    [Theory]
    [InlineData(null, null, null, true)]      // nothing stored: high
    [InlineData("low", null, null, false)]    // the stored setting
    [InlineData("odd", null, null, true)]     // anything but "low" reads as high
    [InlineData("high", false, null, false)]  // --graphics low for this run beats the stored high
    [InlineData("low", true, null, true)]     // and --graphics high the stored low
    [InlineData("high", false, false, false)] // a change in the panel to what --graphics already chose
    [InlineData("low", false, true, true)]    // the panel, once used, wins over --graphics
    [InlineData("high", null, false, false)]  // without --graphics the change shows as well
    public void The_run_choice_holds_until_the_player_changes_the_setting(string? stored, bool? forRun, bool? changedTo, bool expected)
    {
        var prefs = new InMemoryPreferenceStore();
        if (stored != null) prefs.SetString(GraphicsPreference.Key, stored);
        var choice = new GraphicsChoice(prefs, forRun);
        Assert.Equal(forRun ?? stored != "low", choice.AtStart);
        for (int f = 0; f < GraphicsChoice.PollFrames; f++) choice.High();
        if (changedTo is { } high) GraphicsPreference.Set(prefs, high);
        bool seen = true;
        // Within one poll's frames the change shows.
        for (int f = 0; f < GraphicsChoice.PollFrames; f++) seen = choice.High();
        Assert.Equal(expected, seen);

        choice.Forced = !expected;
        Assert.Equal(!expected, choice.High());
    }

    [Fact]
    public void The_panel_stores_high_and_low_as_words_and_an_old_store_without_them_reads_high()
    {
        var prefs = new InMemoryPreferenceStore();
        Assert.True(GraphicsPreference.IsHigh(prefs));
        GraphicsPreference.Set(prefs, false);
        Assert.Equal("low", prefs.GetString(GraphicsPreference.Key));
        Assert.False(GraphicsPreference.IsHigh(prefs));
        GraphicsPreference.Set(prefs, true);
        Assert.Equal("high", prefs.GetString(GraphicsPreference.Key));
    }
}
