
namespace Forklift.Desktop.Tests;

/// <summary>
/// Trying again in the real window: a restart that is usable at once, and a run stepped one block at a time,
/// paused and resumed, with the steps and the highlight following each step.
/// </summary>
[Collection(OneWindow.Name)]
public class RetryWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>Canvas design units to window pixels of a 540 × 960 window (scale 0.75, y down).</summary>
    private static (int X, int Y) Px(float x, float y) => ((int)(x * 0.75f), (int)((1280 - y) * 0.75f));

    /// <summary>The yellow of the running-block highlight, dimmed with the program during a run.</summary>
    private static bool Highlight(Raylib_cs.Color c) => c.R > 90 && c.G > 85 && c.B < 90 && Math.Abs(c.R - c.G) < 30;

    /// <summary>Highlight pixels in a thin strip just right of a program row's block, where only the highlight's margin is drawn.</summary>
    private static int HighlightBeside(Picture pic, float rowY)
    {
        int n = 0;
        var (x0, y0) = Px(203, rowY + 20);
        var (x1, y1) = Px(209, rowY - 20);
        for (int x = x0; x < x1; x++)
            for (int y = y0; y < y1; y++)
                if (Highlight(pic.At(x, y))) n++;
        return n;
    }

    private static (int Exit, string Output) RunGame(params string[] args)
    {
        var (exit, output, errors) = GameProcess.Run(args);
        return (exit, output + errors);
    }

    private static string[] Level(string save, string script) =>
        ["--save-dir", save, "--language", "en_US", "--size", "540x960", "--level", "Tutorial II", "--program", "L+^R++_", "--script", script];

    [WindowFact]
    public void A_restart_of_the_second_tutorial_gives_a_usable_start_within_0_6_seconds()
    {
        var script = Temp("restart.txt");
        File.WriteAllText(script, string.Join("\n",
            "wait-for StBut within 40",
            "wait 0.2",
            "tap-name x5But",
            "tap-name StBut",
            "wait 1",
            "tap-name ReBut",
            "wait-for StBut within 0.6",      // fails the script when the level is not back in time
            "expect-text TCount = 0",
            "tap-name StBut",                 // and Start works: the run is under way with its Pause
            "wait-for PauseBut within 0.1",
            "quit"));
        var run = RunGame(Level(Temp("save"), script));
        Assert.True(run.Exit == 0, run.Output);
    }

    [WindowFact]
    public void Three_steps_show_steps_3_with_the_third_block_highlighted_then_the_run_pauses_and_resumes()
    {
        var script = Temp("step.txt");
        var stepped = Temp("stepped.png");
        File.WriteAllText(script, string.Join("\n",
            "wait-for StBut within 40",
            "wait 0.2",
            "tap-name x1But",
            "tap-name StepBut",
            "wait 2.5",
            "key S",                          // the step key does what the button does
            "wait 2.5",
            "tap-name StepBut",
            "wait 2.5",
            "expect-text TCount = 3",
            "expect-text StBut = Resume",
            $"screenshot {stepped}",
            "wait 2",
            "expect-text TCount = 3",         // held: nothing runs on by itself
            "key Space",                      // resume
            "wait-for PauseBut within 0.2",
            "wait 2",                         // the fourth block has run, the fifth is under way
            "key Space",                      // pause again: the fifth block ends, then the run holds
            "wait-for StBut within 0.2",
            "wait 3",
            "expect-text TCount = 5",
            "wait 2",
            "expect-text TCount = 5",
            "tap-name StBut",                 // resume to the end: the program wins
            "wait-for WinMenuBut within 10",
            "quit"));
        var run = RunGame(Level(Temp("save"), script));
        Assert.True(run.Exit == 0, run.Output);
        using var pic = new Picture(stepped);
        // the highlight frames the third row's block (its margin, beyond the block's right edge), not the first's
        Assert.True(HighlightBeside(pic, 367) > 20, $"third row: {HighlightBeside(pic, 367)} highlight pixels");
        Assert.True(HighlightBeside(pic, 495) < 5, $"first row: {HighlightBeside(pic, 495)} highlight pixels");
    }

    [WindowTheory]
    [InlineData("en_US", "while: repeats its body as long as the condition holds")]
    [InlineData("ru_RU", "пока: повторяет то, что внутри, пока условие верно")]
    public void The_while_block_names_itself_after_half_a_second_in_the_players_language(string language, string tip)
    {
        var script = Temp("tip.txt");
        var shot = Temp("tip.png");
        // portrait palette centres: 720 / 8 apart, the while block last
        File.WriteAllText(script, string.Join("\n",
            "wait-for StBut within 40",
            "wait 0.3",
            "move 675 580",
            "wait 0.7",
            $"expect-text Tooltip = {tip}",
            $"screenshot {shot}",
            "quit"));
        var run = RunGame("--save-dir", Temp("save"), "--language", language, "--size", "540x960", "--level", "Tutorial II", "--script", script);
        Assert.True(run.Exit == 0, run.Output);
        using var pic = new Picture(shot);
        // the panel's yellow outline stands above the palette, left of the pointer's block
        int yellow = 0;
        for (int x = Px(60, 0).X; x < Px(660, 0).X; x++)
            for (int y = Px(0, 760).Y; y < Px(0, 600).Y; y++)
                if (pic.At(x, y) is { R: > 200, G: > 190, B: < 120 }) yellow++;
        Assert.True(yellow > 300, $"{yellow} yellow pixels of the tooltip's outline");
    }

    [WindowFact]
    public void The_second_tutorial_is_won_with_the_keyboard_alone()
    {
        var script = Temp("keys.txt");
        var shot = Temp("keys.png");
        var lines = new List<string> { "wait-for StBut within 40", "wait 0.2", "key Tab" }; // the focus on the palette's first block
        // the palette's order: + - L R ^ _ { [
        int at = 0;
        foreach (char c in "L+^R++_")
        {
            int slot = "+-LR^_{[".IndexOf(c);
            for (; at < slot; at++) lines.Add("key Right");
            for (; at > slot; at--) lines.Add("key Left");
            lines.Add("key Enter");
        }
        lines.AddRange([
            "wait 0.2",
            $"screenshot {shot}",
            "expect-text CCount = 7",
            "key Space",                      // start
            "wait-for WinMenuBut within 40",
            "quit"]);
        File.WriteAllText(script, string.Join("\n", lines));
        var run = RunGame("--save-dir", Temp("save"), "--language", "en_US", "--size", "540x960", "--level", "Tutorial II", "--script", script);
        Assert.True(run.Exit == 0, run.Output);
        using var pic = new Picture(shot);
        // the focus ring stands around the palette's release block (the sixth, centre x 495)
        int yellow = 0;
        for (int x = Px(440, 0).X; x < Px(550, 0).X; x++)
            for (int y = Px(0, 630).Y; y < Px(0, 530).Y; y++)
                if (pic.At(x, y) is { R: > 200, G: > 190, B: < 120 }) yellow++;
        Assert.True(yellow > 100, $"{yellow} yellow pixels around the focused block");
    }
}
