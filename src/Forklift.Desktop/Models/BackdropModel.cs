using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;
using static Forklift.Desktop.Models.ModelKit;

namespace Forklift.Desktop.Models;

/// <summary>
/// The hall round a level, centred on its floor: a dark concrete ground under the tiles, walls that
/// darken upwards, a row of high windows that glow with daylight, pillars and a painted safety band.
/// Seen past the floor's edges it replaces the flat background.
/// </summary>
public static class BackdropModel
{
    public const float HalfWidth = 16f;
    public const float WallHeight = 9f;

    public static ModelTemplate Build()
    {
        var ground = new MeshBuilder();
        var concrete = Look.Slate.Scale(1.1f);
        const float g = HalfWidth, y0 = -0.14f;
        const int squares = 16;
        float step = 2 * g / squares;
        for (int i = 0; i < squares; i++)
            for (int j = 0; j < squares; j++)
            {
                float x = -g + i * step, z = -g + j * step;
                var c = Vary(concrete, 0.06f * Noise(i + 40, j + 40));
                ground.Quad(new Vector3(x, y0, z), new Vector3(x, y0, z + step), new Vector3(x + step, y0, z + step),
                    new Vector3(x + step, y0, z), Vector3.UnitY, c);
            }

        var walls = new MeshBuilder();
        var windows = new MeshBuilder();
        var low = Look.SlateLight.Scale(1.15f);
        var high = Look.Slate.Scale(0.7f);
        // four walls facing in; each quad's colours run from low to high for a soft gradient
        (Vector3 Along, Vector3 Normal)[] sides =
        [
            (Vector3.UnitZ, -Vector3.UnitX), (-Vector3.UnitZ, Vector3.UnitX), (-Vector3.UnitX, -Vector3.UnitZ), (Vector3.UnitX, Vector3.UnitZ),
        ];
        foreach (var (along, normal) in sides)
        {
            var basePoint = -normal * g;
            var a = basePoint - along * g;
            var b = basePoint + along * g;
            GradientWall(walls, a + Vector3.UnitY * y0, b + Vector3.UnitY * y0, WallHeight, normal, low, high);
            // yellow and black band along the foot of the wall
            walls.Quad(a + new Vector3(0, 0.2f, 0) + normal * 0.01f, b + new Vector3(0, 0.2f, 0) + normal * 0.01f,
                b + new Vector3(0, 0.5f, 0) + normal * 0.01f, a + new Vector3(0, 0.5f, 0) + normal * 0.01f, normal, Look.Yellow.Scale(0.55f));
            // pillars and windows between them
            for (int k = 0; k <= 8; k++)
            {
                var at = a + (b - a) * (k / 8f) + normal * 0.2f;
                walls.Box(at + new Vector3(0, WallHeight / 2 + y0, 0), new Vector3(0.5f, WallHeight, 0.5f), Look.Steel.Scale(0.55f), outline: false);
                if (k == 8) continue;
                var mid = a + (b - a) * ((k + 0.5f) / 8f) + normal * 0.03f;
                float w = 2 * g / 8 * 0.3f;
                for (int pane = -1; pane <= 1; pane++)
                {
                    var c = mid + along * (pane * w * 1.05f);
                    windows.Quad(c - along * w / 2 + Vector3.UnitY * 5.2f, c + along * w / 2 + Vector3.UnitY * 5.2f,
                        c + along * w / 2 + Vector3.UnitY * 7.4f, c - along * w / 2 + Vector3.UnitY * 7.4f, normal,
                        Look.SkyBlue.Scale(0.95f + 0.1f * Noise(k, pane)));
                }
            }
        }
        return new ModelTemplate(ModelKeys.Backdrop,
        [
            Part("ground", ground), Part("walls", walls), Part("windows", windows) with { Glow = true },
        ]);
    }

    // A wall from a to b rising by height, in bands whose colour runs from low to high.
    private static void GradientWall(MeshBuilder m, Vector3 a, Vector3 b, float height, Vector3 normal, Color4 low, Color4 high)
    {
        const int bands = 6;
        for (int i = 0; i < bands; i++)
        {
            float t0 = i / (float)bands, t1 = (i + 1) / (float)bands;
            var c0 = Mix(low, high, t0);
            var c1 = Mix(low, high, t1);
            var p0 = a + Vector3.UnitY * height * t0;
            var p1 = b + Vector3.UnitY * height * t0;
            var p2 = b + Vector3.UnitY * height * t1;
            var p3 = a + Vector3.UnitY * height * t1;
            int s = m.Corner(p0, normal, c0);
            m.Corner(p1, normal, c0);
            m.Corner(p2, normal, c1);
            m.Corner(p3, normal, c1);
            m.Triangle(s, s + 1, s + 2);
            m.Triangle(s, s + 2, s + 3);
        }
    }

    private static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
