
namespace Forklift.Desktop.Tests;

/// <summary>
/// A newcomer's path with the game's feedback, in the real window: the build skipped with a click, a wrong
/// program told apart, the right one winning, and the language switched on the menu.
/// </summary>
[Collection(OneWindow.Name)]
public class NewcomerFeedbackWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>Canvas design units to window pixels of a 540 × 960 window (scale 0.75, y down).</summary>
    private static (int X, int Y) Px(float x, float y) => ((int)(x * 0.75f), (int)((1280 - y) * 0.75f));

    private static bool Orange(Raylib_cs.Color c) => c.R > 190 && c.G is > 110 and < 190 && c.B < 70;

    private static (int Exit, string Output) RunGame(params string[] args)
    {
        var (exit, output, errors) = GameProcess.Run(args);
        return (exit, output + errors);
    }

    [WindowFact]
    public void A_newcomer_skips_the_build_is_told_why_a_wrong_program_failed_wins_and_switches_the_language()
    {
        // portrait palette centres: 720 / 8 apart, in the order + - L R ^ _ { [; a drop below every row appends
        string Drag(int slot) => $"drag {45 + 90 * slot} 580 360 100";
        var save = Temp("save");
        var script = Temp("feedback.txt");
        var message = Temp("message.png");
        var won = Temp("won.png");
        var english = Temp("menu-en.png");
        var russian = Temp("menu-ru.png");
        File.WriteAllText(script, string.Join("\n",
            "wait-for Tutorial1 within 10",
            "tap-name Tutorial1",
            "wait 1",
            "tap 360 950",                    // a click on the floor skips the build
            "wait-for StBut within 0.5",
            Drag(0),                          // forward into the box: a wrong program
            "tap-name x5But",
            "tap-name StBut",
            "wait-for RunMessage within 10",
            "expect-text RunMessage Text = The program ended, 1 pallet is still empty",
            "wait 0.3",
            $"screenshot {message}",
            "tap-name TryAgainBut",           // back at the start at once: nothing to skip
            "wait-for StBut within 0.3",
            Drag(4), Drag(0), Drag(0), Drag(0), Drag(5), // the forward already in the program comes first
            "tap-name x5But",
            "tap-name StBut",
            "wait-for WinMenuBut within 60",
            "wait 0.5",
            $"screenshot {won}",
            "tap-name WinMenuBut",
            "wait-for Tutorial1 within 20",
            "wait 0.5",
            "expect-text Title = FORKLIFT",
            "tap-name SettingsBut",           // the language switch lives in the settings panel
            "wait-for LangBut within 5",
            "wait 0.3",
            $"screenshot {english}",
            "tap-name LangBut",
            "wait 0.01",                      // the frame of the press: every text has changed in it
            "expect-text Title = ПОГРУЗЧИК",
            "expect-text Tutorial1 Text = Обучение I",
            $"screenshot {russian}",
            "quit"));
        var run = RunGame("--save-dir", save, "--language", "en_US", "--size", "540x960", "--script", script);
        Assert.True(run.Exit == 0, run.Output);
        Assert.DoesNotContain("ALSA", run.Output); // the sound library's noise goes to the log

        using (var pic = new Picture(message))
        {
            // the message's orange outline and button over the lower part of the floor
            int orange = 0;
            var (x0, y0) = Px(40, 880);
            var (x1, y1) = Px(680, 720);
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    if (Orange(pic.At(x, y))) orange++;
            Assert.True(orange > 200, $"{orange} orange pixels of the run message");
        }
        using (var en = new Picture(english))
        using (var ru = new Picture(russian))
        {
            // the title changed with the press
            int differing = 0;
            var (x0, y0) = Px(60, 1140);
            var (x1, y1) = Px(660, 1040);
            for (int y = y0; y < y1; y += 2)
                for (int x = x0; x < x1; x += 2)
                    if (!en.At(x, y).Equals(ru.At(x, y))) differing++;
            Assert.True(differing > 300, $"only {differing} pixels of the title differ between the languages");
        }
        Assert.True(File.Exists(won));
    }
}
