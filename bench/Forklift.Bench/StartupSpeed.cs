using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Forklift.Bench;

/// <summary>
/// The first menu frame against a bare window's first frame (`xvfb-run -a dotnet run -c Release --project
/// bench/Forklift.Bench -- startup [rounds [other-build/Forklift.Desktop.dll …]]`): each round starts this
/// build's game (and each other build given) with `--frame-stats` on a save folder used before, as a player's
/// start is, then the bare Raylib-cs program's `first-frame`, each a fresh process, interleaved so that the
/// machine's load falls on all alike. Prints the load average, the medians and ranges of the first menu frame
/// after the process's start and of the bare window's first frame, and the game's median phases.
/// </summary>
public static partial class StartupSpeed
{
    public static void Run(int rounds, IReadOnlyList<string> others)
    {
        string dir = AppContext.BaseDirectory;
        var games = new[] { Path.Combine(dir, "Forklift.Desktop.dll") }.Concat(others.Select(Path.GetFullPath)).ToList();
        // the bare program of the same configuration, built beside this one
        string config = new DirectoryInfo(dir).Parent!.Name;
        string bare = Path.GetFullPath(Path.Combine(dir, "..", "..", "..", "..", "Forklift.Bare", "bin", config, "net10.0", "Forklift.Bare.dll"));
        if (!File.Exists(bare)) throw new FileNotFoundException($"build the bare program first: dotnet build -c {config} bench/Forklift.Bare", bare);
        var saves = games.ToDictionary(g => g, _ => Path.Combine(Path.GetTempPath(), "forklift-startup-" + Guid.NewGuid().ToString("N")));
        var totals = games.ToDictionary(g => g, _ => new List<double>());
        var phases = games.ToDictionary(g => g, _ => new Dictionary<string, List<double>>());
        var bareFrames = new List<double>();
        var loads = new List<double>();
        try
        {
            // a first start makes each save folder, as a player's first start does; it is not counted
            foreach (var g in games) Game(g, saves[g]);
            for (int r = 0; r < rounds; r++)
            {
                loads.Add(Load());
                foreach (var g in games)
                {
                    var line = Game(g, saves[g]);
                    if (line == null) continue;
                    var m = Total().Match(line);
                    totals[g].Add(double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
                    foreach (Match p in Phase().Matches(line[line.IndexOf('(')..]))
                    {
                        var name = p.Groups[1].Value.Trim();
                        if (!phases[g].TryGetValue(name, out var list)) phases[g][name] = list = new List<double>();
                        list.Add(double.Parse(p.Groups[2].Value, CultureInfo.InvariantCulture));
                    }
                }
                var output = Start(bare, ["first-frame"]);
                var j = output.Split('\n').LastOrDefault(l => l.StartsWith('{'));
                if (j != null) bareFrames.Add(JsonDocument.Parse(j).RootElement.GetProperty("first_frame_ms").GetDouble());
            }
        }
        finally
        {
            foreach (var s in saves.Values) try { Directory.Delete(s, recursive: true); } catch (IOException) { }
        }
        if (bareFrames.Count == 0 || totals.Values.Any(t => t.Count == 0))
        {
            // every start failed: most often no display (run it under xvfb-run)
            Console.Error.WriteLine("startup: no first frame was measured; the game and the bare window need a display (run under xvfb-run)");
            Environment.ExitCode = 1;
            return;
        }
        var ci = CultureInfo.InvariantCulture;
        string F(double v) => v.ToString("F0", ci);
        double M(List<double> v) => v.Count == 0 ? double.NaN : v.Order().ElementAt(v.Count / 2);
        Console.WriteLine($"{{\"rounds\":{rounds},\"load_min\":{loads.Min().ToString("F1", ci)},\"load_max\":{loads.Max().ToString("F1", ci)},"
            + $"\"bare_first_frame_ms\":{F(M(bareFrames))},\"bare_range_ms\":[{F(bareFrames.Min())},{F(bareFrames.Max())}]}}");
        foreach (var g in games)
        {
            var parts = phases[g].Select(p => $"{JsonSerializer.Serialize(p.Key)}:{F(M(p.Value))}");
            Console.WriteLine($"{{\"game\":{JsonSerializer.Serialize(g)},\"first_menu_frame_ms\":{F(M(totals[g]))},\"range_ms\":[{F(totals[g].Min())},{F(totals[g].Max())}],"
                + $"\"over_bare\":{(M(totals[g]) / M(bareFrames)).ToString("F2", ci)},\"phases_ms\":{{{string.Join(",", parts)}}}}}");
        }
    }

    /// <summary>One start of the game to its menu and a little beyond; the `startup:` line, or null.</summary>
    private static string? Game(string game, string save)
    {
        string shot = Path.Combine(save + "-shot.png");
        var output = Start(game, ["--save-dir", save, "--frame-stats", "--screenshot", shot, "--after", "0.3"]);
        File.Delete(shot);
        return output.Split('\n').FirstOrDefault(l => l.StartsWith("startup:", StringComparison.Ordinal));
    }

    private static string Start(string dll, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        _ = err.Result;
        return output;
    }

    private static double Load() =>
        double.Parse(File.ReadAllText("/proc/loadavg").Split(' ')[0], CultureInfo.InvariantCulture);

    [GeneratedRegex(@"first menu frame (\d+) ms")]
    private static partial Regex Total();

    [GeneratedRegex(@"[(,]\s*([a-z:\- ]+?) (\d+)(?= ms\)|,)")]
    private static partial Regex Phase();
}
