using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Game;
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
            var colours = new HashSet<int>();
            int floorWidth = high.Width - (int)ScreenLayout.ColumnWidth;
            for (int y = 0; y < high.Height; y++)
                for (int x = 0; x < floorWidth; x++)
                {
                    var c = high.At(x, y);
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count >= 1500, $"{colours.Count} distinct colours in the floor view");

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
