/*
 * Tests how the game picks its language, loads that language's texts and falls back when a file is
 * missing, broken or has no levels. Start builds a small scene holding only a language button and
 * its LangSystem; the tests then call the switch and set operations and look at the stored code,
 * the flag, the loaded record and the log. Broken files are written to temporary data folders. The
 * last tests check that dialogues follow the same package language and that an unknown
 * conversation ends at once.
 */
using Forklift.Engine.Dialogue;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Presentation;

namespace Forklift.Game.Tests;

public sealed class LangSystemTests
{
    /// <summary>
    /// The test runner makes a new instance of the class for each case, so the log and the
    /// preferences start empty every time. Tests rely on this when they count log lines.
    /// </summary>
    private readonly MemoryLog log = new();
    private readonly InMemoryPreferenceStore prefs = new();
    /// <summary>
    /// Set by the scene builder inside Start, so Start has to run before anything reads system,
    /// button or Language.
    /// </summary>
    private LangSystem system = null!;
    private UiImage button = null!;
    private GameLanguage Language => system.Session.Language;

    private HeadlessHost Start(string packageLanguage, IDataFolder? data = null)
    {
        // Without a data folder of its own a test reads the default one of a fresh GameServices,
        // which holds the shipped language files. The log and preferences are the test's own
        // fields, so it can inspect them afterwards.
        var services = new GameServices
        {
            Localization = new FixedLocalization(packageLanguage),
            Preferences = prefs,
            Log = log,
            Data = data ?? new GameServices().Data,
        };
        var host = new HeadlessHost(services);
        host.World.RegisterScene("Lang", scene =>
        {
            var o = scene.Create("LangButton");
            // This name matches neither flag, so a flag that was never set shows up in the
            // assertions.
            button = o.AddComponent(new UiImage { Sprite = "flag scene" });
            system = o.AddComponent(new LangSystem { langButtonImg = button, flags = { "flag ru", "flag en" }, Session = new GameSession(scene.World.Services) });
        });
        // Loading runs the builder registered above, which fills in system and button.
        host.World.LoadSceneNow("Lang");
        return host;
    }

    /// <summary>
    /// The third case shows that the name is compared with its case: "english" in small letters
    /// does not select English but gives Russian.
    /// </summary>
    [Theory]
    [InlineData("English", "en_US", "ahead")]
    [InlineData("Russian", "ru_RU", "впереди")]
    [InlineData("english", "ru_RU", "впереди")]
    [InlineData("", "ru_RU", "впереди")]
    public void Start_takes_the_package_language_over_the_stored_one_and_reads_its_file(string package, string code, string ahead)
    {
        // Stores the opposite of the expected code first. If the stored language won over the
        // package's, every case would fail.
        prefs.SetString("Language", code == "en_US" ? "ru_RU" : "en_US");

        Start(package);

        Assert.Equal(code, prefs.GetString("Language"));
        Assert.Equal(ahead, Language.lng.conditiondirection[0]);
        Assert.Equal(ShippedDataTests.Facts.Levels.Count, Language.lng.levels.Count);
        Assert.Contains("\"lessons\"", system.json);
        Assert.Empty(log.Lines);
    }

    [Theory]
    [InlineData("English", "flag en", "ru_RU", "flag ru")]
    [InlineData("Russian", "flag ru", "en_US", "flag en")]
    public void The_flag_shows_the_language_in_use_and_every_press_gives_the_other_one(string package, string flag, string next, string nextFlag)
    {
        var host = Start(package);
        host.Frames(1);
        Assert.Equal(flag, button.Sprite); // from the start, not the scene's own picture
        // Holds the record itself, not a copy. The switch has to put a new record in its place; if
        // it wrote into this one, both sides of the later comparison would be the same list.
        var first = Language.lng;
        string firstCode = prefs.GetString("Language");

        system.SwitchLanguage();
        Assert.Equal(next, prefs.GetString("Language"));
        Assert.Equal(nextFlag, button.Sprite);
        Assert.NotEqual(first.conditiondirection, Language.lng.conditiondirection);
        // The switch also changes the localization service, not only the stored code, so other
        // users of that service see the new language.
        Assert.Equal(next == "ru_RU" ? "Russian" : "English", host.World.Services.Localization.CurrentLanguageName);

        system.SwitchLanguage();
        Assert.Equal(firstCode, prefs.GetString("Language"));
        Assert.Equal(flag, button.Sprite);
        Assert.Equal(package, host.World.Services.Localization.CurrentLanguageName);
    }

    [Fact]
    public void Set_operations_store_the_code_and_load_its_file()
    {
        Start("English");

        system.SetRussian();
        Assert.Equal("ru_RU", prefs.GetString("Language"));
        Assert.Equal("ящик", Language.lng.conditionobj[1]);

        system.SetEnglish();
        // The second call in a row checks that choosing the language already in use changes
        // nothing.
        system.SetEnglish();
        Assert.Equal("en_US", prefs.GetString("Language"));
        Assert.Equal("a box", Language.lng.conditionobj[1]);
    }

    [Fact]
    public void A_missing_or_broken_file_is_logged_and_the_record_in_use_stays()
    {
        var root = Directory.CreateTempSubdirectory("forklift-lang-");
        try
        {
            var data = new DiskDataFolder(root.FullName);
            // The English file is valid but has no lessons, and the Russian one breaks off inside
            // its list, so it cannot be parsed.
            data.WriteText("Languages/en_US.json", "{\"conditionis\":[\"is\",\"is not\"],\"levels\":[\"A\",\"B\"]}");
            data.WriteText("Languages/ru_RU.json", "{\"levels\":[\"A\",");

            Start("Russian", data);
            // Nothing to keep at start: the texts stay empty, and the menu gets the other file's levels.
            Assert.Empty(Language.lng.conditionis);
            Assert.Equal(["A", "B"], Language.lng.levels);
            Assert.Single(log.Lines);
            Assert.StartsWith("language file \"Languages/ru_RU.json\" could not be read: not valid JSON", log.Lines[0].Message);
            Assert.EndsWith("; the level list of \"Languages/en_US.json\" is used", log.Lines[0].Message);

            system.SetEnglish();
            var english = Language.lng;
            Assert.Equal(["A", "B"], english.levels);
            // A list the file does not mention comes out empty rather than null.
            Assert.Empty(english.lessons);

            system.SetRussian();
            // The same object, not merely equal texts: a failed load must leave the record in use
            // untouched.
            Assert.Same(english, Language.lng);
            File.Delete(Path.Combine(root.FullName, "Languages", "en_US.json"));
            system.SetEnglish();
            Assert.Same(english, Language.lng);
            // Start logs one line, the first SetEnglish succeeds and logs none, SetRussian logs
            // one and the last SetEnglish one: 1 + 0 + 1 + 1 = 3.
            Assert.Equal(3, log.Lines.Count);
            Assert.Equal("language file \"Languages/en_US.json\" could not be read: there is no such file; the language texts stay as they were",
                log.Lines[2].Message);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A list that is absent, one that is empty and one with only empty names all count as unusable
    /// and must give the same result.
    /// </summary>
    [Theory]
    [InlineData("{\"conditionis\":[\"is\",\"is not\"]}")]                 // no list: 20 empty names
    [InlineData("{\"conditionis\":[\"is\",\"is not\"],\"levels\":[]}")]
    [InlineData("{\"conditionis\":[\"is\",\"is not\"],\"levels\":[\"\",\"\"]}")]
    public void A_file_without_usable_levels_takes_the_other_languages_list_with_one_line(string english)
    {
        var root = Directory.CreateTempSubdirectory("forklift-lang-");
        try
        {
            var data = new DiskDataFolder(root.FullName);
            data.WriteText("Languages/en_US.json", english);
            data.WriteText("Languages/ru_RU.json", "{\"levels\":[\"A\",\"B\"],\"lessons\":[\"a\",\"b\"]}");

            Start("English", data);

            Assert.Equal(["A", "B"], Language.lng.levels);
            Assert.Equal(["is", "is not"], Language.lng.conditionis); // the English texts themselves stay
            var line = Assert.Single(log.Lines);
            Assert.Equal("language file \"Languages/en_US.json\" has no usable level list; the level list of \"Languages/ru_RU.json\" is used", line.Message);

            // With the other file gone there is no list left to borrow. The check below accepts
            // either an empty list or one of empty names, as both leave the menu without levels.
            File.Delete(Path.Combine(root.FullName, "Languages", "ru_RU.json"));
            system.SetEnglish();
            Assert.DoesNotContain(Language.lng.levels, n => n != "");
            Assert.EndsWith("\"Languages/ru_RU.json\" has none either, so the menu shows no levels", log.Lines[^1].Message);
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }

    [Theory]
    [InlineData("English", "talk en")]
    [InlineData("Russian", "talk ru")]
    public void A_dialogue_starts_in_the_package_language(string package, string conversation)
    {
        // A fresh name for each case keeps the two languages from sharing a folder.
        var dir = Path.Combine(Path.GetTempPath(), "forklift-talk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "Dialogues"));
        // The two talks differ in length on purpose: one line in English, two in Russian.
        File.WriteAllText(Path.Combine(dir, "Dialogues", "talk en.json"), "[\"Hello\"]");
        File.WriteAllText(Path.Combine(dir, "Dialogues", "talk ru.json"), "[\"Привет\", \"Пока\"]");
        var host = new HeadlessHost(new GameServices { Localization = new FixedLocalization(package), Data = new DiskDataFolder(dir) });
        ConversationManager manager = null!;
        DialogueOn dialogue = null!;
        host.World.RegisterScene("Talk", scene =>
        {
            var dial = scene.Create("Dial");
            manager = dial.AddComponent<ConversationManager>();
            dialogue = scene.Create("Talk").AddComponent(new DialogueOn { ENDialogue = "talk en", RUDialogue = "talk ru", DialogueManager = dial });
        });
        host.World.LoadSceneNow("Talk");

        dialogue.ActivateDialogue();

        Assert.Equal(conversation, manager.ActiveConversation);
        // One step ends the one-line English talk but leaves the Russian one on its second line.
        // This proves that the lines were read from the right file, and not just that its name was
        // chosen.
        manager.Advance();
        Assert.Equal(package == "Russian", manager.IsConversationActive);
        Directory.Delete(dir, recursive: true);
    }

    [Fact]
    public void A_conversation_without_authored_lines_ends_at_once()
    {
        var host = new HeadlessHost();
        ConversationManager manager = null!;
        host.World.RegisterScene("Talk", scene => manager = scene.Create("Dial").AddComponent<ConversationManager>());
        host.World.LoadSceneNow("Talk");
        manager.StartConversation("nobody wrote this");
        // No frame is stepped in between, so the conversation must already be over when
        // StartConversation returns.
        Assert.False(manager.IsConversationActive);
    }
}
