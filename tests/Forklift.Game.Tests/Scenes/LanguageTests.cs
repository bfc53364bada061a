/*
 * Checks which language the interface starts in, how the settings switch changes it, and that no
 * visible text is left behind in the other one. The language comes from the stored choice if there
 * is one, otherwise from the system's culture. The helpers gather the texts on the canvas that can
 * be seen and search them for letters of the wrong alphabet, so a caption that is forgotten fails
 * a test without being named in it.
 */
using System.Text.RegularExpressions;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Presentation;

namespace Forklift.Game.Tests.Scenes;

public sealed class LanguageTests
{
    private static string Caption(GameHarness g, string button) =>
        g.Obj(button).GetComponentInChildren<UiText>()!.Text;

    /// <summary>
    /// A culture other than Russian, such as de-DE, falls back to English.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", null, "Старт", "ru_RU")]
    [InlineData("de-DE", null, "Start", "en_US")]
    [InlineData("en-US", "ru_RU", "Старт", "ru_RU")]   // a stored choice wins over the system's language
    public void The_interface_speaks_the_package_language(string culture, string? stored, string start, string code)
    {
        var prefs = new InMemoryPreferenceStore();
        // Has to be stored before the game is built, because the language is chosen as it starts.
        if (stored != null) prefs.SetString("Language", stored);
        using var g = new GameHarness(prefs: prefs, systemCulture: culture);
        g.Host.Frames(1);
        Assert.Equal(start, Caption(g, "StBut"));
        // The language in use is also stored, even when it came from the system's culture and not
        // from a choice.
        Assert.Equal(code, g.Prefs.GetString("Language"));
        Assert.Equal(code == "ru_RU" ? "впереди" : "ahead", g.Session.Language.lng.conditiondirection[0].ToLowerInvariant());
    }

    [Fact]
    public void The_settings_switch_selects_english_first_then_russian_and_reads_each_file()
    {
        // The game starts in Russian here, so the first press has to give English and the second
        // has to bring Russian back.
        using var g = new GameHarness(systemCulture: "ru-RU");
        g.Press("SettingsBut");
        var flag = g.Obj("LangFlag").GetComponent<UiImage>()!;
        g.Press("LangBut");
        Assert.Equal(("en_US", "flag-en"), (g.Prefs.GetString("Language"), flag.Sprite));
        Assert.Equal("ahead", g.Session.Language.lng.conditiondirection[0].ToLowerInvariant());
        g.Press("LangBut");
        Assert.Equal(("ru_RU", "flag-ru"), (g.Prefs.GetString("Language"), flag.Sprite));
        Assert.Equal("впереди", g.Session.Language.lng.conditiondirection[0].ToLowerInvariant());
    }

    [Fact]
    public void The_lesson_shows_on_the_empty_program_and_stays_within_reach_of_its_button_after_a_drop()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial II"] = Levels.Row }, systemCulture: "ru-RU");
        g.Open("Tutorial II");
        g.Host.Frames(1);
        var lesson = g.Obj("WinLesson").GetComponent<UiText>()!;
        // The lessons are indexed from zero, so Tutorial II has number 1.
        Assert.Equal(g.Session.Language.lng.lessons[1], lesson.Text);
        // Without this, an empty lesson in the language file would match an empty text and pass.
        Assert.NotEqual("", lesson.Text);
        Assert.False(g.Obj("LessonBut").ActiveSelf);
        // One symbol is enough to make the program non-empty: the lesson leaves the screen and is
        // then reached by its button.
        g.Session.Program.Text = "+";
        g.Code.RefreshCode();
        g.Host.Frames(1);
        Assert.Equal("", lesson.Text);

        g.Press("LessonBut");
        g.Host.Frames(1);
        Assert.True(g.Obj("LessonPanel").ActiveSelf);
        Assert.Equal(g.Session.Language.lng.lessons[1], g.Obj("LessonPanel Text").GetComponent<UiText>()!.Text);
        g.Press("LessonPanel"); // a tap puts it away
        Assert.False(g.Obj("LessonPanel").ActiveSelf);
    }

    /// <summary>Every text the player sees now: active, non-empty, on the canvas.</summary>
    private static List<UiText> Visible(GameHarness g) =>
        g.Obj("Canvas").SelfAndDescendants()
            .Where(o => o.ActiveInHierarchy && !o.IsRemovePending && !o.IsRemoved)
            .Select(o => o.GetComponent<UiText>())
            .Where(t => t != null && t.Text.Trim() != "")
            .ToList()!;

    // Latin letters left after the Roman numerals of level names ("Обучение II") and the names of keys
    // ("клавиша M") are English words.
    private static readonly Regex Roman = new(@"\b([IVX]+|M)\b");

    /// <summary>
    /// Roman numerals and the key name M are taken out first, as whole words only. "Обучение II"
    /// leaves no Latin letter and passes, while "Tutorial I" still has "Tutorial" and is reported
    /// with its object's name.
    /// </summary>
    private static void AllRussian(GameHarness g)
    {
        var english = Visible(g).Where(t => Roman.Replace(t.Text, "").Any(char.IsAsciiLetter)).Select(t => $"{t.GameObject.Name}: {t.Text}").ToList();
        Assert.True(english.Count == 0, "English on a Russian screen: " + string.Join(" | ", english));
    }

    /// <summary>A click queued between two frames, as the desktop host hands it on.</summary>
    private static void Click(GameHarness g, string name)
    {
        // Press and release are both queued at the button's centre before the single frame, so
        // whatever the click changes has to be visible when that frame ends.
        var p = g.Obj(name).GetComponent<UiRect>()!.CanvasCenter;
        g.World.Input.Enqueue(InputEvent.Down(p));
        g.World.Input.Enqueue(InputEvent.Up(p));
        g.Host.Frames(1);
    }

    [Fact]
    public void Switching_the_language_changes_every_visible_text_in_the_frame_of_the_click()
    {
        using var g = new GameHarness(new Dictionary<string, string> { ["Tutorial I"] = Levels.Row }, systemCulture: "en-US");
        g.Host.Frames(1);
        Assert.Equal("FORKLIFT", g.Obj("Title").GetComponent<UiText>()!.Text);
        Assert.Equal("Tutorial I", g.Obj(Forklift.Game.Progression.MenuLevels.FirstButtonName + " Text").GetComponent<UiText>()!.Text);

        Click(g, "SettingsBut");
        Click(g, "LangBut");
        Assert.Equal(("ru_RU", "flag-ru"), (g.Prefs.GetString("Language"), g.Obj("LangFlag").GetComponent<UiImage>()!.Sprite));
        Assert.Equal("ПОГРУЗЧИК", g.Obj("Title").GetComponent<UiText>()!.Text);
        Assert.Equal("Обучение I", g.Obj(Forklift.Game.Progression.MenuLevels.FirstButtonName + " Text").GetComponent<UiText>()!.Text);
        // Reached with no extra frame after the click, so a text that catches up a frame late is
        // reported.
        AllRussian(g);

        // In a level: the run controls, the lesson, the condition words and the hints, all at once.
        g.Open("Tutorial I");
        // A program with a condition block, so that the condition words are on the screen too.
        g.Session.Program.Text = "{001^)";
        g.Code.RefreshCode();
        g.Host.Frames(2);
        AllRussian(g);
        var lang = g.Obj("Canvas").GetComponent<LangSystem>()!;
        // Called directly, as the level is open and not the settings; the one frame after it is
        // all the texts get to change.
        lang.SwitchLanguage();
        g.Host.Frames(1);
        Assert.Equal("Start", Caption(g, "StBut"));
        Assert.Equal("Grab the box", g.Obj("Hint1Text").GetComponent<UiText>()!.Text);
        var captions = Visible(g).Select(t => t.Text).ToList();
        Assert.Contains("ahead", captions);
        // The reverse of AllRussian: after the switch to English no Cyrillic letter from а to я,
        // small or capital, may be left in a visible text.
        Assert.DoesNotContain(captions, t => t.Any(c => c is >= 'а' and <= 'я' or >= 'А' and <= 'Я'));
    }
}
