using System.Text;
using System.Text.Json;
using Forklift.Engine.Services;
using Forklift.Game.Headless;

namespace Forklift.Desktop;

/// <summary>
/// `--headless`: plays one program on one level (<see cref="HeadlessPlay"/>) without a window, audio or save
/// folder (the store lives in memory), and reports the outcome as one JSON object; `--batch` does it for every
/// line of a file. The same class serves the exe and in-process tests.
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

    /// <summary>Adds the "trace" of every executed block to the report.</summary>
    public bool Trace { get; init; }

    /// <summary>Game time of the whole last <see cref="Play"/>, build included.</summary>
    public double GameSeconds { get; private set; }

    public static int RunFromOptions(Options o, TextWriter stdout, TextWriter stderr) => new HeadlessRunner
    {
        Level = o.Level!,
        ProgramText = o.ProgramText ?? "",
        Speed = o.Speed ?? 1,
        MaxSeconds = o.MaxSeconds ?? Options.DefaultMaxSeconds,
        DataDir = o.DataDir,
        SkipBuild = o.SkipBuild,
        Trace = o.Trace,
    }.Run(stdout, stderr);

    /// <summary>
    /// Runs every line of a JSON-lines file ({"level":…,"program":…,"speed":…}) in this process and writes a
    /// result line for each, or {"line":N,"error":…} for a line that could not be run.
    /// 0 when every line ran, 1 when some could not, 2 when the file cannot be read.
    /// </summary>
    public static int RunBatch(Options o, TextReader? input, TextWriter stdout, TextWriter stderr)
    {
        TextReader reader;
        try
        {
            reader = o.BatchFile == "-" && input != null ? input : new StreamReader(SafeFile.OpenReadNamed(o.BatchFile!));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine(BatchProblem(o.BatchFile!, e));
            return 2;
        }
        int exit = 0, number = 0;
        // One game plays every line, put back to a fresh game's state before each.
        var kept = new KeptGame();
        // Lines are run as they are read, each under a length cap: a batch that never ends is refused at its
        // first overlong line rather than held in memory.
        using var lines = BoundedLines.Read(reader, MaxBatchLineChars, "the batch file").GetEnumerator();
        while (true)
        {
            try
            {
                if (!lines.MoveNext()) break;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                stderr.WriteLine(BatchProblem(o.BatchFile!, e));
                if (!ReferenceEquals(reader, input)) reader.Dispose();
                return 2;
            }
            var line = lines.Current;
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
                Trace = o.Trace,
            };
            var result = runner.Play(kept, out var logged, out var error);
            foreach (var (lvl, message) in logged)
                if (lvl != LogLevel.Info) stderr.WriteLine($"line {number}: [{lvl}] {message}");
            if (result is null)
            {
                stdout.WriteLine(ErrorLine(number, level, error));
                exit = 1;
            }
            else stdout.WriteLine(result.ToJson());
        }
        if (!ReferenceEquals(reader, input)) reader.Dispose();
        return exit;
    }

    /// <summary>Longest line of a batch file (a level name and a program are a few hundred characters).</summary>
    public const int MaxBatchLineChars = 64 << 10;

    private static string BatchProblem(string file, Exception e) =>
        $"cannot read the batch file \"{LogText.Escape(file)}\": {LogText.Escape(e.Message)}";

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
        var result = Play(null, out var lines, out error);
        foreach (var (level, message) in lines) log.Write(level, message);
        return result;
    }

    private RunResult? Play(KeptGame? kept, out IReadOnlyList<(LogLevel Level, string Message)> lines, out string error)
    {
        error = "";
        lines = [];
        string dataDir = DataDir ?? Path.Combine(AppContext.BaseDirectory, "data");
        if (!Directory.Exists(dataDir))
        {
            error = $"data folder \"{dataDir}\" not found";
            return null;
        }
        var request = new PlayRequest(Level, ProgramText, Speed, MaxSeconds) { SkipBuild = SkipBuild, Trace = Trace };
        var (outcome, log) = (kept ?? new KeptGame()).Play(dataDir, request);
        lines = log;
        GameSeconds = outcome.GameSeconds;
        switch (outcome.Failure)
        {
            case PlayFailure.NoMainScene:
                error = $"cannot open level \"{Level}\": the main scene did not load";
                break;
            case PlayFailure.NotOpened:
                var why = log.Where(l => l.Level == LogLevel.Warning).Concat(log.Where(l => l.Level == LogLevel.Error)).Select(l => l.Message).LastOrDefault();
                error = $"cannot open level \"{Level}\"" + (why is null ? "" : $": {why}");
                break;
            case PlayFailure.NotBuilt:
                error = $"level \"{Level}\" did not finish building within {outcome.BuildLimitSeconds:0.#} s";
                break;
            case PlayFailure.NotStarted:
                error = $"cannot run level \"{Level}\"";
                break;
        }
        return outcome.Result;
    }

    /// <summary>
    /// The game a batch keeps from line to line: made with a store in memory for the first line (and again after a
    /// line that did not end normally or logged an error, or for another data folder), put back before every other.
    /// A line's log is what a fresh game would have logged: the start-up's lines, then its own.
    /// </summary>
    private sealed class KeptGame
    {
        private HeadlessGame? game;
        private string? dataDir;
        private MemoryLog log = new();
        private int startupLines;

        public (PlayOutcome Outcome, IReadOnlyList<(LogLevel Level, string Message)> Log) Play(string dir, PlayRequest request)
        {
            if (game is null || dataDir != dir || !game.Reset()) Start(dir);
            int from = log.Lines.Count;
            var outcome = game!.Play(request);
            var lines = log.Lines.Take(startupLines).Concat(log.Lines.Skip(from)).ToList();
            if (lines.Any(l => l.Level == LogLevel.Error)) game.Spoil();
            return (outcome, lines);
        }

        private void Start(string dir)
        {
            dataDir = dir;
            log = new MemoryLog();
            var data = new DiskDataFolder(dir);
            var store = new InMemoryPreferenceStore();
            game = new HeadlessGame(new GameServices
            {
                Data = data,
                Preferences = store,
                // Always English, whatever the machine's language, so that a run reports the same everywhere.
                Localization = new LocalizationPackage("en-US", store, data, log),
                Log = log,
                Audio = new SilentAudio(),
                Unseen = true,
            });
            startupLines = log.Lines.Count;
        }
    }
}

/// <summary>The JSON line of a headless run.</summary>
public static class RunResultJson
{
    public static string ToJson(this RunResult r)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("level", r.Level);
            w.WriteNumber("frames", r.Frames);
            w.WriteNumber("seconds", r.Seconds);
            w.WriteNumber("steps", r.Steps);
            w.WriteBoolean("ended", r.Ended);
            w.WriteBoolean("won", r.Won);
            w.WriteString("outcome", Game.Program.RunVerdict.Name(r.Outcome));
            w.WriteStartArray("stars");
            foreach (var s in r.Stars) w.WriteBooleanValue(s);
            w.WriteEndArray();
            w.WriteNumber("commands", r.Commands);
            w.WriteStartObject("player");
            w.WriteNumber("x", r.Player.X);
            w.WriteNumber("z", r.Player.Z);
            w.WriteNumber("heading", r.Player.Heading);
            w.WriteEndObject();
            w.WriteBoolean("haveBox", r.HaveBox);
            w.WriteStartArray("boxes");
            foreach (var b in r.Boxes)
            {
                w.WriteStartObject();
                w.WriteNumber("x", b.X);
                w.WriteNumber("z", b.Z);
                w.WriteString("tag", b.Tag);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("enemies");
            foreach (var e in r.Enemies)
            {
                w.WriteStartObject();
                w.WriteNumber("x", e.X);
                w.WriteNumber("z", e.Z);
                w.WriteNumber("yaw", e.Yaw);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteNumber("restarts", r.Restarts);
            if (r.Trace is { } trace)
            {
                w.WriteStartArray("trace");
                foreach (var t in trace)
                {
                    w.WriteStartObject();
                    w.WriteNumber("step", t.Step);
                    w.WriteNumber("at", t.At);
                    w.WriteString("symbol", t.Symbol.ToString());
                    w.WriteBoolean("refused", t.Refused);
                    if (t.Cond is { } cond) w.WriteBoolean("cond", cond);
                    else w.WriteNull("cond");
                    w.WriteStartArray("forklift");
                    w.WriteNumberValue(t.X);
                    w.WriteNumberValue(t.Z);
                    w.WriteNumberValue(t.Heading);
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
