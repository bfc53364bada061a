using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Levels.Building;
using Forklift.Engine.Ui;
using Forklift.Game;
using Forklift.Game.Classroom;
using Forklift.Game.Program;
using Forklift.Game.Scenes;
using Raylib_cs;

namespace Forklift.Desktop.Tests;

/// <summary>
/// Every screen and panel of the real game, in both languages and the window sizes players use, checked as
/// the game's font draws it (<see cref="LayoutCheck"/>): the menu, its settings and cloud panel, a level
/// while editing, running, after a failed run, won, from above, with its hints, guide and lesson, and the
/// level editor.
/// </summary>
[Collection(OneWindow.Name)]
public class LayoutCheckWindowTests : IClassFixture<LayoutCheckWindowTests.FontWindow>
{
    /// <summary>The real game in the headless host over the shipped data, with a folder for the player's own levels.</summary>
    private sealed class Game : IDisposable
    {
        public readonly HeadlessHost Host;
        public readonly GameSession Session;
        public readonly MemoryLog Log = new();
        private readonly string own = Path.Combine(Path.GetTempPath(), $"forklift-layout-{Guid.NewGuid():N}");
        /// <summary>A class with a student whose name and numbers are as long as the class screen has to show.</summary>
        public const string ClassDir = "/school/5B";

        public Game(string language, Vector2 window)
        {
            var data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));
            var prefs = new InMemoryPreferenceStore();
            foreach (var level in Guide.Levels) prefs.SetString(Guide.SeenKey + level, "1");
            prefs.SetString(LocalizationPackage.LanguageKey, language);
            var classFolder = new InMemoryClassFolder();
            classFolder.Put(ClassDir, "Students/aaaaaaaaaaaaaaaa.json", StudentFile.Write(new StudentRecord("aaaaaaaaaaaaaaaa", "Konstantin Konstantinopolsky",
                new Dictionary<string, StudentLevel> { ["Tutorial I"] = new(3, 12, 140, new Dictionary<string, int> { ["caught"] = 12, ["left-floor"] = 3 }, 3, 5400, "2026-12-31") })));
            classFolder.Put(ClassDir, "Students/bbbbbbbbbbbbbbbb.json", StudentFile.Write(new StudentRecord("bbbbbbbbbbbbbbbb", "Александра Константиновна Преображенская",
                new Dictionary<string, StudentLevel> { ["Tutorial I"] = new(1, null, 7, new Dictionary<string, int> { ["pallets-empty"] = 7 }, 0, 61, "2026-12-30") })));
            Host = new HeadlessHost(new GameServices
            {
                Data = data, Log = Log, Preferences = prefs, SavedGames = new InMemorySavedGames(), Advertising = new NoAdvertising(),
                Localization = new LocalizationPackage("en-US", prefs, data, Log), OwnLevels = new DiskDataFolder(own),
                ClassFolder = classFolder,
            });
            Host.World.WindowSize = window;
            Session = GameSetup.Start(Host.World);
            Host.WaitUntil(() => GameSetup.InMainScene(Host.World), 600, "the main scene is loaded");
            Host.Frames(2);
        }

        public Scene Scene => Host.Scene;
        public GameObject Obj(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\"");
        public SimulateLevel Sim => GameSetup.Loader(Host.World)!;
        public CodeInter Code => Obj("Main Camera").GetComponent<CodeInter>()!;

        public void Tap(string name)
        {
            Host.Tap(name);
            Host.Frames(2);
        }

        /// <summary>Back to the menu as the player goes, then the level as its menu button opens it.</summary>
        public void Open(string level)
        {
            if (!Obj("Menu").ActiveSelf)
            {
                Code.MenuLvl();
                Host.WaitUntil(() => Obj("Menu").ActiveInHierarchy && !Sim.IsBuilding, 60 * 60, "back on the menu");
                Host.Frames(10);
            }
            int before = Sim.BuildsCompleted;
            GameSetup.OpenLevel(Host.World, level);
            Host.WaitUntil(() => Sim.BuildsCompleted > before, 60 * 60, $"level \"{level}\" built");
            Host.Frames(30);
        }

        public void Run(string program)
        {
            Session.Program.Text = program;
            Code.RefreshCode();
            Tap("x5But");
            Tap("StBut");
            Host.WaitUntil(() => Obj("Win").ActiveSelf || !Code.IsRunning, 60 * 60, "the run ends");
            Host.Frames(60);
        }

        public void Dispose()
        {
            try { if (Directory.Exists(own)) Directory.Delete(own, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>A hidden window and the game's font, opened once for the class: the window library keeps one window per process.</summary>
    public sealed class FontWindow : IDisposable
    {
        private Font? font;

        public Font Font
        {
            get
            {
                if (font is { } f) return f;
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
                Raylib.InitWindow(64, 64, "layout check");
                f = FontLoader.Load(null, new MemoryLog());
                // With the fallback font Cyrillic letters would measure as nothing.
                Assert.NotEqual(Raylib.GetFontDefault().Texture.Id, f.Texture.Id);
                font = f;
                return f;
            }
        }

        public void Dispose()
        {
            if (font is not { } f) return;
            Raylib.UnloadFont(f);
            Raylib.CloseWindow();
        }
    }

    private readonly FontWindow window;

    public LayoutCheckWindowTests(FontWindow window) => this.window = window;

    /// <summary>Plays through every screen, checking each as it shows.</summary>
    private static List<string> Tour(Font font, string language, Vector2 window)
    {
        var problems = new List<string>();
        using var g = new Game(language, window);
        void Check(string screen) => problems.AddRange(LayoutCheck.Problems(g.Host.World, font).Select(p => $"{screen}: {p}"));

        Check("menu");
        g.Tap("SettingsBut");
        Check("settings");
        g.Tap(ClassPanel.SettingsEntryName);
        Check("settings, class");
        g.Obj("ClassFolderField").GetComponent<UiTextField>()!.Text = Game.ClassDir;
        g.Tap(ClassPanel.ScreenName);
        Check("class screen");
        g.Tap("ClassCell aaaaaaaaaaaaaaaa Tutorial I");
        Check("class screen, a student's level");
        g.Tap(ClassScreen.CloseName);
        g.Tap("ClassCancel");
        if (g.Obj("SettingsClose").ActiveInHierarchy) g.Tap("SettingsClose");
        g.Tap(SignInScreen.ButtonName);
        Check("cloud");
        g.Tap("SignInCancel");

        g.Open("Two targets");
        Check("level, editing");
        g.Tap("HintBut");
        Check("hints");
        g.Tap("HintsClose");
        g.Tap("OverviewBut");
        Check("overview");
        g.Tap("BackBut");
        g.Run("^+");
        Check("level, after a run that failed");
        g.Tap("TryAgainBut");
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 20, "the level is built again");
        g.Run(g.Sim.lvl!.Help.solution);
        Check("result");

        // A level that teaches, with its guide and its lesson.
        g.Open("Simple");
        g.Tap("GuideBut");
        g.Host.Frames(30);
        Check("guide");
        g.Tap("GuideSkipBut");
        g.Session.Program.Text = "^";
        g.Code.RefreshCode();
        g.Host.Frames(2);
        if (g.Scene.Find("LessonBut") != null)
        {
            Check("level with its lesson button");
            g.Tap("LessonBut");
            Check("lesson");
            g.Tap("LessonBut");
        }

        // The last level: a result without a next level.
        g.Open("Boss I");
        Check("last level, editing");
        g.Run(g.Sim.lvl!.Help.solution);
        Check("last level, result");

        // A catch built again with the build shown: the catch's message and the build's skip caption.
        var prefs = g.Host.World.Services.Preferences;
        RunPreferences.SetShowBuildOnRestart(prefs, true);
        g.Open("Boss I");
        g.Session.Program.Text = "LLLLLLLLLLLL"; // turning on the spot while a robot walks in
        g.Code.RefreshCode();
        g.Tap("x5But");
        g.Tap("StBut");
        g.Host.WaitUntil(() => g.Sim.IsBuilding, 60 * 60, "the level is built again after the catch");
        Check("level built again after a catch, build shown");
        g.Host.WaitUntil(() => !g.Sim.IsBuilding, 60 * 60, "the build ends");
        RunPreferences.SetShowBuildOnRestart(prefs, false);

        OwnLevelsSection.OpenNew(g.Host.World, g.Session);
        g.Host.WaitUntil(() => g.Scene.Name == AuthorSceneBuilder.SceneName, 60, "the level editor opens");
        g.Host.Frames(5);
        Check("level editor");
        // A refusal at its cell, in a corner of the floor where the note has the least room.
        var author = g.Obj("Main Camera").GetComponent<LevelAuthor>()!;
        author.Tool = AuthorTool.Enemy;
        foreach (var (x, z) in new[] { (LevelAuthor.HalfX, -LevelAuthor.HalfZ), (-LevelAuthor.HalfX, LevelAuthor.HalfZ) })
        {
            author.Click(x, z);
            g.Tap("SaveBut");
            Assert.True(g.Obj("AuthorProblemNote").ActiveSelf);
            Check($"level editor, refused at cell ({x}, {z})");
            author.Remove(x, z);
        }
        // The solution's page, with both openers and the longest thing it says.
        g.Tap("SolutionBut");
        author.Solution!.Code!.Document.Text = "^{000)[120L)";
        author.Solution.Code.RefreshCode();
        g.Tap("LastProgramBut");
        Check("level editor, solution");
        return problems;
    }

    public static TheoryData<string, int, int> Windows()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var language in new[] { "en_US", "ru_RU" })
            foreach (var (w, h) in new[] { (1280, 720), (1000, 800), (1920, 1080), (720, 1280), (540, 960) })
                data.Add(language, w, h);
        return data;
    }

    [WindowTheory]
    [MemberData(nameof(Windows))]
    public void Every_screen_fits_its_texts_and_keeps_its_controls_apart_and_in_sight(string language, int w, int h)
    {
        var problems = Tour(window.Font, language, new Vector2(w, h));
        Assert.True(problems.Count == 0, $"{problems.Count} layout problem(s):\n" + string.Join("\n", problems.Distinct()));
    }

    /// <summary>Faults put into the real menu one at a time; the check must name each.</summary>
    public static TheoryData<string> Faults() => ["two words too long", "see-through gate", "overlapping buttons", "button off the window", "button under a panel"];

    [WindowTheory]
    [MemberData(nameof(Faults))]
    public void The_check_finds_a_fault_put_into_the_real_screen(string fault)
    {
        var font = window.Font;
        {
            using var g = new Game("en_US", new Vector2(1280, 720));
            Assert.Empty(LayoutCheck.Problems(g.Host.World, font));
            UiRect RectOf(string name) => g.Obj(name).GetComponent<UiRect>()!;
            string expected;
            switch (fault)
            {
                case "two words too long":
                {
                    // The longest run of words that still fits the cloud button's caption, then two words more.
                    var caption = g.Obj(SignInScreen.ButtonName).GetComponentInChildren<UiText>()!;
                    var r = caption.GetComponent<UiRect>()!.Size;
                    var words = new List<string> { "Cloud" };
                    while (UiRenderer.Fit(font, string.Join(" ", words.Append("save")), caption.FontSize, r.X, r.Y).Fits) words.Add("save");
                    caption.Text = string.Join(" ", words);
                    Assert.Empty(LayoutCheck.Problems(g.Host.World, font));
                    caption.Text += " save save";
                    expected = $"\"{caption.GameObject.Name}\" does not fit";
                    break;
                }
                case "see-through gate":
                {
                    var gate = g.Scene.FindIncludingInactive("Gate Simple")!.GetComponent<UiImage>()!;
                    gate.Color = gate.Color.WithAlpha(0.94f);
                    expected = "shows through \"Gate Simple\"";
                    break;
                }
                case "overlapping buttons":
                    RectOf("SettingsBut").CanvasCenter = RectOf(SignInScreen.ButtonName).CanvasCenter + new Vector2(40, 0);
                    expected = "\"SettingsBut\" is hidden under \"LogIn\"";
                    break;
                case "button off the window":
                    RectOf("SettingsBut").CanvasCenter = new Vector2(1280 - 10, 360);
                    expected = "\"SettingsBut\" lies partly outside the window";
                    break;
                default:
                {
                    // A panel from the left drawn over half of the button.
                    var button = RectOf("SettingsBut").CanvasRect;
                    var panel = g.Scene.Create("Cover", g.Obj("Menu").Transform);
                    panel.AddComponent(new UiRect { Size = new Vector2(300, 2 * button.Height) });
                    panel.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 1) });
                    panel.GetComponent<UiRect>()!.CanvasCenter = new Vector2(button.Center.X - 150, button.Center.Y);
                    expected = "\"SettingsBut\" is partly under \"Cover\"";
                    break;
                }
            }
            g.Host.Frames(1);
            var problems = LayoutCheck.Problems(g.Host.World, font);
            Assert.True(problems.Any(p => p.Contains(expected, StringComparison.Ordinal)), $"no \"{expected}\" among:\n" + string.Join("\n", problems));
        }
    }
}
