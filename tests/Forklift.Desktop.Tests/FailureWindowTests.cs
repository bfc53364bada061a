namespace Forklift.Desktop.Tests;

/// <summary>
/// A run that fails, in the real window: the refused block outlined in the program and named in the message,
/// an endless loop stopped with its reason, and a robot's catch left in view before it is told and tried again.
/// </summary>
[Collection(OneWindow.Name)]
public class FailureWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    private static (int Exit, string Output) RunGame(params string[] args)
    {
        var (exit, output, errors) = GameProcess.Run(args);
        return (exit, output + errors);
    }

    /// <summary>The vermillion of the failed block's outline (orange blocks are far greener).</summary>
    private static bool Vermillion(Raylib_cs.Color c) => c.R > 180 && c.G is > 60 and < 120 && c.B < 50;

    /// <summary>Vermillion pixels over the program area of a 540 × 960 window (the lower 530 design units, scale 0.75).</summary>
    private static int VermillionInProgram(string png)
    {
        using var pic = new Picture(png);
        int n = 0;
        for (int x = 0; x < pic.Width; x++)
            for (int y = (int)((1280 - 530) * 0.75f); y < pic.Height; y++)
                if (Vermillion(pic.At(x, y))) n++;
        return n;
    }

    [WindowTheory]
    [InlineData("{012L)++", "Block 4, forward: a box is in the way")]
    [InlineData("[112L)", "This loop never ends: nothing in it changes its condition")]
    public void A_failed_run_outlines_the_block_and_says_why(string program, string message)
    {
        var script = Temp("failed.txt");
        var shot = Temp("failed.png");
        var before = Temp("before.png");
        File.WriteAllText(script, string.Join("\n",
            "wait-for StBut within 40",
            "wait 0.2",
            $"screenshot {before}",
            "tap-name x5But",
            "tap-name StBut",
            "wait-for RunMessage within 20",
            $"expect-text RunMessage Text = {message}",
            "wait-for FailedMark within 0.1",
            "wait 0.3",
            $"screenshot {shot}",
            "quit"));
        var run = RunGame("--save-dir", Temp("save"), "--language", "en_US", "--size", "540x960", "--level", "Tutorial II", "--program", program, "--script", script);
        Assert.True(run.Exit == 0, run.Output);
        Assert.Equal(0, VermillionInProgram(before));
        Assert.True(VermillionInProgram(shot) > 200, "the outline is drawn round the block");
    }

    [WindowFact]
    public void A_catch_stays_in_view_then_is_told_and_try_again_rebuilds_at_once()
    {
        var script = Temp("caught.txt");
        var shot = Temp("caught.png");
        File.WriteAllText(script, string.Join("\n",
            "wait-for StBut within 40",
            "wait 0.2",
            "tap-name x5But",
            "tap-name StBut",
            "wait-for RunMessage within 30",
            "expect-text RunMessage Text = Caught by a robot!",
            "wait-for ReBut within 0.1",      // the level was not built again before the catch was told: the run's Restart still shows
            $"screenshot {shot}",
            "tap-name TryAgainBut",
            "wait-for StBut within 0.6",
            "expect-text TCount = 0",
            "quit"));
        var run = RunGame("--save-dir", Temp("save"), "--language", "en_US", "--size", "540x960", "--level", "Chaos II", "--program", "++++++", "--script", script);
        Assert.True(run.Exit == 0, run.Output);
        Assert.True(File.Exists(shot));
    }
}
