
namespace Forklift.Desktop.Tests;

/// <summary>A first session as a newcomer plays it: the menu, the first win, the next level open, a hint bought with the keys won.</summary>
[Collection(OneWindow.Name)]
public class NewcomerWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>Canvas design units to window pixels of a 540 × 960 window (scale 0.75, y down).</summary>
    private static (int X, int Y) Px(float x, float y) => ((int)(x * 0.75f), (int)((1280 - y) * 0.75f));

    private static bool Bluish(Raylib_cs.Color c) => c.B > 150 && c.R < 140;
    private static bool Dark(Raylib_cs.Color c) => c.R < 80 && c.G < 80 && c.B < 90;
    private static bool Orange(Raylib_cs.Color c) => c.R > 190 && c.G is > 110 and < 190 && c.B < 70;
    private static bool Light(Raylib_cs.Color c) => c.R > 200 && c.G > 200 && c.B > 190;

    private static int Count(Picture pic, float x0, float y0, float x1, float y1, Func<Raylib_cs.Color, bool> test)
    {
        var (a, b) = Px(x0, y1);
        var (c, d) = Px(x1, y0);
        int n = 0;
        for (int y = b; y < d; y++)
            for (int x = a; x < c; x++)
                if (test(pic.At(x, y))) n++;
        return n;
    }

    /// <summary>Runs the real game in a process of its own; its exit code and what it printed.</summary>
    private static (int Exit, string Output) RunGame(params string[] args)
    {
        var (exit, output, errors) = GameProcess.Run(args);
        return (exit, output + errors);
    }

    [WindowFact]
    public void A_newcomer_wins_the_first_level_sees_the_second_open_and_buys_a_hint_with_the_keys_won()
    {
        // portrait palette centres: 720 / 8 apart, in the order + - L R ^ _ { [; a drop below every row appends
        string Drag(int slot) => $"drag {45 + 90 * slot} 580 360 100";
        var save = Temp("save");
        var script = Temp("newcomer.txt");
        var fresh = Temp("fresh.png");
        var after = Temp("after.png");
        var hint = Temp("hint.png");
        File.WriteAllText(script, string.Join("\n",
            "wait-for Tutorial1 within 10",
            "wait 0.3",
            $"screenshot {fresh}",
            "tap-name Tutorial II", // locked: nothing happens
            "wait 0.3",
            "tap-name Tutorial1",
            "wait-for StBut within 40",
            "wait-for GuideSkipBut within 5", // the guide greets a newcomer; one click skips her
            "tap-name GuideSkipBut",
            "wait 0.3",
            Drag(0), Drag(4), Drag(0), Drag(0), Drag(0), Drag(5),
            "tap-name x5But",
            "tap-name StBut",
            "wait-for WinMenuBut within 60",
            "wait 0.5",
            "tap-name WinMenuBut",
            "wait-for Menu within 20",
            "quit"));
        var first = RunGame("--save-dir", save, "--language", "en_US", "--size", "540x960", "--script", script);
        Assert.True(first.Exit == 0, first.Output);

        // The next start of the game: the second level opens from its button, and a hint is bought with the keys just won.
        var again = Temp("again.txt");
        File.WriteAllText(again, string.Join("\n",
            "wait-for Tutorial1 within 10",
            "wait 0.5",
            $"screenshot {after}",
            "tap-name Tutorial II",
            "wait-for StBut within 40",
            "tap-name HintBut",
            "wait 0.2",
            "tap-name FHintBut",
            "wait 0.3",
            $"screenshot {hint}",
            "quit"));
        var second = RunGame("--save-dir", save, "--language", "en_US", "--size", "540x960", "--script", again);
        Assert.True(second.Exit == 0, second.Output);

        // Faces of the first two buttons (left part of each, clear of the number and name) and the first star's disc.
        var (firstX, secondX, faceY) = (138f - 70, 360f - 70, 1000f - 120 + 20);
        using (var pic = new Picture(fresh))
        {
            Assert.True(Bluish(pic.At(Px(firstX, faceY).X, Px(firstX, faceY).Y)), pic.Describe(Px(firstX, faceY).X, Px(firstX, faceY).Y));
            Assert.True(Dark(pic.At(Px(secondX, faceY).X, Px(secondX, faceY).Y)), pic.Describe(Px(secondX, faceY).X, Px(secondX, faceY).Y));
            Assert.Equal(0, Count(pic, 40, 720, 240, 820, Orange));
        }
        using (var pic = new Picture(hint))
        {
            // The first row turned from its blue buy button into the revealed hint: light text on a dark panel.
            Assert.True(Count(pic, 40, 400, 680, 540, Light) > 200, "the first hint's text is on screen");
            Assert.True(Count(pic, 40, 430, 680, 510, Bluish) < 200, "the first hint's buy button is gone");
        }

        using (var pic = new Picture(after))
        {
            var (x, y) = Px(secondX, faceY);
            Assert.True(Bluish(pic.At(x, y)), "the second level is open: " + pic.Describe(x, y));
            Assert.True(Count(pic, 40, 750, 240, 830, Orange) > 100, "the first level's earned stars sit on warm discs");
        }

        var (exit, text) = RunGame("--save-dir", save, "--store-dump");
        Assert.True(exit == 0, text);
        foreach (var line in new[] { "Tutorial Ilock = \"0\"", "Tutorial IIlock = \"0\"", "Tutorial IIIlock = \"1\"", "Tutorial I3star = \"1\"", "starscount = \"3\"", "hint1Tutorial II = \"1\"", "hint2Tutorial II = \"0\"", "gkeys = \"2\"" })
            Assert.Contains(line, text);
    }
}
