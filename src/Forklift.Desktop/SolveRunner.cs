using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Forklift.Engine.Services;
using Forklift.Game.Levels;
using Forklift.Game.Progression;
using Forklift.Game.Solver;

namespace Forklift.Desktop;

/// <summary>
/// The level solver for designers: reads one level file and prints one JSON line with the fewest command
/// blocks of a winning program of plain moves, the fewest of one that may use blocks (within a time limit; never
/// more than the plain one, which stands when nothing shorter is found), and the level's two star limits. A part
/// that is not found in time is null.
/// </summary>
public static class SolveRunner
{
    /// <summary>Wall-clock seconds each of the two searches may take unless --solve-seconds says otherwise.</summary>
    public const double DefaultSeconds = 0.3;

    public sealed record Answer(string Level, LevelSolver.Found? Plain, LevelSolver.Found? Blocks, (int Second, int Third)? Limits)
    {
        public string ToJson()
        {
            using var ms = new MemoryStream();
            using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteString("level", Level);
                Write(w, "plain", Plain, withProof: true);
                Write(w, "blocks", Blocks, withProof: false);
                if (Limits is { } l)
                {
                    w.WriteStartArray("limits");
                    w.WriteNumberValue(l.Second);
                    w.WriteNumberValue(l.Third);
                    w.WriteEndArray();
                }
                else w.WriteNull("limits");
                w.WriteEndObject();
            }
            return Encoding.UTF8.GetString(ms.ToArray());
        }

        /// <summary>The plain answer also says whether the search proved that none shorter exists (it ran out of time before, otherwise).</summary>
        private static void Write(Utf8JsonWriter w, string name, LevelSolver.Found? f, bool withProof)
        {
            if (f is null)
            {
                w.WriteNull(name);
                return;
            }
            w.WriteStartObject(name);
            w.WriteNumber("commands", f.Commands);
            w.WriteString("program", f.Program);
            if (withProof) w.WriteBoolean("proven", f.Proven);
            w.WriteEndObject();
        }
    }

    /// <summary>Solves a level of the data folder; null with a one-line reason when it cannot be read or modelled.</summary>
    public static Answer? Solve(IDataFolder data, string level, out string error, double seconds = DefaultSeconds)
    {
        var limit = TimeSpan.FromSeconds(seconds);
        error = "";
        var log = new MemoryLog();
        var lvl = LevelFile.TryLoad(data, level, log);
        if (lvl is null)
        {
            error = $"cannot open level \"{level}\": {log.Messages(LogLevel.Warning).LastOrDefault()}";
            return null;
        }
        var model = GridModel.From(lvl, out var refused);
        if (model is null)
        {
            error = $"level \"{level}\" cannot be solved on the grid: {refused}";
            return null;
        }
        var limits = LevelFacts.Load(data, log).Limits(level) is { } own ? (own.ComandCount, own.TimeC) : ((int, int)?)null;
        var plainClock = Stopwatch.StartNew();
        var plain = new LevelSolver(model) { OutOfTime = () => plainClock.Elapsed > limit }.Plain();
        var blockClock = Stopwatch.StartNew();
        // A plain program is a program with blocks too: the search looks for a shorter one, and the plain one stands when none is found.
        var blocks = new LevelSolver(model) { OutOfTime = () => blockClock.Elapsed > limit }.WithBlocks(plain?.Commands ?? int.MaxValue) ?? plain;
        return new Answer(level, plain, blocks, limits);
    }

    public static int Run(Options o, TextWriter stdout, TextWriter stderr)
    {
        string dataDir = o.DataDir ?? Path.Combine(AppContext.BaseDirectory, "data");
        if (!Directory.Exists(dataDir))
        {
            stderr.WriteLine($"data folder \"{dataDir}\" not found");
            return 2;
        }
        var answer = Solve(new DiskDataFolder(dataDir), o.Solve!, out var error, o.SolveSeconds ?? DefaultSeconds);
        if (answer is null)
        {
            stderr.WriteLine(error);
            return 2;
        }
        stdout.WriteLine(answer.ToJson());
        return 0;
    }
}
