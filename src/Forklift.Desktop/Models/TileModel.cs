using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;
using static Forklift.Desktop.Models.ModelKit;

namespace Forklift.Desktop.Models;

/// <summary>
/// One floor tile (a cell, its top at y = 0): a slab whose top is split into small squares of faintly
/// different shades, like worn concrete, with a bevel and thin light edge lines that make the cells
/// countable.
/// </summary>
public static class TileModel
{
    /// <summary>Squares a side of the top's speckle.</summary>
    public const int Grain = 4;

    public static ModelTemplate Build()
    {
        var slab = new MeshBuilder();
        var floor = Look.SlateLight;
        const float top = 0f, size = 0.98f, inner = 0.9f;
        slab.Box(new Vector3(0, -0.065f, 0), new Vector3(size, 0.12f, size), floor.Scale(0.8f), outline: false);
        // the speckled top, a little inside the bevel
        float cell = inner / Grain, start = -inner / 2;
        for (int i = 0; i < Grain; i++)
            for (int j = 0; j < Grain; j++)
            {
                float x0 = start + i * cell, z0 = start + j * cell;
                var c = Vary(floor, 0.07f * Noise(i, j) + 0.03f * Noise(j * 7, i * 3));
                slab.Quad(new Vector3(x0, top, z0), new Vector3(x0, top, z0 + cell), new Vector3(x0 + cell, top, z0 + cell),
                    new Vector3(x0 + cell, top, z0), Vector3.UnitY, c);
            }
        // the bevel from the top down to the slab's edge, slightly darker
        float o = size / 2, n = inner / 2;
        var bevel = floor.Scale(0.88f);
        var corners = new[] { new Vector2(-1, -1), new Vector2(-1, 1), new Vector2(1, 1), new Vector2(1, -1) };
        for (int k = 0; k < 4; k++)
        {
            var a = corners[k];
            var b = corners[(k + 1) % 4];
            var mid = (a + b) / 2;
            var normal = Vector3.Normalize(new Vector3(mid.X, 2.5f, mid.Y));
            slab.Quad(new Vector3(a.X * n, top, a.Y * n), new Vector3(a.X * o, -0.02f, a.Y * o), new Vector3(b.X * o, -0.02f, b.Y * o),
                new Vector3(b.X * n, top, b.Y * n), normal, bevel);
        }

        var lines = new MeshBuilder();
        var edge = Look.SkyBlue.Scale(0.75f);
        const float e = 0.47f, th = 0.025f;
        lines.Box(new Vector3(e, -0.008f, 0), new Vector3(th, 0.01f, 0.96f), edge, outline: false);
        lines.Box(new Vector3(-e, -0.008f, 0), new Vector3(th, 0.01f, 0.96f), edge, outline: false);
        lines.Box(new Vector3(0, -0.008f, e), new Vector3(0.96f, 0.01f, th), edge, outline: false);
        lines.Box(new Vector3(0, -0.008f, -e), new Vector3(0.96f, 0.01f, th), edge, outline: false);
        return new ModelTemplate(ModelKeys.Tile, [Part("slab", slab), Part("edge lines", lines) with { Glow = true }]);
    }
}
