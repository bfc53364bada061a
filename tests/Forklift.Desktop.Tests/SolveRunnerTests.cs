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
        Assert.Equal(["level", "plain", "blocks", "limits"], j.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Tutorial I", j.GetProperty("level").GetString());
        Assert.Equal("{\"commands\":6,\"program\":\"+^+++_\",\"proven\":true}", j.GetProperty("plain").GetRawText());
        var own = Forklift.Game.Progression.LevelFacts.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "data", Forklift.Game.Progression.LevelFacts.FilePath))).Limits("Tutorial I")!.Value;
        Assert.Equal($"[{own.ComandCount},{own.TimeC}]", j.GetProperty("limits").GetRawText());
        var blocks = j.GetProperty("blocks");
        Assert.True(blocks.GetProperty("commands").GetInt32() <= 6);
    }

    [Fact]
    public void AnUnknownLevelIsExitTwoWithTheReason()
    {
        var (exit, stdout, stderr) = Solve("--solve", "No such level");
        Assert.Equal(2, exit);
        Assert.Equal("", stdout);
        Assert.Contains("No such level", stderr);
    }

    [Theory]
    [InlineData("runs alone", "--solve", "A", "--level", "B")]
    [InlineData("only with --solve", "--solve-seconds", "2")]
    [InlineData("seconds", "--solve", "A", "--solve-seconds", "-1")]
    public void SolveRunsAloneWithItsTimeAtMost(string expected, params string[] args) =>
        Assert.Contains(expected, Assert.Throws<OptionsException>(() => Options.Parse(args)).Message);
}
