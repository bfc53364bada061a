using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Forklift.Game.Levels.Format;

namespace Forklift.Bench;

/// <summary>
/// The batch verifier against starting the process (`dotnet run -c Release --project bench/Forklift.Bench --
/// batch [repeats [other-build/Forklift.Desktop.dll …]]`): every shipped solution through `--headless --batch --skip-build`, a trivial headless
/// run (one block of the first tutorial) and `--help`, each a fresh process of the same game binary,
/// interleaved so that the machine's load falls on all alike. Prints the medians of wall and CPU time
/// (user and system) and the batch's ratio to the trivial run; counts the won lines. Then plays the same batch in
/// this process, once to warm up and three times measured: the time and the bytes allocated by a warm pass.
/// </summary>
public static partial class BatchSpeed
{
    /// <summary>Measures this build's game, and each of <paramref name="others"/> (another build's Forklift.Desktop.dll) beside it.</summary>
    public static void Run(int repeats, IReadOnlyList<string> others)
    {
        string dir = AppContext.BaseDirectory;
        string data = Path.Combine(dir, "data");
        var games = new[] { Path.Combine(dir, "Forklift.Desktop.dll") }.Concat(others.Select(Path.GetFullPath)).ToList();
        var lines = Directory.GetFiles(Path.Combine(data, "Levels"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f)!, Solution: LevelFile.Parse(File.ReadAllText(f)).Help.solution))
            .Where(l => l.Solution.Length > 0)
            .Select(l => JsonSerializer.Serialize(new { level = l.Name, program = l.Solution, speed = 5 }))
            .ToList();
        string batch = Path.Combine(Path.GetTempPath(), $"forklift-batch-{Guid.NewGuid():N}.jsonl");
        File.WriteAllLines(batch, lines);
        try
        {
            var cases = new (string Name, string[] Args)[]
            {
                ("help", ["--help"]),
                ("trivial", ["--headless", "--level", "Tutorial I", "--program", "+"]),
                ("batch", ["--headless", "--batch", batch, "--skip-build"]),
            };
            var wall = games.ToDictionary(g => g, _ => cases.ToDictionary(c => c.Name, _ => new List<double>()));
            var cpu = games.ToDictionary(g => g, _ => cases.ToDictionary(c => c.Name, _ => new List<double>()));
            var won = games.ToDictionary(g => g, _ => 0);
            for (int r = 0; r < repeats + 1; r++)
                foreach (var game in games)
                    foreach (var (name, args) in cases)
                    {
                        var (w, c, output) = Time(game, args);
                        if (r == 0) continue; // the first round warms the disk cache
                        wall[game][name].Add(w);
                        cpu[game][name].Add(c);
                        if (name == "batch") won[game] = output.Split('\n').Count(l => l.Contains("\"won\":true", StringComparison.Ordinal));
                    }
            var ci = CultureInfo.InvariantCulture;
            double M(List<double> v) => v.Order().ElementAt(v.Count / 2);
            foreach (var game in games)
            {
                var parts = cases.Select(c => $"\"{c.Name}_s\":{M(wall[game][c.Name]).ToString("F3", ci)},\"{c.Name}_cpu_s\":{M(cpu[game][c.Name]).ToString("F3", ci)}");
                Console.WriteLine("{" + $"\"game\":{JsonSerializer.Serialize(game)},\"solutions\":{lines.Count},\"won\":{won[game]},\"repeats\":{repeats}," + string.Join(",", parts)
                    + $",\"batch_over_trivial\":{(M(wall[game]["batch"]) / M(wall[game]["trivial"])).ToString("F2", ci)}"
                    + $",\"batch_over_trivial_cpu\":{(M(cpu[game]["batch"]) / M(cpu[game]["trivial"])).ToString("F2", ci)}" + "}");
            }
            InProcess(batch, lines.Count);
        }
        finally { File.Delete(batch); }
    }

    private static void InProcess(string batch, int count)
    {
        var options = Forklift.Desktop.Options.Parse(["--headless", "--batch", batch, "--skip-build"]);
        var times = new List<double>();
        var cpu = new List<double>();
        var bytes = new List<long>();
        for (int pass = 0; pass < 4; pass++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
            var sw = Stopwatch.StartNew();
            Forklift.Desktop.HeadlessRunner.RunBatch(options, null, TextWriter.Null, TextWriter.Null);
            sw.Stop();
            if (pass == 0) continue;
            times.Add(sw.Elapsed.TotalSeconds);
            cpu.Add((Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds);
            bytes.Add(GC.GetTotalAllocatedBytes(precise: true) - before);
        }
        var ci = CultureInfo.InvariantCulture;
        Console.WriteLine("{" + $"\"in_process\":true,\"solutions\":{count},\"warm_pass_s\":{times.Order().ElementAt(1).ToString("F3", ci)},\"warm_pass_cpu_s\":{cpu.Order().ElementAt(1).ToString("F3", ci)}"
            + $",\"allocated_mb_per_pass\":{(bytes.Order().ElementAt(1) / 1e6).ToString("F1", ci)}" + "}");
    }

    private static (double Wall, double Cpu, string Output) Time(string game, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(game);
        foreach (var a in args) start.ArgumentList.Add(a);
        double before = ChildrenCpuSeconds();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(start)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        sw.Stop();
        _ = err.Result;
        return (sw.Elapsed.TotalSeconds, ChildrenCpuSeconds() - before, output);
    }

    [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "getrusage")]
    private static unsafe partial int GetRUsage(int who, long* usage);

    /// <summary>User and system CPU of every child process waited for so far (the one just ended included).</summary>
    private static unsafe double ChildrenCpuSeconds()
    {
        const int children = -1;
        long* u = stackalloc long[18];
        if (GetRUsage(children, u) != 0) return double.NaN;
        return u[0] + u[1] / 1e6 + u[2] + u[3] / 1e6;
    }
}
