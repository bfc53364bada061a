using System.Text;
using System.Text.Json;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;
using Forklift.Game.Program;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Desktop;

/// <summary>
/// Plays one program on one level without a window, audio or save folder (the store lives in memory),
/// and reports the outcome as one JSON object. The same class serves the exe and in-process tests.
/// </summary>
public sealed class HeadlessRunner
{
    public required string Level { get; init; }
    public string ProgramText { get; init; } = "";
    public int Speed { get; init; } = 1;
    public double MaxSeconds { get; init; } = Options.DefaultMaxSeconds;
    public string? DataDir { get; init; }

    /// <summary>Game time of the whole last <see cref="Play"/>, build included.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Frames stepped after the run ends, so the goal check sees the final placement.</summary>
    private const int SettleFrames = 5;

    /// <summary>Game time allowed for the level to open and build before the run starts.</summary>
    private const double BuildLimitSeconds = 60;

    public static int RunFromOptions(Options o, TextWriter stdout, TextWriter stderr) => new HeadlessRunner
    {
        Level = o.Level!,
        ProgramText = o.ProgramText ?? "",
        Speed = o.Speed ?? 1,
        MaxSeconds = o.MaxSeconds ?? Options.DefaultMaxSeconds,
        DataDir = o.DataDir,
    }.Run(stdout, stderr);

    /// <summary>Runs and writes the JSON line; 0 when the run could be made, 2 for a level or data folder that is not there.</summary>
    public int Run(TextWriter stdout, TextWriter stderr)
    {
        var log = new MemoryLog();
        var result = Play(log, out var error);
        if (result is null)
        {
            stderr.WriteLine(error);
            return 2;
        }
        foreach (var (level, message) in log.Lines)
            if (level != LogLevel.Info) stderr.WriteLine($"[{level}] {message}");
        stdout.WriteLine(result.ToJson());
        return 0;
    }

    /// <summary>Runs the level; null with a one-line reason when it cannot be opened.</summary>
    public RunResult? Play(MemoryLog log, out string error)
    {
        error = "";
        string dataDir = DataDir ?? Path.Combine(AppContext.BaseDirectory, "data");
        if (!Directory.Exists(dataDir))
        {
            error = $"data folder \"{dataDir}\" not found";
            return null;
        }
        var data = new DiskDataFolder(dataDir);
        var store = new InMemoryPreferenceStore();
        var services = new GameServices
        {
            Data = data,
            Preferences = store,
            // Always English, whatever the machine's language, so that a run reports the same everywhere.
            Localization = new LocalizationPackage("en-US", store, data, log),
            Log = log,
            Audio = new SilentAudio(),
        };
        var host = new HeadlessHost(services);
        var world = host.World;
        GameSetup.Start(world);
        int contactsBefore = EnemySystem.Contacts;

        var driver = new LevelDriver(Level, ProgramText, run: true, Speed);
        if (!driver.Open(world))
        {
            var why = log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)).LastOrDefault();
            error = $"cannot open level \"{Level}\"" + (why is null ? "" : $": {why}");
            return null;
        }

        var check = world.Scene.FindIncludingInactive("Main Camera")?.GetComponent<PaletteCheck>();
        // The result panel shows from the frame the level is won; a later rebuild may hide it again.
        bool won = false;
        bool Won() => won |= check?.WinUI?.ActiveSelf ?? false;

        int buildFrames = (int)Math.Ceiling(BuildLimitSeconds / host.FrameTime);
        host.RunUntil(() => { driver.Tick(world); return driver.State != LevelDriver.Phase.Building; }, buildFrames);
        if (driver.State != LevelDriver.Phase.Running)
        {
            error = driver.State == LevelDriver.Phase.Building
                ? $"level \"{Level}\" did not finish building within {BuildLimitSeconds} s"
                : $"cannot run level \"{Level}\"";
            return null;
        }

        var code = LevelDriver.Interpreter(world)!;
        long startFrame = host.Frame;
        double startSeconds = host.Seconds;
        int maxFrames = (int)Math.Min(int.MaxValue, Math.Ceiling(MaxSeconds / host.FrameTime));
        bool ended = host.RunUntil(() => { Won(); return !code.IsRunning; }, maxFrames);
        if (ended)
        {
            for (int i = 0; i < SettleFrames; i++)
            {
                host.Frames(1);
                Won();
            }
        }

        GameSeconds = host.Seconds;
        return Snapshot(world, code, host.Frame - startFrame, host.Seconds - startSeconds, ended,
            Won(), EnemySystem.Contacts - contactsBefore);
    }

    private RunResult Snapshot(World world, CodeInter code, long frames, double seconds, bool ended, bool won, int restarts)
    {
        var scene = world.Scene;
        var player = code.Player ?? scene.FindIncludingInactive("Player");
        var boxes = scene.FindAllWithTag("Box").Concat(scene.FindAllWithTag("MyBox"))
            .Select(b => new RunResult.BoxAt(R(b.Transform.Position.X), R(b.Transform.Position.Z), b.Tag))
            .ToList();
        var enemies = (scene.FindIncludingInactive("Enemies")?.Transform.Children ?? [])
            .Select(t => t.GameObject)
            .Where(e => e.ActiveInHierarchy && !e.IsRemoved && !e.IsRemovePending)
            .Select(e => new RunResult.EnemyAt(R(e.Transform.Position.X), R(e.Transform.Position.Z), Yaw(e.Transform.EulerAngles.Y)))
            .ToList();
        return new RunResult(
            Level, frames, R(seconds), code.StepCount, ended, won,
            [GlobalVariables.fstar, GlobalVariables.sstar, GlobalVariables.tstar],
            GlobalVariables.comandc,
            new RunResult.PlayerAt(R(player?.Transform.Position.X ?? 0), R(player?.Transform.Position.Z ?? 0), GlobalVariables.PlayerStatus),
            code.HaveBox, boxes, enemies, restarts);
    }

    private static double Yaw(float degrees)
    {
        var y = R(Engine.Maths.Euler.Wrap360(degrees));
        return y >= 360 ? 0 : y;
    }

    private static double R(double v)
    {
        var r = Math.Round(v, 3, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r; // no "-0" in the output
    }
}

/// <summary>What a headless run ended with.</summary>
public sealed record RunResult(
    string Level, long Frames, double Seconds, int Steps, bool Ended, bool Won, bool[] Stars, int Commands,
    RunResult.PlayerAt Player, bool HaveBox, IReadOnlyList<RunResult.BoxAt> Boxes, IReadOnlyList<RunResult.EnemyAt> Enemies, int Restarts)
{
    public sealed record PlayerAt(double X, double Z, int Heading);
    public sealed record BoxAt(double X, double Z, string Tag);
    public sealed record EnemyAt(double X, double Z, double Yaw);

    public string ToJson()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("level", Level);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("seconds", Seconds);
            w.WriteNumber("steps", Steps);
            w.WriteBoolean("ended", Ended);
            w.WriteBoolean("won", Won);
            w.WriteStartArray("stars");
            foreach (var s in Stars) w.WriteBooleanValue(s);
            w.WriteEndArray();
            w.WriteNumber("commands", Commands);
            w.WriteStartObject("player");
            w.WriteNumber("x", Player.X);
            w.WriteNumber("z", Player.Z);
            w.WriteNumber("heading", Player.Heading);
            w.WriteEndObject();
            w.WriteBoolean("haveBox", HaveBox);
            w.WriteStartArray("boxes");
            foreach (var b in Boxes)
            {
                w.WriteStartObject();
                w.WriteNumber("x", b.X);
                w.WriteNumber("z", b.Z);
                w.WriteString("tag", b.Tag);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("enemies");
            foreach (var e in Enemies)
            {
                w.WriteStartObject();
                w.WriteNumber("x", e.X);
                w.WriteNumber("z", e.Z);
                w.WriteNumber("yaw", e.Yaw);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("restarts", Restarts);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
