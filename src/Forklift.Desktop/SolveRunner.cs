using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Forklift.Engine.Services;
using Forklift.Game.Headless;
using Forklift.Game.Solver;

namespace Forklift.Desktop;

/// <summary>
/// `--solve`: solves one level of the data folder (<see cref="LevelSolve"/>) and prints the answer as one JSON
/// line. Each search stops at its budget of work, counted in states, so the answer is the same on every run;
/// the wall clock is only an outer guard.
/// </summary>
public static class SolveRunner
{
    /// <summary>Wall-clock seconds each of the two searches may take unless --solve-seconds says otherwise: far more than their budgets take.</summary>
    public const double DefaultSeconds = 120;

    public static int Run(Options o, TextWriter stdout, TextWriter stderr)
    {
        string dataDir = o.DataDir ?? Path.Combine(AppContext.BaseDirectory, "data");
        if (!Directory.Exists(dataDir))
        {
            stderr.WriteLine($"data folder \"{dataDir}\" not found");
            return 2;
        }
        var limit = TimeSpan.FromSeconds(o.SolveSeconds ?? DefaultSeconds);
        Func<bool> StartClock()
        {
            var clock = Stopwatch.StartNew();
            return () => clock.Elapsed > limit;
        }
        var answer = LevelSolve.Solve(new DiskDataFolder(dataDir), o.Solve!, StartClock, out var error);
        if (answer is null)
        {
            stderr.WriteLine(error);
            return 2;
        }
        stdout.WriteLine(ToJson(answer));
        return 0;
    }

    public static string ToJson(LevelSolve.Answer answer)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("level", answer.Level);
            Write(w, "plain", answer.Plain, answer.PlainStates, withProof: true);
            Write(w, "blocks", answer.Blocks, answer.BlockStates, withProof: false);
            if (answer.Limits is { } l)
            {
                w.WriteStartArray("limits");
                w.WriteNumberValue(l.Second);
                w.WriteNumberValue(l.Third);
                w.WriteEndArray();
            }
            else w.WriteNull("limits");
            w.WriteBoolean("timed_out", answer.TimedOut);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// The plain answer also says whether the search proved that none shorter exists (it ran out of budget before,
    /// otherwise) and the fewest commands any plain program can win with, as far as it looked; each says the
    /// states its search spent.
    /// </summary>
    private static void Write(Utf8JsonWriter w, string name, LevelSolver.Found? f, long states, bool withProof)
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
        w.WriteNumber("states", states);
        if (withProof) w.WriteNumber("at_least", f.AtLeast);
        w.WriteEndObject();
    }
}
