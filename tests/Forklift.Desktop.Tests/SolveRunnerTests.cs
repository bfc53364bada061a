/*
 * Runs the solver command inside the test process, with string writers in place of the console
 * streams, and checks its exit status and its single line of JSON. Solve sends the arguments
 * through Options.Parse first, so a bad combination throws before SolveRunner.Run is reached. The
 * level data is read from the data folder beside the test binaries.
 */
using System.Text.Json;

namespace Forklift.Desktop.Tests;

public class SolveRunnerTests
{
    private static (int Exit, string Out, string Err) Solve(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int exit = SolveRunner.Run(Options.Parse(args), stdout, stderr);
        return (exit, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void PrintsOneLineWithBothMinimaAndTheLimits()
    {
        var (exit, stdout, _) = Solve("--solve", "Tutorial I", "--solve-seconds", "5"); // time enough on a busy machine
        Assert.Equal(0, exit);
        var lines = stdout.TrimEnd().Split('\n');
        Assert.Single(lines);
        var j = JsonDocument.Parse(lines[0]).RootElement;
        // The names are compared in order, so adding, renaming or moving a property fails here.
        Assert.Equal(["level", "plain", "blocks", "limits", "timed_out"], j.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Tutorial I", j.GetProperty("level").GetString());
        var plain = j.GetProperty("plain");
        Assert.Equal(["commands", "program", "proven", "states", "at_least"], plain.EnumerateObject().Select(p => p.Name));
        // The answer has six commands and at_least is 6 too: the lower bound meets the length
        // found, which fits proven being true.
        Assert.Equal((6, "+^+++_", true, 6), (plain.GetProperty("commands").GetInt32(), plain.GetProperty("program").GetString(),
            plain.GetProperty("proven").GetBoolean(), plain.GetProperty("at_least").GetInt32()));
        Assert.True(plain.GetProperty("states").GetInt64() > 0);
        Assert.False(j.GetProperty("timed_out").GetBoolean());
        // The expected limits come from the level facts, so changing them there does not break
        // this test. The raw text also pins the form "[a,b]" without spaces.
        var own = Forklift.Game.Progression.LevelFacts.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", Forklift.Game.Progression.LevelFacts.FilePath))).Limits("Tutorial I")!.Value;
        Assert.Equal($"[{own.ComandCount},{own.TimeC}]", j.GetProperty("limits").GetRawText());
        var blocks = j.GetProperty("blocks");
        // A plain program is also a program that uses no blocks, so the plain answer's 6 is an
        // upper bound.
        Assert.True(blocks.GetProperty("commands").GetInt32() <= 6);
    }

    /// <summary>
    /// A level whose block answer once depended on how busy the machine was: the searches stop at their budgets
    /// of states, so two runs print the same line, work counted included, and the clock never had to stop them.
    /// </summary>
    [Fact]
    public void TwoRunsGiveTheSameAnswersAndWork()
    {
        var first = Solve("--solve", "Hourglass");
        var second = Solve("--solve", "Hourglass");
        Assert.Equal(0, first.Exit);
        // Compares the whole text, so a differing count of states fails even when the programs
        // agree.
        Assert.Equal(first.Out, second.Out);
        var j = JsonDocument.Parse(first.Out).RootElement;
        Assert.False(j.GetProperty("timed_out").GetBoolean());
        Assert.True(j.GetProperty("blocks").GetProperty("states").GetInt64() > 0);
    }

    [Fact]
    public void AnUnknownLevelIsExitTwoWithTheReason()
    {
        var (exit, stdout, stderr) = Solve("--solve", "No such level");
        Assert.Equal(2, exit);
        // The reason goes to the error stream alone, so a reader of the output gets no partial
        // JSON.
        Assert.Equal("", stdout);
        Assert.Contains("No such level", stderr);
    }

    /// <summary>
    /// Parsing fails before a level is looked up, so the levels A and B need not exist.
    /// </summary>
    [Theory]
    [InlineData("runs alone", "--solve", "A", "--level", "B")]
    [InlineData("only with --solve", "--solve-seconds", "2")]
    [InlineData("seconds", "--solve", "A", "--solve-seconds", "-1")]
    public void SolveRunsAloneWithItsTimeAtMost(string expected, params string[] args) =>
        Assert.Contains(expected, Assert.Throws<OptionsException>(() => Options.Parse(args)).Message);
}
