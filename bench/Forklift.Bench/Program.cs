using System.Globalization;
using BenchmarkDotNet.Running;

namespace Forklift.Bench;

/// <summary>
/// Benchmarks of the game without a window: `dotnet run -c Release --project bench/Forklift.Bench`
/// (add `-- --filter *Level*` to pick some; `-- solutions` plays every shipped solution and prints
/// how much faster than real time; `-- program-frames` times frames with long programs; `-- solve` times the
/// level solver on every shipped level, `-- solve-searches` each of its searches in one process; `-- scale` how
/// costs grow with the floor, the robots and the program's length; `-- batch` the shipped solutions through
/// `--headless --batch --skip-build` against a trivial headless run; `-- startup` the first menu frame against a bare window's first frame, by phase; `-- class` the class folder at scale). Frame times of the real window come from the desktop
/// host's `--frame-stats`.
/// </summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args is ["solutions", ..]) SolutionsSpeed.Run(skipBuild: args.Contains("--skip-build"));
        else if (args is ["program-frames"]) ProgramLengthFrames.Run();
        else if (args is ["solve"]) SolveSpeed.Run();
        else if (args is ["class"]) ClassFolderSpeed.Run();
        else if (args is ["scale-program", var n, ..]) ScaleBenchmark.Program(int.Parse(n, CultureInfo.InvariantCulture), args.Contains("nested"));
        else if (args is ["scale"]) ScaleBenchmark.Run(window: !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")));
        else if (args is ["startup", ..]) StartupSpeed.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 7, args.Skip(2).ToList());
        else if (args is ["batch", ..]) BatchSpeed.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 5, args.Skip(2).ToList());
        else if (args is ["solve-searches", ..]) SolveSearches.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1,
            args.Length > 2 && args[2] != "default" ? long.Parse(args[2], CultureInfo.InvariantCulture) : null, args.Skip(3).ToList());
        else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
