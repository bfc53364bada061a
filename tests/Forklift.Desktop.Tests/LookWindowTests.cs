using System.Numerics;
using Forklift.Desktop.Rendering;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Services;
using Forklift.Game;
using Forklift.Game.Presentation;
using Forklift.Game.Scenes;
using Camera = Forklift.Engine.Rendering.Camera;

namespace Forklift.Desktop.Tests;

/// <summary>Light, shadow and smooth edges on the floor of the first level, as the player sees it in the default window.</summary>
[Collection(OneWindow.Name)]
public class LookWindowTests
{
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), $"forklift-{Environment.ProcessId}-{Guid.NewGuid():N}-{name}");

    /// <summary>
    /// "Tutorial I" in the 1280 × 720 window once built, its screenshot and the world it was taken of; the guide
    /// has had her say, so no shade lies over the floor.
    /// </summary>
    private static (Picture Pic, World World) Shoot(string graphics)
    {
        World? world = null;
        var shot = Temp("look.png");
        int exit = Program.Run(["--save-dir", Temp("save"), "--language", "en_US", "--level", "Tutorial I", "--graphics", graphics,
            "--screenshot", shot, "--after", "10"], w =>
            {
                world = w;
                var session = GameSetup.Start(w);
                foreach (var level in Guide.Levels) w.Services.Preferences.SetString(Guide.SeenKey + level, "1");
                return session;
            });
        Assert.Equal(0, exit);
        return (new Picture(shot), world!);
    }

    /// <summary>Mean brightness (0..255) of a few floor points around <paramref name="at"/> (game space), as drawn.</summary>
    private static double Brightness(Picture pic, Camera cam, Vector3 at)
    {
        double sum = 0;
        int n = 0;
        for (float dx = -0.04f; dx <= 0.041f; dx += 0.04f)
            for (float dz = -0.04f; dz <= 0.041f; dz += 0.04f)
            {
                var p = cam.Project(at + new Vector3(dx, 0.001f, dz))!.Value;
                var c = pic.At((int)((p.X + 1) / 2 * pic.Width), (int)((1 - p.Y) / 2 * pic.Height));
                sum += 0.299 * c.R + 0.587 * c.G + 0.114 * c.B;
                n++;
            }
        return sum / n;
    }

    /// <summary>
    /// How much darker the floor is beside <paramref name="o"/> on the side away from the sun (west and a little
    /// north) than at the same place of the open tile to its south: near 1 without a shadow.
    /// </summary>
    private static double ShadowRatio(Picture pic, Camera cam, GameObject o, Vector3 beside)
    {
        var at = o.Transform.Position with { Y = 0 };
        return Brightness(pic, cam, at + beside) / Brightness(pic, cam, at + beside - Vector3.UnitZ);
    }

    /// <summary>Distinct colours in the floor view, the part of the window left of the editor column.</summary>
    private static int FloorColours(Picture pic)
    {
        var colours = new HashSet<int>();
        int floorWidth = pic.Width - (int)ScreenLayout.ColumnWidth;
        for (int y = 0; y < pic.Height; y++)
            for (int x = 0; x < floorWidth; x++)
            {
                var c = pic.At(x, y);
                colours.Add(c.R << 16 | c.G << 8 | c.B);
            }
        return colours.Count;
    }

    /// <summary>
    /// As <see cref="Shoot"/>, through the host with programs of the test's choosing. Started on "low" (a
    /// window without multisampling) and turned to "high" as the settings panel does, when asked.
    /// </summary>
    private static (Picture Pic, World World, MemoryLog Log) ShootHost(ShaderSources? shaders, bool turnedUp)
    {
        World? world = null;
        var shot = Temp("host.png");
        var log = new MemoryLog();
        var prefs = new InMemoryPreferenceStore();
        if (turnedUp) GraphicsPreference.Set(prefs, high: false);
        var options = Options.Parse(["--save-dir", Temp("save"), "--level", "Tutorial I", "--screenshot", shot, "--after", "10"]);
        int exit = new DesktopHost(options, new GameServices { Log = log, Preferences = prefs }, w =>
        {
            world = w;
            var session = GameSetup.Start(w);
            foreach (var level in Guide.Levels) prefs.SetString(Guide.SeenKey + level, "1");
            if (turnedUp) GraphicsPreference.Set(prefs, high: true);
            return session;
        }) { Shaders = shaders }.Run(null);
        Assert.Equal(0, exit);
        return (new Picture(shot), world!, log);
    }

    private const string Broken = "#version 330\nvoid main() { this is not a program }\n";

    private static int Said(MemoryLog log, string words) => log.Lines.Count(l => l.Message.Contains(words, StringComparison.Ordinal));

    [WindowFact]
    public void A_window_without_multisampling_on_high_smooths_its_edges_with_the_FXAA_pass()
    {
        var (smooth, world, log) = ShootHost(null, turnedUp: true);
        using (smooth)
        {
            Assert.Equal(1, Said(log, "FXAA pass"));
            var cam = SceneRenderer.FindCamera(world)!;
            // The pass hands on the lit picture the right way up: the shadow lies where the box stands.
            double shadow = ShadowRatio(smooth, cam, world.Scene.Find("XBox")!, BesideBox);
            Assert.True(shadow < 0.8, $"beside the box the floor is {shadow:P0} as bright as on the open tile");
            // The same picture with the pass's program broken is drawn as it is: smoothing adds the in-between
            // colours along every edge.
            var (rough, _, roughLog) = ShootHost(new ShaderSources { FxaaFragment = Broken }, turnedUp: true);
            using (rough)
            {
                Assert.Equal(0, Said(roughLog, "FXAA pass"));
                int withPass = FloorColours(smooth), without = FloorColours(rough);
                Assert.True(withPass > without * 1.1, $"{withPass} distinct colours with the pass, {without} without it");
            }
        }
    }

    [WindowFact]
    public void A_lighting_program_that_does_not_compile_is_said_once_and_the_floor_is_drawn_plainer()
    {
        var (pic, world, log) = ShootHost(new ShaderSources { LitFragment = Broken }, turnedUp: false);
        using (pic)
        {
            Assert.Equal(1, Said(log, "the lighting shader did not compile"));
            Assert.Equal(0, Said(log, "FXAA pass"));
            var cam = SceneRenderer.FindCamera(world)!;
            // Shaded on the CPU, without shadows: the forklift's yellow still shows where it stands.
            double shadow = ShadowRatio(pic, cam, world.Scene.Find("XBox")!, BesideBox);
            Assert.True(shadow > 0.9, $"without the lit program the floor beside the box is {shadow:P0} as bright as on the open tile");
            var p = cam.Project(world.Scene.Find(SceneNames.Player)!.Transform.Position + new Vector3(0, 0.3f, 0))!.Value;
            var c = pic.At((int)((p.X + 1) / 2 * pic.Width), (int)((1 - p.Y) / 2 * pic.Height));
            Assert.True(c.R > 120 && c.G > 100 && c.B < 90, $"the forklift is drawn as rgb({c.R}, {c.G}, {c.B})");
        }
    }

    private static readonly Vector3 BesideBox = new(-0.4f, 0, 0.12f);
    private static readonly Vector3 BesideForklift = new(-0.2f, 0, 0.38f);

    [WindowFact]
    public void On_high_the_floor_is_shaded_smoothly_and_a_box_and_the_forklift_cast_shadows_that_low_leaves_out()
    {
        var (high, world) = Shoot("high");
        using (high)
        {
            var cam = SceneRenderer.FindCamera(world)!;
            var box = world.Scene.Find("XBox")!;
            var forklift = world.Scene.Find(SceneNames.Player)!;

            // The floor view: the part of the window left of the editor column.
            int colours = FloorColours(high);
            Assert.True(colours >= 1500, $"{colours} distinct colours in the floor view");

            double boxShadow = ShadowRatio(high, cam, box, BesideBox), forkliftShadow = ShadowRatio(high, cam, forklift, BesideForklift);
            Assert.True(boxShadow < 0.8, $"beside the box the floor is {boxShadow:P0} as bright as on the open tile");
            Assert.True(forkliftShadow < 0.8, $"beside the forklift the floor is {forkliftShadow:P0} as bright as on the open tile");
        }

        var (low, lowWorld) = Shoot("low");
        using (low)
        {
            var cam = SceneRenderer.FindCamera(lowWorld)!;
            double boxShadow = ShadowRatio(low, cam, lowWorld.Scene.Find("XBox")!, BesideBox);
            Assert.True(boxShadow > 0.9, $"on low the floor beside the box is still only {boxShadow:P0} as bright as on the open tile");
        }
    }
}
