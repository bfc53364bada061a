using Forklift.Engine;
using Forklift.Engine.Rendering;
using Forklift.Game;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests;

/// <summary>The real game through the real entry point, in a window, checked on screenshot pixels.</summary>
// One window at a time, and the game's shared state: the same collection as every other such test.
[Collection(OneWindow.Name)]
public class GameWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>The game in a portrait window of 540 × 960 (the canvas at scale 0.75), which these checks are written for.</summary>
    private static int RunGame(params string[] args) => Play(args).Exit;

    /// <summary>The real game with these options; the session it played, for what the player would see afterwards.</summary>
    private static (int Exit, GameSession Session) Play(params string[] args)
    {
        GameSession? session = null;
        int exit = Program.Run(args.Contains("--size") ? args : ["--size", "540x960", .. args], w => session = GameSetup.Start(w));
        return (exit, session!);
    }

    private static bool EdgeBlue(Raylib_cs.Color c) => c.B > 150 && c.G > 110 && c.R < 130;

    private static int Count(Picture pic, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (test(pic.At(x, y))) n++;
        return n;
    }

    /// <summary>The guide greets a new player on the first level, the first robots and a few more: one click on her skip control, then a moment for the screen to take its next press.</summary>
    private const string SkipGuide = "wait-for GuideSkipBut within 5\ntap-name GuideSkipBut\nwait 0.3";

    [WindowFact]
    public void TheMenuShowsOnTheCameraBackdrop()
    {
        var host = new HeadlessHost();
        GameSetup.Start(host.World);
        host.RunUntil(() => GameSetup.InMainScene(host.World), 60);
        var backdrop = SceneRenderer.FindCamera(host.World)!.Background;

        var shot = Temp("menu.png");
        Assert.Equal(0, RunGame("--save-dir", Temp("save"), "--screenshot", shot, "--after", "0.5"));
        using var pic = new Picture(shot);
        int matching = 0, total = 0;
        // below the level buttons (the grid ends at canvas height 130, window row 862) and above the banner (canvas 90, row 892)
        for (int y = 866; y < 886; y += 4)
            for (int x = 20; x < 540; x += 50, total++)
                if (pic.Near(x, y, backdrop, 6)) matching++;
        Assert.True(matching > total * 0.8, $"only {matching} of {total} points below the level list show the backdrop {backdrop}; e.g. {pic.Describe(270, 870)}");
        // The house banner fills the strip at the bottom.
        Assert.True(pic.Near(20, 930, Look.Blue, 12), pic.Describe(20, 930));
    }

    [WindowFact]
    public void AnOpenedLevelDrawsItsFloorInTheUpperPart()
    {
        var script = Temp("script.txt");
        var shot = Temp("level.png");
        File.WriteAllText(script, $"wait-for StBut within 40\n{SkipGuide}\nwait 0.3\nscreenshot {shot}\nquit\n");
        Assert.Equal(0, RunGame("--save-dir", Temp("save"), "--level", "Tutorial I", "--script", script));
        using var pic = new Picture(shot);
        int upper = Count(pic, 100, 60, 440, 440, EdgeBlue);
        int lower = Count(pic, 0, 860, 540, 960, EdgeBlue);
        Assert.True(upper > 300, $"{upper} glowing tile-edge pixels in the upper part");
        Assert.Equal(0, lower);
    }

    /// <summary>Canvas design units to window pixels of the default 540 × 960 window (scale 0.75, y down).</summary>
    private static (int X, int Y) Px(float x, float y) => ((int)(x * 0.75f), (int)((1280 - y) * 0.75f));

    [WindowFact]
    public void A_session_drags_the_solution_in_wins_and_the_progress_is_back_after_a_restart()
    {
        // palette centres: 720 / 8 apart, in the order + - L R ^ _ { [; a drop below every row appends
        string Drag(int slot) => $"drag {45 + 90 * slot} 580 360 100";
        var save = Temp("save");
        var script = Temp("session.txt");
        var editing = Temp("editing.png");
        var won = Temp("won.png");
        File.WriteAllText(script, string.Join("\n",
            "wait-for Tutorial1 within 10",
            "tap-name Tutorial1",
            "wait-for StBut within 40",
            SkipGuide,
            Drag(0), Drag(4), Drag(0), Drag(0), Drag(0), Drag(5),
            "wait 0.2",
            $"screenshot {editing}",
            "tap-name x5But",
            "tap-name StBut",
            "wait-for Win within 60",
            "wait 0.5",
            $"screenshot {won}",
            "quit"));
        var first = Play("--save-dir", save, "--language", "en_US", "--script", script);
        Assert.Equal(0, first.Exit);
        Assert.Equal("+^+++_", first.Session.Program.Text);
        using (var pic = new Picture(won))
            foreach (var (x, y) in new[] { Px(220, 470), Px(360, 490), Px(500, 470) })
                Assert.True(pic.Near(x, y, Forklift.Game.Progression.Win.Held, 30), pic.Describe(x, y));

        // A second start of the game with the same save folder: stars, total and program are back.
        var again = Temp("again.txt");
        File.WriteAllText(again, "wait-for Tutorial1 within 10\ntap-name Tutorial1\nwait-for StBut within 40\nquit\n");
        var (exit, session) = Play("--save-dir", save, "--script", again);
        Assert.Equal(0, exit);
        var progress = session.Progress;
        Assert.Equal("+^+++_", session.Program.Text);
        Assert.True(progress.fstar && progress.sstar && progress.tstar);
        Assert.Equal(3, progress.stars);
    }

    [WindowFact]
    public void The_overview_shows_the_floor_from_above()
    {
        var script = Temp("overview.txt");
        var shot = Temp("overview.png");
        File.WriteAllText(script, $"wait-for StBut within 40\n{SkipGuide}\ntap-name OverviewBut\nwait 0.2\nscreenshot {shot}\nquit\n");
        Assert.Equal(0, RunGame("--save-dir", Temp("save"), "--level", "Tutorial I", "--script", script));
        using var pic = new Picture(shot);
        // Straight down, the tiles' glowing edges form a grid around the middle of the window.
        int middle = Count(pic, 120, 280, 420, 680, EdgeBlue);
        Assert.True(middle > 150, $"{middle} glowing tile-edge pixels in the middle");
        int bar = Count(pic, 0, 420, 540, 540, c => c.G > 200 && c.R < 80 && c.B < 80);
        Assert.Equal(0, bar);
    }

    [WindowFact]
    public void Dragging_a_while_into_an_if_nests_it_in_both_languages()
    {
        foreach (var language in new[] { "ru_RU", "en_US" })
        {
            var script = Temp("nested.txt");
            var shot = Temp($"nested-{language}.png");
            // "if" appended, "while" dropped between the if's row and its end, "forward" into the while, a left turn at the end
            File.WriteAllText(script, string.Join("\n",
                "wait-for StBut within 40",
                SkipGuide,
                "drag 585 580 360 100", "drag 675 580 360 463", "drag 45 580 360 399", "drag 225 580 360 100",
                "wait 0.3", $"screenshot {shot}", "quit"));
            var (exit, session) = Play("--save-dir", Temp("save"), "--language", language, "--level", "Chaos", "--script", script);
            Assert.Equal(0, exit);
            Assert.Equal("{000[000+))L", session.Program.Text);
            Assert.Equal(language, session.Language.lng.conditiondirection[0] == "впереди" ? "ru_RU" : "en_US");
            using var pic = new Picture(shot);
            // the body of the if is indented: the while's row (canvas y 431) starts right of the if's (y 495)
            int ifLeft = FirstFrom(pic, 589, c => c.R > 180 && c.B > 140 && c.G < 150);
            int whileLeft = FirstFrom(pic, 637, c => c.G > 120 && c.R < 60);
            Assert.True(whileLeft > ifLeft + 40, $"if row starts at {ifLeft}, while row at {whileLeft}");
        }
    }

    /// <summary>The first x of a row of pixels where the test holds, -1 when none.</summary>
    private static int FirstFrom(Picture pic, int y, Func<Raylib_cs.Color, bool> test)
    {
        for (int x = 0; x < pic.Width; x++)
            if (test(pic.At(x, y))) return x;
        return -1;
    }
}
