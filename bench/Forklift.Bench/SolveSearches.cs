using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Format;
using Forklift.Game.Solver;

namespace Forklift.Bench;

/// <summary>
/// Each of the solver's two searches on every shipped level, in one warm process, with its default budget and
/// no clock (`dotnet run -c Release --project bench/Forklift.Bench -- solve-searches [repeats [block budget|default [level…]]]`): the seconds
/// (the fastest of the repeats, as other processes share the CPU), the states spent and the answer. Prints one
/// JSON line per level. `PLAIN_STATES=N` in the environment gives the plain search a budget of N states, with which
/// it proves a minimum that the default budget does not reach.
/// </summary>
public static class SolveSearches
{
    public static void Run(int repeats, long? blockBudget = null, IReadOnlyList<string>? levels = null)
    {
        var data = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));
        var names = Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "data", "Levels"), "*.json")
            .Select(f => Path.GetFileNameWithoutExtension(f)!).Order(StringComparer.Ordinal).ToList();
        // One level first, so that compiling the searches is not counted against the first level measured.
        Measure(data, names[0], 1, blockBudget, null);
        if (levels is { Count: > 0 }) names = names.Where(levels.Contains).ToList();
        int? plainBudget = int.TryParse(Environment.GetEnvironmentVariable("PLAIN_STATES"), CultureInfo.InvariantCulture, out int states) ? states : null;
        foreach (var name in names) Console.WriteLine(Measure(data, name, repeats, blockBudget, plainBudget));
    }

    private static string Measure(IDataFolder data, string name, int repeats, long? blockBudget, int? plainBudget)
    {
        var model = GridModel.From(LevelFile.Parse(data.ReadText(LevelFile.PathOf(name))), out _)!;
        double plainSeconds = double.MaxValue, blockSeconds = double.MaxValue;
        LevelSolver.Found? plain = null, blocks = null;
        long plainStates = 0, blockStates = 0;
        for (int r = 0; r < repeats; r++)
        {
            var solver = new LevelSolver(model);
            if (plainBudget is { } pb) solver.PlainStateBudget = pb;
            var sw = Stopwatch.StartNew();
            plain = solver.Plain();
            plainSeconds = Math.Min(plainSeconds, sw.Elapsed.TotalSeconds);
            plainStates = solver.States;
            solver = new LevelSolver(model);
            if (blockBudget is { } b) solver.BlockActionBudget = b;
            sw.Restart();
            blocks = solver.WithBlocks(plain?.Commands ?? int.MaxValue) ?? plain;
            blockSeconds = Math.Min(blockSeconds, sw.Elapsed.TotalSeconds);
            blockStates = solver.States;
        }
        return $"{{\"level\":{JsonSerializer.Serialize(name)},\"plain\":{plain?.Commands},\"proven\":{(plain?.Proven == true ? "true" : "false")},\"at_least\":{plain?.AtLeast}," +
            $"\"plain_seconds\":{plainSeconds:F3},\"plain_states\":{plainStates},\"blocks\":{blocks?.Commands},\"block_seconds\":{blockSeconds:F3},\"block_states\":{blockStates}," +
            $"\"program\":{JsonSerializer.Serialize(blocks?.Program)}}}";
    }
}
