using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Presentation;

namespace Forklift.Game.Tests.Scenes;

[Collection("Shared state")]
public sealed class LanguageTests
{
    private static string Caption(GameHarness g, string button) =>
        g.Obj(button).GetComponentInChildren<UiText>()!.Text;

    [Theory]
    [InlineData("ru-RU", null, "Старт", "ru_RU")]
    [InlineData("de-DE", null, "Start", "en_US")]
    [InlineData("en-US", "ru_RU", "Старт", "ru_RU")]   // a stored choice wins over the system's language
    public void The_interface_speaks_the_package_language(string culture, string? stored, string start, string code)
    {
        var prefs = new InMemoryPreferenceStore();
        if (stored != null) prefs.SetString("Language", stored);
        using var g = new GameHarness(prefs: prefs, systemCulture: culture);
        g.Host.Frames(1);
        Assert.Equal(start, Caption(g, "StBut"));
        Assert.Equal(code, g.Prefs.GetString("Language"));
        Assert.Equal(code == "ru_RU" ? "впереди" : "ahead", LangSystem.lng.conditiondirection[0].ToLowerInvariant());
    }

    [Fact]
    public void The_settings_switch_selects_english_first_then_russian_and_reads_each_file()
    {
        using var g = new GameHarness(systemCulture: "ru-RU");
        g.Press("SettingsBut");
        var flag = g.Obj("LangFlag").GetComponent<UiImage>()!;
        g.Press("LangBut");
        Assert.Equal(("en_US", "flag-en"), (g.Prefs.GetString("Language"), flag.Sprite));
        Assert.Equal("ahead", LangSystem.lng.conditiondirection[0].ToLowerInvariant());
        g.Press("LangBut");
        Assert.Equal(("ru_RU", "flag-ru"), (g.Prefs.GetString("Language"), flag.Sprite));
        Assert.Equal("впереди", LangSystem.lng.conditiondirection[0].ToLowerInvariant());
    }

    [Fact]
    public void The_lesson_of_the_open_level_shows_until_the_first_block_is_dropped()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial II"] = Levels.Row }, systemCulture: "ru-RU");
        g.Open("Tutorial II");
        g.Host.Frames(1);
        var lesson = g.Obj("WinLesson").GetComponent<UiText>()!;
        Assert.Equal(LangSystem.lng.lessons[1], lesson.Text);
        Assert.NotEqual("", lesson.Text);
        Game.Persistence.GlobalVariables.Code = "+";
        g.Host.Frames(1);
        Assert.Equal("", lesson.Text);
    }
}
