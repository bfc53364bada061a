using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;
using static Forklift.Desktop.Models.ModelKit;

namespace Forklift.Desktop.Models;

/// <summary>
/// A cardboard box standing on its origin (0.6 a side): a band of tape over the top and down two sides,
/// darker edges where the flaps meet, and a paper label with lines of print and an arrow on two faces.
/// </summary>
public static class BoxModel
{
    public const float Size = 0.6f;

    public static ModelTemplate Build(string key, Color4 body, Color4 tape)
    {
        var m = new MeshBuilder();
        const float s = Size, h = Size / 2;
        m.Box(new Vector3(0, h, 0), new Vector3(s), body);
        // the seam where the top flaps meet, under the tape
        m.Box(new Vector3(0, s + 0.001f, 0), new Vector3(s - 0.02f, 0.002f, 0.012f), body.Scale(0.7f), outline: false);
        // tape over the top and down the two ends (±x)
        m.Box(new Vector3(0, s + 0.003f, 0), new Vector3(s + 0.006f, 0.006f, 0.12f), tape, outline: false);
        m.Box(new Vector3(h + 0.003f, h + 0.12f, 0), new Vector3(0.006f, s * 0.6f, 0.12f), tape, outline: false);
        m.Box(new Vector3(-h - 0.003f, h + 0.12f, 0), new Vector3(0.006f, s * 0.6f, 0.12f), tape, outline: false);
        // corner guards: slightly darker strips down the vertical edges
        foreach (float x in new[] { h, -h })
            foreach (float z in new[] { h, -h })
                m.Box(new Vector3(x, h, z), new Vector3(0.03f, s + 0.004f, 0.03f), body.Scale(0.82f), outline: false);
        foreach (float side in new[] { 1f, -1f })
            Label(m, side * (h + 0.002f), side);
        return new ModelTemplate(key, [Part("box", m)]);
    }

    // A label on the face at z = faceZ (facing ±z): paper, three lines of print and an "up" arrow.
    private static void Label(MeshBuilder m, float faceZ, float side)
    {
        var n = new Vector3(0, 0, side);
        void Rect(float x0, float y0, float x1, float y1, float lift, Color4 c)
        {
            float z = faceZ + side * lift;
            var a = new Vector3(x0, y0, z);
            var b = new Vector3(x1, y0, z);
            var cc = new Vector3(x1, y1, z);
            var d = new Vector3(x0, y1, z);
            if (side > 0) m.Quad(a, b, cc, d, n, c);
            else m.Quad(a, d, cc, b, n, c);
        }
        Rect(-0.2f, 0.1f, 0.02f, 0.3f, 0, Look.Paper);
        for (int i = 0; i < 3; i++)
            Rect(-0.18f, 0.25f - i * 0.05f, -0.02f - i * 0.03f, 0.27f - i * 0.05f, 0.001f, Look.Ink);
        // an arrow pointing up: this way up
        Rect(0.13f, 0.3f, 0.16f, 0.42f, 0, Look.Ink);
        float z2 = faceZ + side * 0.0005f;
        var t0 = new Vector3(0.09f, 0.42f, z2);
        var t1 = new Vector3(0.2f, 0.42f, z2);
        var t2 = new Vector3(0.145f, 0.49f, z2);
        int first = m.Corner(t0, n, Look.Ink);
        m.Corner(side > 0 ? t1 : t2, n, Look.Ink);
        m.Corner(side > 0 ? t2 : t1, n, Look.Ink);
        m.Triangle(first, first + 1, first + 2);
    }
}
