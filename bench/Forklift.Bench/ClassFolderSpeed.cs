using System.Diagnostics;
using System.Globalization;
using Forklift.Desktop;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game.Classroom;
using Forklift.Game.Scenes;
using Forklift.Platform.Classroom;

namespace Forklift.Bench;

/// <summary>
/// The class folder at scale: `dotnet run -c Release --project bench/Forklift.Bench -- class`. Writes a class of
/// 40 students × 60 levels and one of 2 000 students × 60 levels into a temporary folder, then times, as the
/// median of five runs after a warm-up, (1) reading the 40 students' files, (2) opening the class screen on
/// them in the headless host (read, rows and cells built, one frame laid out), and (3) `--class-report` over
/// the 2 000 files with `--csv` and `--png`. Prints one JSON line. The frames of the drawn screen come from
/// the desktop host: `--class DIR --frame-stats --after 3`.
/// </summary>
public static class ClassFolderSpeed
{
    public static void Run()
    {
        string data = Path.Combine(AppContext.BaseDirectory, "data");
        var root = Path.Combine(Path.GetTempPath(), "forklift-class-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var shipped = Game.Progression.LevelFacts.Load(new DiskDataFolder(data), new MemoryLog()).Order;
            var levels = shipped.Concat(Enumerable.Range(1, Math.Max(0, 60 - shipped.Count)).Select(i => $"Pack {i}")).Take(60).ToList();
            var small = Path.Combine(root, "class40");
            var large = Path.Combine(root, "class2000");
            Fill(small, 40, levels);
            Fill(large, 2000, levels);
            // The levels beyond the shipped ones are the class's own, handed out in its Levels/.
            var level = File.ReadAllBytes(Path.Combine(data, "Levels", shipped[0] + ".json"));
            foreach (var folder in new[] { small, large })
            {
                Directory.CreateDirectory(Path.Combine(folder, "Levels"));
                foreach (var pack in levels.Skip(shipped.Count)) File.WriteAllBytes(Path.Combine(folder, "Levels", pack + ".json"), level);
            }

            var files = new ClassFolderFiles();
            var dataFolder = new DiskDataFolder(data);
            int columns = 0;
            double read = Median(() => columns = ClassReader.Read(files, small, shipped, ClassLevels.Names(files, small, dataFolder, new MemoryLog()), new MemoryLog()).Levels.Count);

            var host = new HeadlessHost(new GameServices { Data = new DiskDataFolder(data), ClassFolder = files });
            GameSetup.Start(host.World);
            host.RunUntil(() => GameSetup.InMainScene(host.World), 600);
            host.Frames(1);
            int cells = 0;
            double open = Median(() =>
            {
                ClassScreen.Open(host.World, small);
                host.Frames(1);
                cells = host.Scene.All().Count(o => o.Name.StartsWith("ClassCell ", StringComparison.Ordinal));
            });

            // A frame of the open screen in the headless host: the interface's walk over every row and cell, without the drawing.
            double frame = Median(() => host.Frames(60)) / 60;
            host.Scene.FindIncludingInactive(ClassScreen.CloseName)!.GetComponent<Engine.Ui.UiButton>()!.Click();
            double menuFrame = Median(() => host.Frames(60)) / 60;

            var options = Options.Parse(["--class-report", large, "--csv", Path.Combine(root, "t.csv"), "--png", Path.Combine(root, "t.png"), "--data", data]);
            double report = Median(() =>
            {
                if (ClassReportRunner.Run(options, TextWriter.Null, TextWriter.Null) != 0) throw new InvalidOperationException("the report failed");
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{{\"columns\":{columns},\"read_40x60_ms\":{read:F1},\"screen_40x60_ms\":{open:F1},\"cells\":{cells},\"screen_frame_ms\":{frame:F2},\"menu_frame_ms\":{menuFrame:F2},\"report_2000_ms\":{report:F0}}}"));
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static double Median(Action work)
    {
        work();
        var times = new List<double>();
        for (int i = 0; i < 5; i++)
        {
            var sw = Stopwatch.StartNew();
            work();
            times.Add(sw.Elapsed.TotalMilliseconds);
        }
        times.Sort();
        return times[2];
    }

    /// <summary>A class of <paramref name="students"/>, each having played a part of <paramref name="levels"/> with figures of every kind.</summary>
    private static void Fill(string folder, int students, IReadOnlyList<string> levels)
    {
        var files = new ClassFolderFiles();
        var record = new SortedDictionary<string, string>(StringComparer.Ordinal);
        for (int s = 0; s < students; s++)
        {
            var id = (0x100000 + s).ToString("x16", CultureInfo.InvariantCulture);
            var played = new Dictionary<string, StudentLevel>(StringComparer.Ordinal);
            for (int l = 0; l < levels.Count; l++)
            {
                int stars = (s * 7 + l * 3) % 4;
                var failures = new Dictionary<string, int> { [StudentFile.FailureNames[(s + l) % 4]] = 1 + (s + l) % 3 };
                played[levels[l]] = new StudentLevel(stars, stars > 0 ? 5 + l % 9 : null, 4 + (s + l) % 3, failures, l % 4, 60 + s + l, "2027-01-02");
            }
            var name = "Student " + (s + 1).ToString(CultureInfo.InvariantCulture);
            record[id] = name;
            if (s == 0) files.CreateClassFile(folder, new ClassFile("Bench", false, record).Write());
            files.WriteStudent(folder, id, StudentFile.Write(new StudentRecord(id, name, played)));
        }
        files.WriteClassFile(folder, new ClassFile("Bench", false, record).Write());
    }
}
