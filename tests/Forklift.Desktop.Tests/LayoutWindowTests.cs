using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Forklift.Engine.Services;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tests;

/// <summary>
/// The real game in windows of both shapes: the largest levels framed in full, clear of the interface, with
/// nothing hidden; F11 keeps the interface and the floor together. One game per window size.
/// </summary>
[Collection(OneWindow.Name)]
public class LayoutWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>
    /// Opens each level in turn (built at speed 5), and once it stands with its shelves faded, asks what of
    /// it the player cannot see, as the window shows it. Creates "ProbeDone" when the last one is checked.
    /// </summary>
    private sealed class FramingProbe : Behaviour
    {
        public string[] Levels = [];
        public readonly List<string> Problems = new();
        public readonly List<string> Checked = new();
        public Vector2 ForkliftPixel;
        private int next, builds = -1, settle;

        protected override void Step()
        {
            if (GameSetup.Loader(World) is not { } sim) return;
            if (builds < 0)
            {
                builds = sim.BuildsCompleted;
                sim.Simulation(Levels[next++], 5, 1);
                return;
            }
            if (sim.BuildsCompleted == builds || ++settle < 40) return;
            settle = 0;
            builds = sim.BuildsCompleted;
            Checked.Add(sim.NowLevel);
            Problems.AddRange(FloorView.Problems(Scene).Select(p => $"{sim.NowLevel}: {p}"));
            var cam = Scene.Find("Main Camera")!.GetComponent<Camera>()!;
            var ndc = cam.Project(Scene.FindIncludingInactive("Player")!.Transform.Position + new Vector3(0, 0.22f, 0)) ?? Vector2.Zero;
            ForkliftPixel = new Vector2((ndc.X + 1) / 2 * World.WindowSize.X, (1 - ndc.Y) / 2 * World.WindowSize.Y);
            if (next < Levels.Length) sim.Simulation(Levels[next++], 5, 3);
            else Scene.Create("ProbeDone");
        }
    }

    private static (int Exit, FramingProbe Probe, MemoryLog Log) Run(int w, int h, string script, params string[] levels)
    {
        var file = Temp("script.txt");
        File.WriteAllText(file, script);
        var log = new MemoryLog();
        var options = Options.Parse(["--size", $"{w}x{h}", "--save-dir", Temp("save"), "--script", file]);
        var probe = new FramingProbe { Levels = levels };
        int exit = new DesktopHost(options, new GameServices { Log = log }, world =>
        {
            var session = GameSetup.Start(world);
            // a returning player: the guide, who greets on the boss level, has had her say
            foreach (var level in Guide.Levels) world.Services.Preferences.SetString(Guide.SeenKey + level, "1");
            // the probe joins the main scene when the start-up scene hands over to it
            world.RegisterScene(GameSetup.MainScene, s =>
            {
                MainSceneBuilder.Build(s, session);
                s.Create("Probe").AddComponent(probe);
            });
            return session;
        }).Run(Script.Load(file));
        return (exit, probe, log);
    }

    private static bool Yellowish(Raylib_cs.Color c) => c.R > 140 && c.G > 120 && c.B < 110;

    [WindowTheory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    public void The_largest_levels_are_framed_in_full_clear_of_the_interface_with_the_forklift_in_sight(int w, int h)
    {
        var shot = Temp("framed.png");
        var (exit, probe, log) = Run(w, h, $"wait-for ProbeDone within 90\nscreenshot {shot}\nquit\n", "Boss I", "Quillmark", "Wall");
        Assert.True(exit == 0, string.Join("\n", log.Lines));
        Assert.Equal(["Boss I", "Quillmark", "Wall"], probe.Checked);
        Assert.True(probe.Problems.Count == 0, string.Join("\n", probe.Problems));

        // The picture agrees: the forklift's yellow where the camera puts it (the last level, "Wall").
        using var pic = new Picture(shot);
        Assert.Equal((w, h), (pic.Width, pic.Height));
        int x = (int)probe.ForkliftPixel.X, y = (int)probe.ForkliftPixel.Y, found = 0;
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
                if (Yellowish(pic.At(Math.Clamp(x + dx, 0, w - 1), Math.Clamp(y + dy, 0, h - 1)))) found++;
        Assert.True(found > 0, $"no forklift yellow near {probe.ForkliftPixel}: {pic.Describe(x, y)}");
    }

    [WindowFact]
    public void Full_screen_keeps_the_interface_and_the_floor_together()
    {
        var before = Temp("window.png");
        var after = Temp("full.png");
        var (exit, probe, log) = Run(960, 540, $"wait-for ProbeDone within 60\nscreenshot {before}\nkey F11\nwait 1\nscreenshot {after}\nquit\n", "Wall");
        Assert.True(exit == 0, string.Join("\n", log.Lines));
        using var small = new Picture(before);
        using var full = new Picture(after);
        Assert.True(full.Width > small.Width && full.Height > small.Height, $"full screen is {full.Width} x {full.Height}");
        // The start button keeps its place on the canvas: at the same fraction of the picture in both.
        static Vector2 Start(int w, int h)
        {
            var m = CanvasMapping.Fit(w, h, ScreenLayout.CanvasSizeFor(ScreenLayout.ShapeFor(new Vector2(w, h)), new Vector2(w, h)));
            return m.ToWindow(new Vector2(ScreenLayout.LandscapeMinWidth - ScreenLayout.ColumnWidth + 120, 672));
        }
        foreach (var (pic, name) in new[] { (small, "window"), (full, "full screen") })
        {
            var p = Start(pic.Width, pic.Height);
            Assert.True(pic.Near((int)p.X, (int)p.Y, Look.BluishGreen, 40), $"{name}: the start button is not at {p}: {pic.Describe((int)p.X, (int)p.Y)}");
        }
        Assert.Empty(probe.Problems);
    }
}
