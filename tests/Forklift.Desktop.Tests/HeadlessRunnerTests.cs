/*
 * Checks the headless runner by what it prints and the exit code it gives. HeadlessRunnerTests
 * plays single levels, mostly in this process with string writers in place of the console, and
 * once through the real executable to see what reaches the disk. HeadlessBatchTests feeds a file
 * of JSON lines through option parsing into the batch entry point and reads back one report per
 * played or rejected line. Assertions on field order and raw JSON text treat the output as a fixed
 * format, so a renamed or moved field fails here.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Forklift.Desktop.Tests;

public class HeadlessRunnerTests
{
    /// <summary>
    /// Both streams are captured separately, so a test can demand that a failure leaves the normal
    /// output empty and that a result is a single line of it.
    /// </summary>
    private static (int Exit, string Out, string Err) RunInProcess(HeadlessRunner runner)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = runner.Run(stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Trimming the end drops the final newline before the split, so a stray second line of output
    /// fails here and not as a puzzling parse error. The document is not disposed, which keeps the
    /// returned element readable.
    /// </summary>
    private static JsonElement Json(string stdout)
    {
        var lines = stdout.TrimEnd().Split('\n');
        Assert.Single(lines);
        return JsonDocument.Parse(lines[0]).RootElement;
    }

    /// <summary>A level where an enemy walks straight into the forklift on its second turn.</summary>
    private static string ClashData()
    {
        // The name depends on the process alone, so a further call in the same run writes the same
        // file again.
        var dir = Path.Combine(Path.GetTempPath(), $"forklift-clash-{Environment.ProcessId}");
        Directory.CreateDirectory(Path.Combine(dir, "Levels"));
        // Five columns (x from -1 to 3) by three rows (z from -1 to 1) give 15 tiles, enough for
        // the enemy at x 3 to have floor all the way to the forklift at x 0.
        var tiles = string.Join(",", from x in Enumerable.Range(-1, 5) from z in Enumerable.Range(-1, 3) select $"{{\"x\":{x},\"y\":0,\"z\":{z}}}");
        File.WriteAllText(Path.Combine(dir, "Levels", "Clash.json"),
            "{\"Obstacles\":[],\"Boxes\":[],\"player\":{\"x\":0,\"y\":0,\"z\":0,\"status\":1},\"Pallets\":[{\"x\":0,\"y\":0,\"z\":1}]," +
            $"\"Plits\":[{tiles}],\"Enemies\":[{{\"x\":3,\"y\":0,\"z\":0,\"rot\":180}}]," +
            "\"Help\":{\"hintru1\":\"\",\"hintru2\":\"\",\"hinten1\":\"\",\"hinten2\":\"\",\"solution\":\"\"}}");
        return dir;
    }

    [Fact]
    public void AWinningRunReportsWhereEverythingEnded()
    {
        // Six symbols, each carried out once, which is why both steps and commands are 6 below.
        var (exit, stdout, _) = RunInProcess(new HeadlessRunner { Level = "Tutorial I", ProgramText = "+^+++_", Speed = 5 });
        Assert.Equal(0, exit);
        var j = Json(stdout);
        // Names are compared in order, and trace is absent because the run did not ask for it.
        Assert.Equal(
            ["level", "frames", "seconds", "steps", "ended", "won", "outcome", "stars", "commands", "player", "haveBox", "boxes", "enemies", "restarts"],
            j.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Tutorial I", j.GetProperty("level").GetString());
        Assert.True(j.GetProperty("ended").GetBoolean());
        Assert.True(j.GetProperty("won").GetBoolean());
        Assert.Equal([true, true, true], j.GetProperty("stars").EnumerateArray().Select(s => s.GetBoolean()));
        Assert.Equal(6, j.GetProperty("steps").GetInt32());
        Assert.Equal(6, j.GetProperty("commands").GetInt32());
        // Raw text also pins key order and the lack of spaces, which a comparison of values would
        // let through.
        Assert.Equal("{\"x\":1,\"z\":0,\"heading\":1}", j.GetProperty("player").GetRawText());
        Assert.False(j.GetProperty("haveBox").GetBoolean());
        Assert.Equal("[{\"x\":2,\"z\":0,\"tag\":\"Box\"}]", j.GetProperty("boxes").GetRawText());
        Assert.Equal(0, j.GetProperty("restarts").GetInt32());
        // Time is simulated at 60 frames a second: 90 frames must read as 1.5 seconds, however
        // long the test really took.
        Assert.Equal(j.GetProperty("frames").GetInt32() / 60.0, j.GetProperty("seconds").GetDouble(), 3);
    }

    /// <summary>
    /// Headings run from 1 to 4 and the forklift starts this level at 1: RRR gives 1 + 3 = 4, while
    /// the four turns of the second row wrap round to 1 again. That row also shows that steps count
    /// the turns and not the checks of the loop condition.
    /// </summary>
    [Theory]
    [InlineData("RRR", 4, 3, true, "pallets-empty")]     // three right turns: facing +z
    [InlineData("[012R)", 1, 4, true, "endless-loop")]   // never sees the pallet: back where it started after 4 turns, so it ends there
    [InlineData("R[112+)", 2, 3, true, "left-floor")]
    [InlineData("", 1, 0, true, "empty-program")]
    [InlineData("+++++++++", 1, 7, false, "time-limit")]  // 10 s at speed 1 end it before its last moves
    public void TurnsAndEndlessLoops(string program, int heading, int steps, bool ended, string outcome)
    {
        var (exit, stdout, _) = RunInProcess(new HeadlessRunner { Level = "Tutorial I", ProgramText = program, MaxSeconds = 10 });
        Assert.Equal(0, exit);
        var j = Json(stdout);
        Assert.Equal(heading, j.GetProperty("player").GetProperty("heading").GetInt32());
        Assert.Equal(steps, j.GetProperty("steps").GetInt32());
        Assert.Equal(ended, j.GetProperty("ended").GetBoolean());
        Assert.False(j.GetProperty("won").GetBoolean());
        Assert.Equal(outcome, j.GetProperty("outcome").GetString());
        Assert.False(j.TryGetProperty("trace", out _));
        // Only the row cut off by the limit has a known length; the others end by themselves, so
        // their time is not checked.
        if (!ended) Assert.Equal(10.0, j.GetProperty("seconds").GetDouble(), 2);
    }

    /// <summary>
    /// The loop body is empty, so nothing can change between two checks of a condition that holds.
    /// The runner must notice this itself; the trace then has just two entries instead of growing
    /// until the time limit.
    /// </summary>
    [Fact]
    public void An_endless_loop_ends_at_once_and_the_trace_has_the_entry_shape()
    {
        var (exit, stdout, _) = RunInProcess(new HeadlessRunner { Level = "Tutorial I", ProgramText = "[110)", Trace = true });
        Assert.Equal(0, exit);
        var j = Json(stdout);
        Assert.Equal("endless-loop", j.GetProperty("outcome").GetString());
        Assert.True(j.GetProperty("seconds").GetDouble() < 60, "ended long before --max-seconds");
        var entry = j.GetProperty("trace")[0];
        Assert.Equal(["step", "at", "symbol", "refused", "cond", "forklift"], entry.EnumerateObject().Select(p => p.Name).ToArray());
        Assert.Equal("[", entry.GetProperty("symbol").GetString());
        Assert.True(entry.GetProperty("cond").GetBoolean());
        Assert.Equal(3, entry.GetProperty("forklift").GetArrayLength());
        Assert.Equal(2, j.GetProperty("trace").GetArrayLength());
    }

    [Fact]
    public void AnEnemyContactCountsARestartAndEndsTheRun()
    {
        // Left turns keep the forklift on its tile, so the contact can only come from the enemy's
        // own movement.
        var (exit, stdout, _) = RunInProcess(new HeadlessRunner { Level = "Clash", ProgramText = "LLLL", Speed = 5, DataDir = ClashData() });
        Assert.Equal(0, exit);
        var j = Json(stdout);
        Assert.Equal(1, j.GetProperty("restarts").GetInt32());
        Assert.True(j.GetProperty("ended").GetBoolean());
        Assert.True(j.GetProperty("steps").GetInt32() < 4, "the contact stops the run before its last turn");
        Assert.Single(j.GetProperty("enemies").EnumerateArray());
    }

    /// <summary>
    /// The expected text is a fragment of the error, and a null data folder leaves the runner on
    /// its default one. The second row shows that a level name climbing out of the folder is
    /// refused like an unknown one.
    /// </summary>
    [Theory]
    [InlineData("No Such Level", null, "cannot open level \"No Such Level\"")]
    [InlineData("../../etc/passwd", null, "cannot open level")]
    [InlineData("Tutorial I", "/nonexistent/data", "data folder \"/nonexistent/data\" not found")]
    public void LevelsAndDataThatAreNotThereExitWithTwoAndOneLine(string level, string? data, string expected)
    {
        var (exit, stdout, stderr) = RunInProcess(new HeadlessRunner { Level = level, DataDir = data });
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.Single(stderr.TrimEnd().Split('\n'));
        Assert.Contains(expected, stderr);
    }

    /// <summary>
    /// Home and the data folder both point into the test's own directory, so anything the game
    /// saved by way of them would turn up there.
    /// </summary>
    private static (int Exit, string Out, string Err) RunExe(string home, params string[] args) =>
        GameProcess.Run(args, new Dictionary<string, string?> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data") }, 60_000);

    [Fact]
    public void TheExePrintsOneJsonLineAndWritesNoSaveData()
    {
        var home = Path.Combine(Path.GetTempPath(), $"forklift-home-{Environment.ProcessId}-{Guid.NewGuid():N}");
        Directory.CreateDirectory(home);
        var (exit, stdout, stderr) = RunExe(home, "--headless", "--level", "Tutorial I", "--program", "+^", "--speed", "3");
        Assert.True(exit == 0, stderr);
        var j = Json(stdout);
        Assert.True(j.GetProperty("haveBox").GetBoolean());
        // A carried box has the tag MyBox; in the winning run above, where it has been put down,
        // it reads Box.
        Assert.Equal("MyBox", j.GetProperty("boxes")[0].GetProperty("tag").GetString());
        // The search covers files and folders at any depth, so even an empty save folder would
        // fail. The data folder named in the environment is deliberately not created beforehand.
        Assert.Empty(Directory.EnumerateFileSystemEntries(home, "*", SearchOption.AllDirectories));

        var bad = RunExe(home, "--headless", "--level", "Tutorial I", "--speed", "2");
        Assert.Equal(2, bad.Exit);
        Assert.Equal("--speed needs 1, 3 or 5, not \"2\"", bad.Err.Trim());
    }
}

public class HeadlessBatchTests
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "data");

    /// <summary>
    /// Options go through the real parser, so extra switches act as on the command line. Empty
    /// output lines are dropped, and the file can be deleted on the way out because the results are
    /// already strings.
    /// </summary>
    private static (int Exit, string[] Lines, string Err) Batch(string text, params string[] more)
    {
        var file = Path.Combine(Path.GetTempPath(), $"forklift-batch-{Guid.NewGuid():N}.jsonl");
        File.WriteAllText(file, text);
        try
        {
            var o = Options.Parse(["--headless", "--batch", file, .. more]);
            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int exit = HeadlessRunner.RunBatch(o, null, stdout, stderr);
            return (exit, stdout.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), stderr.ToString());
        }
        finally { File.Delete(file); }
    }

    [Fact]
    public void Every_shipped_solution_reports_the_same_with_the_build_skipped()
    {
        // The level's name is its file name without the extension, and its program is the solution
        // stored in the level's own help section, so a newly added level is covered without
        // touching this test.
        var lines = Directory.GetFiles(Path.Combine(Data, "Levels"), "*.json").Order(StringComparer.Ordinal)
            .Select(f => JsonSerializer.Serialize(new
            {
                level = Path.GetFileNameWithoutExtension(f),
                program = JsonDocument.Parse(File.ReadAllText(f)).RootElement.GetProperty("Help").GetProperty("solution").GetString(),
                speed = 5,
            }))
            .ToList();
        var played = Batch(string.Join("\n", lines));
        var skipped = Batch(string.Join("\n", lines), "--skip-build");
        Assert.Equal(0, played.Exit);
        Assert.Equal(lines.Count, played.Lines.Length);
        Assert.All(played.Lines, l => Assert.True(JsonDocument.Parse(l).RootElement.GetProperty("won").GetBoolean(), l));
        // Whole lines are compared as text: skipping the build may not alter a single number, the
        // frame count and seconds included.
        Assert.Equal(played.Lines, skipped.Lines);
    }

    [Fact]
    public void A_bad_line_is_reported_in_its_place_and_the_rest_still_run()
    {
        var (exit, lines, _) = Batch(string.Join("\n",
            "{\"level\":\"Tutorial I\",\"program\":\"+^+++_\",\"speed\":5}",
            "not json",
            "",
            "{\"level\":\"Tutorial I\",\"speed\":2}",
            "{\"level\":\"No such level\"}",
            "{\"level\":\"Tutorial II\"}"), "--skip-build");
        Assert.Equal(1, exit);
        Assert.Equal(5, lines.Length);
        Assert.True(JsonDocument.Parse(lines[0]).RootElement.GetProperty("won").GetBoolean());
        Assert.StartsWith("{\"line\":2,\"error\":\"not a JSON object", lines[1]);
        Assert.Equal("{\"line\":4,\"error\":\"\\\"speed\\\" must be 1, 3 or 5\"}", lines[2]);
        Assert.StartsWith("{\"line\":5,\"level\":\"No such level\",\"error\":\"cannot open level", lines[3]);
        Assert.Equal("Tutorial II", JsonDocument.Parse(lines[4]).RootElement.GetProperty("level").GetString());
    }

    /// <summary>
    /// Arguments are split at spaces, so a row cannot hold a level name with a space in it. The
    /// short name Tutorial does no harm, because the parser is expected to throw before a level is
    /// opened.
    /// </summary>
    [Theory]
    [InlineData("--headless --batch x --level Tutorial", "--batch takes level, program and speed from its lines")]
    [InlineData("--batch x", "apply only with --headless")]
    [InlineData("--skip-build", "apply only with --headless")]
    [InlineData("--trace", "apply only with --headless")]
    [InlineData("--bench-frames 0", "needs a whole number from 1")]
    [InlineData("--headless --level Tutorial --bench-frames 5", "--bench-frames renders in the window")]
    public void Batch_options_say_what_does_not_fit(string args, string message)
    {
        var e = Assert.Throws<OptionsException>(() => Options.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }
}
