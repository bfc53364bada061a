using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Engine.Ui;
using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests;

/// <summary>
/// Two computers, for real: separate game processes, each with its own save folder, sharing one cloud
/// folder as a sync tool would. Progress made on one shows on the other's menu and comes back.
/// </summary>
public sealed class TwoComputersTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), $"forklift-two-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public TwoComputersTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    private string P(string name) => Path.Combine(root, name);

    /// <summary>Runs the game as its own process; it is always ended, whatever happens.</summary>
    private static (int Exit, string Out) Game(params string[] args)
    {
        var (exit, stdout, stderr) = GameProcess.Run(args);
        Assert.True(exit == 0, $"exit {exit} for {string.Join(" ", args)}: {stderr}");
        return (exit, stdout);
    }

    private (int, string) Computer(string save, params string[] args) =>
        Game(["--size", "540x960", "--save-dir", P(save), "--cloud-dir", P("cloud"), .. args]);

    private string Script(string name, params string[] lines)
    {
        File.WriteAllLines(P(name), lines);
        return P(name);
    }

    private string Dump(string save) => Game("--store-dump", "--save-dir", P(save)).Out;

    /// <summary>Window pixels (540 × 960 portrait) of a level button's star marks, from the same scene in the headless host.</summary>
    private static (int X, int Y)[] StarPixels(string level)
    {
        var host = new HeadlessHost();
        host.World.WindowSize = new Vector2(540, 960);
        GameSetup.Start(host.World);
        host.RunUntil(() => GameSetup.InMainScene(host.World), 60);
        host.Frames(2);
        var button = host.Scene.All().Select(o => o.GetComponent<MenuLevels>()).Single(b => b?.Level == level)!;
        return new[] { button.Star1, button.Star2, button.Star3 }.Select(star =>
        {
            var c = star!.GetComponent<UiRect>()!.CanvasCenter;
            return ((int)(c.X * 0.75f), (int)((1280 - c.Y) * 0.75f));
        }).ToArray();
    }

    private static void StarsShown(string shot, string level, bool shown)
    {
        using var pic = new Picture(shot);
        foreach (var (x, y) in StarPixels(level))
            Assert.True(pic.Near(x, y, Engine.Rendering.Color4.White, 40) == shown, $"{level}: star at {pic.Describe(x, y)}, expected {(shown ? "white" : "dark")}");
    }

    [WindowFact]
    public void ProgressFollowsThePlayerBetweenTwoComputersThroughTheCloudFolder()
    {
        var winAndQuit = Script("win.txt", "wait-for Win within 60", "wait 0.2", "quit");

        // The first computer signs in through the menu, wins Tutorial I and quits.
        Computer("first", "--sign-in", "--level", "Tutorial I", "--program", "+^+++_", "--run", "--speed", "5", "--script", winAndQuit);

        // The second, started fresh, signs in through the menu button and shows the stars in its menu.
        var menuB = P("b-menu.png");
        Computer("second", "--sign-in", "--script", Script("b.txt", "wait 1.5", $"screenshot {menuB}", "quit"));
        StarsShown(menuB, "Tutorial I", shown: true);
        StarsShown(menuB, "Tutorial II", shown: false);
        Assert.Contains("Tutorial Icode = \"+^+++_\"", Dump("second"));

        // It wins another level and quits (signed in by itself this time).
        Computer("second", "--level", "Tutorial II", "--program", "L+^R++_", "--run", "--speed", "5", "--script", winAndQuit);

        // The first, started again, shows both.
        var menuA = P("a-menu.png");
        Computer("first", "--script", Script("a.txt", "wait 1", $"screenshot {menuA}", "quit"));
        StarsShown(menuA, "Tutorial I", shown: true);
        StarsShown(menuA, "Tutorial II", shown: true);
        var first = Dump("first");
        Assert.Contains("Tutorial IIcode = \"L+^R++_\"", first);
        Assert.Contains("starscount = \"6\"", first);
        Assert.Equal(2, Directory.GetFiles(Path.Combine(P("cloud"), "Save"), "*.save").Length);
    }

    [WindowFact]
    public void A_third_computer_holds_the_wins_of_two_that_played_at_the_same_time()
    {
        var winAndQuit = Script("win.txt", "wait-for Win within 60", "wait 0.2", "quit");
        // Both sign in to the empty cloud folder at the same time, each wins its own level and quits.
        var a = Task.Run(() => Computer("a", "--sign-in", "--level", "Tutorial I", "--program", "+^+++_", "--run", "--speed", "5", "--script", winAndQuit));
        var b = Task.Run(() => Computer("b", "--sign-in", "--level", "Tutorial II", "--program", "L+^R++_", "--run", "--speed", "5", "--script", winAndQuit));
        Task.WaitAll(a, b);
        Assert.DoesNotContain("Tutorial IIcode", Dump("a"));
        Assert.DoesNotContain("Tutorial Icode", Dump("b"));

        var menu = P("c-menu.png");
        Computer("c", "--sign-in", "--script", Script("c.txt", "wait 1.5", $"screenshot {menu}", "quit"));
        StarsShown(menu, "Tutorial I", shown: true);
        StarsShown(menu, "Tutorial II", shown: true);
        var c = Dump("c");
        Assert.Contains("Tutorial Icode = \"+^+++_\"", c);
        Assert.Contains("Tutorial IIcode = \"L+^R++_\"", c);
        // three stars each, one key for each star, no hint bought
        Assert.Contains("starscount = \"6\"", c);
        Assert.Contains("gkeys = \"6\"", c);
        Assert.Contains("stars total as the menu shows it: 6", c);
    }
}
