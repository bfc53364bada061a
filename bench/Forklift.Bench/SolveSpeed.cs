using System.Diagnostics;
using System.Text.Json;

namespace Forklift.Bench;

/// <summary>
/// How long `--solve` takes on every shipped level, as a designer runs it: a fresh process each time, start-up
/// and both searches included (`dotnet run -c Release --project bench/Forklift.Bench -- solve`). Prints one
/// JSON line per level (seconds, the plain and the block answer's counts) and one with the slowest and the median.
/// </summary>
public static class SolveSpeed
{
    public static void Run()
    {
        string dir = AppContext.BaseDirectory;
        string data = Path.Combine(dir, "data");
        string game = Path.Combine(dir, "Forklift.Desktop.dll");
        var names = Directory.GetFiles(Path.Combine(data, "Levels"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        var times = new List<double>();
        foreach (var name in names)
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { game, "--solve", name, "--data", data }) start.ArgumentList.Add(a);
            var sw = Stopwatch.StartNew();
            using var p = Process.Start(start)!;
            string output = p.StandardOutput.ReadToEnd();
            p.StandardError.ReadToEnd();
            p.WaitForExit();
            sw.Stop();
            times.Add(sw.Elapsed.TotalSeconds);
            string plain = "null", blocks = "null", proven = "null";
            if (p.ExitCode == 0)
            {
                var j = JsonDocument.Parse(output).RootElement;
                if (j.GetProperty("plain") is { ValueKind: JsonValueKind.Object } pl)
                {
                    plain = pl.GetProperty("commands").GetInt32().ToString();
                    proven = pl.GetProperty("proven").GetBoolean() ? "true" : "false";
                }
                if (j.GetProperty("blocks") is { ValueKind: JsonValueKind.Object } bl) blocks = bl.GetProperty("commands").GetInt32().ToString();
            }
            Console.WriteLine($"{{\"level\":{JsonSerializer.Serialize(name)},\"seconds\":{sw.Elapsed.TotalSeconds:F2},\"plain\":{plain},\"proven\":{proven},\"blocks\":{blocks},\"exit\":{p.ExitCode}}}");
        }
        times.Sort();
        Console.WriteLine($"{{\"levels\":{names.Count},\"seconds_max\":{times[^1]:F2},\"seconds_median\":{times[times.Count / 2]:F2}}}");
    }
}
