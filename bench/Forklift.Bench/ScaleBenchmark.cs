using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Forklift.Desktop;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game.Program;
using Forklift.Game.Levels.Building;
using Forklift.Game.Scenes;

namespace Forklift.Bench;

/// <summary>
/// How costs grow with the work (`dotnet run -c Release --project bench/Forklift.Bench -- scale`): floors of
/// growing size and crowd (up to 50 × 50 with 500 boxes and 20 robots, and up to 200 robots), and programs of
/// 1 000 to 100 000 symbols. For each floor: the median frame of the scene graph headless (every behaviour, as
/// the window steps them), the whole headless run of a one-block program with the build skipped, and, when a
/// display is there, the window's frame from `--bench-frames`. For each program: the median running frame and
/// the whole run in the headless scene. Prints one JSON line per case, then the
/// growth between neighbouring cases (time ratio over work ratio: 1 is linear).
/// </summary>
public static class ScaleBenchmark
{
    private const int Frames = 300;

    public static void Run(bool window)
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        // A data folder of our own, with the generated floors in it, for the window's process too.
        string dir = Path.Combine(Path.GetTempPath(), "forklift-scale-" + Guid.NewGuid().ToString("N"));
        CopyDirectory(data, dir);
        try
        {
            var floors = new List<(string Name, int Side, int Boxes, int Robots)>
            {
                ("Floor 14", 14, 20, 2), ("Floor 25", 25, 125, 5), ("Floor 35", 35, 250, 10), ("Floor 50", 50, 500, 20),
                ("Robots 50", 30, 0, 50), ("Robots 100", 30, 0, 100), ("Robots 200", 30, 0, 200),
            };
            foreach (var f in floors) File.WriteAllText(Path.Combine(dir, "Levels", f.Name + ".json"), Floor(f.Side, f.Boxes, f.Robots));

            // Once round the largest cases first, so that compiling the code is not counted against the small ones.
            HeadlessFrame(dir, "Floor 50", null);
            HeadlessRun(dir, "Floor 50", "+");
            HeadlessFrame(dir, "Tutorial I", string.Concat(Enumerable.Repeat("{010+-)", 1500)));
            HeadlessRun(dir, "Tutorial I", string.Concat(Enumerable.Repeat("+-", 250)));
            var rows = new List<(string Case, double Work, double FrameMs, double RunMs, double WindowMs)>();
            // The window's figure is the main thread's CPU before the hand-over: the wall clock of a software GL on a shared machine says more about the machine.
            foreach (var f in floors)
            {
                double frame = HeadlessFrame(dir, f.Name, null);
                double run = HeadlessRun(dir, f.Name, "+");
                var (winWall, win) = window ? WindowFrame(dir, f.Name) : (double.NaN, double.NaN);
                int objects = f.Side * f.Side + f.Boxes + f.Robots;
                rows.Add((f.Name, f.Name.StartsWith("Robots", StringComparison.Ordinal) ? f.Robots : objects, frame, run, win));
                Print(f.Name, ("objects", objects), ("robots", f.Robots), ("headless_frame_ms", frame), ("headless_run_ms", run), ("window_cpu_before_end_ms", win), ("window_frame_ms", winWall));
            }
            // nested: "if the way ahead is free, forward and back", true at every round, so the forklift moves throughout
            foreach (var (kind, unit) in new[] { ("flat", "+-"), ("nested", "{010+-)") })
                foreach (int length in new[] { 1_000, 10_000, 100_000 })
                {
                    var text = string.Concat(Enumerable.Repeat(unit, length / unit.Length + 1))[..length];
                    double frame = HeadlessFrame(dir, "Tutorial I", text);
                    var (run, frames) = HeadlessProgramRun(dir, "Tutorial I", text);
                    rows.Add(($"program {kind}", length, frame, run, double.NaN));
                    Print($"program {kind} {length}", ("symbols", length), ("running_frame_ms", frame), ("headless_run_ms", run), ("run_frames", frames), ("ms_per_symbol", run / length));
                }
            // The window takes no program longer than a player may write: its running frame at 500 and at the cap.
            if (window)
                foreach (var (kind, unit) in new[] { ("flat", "+-"), ("nested", "{010+-)") })
                {
                    foreach (int length in new[] { 500, ProgramText.MaxLength })
                    {
                        var text = string.Concat(Enumerable.Repeat(unit, length / unit.Length + 1))[..length];
                        var (wall, cpu) = WindowFrame(dir, "Tutorial I", text);
                        rows.Add(($"window program {kind}", length, double.NaN, double.NaN, cpu));
                        Print($"window program {kind} {length}", ("symbols", length), ("window_cpu_before_end_ms", cpu), ("window_frame_ms", wall));
                    }
                }
            // Whole runs of programs a player may write (the game's cap is 2 000 symbols): the time per block.
            foreach (int length in new[] { 250, 500, 1_000, 2_000 })
            {
                var text = string.Concat(Enumerable.Repeat("+-", length / 2));
                double run = HeadlessRun(dir, "Tutorial I", text);
                rows.Add(("program run", length, double.NaN, run, double.NaN));
                Print($"program run {length}", ("symbols", length), ("headless_run_ms", run), ("ms_per_symbol", run / length));
            }
            Growth(rows);
        }
        finally { Directory.Delete(dir, recursive: true); }
    }

    /// <summary>The running frame and the whole run of one long program alone (`-- scale-program SYMBOLS [nested]`), to look at with a profiler.</summary>
    public static void Program(int length, bool nested)
    {
        string unit = nested ? "{010+-)" : "+-";
        var text = string.Concat(Enumerable.Repeat(unit, length / unit.Length + 1))[..length];
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        var (run, frames) = HeadlessProgramRun(data, "Tutorial I", text);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"running frame {HeadlessFrame(data, "Tutorial I", text):0.###} ms, whole run {run:0.#} ms in {frames} frames"));
    }

    /// <summary>A square floor of <paramref name="side"/> cells, boxes in rows behind the forklift's row, robots in the far rows.</summary>
    public static string Floor(int side, int boxes, int robots)
    {
        int lo = -side / 2;
        var tiles = new List<object>();
        for (int z = 0; z < side; z++)
            for (int x = 0; x < side; x++) tiles.Add(new { x = lo + x, y = 0, z = lo + z });
        var boxList = Enumerable.Range(0, boxes).Select(i => new { x = lo + i % side, y = 0, z = lo + 1 + i / side }).ToList();
        var robotList = Enumerable.Range(0, robots).Select(i => new { x = lo + i % side, y = 0, z = lo + side - 1 - i / side, rot = 0 }).ToList();
        return JsonSerializer.Serialize(new
        {
            Obstacles = Array.Empty<object>(),
            Boxes = boxList,
            player = new { x = lo, y = 0, z = lo, status = 1 },
            Pallets = new[] { new { x = lo + side - 1, y = 0, z = lo } },
            Plits = tiles,
            Enemies = robotList,
        });
    }

    /// <summary>A headless game with the level opened, its build finished and a second of frames played after it.</summary>
    private static (HeadlessHost Host, SimulateLevel Sim) BuiltLevel(string data, string level)
    {
        var host = new HeadlessHost(new GameServices { Data = new DiskDataFolder(data) });
        GameSetup.Start(host.World);
        host.RunUntil(() => GameSetup.InMainScene(host.World), 600);
        GameSetup.OpenLevel(host.World, level);
        var sim = GameSetup.Loader(host.World)!;
        sim.FinishBuild();
        host.RunUntil(() => sim.BuildsCompleted > 0, 3600);
        host.Frames(60);
        return (host, sim);
    }

    /// <summary>Median frame of the built level, every behaviour stepped as in the window; with a program, while it runs at 5×.</summary>
    private static double HeadlessFrame(string data, string level, string? program)
    {
        var (host, sim) = BuiltLevel(data, level);
        if (program != null)
        {
            var code = sim.GetComponent<CodeInter>()!;
            code.Session.Program.Text = program;
            code.RefreshCode();
            code.Speed5x();
            code.StartCode();
            host.Frames(10);
        }
        var times = new double[Frames];
        for (int i = 0; i < times.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Frames(1);
            times[i] = (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency;
        }
        Array.Sort(times);
        return times[times.Length / 2];
    }

    /// <summary>
    /// The whole run of a program in the headless scene (every behaviour stepped as in the window, from Start
    /// to the run's end): the runner refuses texts longer than a player may write, so the scene is driven here.
    /// </summary>
    private static (double Ms, double Frames) HeadlessProgramRun(string data, string level, string program)
    {
        var (host, sim) = BuiltLevel(data, level);
        var code = sim.GetComponent<CodeInter>()!;
        code.Session.Program.Text = program;
        code.RefreshCode();
        code.Speed5x();
        long t0 = Stopwatch.GetTimestamp();
        code.StartCode();
        int frames = 0;
        do
        {
            host.Frames(1);
            frames++;
        }
        while (code.IsRunning && frames < 50_000_000);
        if (code.StepCount == 0) throw new InvalidOperationException($"{level}: the program did not run");
        return ((Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency, frames);
    }

    /// <summary>A whole headless run with the build skipped, as `--headless --skip-build` plays it; the best of three.</summary>
    private static double HeadlessRun(string data, string level, string program)
    {
        double best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var runner = new HeadlessRunner { Level = level, ProgramText = program, Speed = 5, DataDir = data, SkipBuild = true, MaxSeconds = 36_000 };
            long t0 = Stopwatch.GetTimestamp();
            var result = runner.Play(new MemoryLog(), out var error) ?? throw new InvalidOperationException(error);
            if (!result.Ended) throw new InvalidOperationException($"{level}: the run did not end");
            best = Math.Min(best, (Stopwatch.GetTimestamp() - t0) * 1e3 / Stopwatch.Frequency);
        }
        return best;
    }

    /// <summary>The window's median frame and its CPU before the hand-over, from the game's own frame benchmark in a process of its own.</summary>
    private static (double Wall, double Cpu) WindowFrame(string data, string level, string? program = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        string save = Path.Combine(Path.GetTempPath(), "forklift-scale-save-" + Guid.NewGuid().ToString("N"));
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Forklift.Desktop.dll"), "--data", data, "--save-dir", save, "--level", level, "--bench-frames", "120" })
            start.ArgumentList.Add(a);
        if (program != null)
            foreach (var a in new[] { "--program", program, "--run", "--speed", "5" }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        try { Directory.Delete(save, recursive: true); } catch (IOException) { }
        var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries).LastOrDefault(l => l.StartsWith('{'));
        if (p.ExitCode != 0 || line is null) return (double.NaN, double.NaN);
        var j = JsonDocument.Parse(line).RootElement;
        return (j.GetProperty("median_ms").GetDouble(), j.GetProperty("cpu_before_end_ms").GetDouble());
    }

    private static void Growth(List<(string Case, double Work, double FrameMs, double RunMs, double WindowMs)> rows)
    {
        var ci = CultureInfo.InvariantCulture;
        string Family(string name) => name.StartsWith("Floor", StringComparison.Ordinal) ? "floor" : name.StartsWith("Robots", StringComparison.Ordinal) ? "robots" : name;
        foreach (var family in rows.GroupBy(r => Family(r.Case)))
        {
            var list = family.ToList();
            for (int i = 1; i < list.Count; i++)
            {
                var (a, b) = (list[i - 1], list[i]);
                double work = b.Work / a.Work;
                string Ratio(double x, double y) => double.IsNaN(x) || double.IsNaN(y) || x <= 0 ? "null" : (y / x / work).ToString("F2", ci);
                Console.WriteLine($"{{\"growth\":\"{family.Key}\",\"work_x\":{work.ToString("F2", ci)},\"frame_per_work\":{Ratio(a.FrameMs, b.FrameMs)},\"run_per_work\":{Ratio(a.RunMs, b.RunMs)},\"window_per_work\":{Ratio(a.WindowMs, b.WindowMs)}}}");
            }
        }
    }

    private static void Print(string name, params (string Key, double Value)[] figures)
    {
        var ci = CultureInfo.InvariantCulture;
        var parts = figures.Select(f => $"\"{f.Key}\":" + (double.IsNaN(f.Value) ? "null" : f.Value.ToString("0.###", ci)));
        Console.WriteLine($"{{\"case\":{JsonSerializer.Serialize(name)}," + string.Join(",", parts) + "}");
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var d in Directory.GetDirectories(from, "*", SearchOption.AllDirectories)) Directory.CreateDirectory(d.Replace(from, to, StringComparison.Ordinal));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories)) File.Copy(f, f.Replace(from, to, StringComparison.Ordinal));
    }
}
