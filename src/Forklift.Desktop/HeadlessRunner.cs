using System.Text;
using System.Text.Json;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Game;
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

    /// <summary>Plays the build in a few long frames: every animation reaches its target, every wait elapses.</summary>
    public bool SkipBuild { get; init; }

    /// <summary>Frame time of a skipped build; long enough to finish it in a few frames.</summary>
    private const float SkipFrameTime = 0.25f;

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
        SkipBuild = o.SkipBuild,
    }.Run(stdout, stderr);

    /// <summary>
    /// Runs every line of a JSON-lines file ({"level":…,"program":…,"speed":…}) in this process and writes a
    /// result line for each, or {"line":N,"error":…} for a line that could not be run.
    /// 0 when every line ran, 1 when some could not, 2 when the file cannot be read.
    /// </summary>
    public static int RunBatch(Options o, TextReader? input, TextWriter stdout, TextWriter stderr)
    {
        IEnumerable<string> lines;
        try
        {
            lines = o.BatchFile == "-" && input != null ? ReadAll(input) : File.ReadLines(o.BatchFile!);
            lines = lines.ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"cannot read the batch file \"{o.BatchFile}\": {e.Message}");
            return 2;
        }
        int exit = 0, number = 0;
        foreach (var line in lines)
        {
            number++;
            if (string.IsNullOrWhiteSpace(line)) continue;
            if (!TryReadLine(line, out var level, out var program, out var speed, out var why))
            {
                stdout.WriteLine(ErrorLine(number, null, why));
                exit = 1;
                continue;
            }
            var runner = new HeadlessRunner
            {
                Level = level,
                ProgramText = program,
                Speed = speed,
                MaxSeconds = o.MaxSeconds ?? Options.DefaultMaxSeconds,
                DataDir = o.DataDir,
                SkipBuild = o.SkipBuild,
            };
            var log = new MemoryLog();
            var result = runner.Play(log, out var error);
            foreach (var (lvl, message) in log.Lines)
                if (lvl != LogLevel.Info) stderr.WriteLine($"line {number}: [{lvl}] {message}");
            if (result is null)
            {
                stdout.WriteLine(ErrorLine(number, level, error));
                exit = 1;
            }
            else stdout.WriteLine(result.ToJson());
        }
        return exit;
    }

    private static IEnumerable<string> ReadAll(TextReader input)
    {
        while (input.ReadLine() is { } line) yield return line;
    }

    private static bool TryReadLine(string line, out string level, out string program, out int speed, out string why)
    {
        level = program = why = "";
        speed = 1;
        try
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { why = "a line must be a JSON object"; return false; }
            if (!root.TryGetProperty("level", out var l) || l.ValueKind != JsonValueKind.String || l.GetString() is not { Length: > 0 } name)
            {
                why = "\"level\" must be a non-empty string";
                return false;
            }
            level = name;
            if (root.TryGetProperty("program", out var p))
            {
                if (p.ValueKind != JsonValueKind.String) { why = "\"program\" must be a string"; return false; }
                program = p.GetString()!;
            }
            if (root.TryGetProperty("speed", out var s))
            {
                if (s.ValueKind != JsonValueKind.Number || !s.TryGetInt32(out speed) || speed is not (1 or 3 or 5))
                {
                    why = "\"speed\" must be 1, 3 or 5";
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException)
        {
            why = "not a JSON object: " + e.Message.Split('\n')[0];
            return false;
        }
    }

    private static string ErrorLine(int number, string? level, string error)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("line", number);
            if (level != null) w.WriteString("level", level);
            w.WriteString("error", error);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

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
        var session = GameSetup.Start(world);
        host.RunUntil(() => GameSetup.InMainScene(world), 600);
        int contactsBefore = session.Contacts;

        var driver = new LevelDriver(Level, ProgramText, run: true, Speed);
        if (!driver.Open(world))
        {
            var why = log.Messages(LogLevel.Warning).Concat(log.Messages(LogLevel.Error)).LastOrDefault();
            error = $"cannot open level \"{Level}\"" + (why is null ? "" : $": {why}");
            return null;
        }

        var check = world.Scene.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<PaletteCheck>();
        // The result panel shows from the frame the level is won; a later rebuild may hide it again.
        bool won = false;
        bool Won() => won |= check?.WinUI?.ActiveSelf ?? false;

        float runFrameTime = host.FrameTime;
        if (SkipBuild) host.FrameTime = SkipFrameTime;
        int buildFrames = (int)Math.Ceiling(BuildLimitSeconds / host.FrameTime);
        host.RunUntil(() => { driver.Tick(world); return driver.State != LevelDriver.Phase.Building; }, buildFrames);
        host.FrameTime = runFrameTime;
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
        return Snapshot(world, session.Progress, code, host.Frame - startFrame, host.Seconds - startSeconds, ended,
            Won(), session.Contacts - contactsBefore);
    }

    private RunResult Snapshot(World world, GlobalVariables progress, CodeInter code, long frames, double seconds, bool ended, bool won, int restarts)
    {
        var scene = world.Scene;
        var player = code.Player ?? scene.FindIncludingInactive(SceneNames.Player);
        var boxes = scene.FindAllWithTag(SceneTags.Box).Concat(scene.FindAllWithTag(SceneTags.CarriedBox))
            .Select(b => new RunResult.BoxAt(R(b.Transform.Position.X), R(b.Transform.Position.Z), b.Tag))
            .ToList();
        var enemies = (scene.FindIncludingInactive(SceneNames.Enemies)?.Transform.Children ?? [])
            .Select(t => t.GameObject)
            .Where(e => e.ActiveInHierarchy && !e.IsRemoved && !e.IsRemovePending)
            .Select(e => new RunResult.EnemyAt(R(e.Transform.Position.X), R(e.Transform.Position.Z), Yaw(e.Transform.EulerAngles.Y)))
            .ToList();
        return new RunResult(
            Level, frames, R(seconds), code.StepCount, ended, won,
            [progress.fstar, progress.sstar, progress.tstar],
            progress.comandc,
            new RunResult.PlayerAt(R(player?.Transform.Position.X ?? 0), R(player?.Transform.Position.Z ?? 0), progress.PlayerStatus),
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
