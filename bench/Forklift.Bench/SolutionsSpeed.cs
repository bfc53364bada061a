using System.Diagnostics;
using Forklift.Desktop;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;

namespace Forklift.Bench;

/// <summary>
/// How much faster than real time the headless game plays every shipped solution, build included:
/// `dotnet run -c Release --project bench/Forklift.Bench -- solutions`. The first pass warms the JIT;
/// five more are measured (the speed and the bytes allocated by a pass).
/// </summary>
public static class SolutionsSpeed
{
    public static void Run(bool skipBuild = false)
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        var levels = Directory.GetFiles(Path.Combine(data, "Levels"), "*.json")
            .Select(f => (Name: Path.GetFileNameWithoutExtension(f), Solution: LevelFile.Parse(File.ReadAllText(f)).Help.solution))
            .OrderBy(l => l.Name, StringComparer.Ordinal)
            .ToList();
        var rates = new List<double>();
        var bytes = new List<long>();
        for (int pass = 0; pass < 6; pass++)
        {
            double game = 0;
            int won = 0;
            long allocated = GC.GetTotalAllocatedBytes(precise: true);
            var sw = Stopwatch.StartNew();
            foreach (var (name, solution) in levels)
            {
                var runner = new HeadlessRunner { Level = name, ProgramText = solution, Speed = 5, DataDir = data, SkipBuild = skipBuild };
                var result = runner.Play(new MemoryLog(), out var error) ?? throw new InvalidOperationException(error);
                game += runner.GameSeconds;
                if (result.Won) won++;
            }
            sw.Stop();
            if (pass > 0)
            {
                rates.Add(game / sw.Elapsed.TotalSeconds);
                bytes.Add(GC.GetTotalAllocatedBytes(precise: true) - allocated);
            }
            if (pass == 5)
            {
                rates.Sort();
                Console.WriteLine($"{{\"levels\":{levels.Count},\"won\":{won},\"game_s\":{game:F1},\"x_real_time_median\":{rates[rates.Count / 2]:F0},\"x_real_time_best\":{rates[^1]:F0},\"allocated_mb_per_pass\":{bytes.Order().ElementAt(bytes.Count / 2) / 1e6:F1}}}");
            }
        }
    }
}
