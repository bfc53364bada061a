using System.Numerics;
using Forklift.Engine.Maths;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Forklift.Engine.Services;

namespace Forklift.Desktop.Tests;

/// <summary>The real window host under a display, checked on a few pixels of its screenshots.</summary>
// One window at a time: the same collection as the other window tests.
[Collection(OneWindow.Name)]
public class WindowTests
{
    private static readonly Color4 Backdrop = new(0.1f, 0.2f, 0.3f);
    private static readonly Color4 East = new(0f, 1f, 0f);
    private static readonly Color4 Turned = new(1f, 0f, 0f);
    private static readonly Color4 PanelColor = Color4.Hex("#F0E442");

    /// <summary>
    /// Seen from straight above (north up), two pointers: one unturned, its nose at local +x, and one
    /// turned by yaw +90°, which in the game's world is a right turn and must point south.
    /// </summary>
    private static void CompassScene(Scene s)
    {
        var cam = s.Create("Main Camera");
        cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 3, Background = Backdrop });
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = Euler.ToQuaternion(90, 0, 0);

        GameObject Pointer(string name, Vector3 at, float yaw, Color4 nose)
        {
            var o = s.Create(name);
            o.Transform.Position = at;
            o.Transform.Rotation = Euler.Yaw(yaw);
            o.AddComponent<Model>()
                .Add(Shape.Box, Vector3.Zero, new Vector3(0.6f, 0.2f, 0.6f), Color4.White)
                .Add(Shape.Box, new Vector3(1.2f, 0, 0), new Vector3(0.5f, 0.2f, 0.5f), nose, glow: true);
            return o;
        }
        Pointer("Unturned", new Vector3(0, 0, 1.5f), 0, East);
        Pointer("Turned right", new Vector3(0, 0, -1.5f), 90, Turned);
        Pointer("Hidden", new Vector3(-2, 0, 0), 0, Turned).SetActive(false);

        var canvas = TestScenes.Canvas(s);
        TestScenes.Panel(s, canvas, "Top panel", new Vector2(360, 1180), new Vector2(200, 100), PanelColor);
    }

    private static string Shot(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{name}.png");

    private static (int Exit, MemoryLog Log) RunHost(Action<Scene> build, string shot, double after, params string[] extra)
    {
        var log = new MemoryLog();
        var size = extra.Contains("--size") ? [] : new[] { "--size", "540x960" };
        var options = Options.Parse([.. size, "--screenshot", shot, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture), .. extra]);
        var services = new GameServices { Log = log, Data = new DiskDataFolder(Path.GetTempPath()) };
        int exit = new DesktopHost(options, services, w =>
        {
            TestScenes.Install(w, build);
            return new Forklift.Game.GameSession(w.Services);
        }).Run(null);
        return (exit, log);
    }

    [WindowFact]
    public void RightTurnLooksClockwiseFromAboveAndTheInterfaceSitsOnTop()
    {
        var shot = Shot("compass");
        var (exit, log) = RunHost(CompassScene, shot, 0.1);
        Assert.True(exit == 0, string.Join("\n", log.Lines));
        using var pic = new Picture(shot);
        Assert.Equal((540, 960), (pic.Width, pic.Height));

        // 960 px show 6 units: 160 px a unit, the origin at the centre (270, 480), north up.
        Assert.True(pic.Near(10, 950, Backdrop), "backdrop: " + pic.Describe(10, 950));
        Assert.True(pic.Near(270 + 192, 480 - 240, East), "unturned nose east: " + pic.Describe(462, 240));
        Assert.True(pic.Near(270, 480 + 240 + 192, Turned), "right-turned nose south: " + pic.Describe(270, 912));
        Assert.True(pic.Near(270 + 192, 480 + 240, Backdrop), "not east after the turn: " + pic.Describe(462, 720));
        Assert.True(pic.Near(270 - 320 + 192, 480, Backdrop), "inactive objects are not drawn: " + pic.Describe(142, 480));
        // Canvas (360, 1180), y up, at 0.75 scale: window (270, 75).
        Assert.True(pic.Near(270, 75, PanelColor), "panel: " + pic.Describe(270, 75));
        Assert.True(pic.Near(270, 150, Backdrop), "below the panel: " + pic.Describe(270, 150));
    }

    [WindowFact]
    public void AWideWindowLetterboxesTheCanvas()
    {
        var shot = Shot("wide");
        var (exit, _) = RunHost(CompassScene, shot, 0.1, "--size", "1280x960");
        Assert.Equal(0, exit);
        using var pic = new Picture(shot);
        // Scale 0.75, 370 px bars: the panel's centre lands at 370 + 270.
        Assert.True(pic.Near(640, 75, PanelColor), pic.Describe(640, 75));
        Assert.False(pic.Near(270, 75, PanelColor), pic.Describe(270, 75));
    }
}
