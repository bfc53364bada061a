/*
 * Presses the graphics switch in one game, then opens a second game on the same preference store
 * and presses it again. The caption and the stored value are checked after each press, and the
 * second game's caption is read before its press to show that the choice was kept.
 */
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Presentation;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests.Scenes;

/// <summary>The settings' graphics switch: what it says in both languages, what it stores, and that it stays.</summary>
public sealed class GraphicsSettingTests
{
    [Theory]
    [InlineData("en_US", "Graphics: high", "Graphics: low")]
    [InlineData("ru_RU", "Графика: красивая", "Графика: простая")]
    public void The_switch_turns_graphics_low_and_high_again_and_a_new_game_opens_on_what_was_stored(string language, string high, string low)
    {
        var prefs = new InMemoryPreferenceStore();
        // Stored before the game is built: the system culture is English in both cases, so the
        // Russian captions can come only from this entry.
        prefs.SetString(LocalizationPackage.LanguageKey, language);
        string Caption(GameHarness g) => g.Obj(MainSceneBuilder.GraphicsEntryName + " Text").GetComponent<UiText>()!.Text;
        using (var g = new GameHarness(prefs: prefs, systemCulture: "en-US"))
        {
            g.Press("SettingsBut");
            Assert.Equal(high, Caption(g));
            g.Press(MainSceneBuilder.GraphicsEntryName);
            Assert.Equal(GraphicsPreference.Low, prefs.GetString(GraphicsPreference.Key));
            Assert.Equal(low, Caption(g));
        }
        // The first game is disposed by now, so the store is all that the two share.
        using (var again = new GameHarness(prefs: prefs, systemCulture: "en-US"))
        {
            again.Press("SettingsBut");
            Assert.Equal(low, Caption(again));
            again.Press(MainSceneBuilder.GraphicsEntryName);
            Assert.Equal(GraphicsPreference.High, prefs.GetString(GraphicsPreference.Key));
            Assert.Equal(high, Caption(again));
        }
    }
}
