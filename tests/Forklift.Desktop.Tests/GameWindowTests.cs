using Forklift.Engine;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests;

/// <summary>The real game through the real entry point, in a window, checked on screenshot pixels.</summary>
// One window at a time, and the game's shared state: the same collection as every other such test.
[Collection("Shared state")]
public class GameWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    private static int RunGame(params string[] args) => Program.Main(args);

    private static bool EdgeBlue(Raylib_cs.Color c) => c.B > 150 && c.G > 110 && c.R < 130;

    private static int Count(Picture pic, int x0, int y0, int x1, int y1, Func<Raylib_cs.Color, bool> test)
    {
        int n = 0;
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (test(pic.At(x, y))) n++;
        return n;
    }

    [WindowFact]
    public void TheMenuShowsOnTheCameraBackdrop()
    {
        var host = new HeadlessHost();
        GameSetup.Start(host.World);
        var backdrop = SceneRenderer.FindCamera(host.World)!.Background;

        var shot = Temp("menu.png");
        Assert.Equal(0, RunGame("--save-dir", Temp("save"), "--screenshot", shot, "--after", "0.5"));
        using var pic = new Picture(shot);
        int matching = 0, total = 0;
        for (int y = 500; y < 960; y += 40)
            for (int x = 20; x < 540; x += 50, total++)
                if (pic.Near(x, y, backdrop, 6)) matching++;
        Assert.True(matching > total * 0.8, $"only {matching} of {total} points of the lower half show the backdrop {backdrop}; e.g. {pic.Describe(270, 700)}");
    }

    [WindowFact]
    public void AnOpenedLevelDrawsItsFloorInTheUpperPart()
    {
        var script = Temp("script.txt");
        var shot = Temp("level.png");
        File.WriteAllText(script, $"wait-for StBut within 40\nwait 0.3\nscreenshot {shot}\nquit\n");
        Assert.Equal(0, RunGame("--save-dir", Temp("save"), "--level", "Tutorial I", "--script", script));
        using var pic = new Picture(shot);
        int upper = Count(pic, 100, 60, 440, 440, EdgeBlue);
        int lower = Count(pic, 0, 860, 540, 960, EdgeBlue);
        Assert.True(upper > 300, $"{upper} glowing tile-edge pixels in the upper part");
        Assert.Equal(0, lower);
    }
}
