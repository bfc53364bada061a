using System.Text.Json;

namespace Forklift.Desktop.Tests;

/// <summary>
/// A class for real: two game processes as two students, each with its own save folder, on one class folder
/// as a sync tool would share it; a teacher's level put into the folder shows in a student's menu; a third
/// process reports them all.
/// </summary>
public sealed class ClassFolderProcessTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"forklift-class-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public ClassFolderProcessTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(root, name);

    private static string Game(params string[] args)
    {
        var (exit, stdout, stderr) = GameProcess.Run(args);
        Assert.True(exit == 0, $"exit {exit} for {string.Join(" ", args)}: {stderr}");
        return stdout;
    }

    private string Student(string save, params string[] args) =>
        Game(["--size", "540x960", "--save-dir", P(save), "--class-dir", P("class"), .. args]);

    private string Script(string name, params string[] lines)
    {
        File.WriteAllLines(P(name), lines);
        return P(name);
    }

    private static string Solution(string level) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", "Levels", level + ".json")))
            .RootElement.GetProperty("Help").GetProperty("solution").GetString()!;

    [WindowFact]
    public void Two_students_on_one_folder_and_the_teachers_report_shows_both_with_their_stars_runs_and_failures()
    {
        var winAndQuit = Script("win.txt", "wait-for Win within 60", "wait 0.2", "quit");
        var failAndQuit = Script("fail.txt", "wait-for RunMessage within 60", "wait 0.2", "quit");
        // The teacher hands out a level: a copy of a shipped one under a name of its own.
        Directory.CreateDirectory(P("class/Levels"));
        File.Copy(Path.Combine(AppContext.BaseDirectory, "data", "Levels", "Tutorial III.json"), P("class/Levels/Crates.json"));

        // Anya fails once and wins Tutorial I in a second start; Boris wins Tutorial II at the same time.
        var boris = Task.Run(() => Student("b", "--student", "Boris", "--level", "Tutorial II", "--program", "L+^R++_", "--run", "--speed", "5", "--script", winAndQuit));
        Student("a", "--student", "Anya", "--level", "Tutorial I", "--program", "+", "--run", "--speed", "5", "--script", failAndQuit);
        Student("a", "--level", "Tutorial I", "--program", "+^+++_", "--run", "--speed", "5", "--script", winAndQuit);
        boris.Wait();

        // Boris's menu lists the teacher's level under "Class levels", and he wins it.
        Student("b", "--script", Script("menu.txt", "wait 1", "expect-text ClassLevelsTitle = Class levels", "expect-text Class Crates Text = Crates", "quit"));
        Student("b", "--level", "Crates", "--program", Solution("Tutorial III"), "--run", "--speed", "5", "--script", winAndQuit);

        Assert.Equal(2, Directory.GetFiles(P("class/Students"), "*.json").Length);
        var lines = Game("--class-report", P("class")).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        using var anya = JsonDocument.Parse(lines[0]);
        using var b = JsonDocument.Parse(lines[1]);
        Assert.Equal("Anya", anya.RootElement.GetProperty("student").GetString());
        Assert.Equal(3, anya.RootElement.GetProperty("stars").GetInt32());
        var tutorial = anya.RootElement.GetProperty("levels").GetProperty("Tutorial I");
        Assert.Equal((3, 2, 6), (tutorial.GetProperty("stars").GetInt32(), tutorial.GetProperty("runs").GetInt32(), tutorial.GetProperty("blocks").GetInt32()));
        Assert.Equal("{\"pallets-empty\":1}", tutorial.GetProperty("failures").GetRawText());

        Assert.Equal("Boris", b.RootElement.GetProperty("student").GetString());
        Assert.Equal(3, b.RootElement.GetProperty("stars").GetInt32()); // the class level stays outside the total
        var levels = b.RootElement.GetProperty("levels");
        Assert.Equal((3, 1), (levels.GetProperty("Tutorial II").GetProperty("stars").GetInt32(), levels.GetProperty("Tutorial II").GetProperty("runs").GetInt32()));
        Assert.Equal(3, levels.GetProperty("Crates").GetProperty("stars").GetInt32());
        Assert.DoesNotContain("program", lines[1]);
    }
}

/// <summary>`--class-report` on folders it cannot report: the exit status and one line, and nothing written into the folder.</summary>
public sealed class ClassReportRunnerTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"forklift-report-{Guid.NewGuid():N}");

    public ClassReportRunnerTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_missing_folder_is_exit_two_and_an_empty_class_prints_nothing_and_writes_nothing()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, ClassReportRunner.Run(Options.Parse(["--class-report", Path.Combine(root, "none")]), stdout, stderr));
        Assert.Contains("not found", stderr.ToString());
        Assert.Single(stderr.ToString().TrimEnd().Split('\n'));

        var empty = Path.Combine(root, "empty");
        Directory.CreateDirectory(empty);
        var png = Path.Combine(root, "map.png");
        Assert.Equal(0, ClassReportRunner.Run(Options.Parse(["--class-report", empty, "--png", png, "--csv", Path.Combine(root, "t.csv")]), stdout, stderr));
        Assert.Equal("", stdout.ToString());
        Assert.Empty(Directory.GetFileSystemEntries(empty));
        Assert.True(new FileInfo(png).Length > 0);
        Assert.Equal("student,id,stars,finished,seconds,", File.ReadAllText(Path.Combine(root, "t.csv"))[..34]);
    }
}
