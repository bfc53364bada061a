using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Levels.Building;
using Forklift.Game.Levels.Format;
using Forklift.Game.Program;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Tests;

/// <summary>
/// The real main scene in the headless host, with the shipped data plus fixture levels written into a
/// private copy of the data folder.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public HeadlessHost Host { get; }
    public MemoryLog Log { get; } = new();
    public InMemoryPreferenceStore Prefs { get; }
    public InMemorySavedGames Cloud { get; }
    public string DataDir { get; }

    /// <param name="files">Data files put over the shipped ones before the game starts, by path relative to the data folder.</param>
    /// <param name="store">A store of another kind than <see cref="Prefs"/> for the game to use.</param>
    public GameHarness(IReadOnlyDictionary<string, string>? levels = null, InMemoryPreferenceStore? prefs = null, string? systemCulture = null,
        InMemorySavedGames? cloud = null, IReadOnlyDictionary<string, byte[]>? files = null, bool toMainScene = true, bool houseBanner = false,
        IReadOnlyDictionary<string, string>? ownLevels = null,
        bool guide = false, IPreferenceStore? store = null, InMemoryClassFolder? classFolder = null)
    {
        ClassFolder = classFolder;
        DataDir = Path.Combine(Path.GetTempPath(), "forklift-tests-" + Guid.NewGuid().ToString("N"));
        CopyTree(Path.Combine(AppContext.BaseDirectory, "data"), DataDir);
        Directory.CreateDirectory(Path.Combine(DataDir, "Levels"));
        foreach (var (name, json) in levels ?? new Dictionary<string, string>())
            File.WriteAllText(Path.Combine(DataDir, "Levels", name + ".json"), json);
        foreach (var (path, bytes) in files ?? new Dictionary<string, byte[]>())
        {
            var full = Path.Combine(DataDir, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }
        Prefs = prefs ?? new InMemoryPreferenceStore();
        // The guide greets a player on the first visit of a few levels; tests about other things meet her as a returning player does.
        if (!guide)
            foreach (var level in Forklift.Game.Scenes.Guide.Levels)
                if (!(store ?? Prefs).HasKey(Forklift.Game.Scenes.Guide.SeenKey + level)) (store ?? Prefs).SetString(Forklift.Game.Scenes.Guide.SeenKey + level, "1");
        var data = new DiskDataFolder(DataDir);
        ILocalization localization = systemCulture == null
            ? new FixedLocalization("English")
            : new LocalizationPackage(systemCulture, Prefs, data, Log);
        Cloud = cloud ?? new InMemorySavedGames();
        // The desktop's own banner with its tips, or (by default) a banner that never gets anything to show.
        Ads = houseBanner
            ? new Presentation.HouseAdvertising(data, Log, () => Prefs.GetString(LocalizationPackage.LanguageKey), new SeededRandom(7))
            : new NoAdvertising();
        // The player's own levels (made with the level editor) when the test gives some.
        DiskDataFolder? own = null;
        if (ownLevels != null)
        {
            own = new DiskDataFolder(DataDir + "-own");
            foreach (var (name, json) in ownLevels) own.WriteText(LevelFile.PathOf(name), json);
        }
        Host = new HeadlessHost(new GameServices { Data = data, Log = Log, Preferences = store ?? Prefs, Localization = localization, SavedGames = Cloud, Advertising = Ads, OwnLevels = own, ClassFolder = ClassFolder });
        Session = GameSetup.Start(Host.World);
        if (!toMainScene) return;
        // The start-up scene hands over to the main scene, which then runs its first frame.
        Host.WaitUntil(() => GameSetup.InMainScene(Host.World), 600, "the main scene is loaded");
        Host.Frames(1);
    }

    public IAdvertising Ads { get; }

    /// <summary>The class folders this game reaches; none unless the test gives them (the settings then have a "Class" entry).</summary>
    public InMemoryClassFolder? ClassFolder { get; }

    /// <summary>The game this harness plays: its progress, cloud sync and language, fresh for every harness.</summary>
    public GameSession Session { get; }
    public World World => Host.World;
    public Scene Scene => Host.Scene;
    public GameObject Camera => Scene.FindIncludingInactive("Main Camera")!;
    public SimulateLevel Sim => Camera.GetComponent<SimulateLevel>()!;
    public CodeInter Code => Camera.GetComponent<CodeInter>()!;
    public PaletteCheck Check => Camera.GetComponent<PaletteCheck>()!;
    public GameObject Player => Scene.FindIncludingInactive("Player")!;
    public GameObject Obj(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException($"no object \"{name}\"");

    /// <summary>Opens a level as the menu does and steps until its interface shows; returns the frames taken.</summary>
    public int Open(string level)
    {
        int before = Sim.BuildsCompleted;
        GameSetup.OpenLevel(World, level);
        return Host.WaitUntil(() => Sim.BuildsCompleted > before, 60 * 60, $"level \"{level}\" built");
    }

    /// <summary>Presses a button as the player would: a tap on its centre.</summary>
    public void Press(string name)
    {
        var o = Scene.Find(name) ?? throw new InvalidOperationException($"no active element \"{name}\"");
        var hit = World.Ui.HitTest(o.GetComponent<UiRect>()!.CanvasCenter);
        Assert.True(hit != null && (hit == o || hit.Transform.IsChildOf(o.Transform)), $"\"{name}\" is covered by \"{hit?.Name}\"");
        Host.Tap(name);
    }

    public IEnumerable<GameObject> Children(string container) =>
        Obj(container).Transform.Children.Select(c => c.GameObject).Where(o => !o.IsRemovePending && !o.IsRemoved);

    public static Vector3 Round(Vector3 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3), MathF.Round(v.Z, 3));

    private static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        if (!Directory.Exists(from)) return;
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, f));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(f, target);
        }
    }

    /// <summary>
    /// Bytes this thread allocated over <paramref name="frames"/> frames, the smaller of two windows in a row:
    /// an allocation made every frame shows in both, a one-off (a type first touched, a cache filled) in one.
    /// </summary>
    public long AllocatedOver(int frames)
    {
        long least = long.MaxValue;
        for (int window = 0; window < 2 && least > 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Frames(frames);
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }

    private readonly List<string> expectedErrors = new();

    /// <summary>
    /// Error lines whose text contains <paramref name="fragment"/> are part of what the test checks.
    /// Any other error line fails the test when the harness is disposed: the engine logs every exception
    /// of a behaviour, a sequence or a handler as an error, and such a fault must never pass unseen.
    /// </summary>
    public void ExpectErrors(string fragment) => expectedErrors.Add(fragment);

    public void Dispose()
    {
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { }
        try { if (Directory.Exists(DataDir + "-own")) Directory.Delete(DataDir + "-own", recursive: true); } catch (IOException) { }
        var unexpected = Log.Messages(LogLevel.Error)
            .Where(m => !expectedErrors.Any(f => m.Contains(f, StringComparison.Ordinal)))
            .ToList();
        if (unexpected.Count > 0)
            Assert.Fail($"{unexpected.Count} unexpected error line(s) in the log; the first:\n{unexpected[0]}");
    }
}
