using BenchmarkDotNet.Running;

namespace Forklift.Bench;

/// <summary>
/// Benchmarks of the game without a window: `dotnet run -c Release --project bench/Forklift.Bench`
/// (add `-- --filter *Level*` to pick some; `-- solutions` plays every shipped solution and prints
/// how much faster than real time; `-- program-frames` times frames with long programs; `-- solve` times the
/// level solver on every shipped level, `-- solve-searches` each of its searches in one process). Frame times of the real window come from the desktop
/// host's `--frame-stats`.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["solutions"]) SolutionsSpeed.Run();
        else if (args is ["program-frames"]) ProgramLengthFrames.Run();
        else if (args is ["solve"]) SolveSpeed.Run();
        else if (args is ["solve-searches", ..]) SolveSearches.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1);
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
