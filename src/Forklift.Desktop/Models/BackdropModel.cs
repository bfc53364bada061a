using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;
using static Forklift.Desktop.Models.ModelKit;

namespace Forklift.Desktop.Models;

/// <summary>
/// The hall round a level, centred on its floor: a dark concrete ground under the tiles and four walls
/// that darken upwards, with pillars, a painted safety band and a row of high windows that glow with
/// daylight. Each wall is built through the origin and moved out to the hall's size of the frame
/// (<see cref="ModelPose.Hall"/>), so one mesh serves every floor.
/// </summary>
public static class BackdropModel
{
    /// <summary>Half the length of a wall and of the ground: wide enough for the largest floor.</summary>
    public const float Reach = 30f;
    public const float WallHeight = 5f;
    public const float Ground = -0.14f;

    public static ModelTemplate Build()
    {
        var ground = new MeshBuilder();
        var concrete = Look.Slate.Scale(1.15f);
        const int squares = 10;
        float step = 2 * Reach / squares;
        for (int i = 0; i < squares; i++)
            for (int j = 0; j < squares; j++)
            {
                float x = -Reach + i * step, z = -Reach + j * step;
                var c = Vary(concrete, 0.07f * Noise(i + 40, j + 40));
                ground.Quad(new Vector3(x, Ground, z), new Vector3(x, Ground, z + step), new Vector3(x + step, Ground, z + step),
                    new Vector3(x + step, Ground, z), Vector3.UnitY, c);
            }
        var parts = new List<MeshPiece> { Part("ground", ground) with { CastsShadow = false } };
        foreach (var (name, outward) in new[] { ("wall east", Vector3.UnitX), ("wall west", -Vector3.UnitX), ("wall north", Vector3.UnitZ), ("wall south", -Vector3.UnitZ) })
        {
            var (wall, windows) = Wall(outward);
            parts.Add(Part(name, wall, PieceAnimation.Wall) with { Axis = outward, CastsShadow = false });
            parts.Add(Part(name + " windows", windows, PieceAnimation.Wall) with { Axis = outward, Glow = true, CastsShadow = false });
        }
        return new ModelTemplate(ModelKeys.Backdrop, parts);
    }

    // A wall in the plane through the origin across `outward`, its face turned inwards.
    private static (MeshBuilder Wall, MeshBuilder Windows) Wall(Vector3 outward)
    {
        var wall = new MeshBuilder();
        var windows = new MeshBuilder();
        var inward = -outward;
        var along = new Vector3(outward.Z, 0, -outward.X);
        var a = -along * Reach + Vector3.UnitY * Ground;
        var b = along * Reach + Vector3.UnitY * Ground;
        GradientWall(wall, a, b, WallHeight, inward, Look.SlateLight.Scale(1.2f), Look.Slate.Scale(0.75f));
        var up = Vector3.UnitY;
        var band = inward * 0.01f;
        wall.Quad(a + up * 0.25f + band, b + up * 0.25f + band, b + up * 0.55f + band, a + up * 0.55f + band, inward, Look.Yellow.Scale(0.6f));
        // pillars every four units, windows of three panes between them
        const float spacing = 4f;
        int n = (int)(2 * Reach / spacing);
        for (int k = 0; k <= n; k++)
        {
            var at = a + along * (k * spacing) + inward * 0.2f;
            wall.Box(at + up * (WallHeight / 2), new Vector3(0.4f, WallHeight, 0.4f), Look.Steel.Scale(0.6f), outline: false);
            if (k == n) continue;
            var mid = a + along * ((k + 0.5f) * spacing) + inward * 0.02f;
            const float pane = 0.9f;
            for (int p = -1; p <= 1; p++)
            {
                var c = mid + along * (p * pane * 1.1f);
                windows.Quad(c - along * pane / 2 + up * 2.4f, c + along * pane / 2 + up * 2.4f,
                    c + along * pane / 2 + up * 3.9f, c - along * pane / 2 + up * 3.9f, inward,
                    Look.SkyBlue.Scale(0.5f + 0.08f * Noise(k, p)));
            }
        }
        return (wall, windows);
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
            int s = m.Corner(a + Vector3.UnitY * height * t0, normal, c0);
            m.Corner(b + Vector3.UnitY * height * t0, normal, c0);
            m.Corner(b + Vector3.UnitY * height * t1, normal, c1);
            m.Corner(a + Vector3.UnitY * height * t1, normal, c1);
            m.Triangle(s, s + 1, s + 2);
            m.Triangle(s, s + 2, s + 3);
        }
    }

    private static Color4 Mix(Color4 a, Color4 b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
}
