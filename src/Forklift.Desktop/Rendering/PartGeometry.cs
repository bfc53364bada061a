/*
 * Turns a shape and its size into flat arrays of triangle corners, with one normal per corner,
 * plus point pairs for the outline. Callers ask Cache.Of, which builds on the first request for a
 * key and afterwards returns the same instance, so its arrays are shared and writing to them would
 * change every part of that shape and size. Boxes and spheres are centred on the origin, while
 * cylinders and cones stand on y = 0 and rise to y = size.Y.
 */
using System.Numerics;
using Forklift.Engine.Rendering;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// The shape of a part in its own space, built once for each shape and size: triangle corners with
/// their surface normals, and the box edges.
/// </summary>
internal sealed class PartGeometry(Vector3[] corners, Vector3[] normals, Vector3[] edges)
{
    private const int RoundSegments = 18;

    /// <summary>
    /// Three entries make a triangle, and Normals runs parallel to it, index for index.
    /// </summary>
    public readonly Vector3[] Corners = corners;
    public readonly Vector3[] Normals = normals;
    /// <summary>
    /// Two entries make a line; empty for cylinders, cones and spheres, so only boxes have an
    /// outline.
    /// </summary>
    public readonly Vector3[] Edges = edges;

    /// <summary>Shapes made so far, by shape and size; one renderer keeps one.</summary>
    public sealed class Cache
    {
        private readonly Dictionary<(Shape, Vector3), PartGeometry> made = new();

        public PartGeometry Of(Shape shape, Vector3 size)
        {
            // The key compares the exact float size, so sizes that differ by rounding get entries
            // of their own. Nothing is evicted. A Shape value without an arm below is built as a
            // sphere.
            if (made.TryGetValue((shape, size), out var g)) return g;
            g = shape switch
            {
                Shape.Box => Box(size),
                Shape.Cylinder => Round(size, cone: false),
                Shape.Cone => Round(size, cone: true),
                _ => Sphere(size),
            };
            made[(shape, size)] = g;
            return g;
        }
    }

    /// <summary>
    /// A to D index the eight corners made in Box, where bit 0 picks +X, bit 1 +Y and bit 2 +Z:
    /// corner 5 (binary 101) is (+X, -Y, +Z). They go round the face in order, because Box splits
    /// it along the A to C diagonal.
    /// </summary>
    private static readonly (Vector3 Normal, int A, int B, int C, int D)[] BoxFaces =
    [
        (Vector3.UnitX, 1, 3, 7, 5), (-Vector3.UnitX, 0, 4, 6, 2),
        (Vector3.UnitY, 2, 6, 7, 3), (-Vector3.UnitY, 0, 1, 5, 4),
        (Vector3.UnitZ, 4, 5, 7, 6), (-Vector3.UnitZ, 0, 2, 3, 1),
    ];

    /// <summary>
    /// Each pair differs in a single bit, so it runs along one axis.
    /// </summary>
    private static readonly (int, int)[] BoxEdges =
        [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];

    public static PartGeometry Box(Vector3 size)
    {
        var h = size / 2;
        Span<Vector3> v = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var (n, a, b, c, d) in BoxFaces)
        {
            corners.AddRange([v[a], v[b], v[c], v[a], v[c], v[d]]);
            for (int k = 0; k < 6; k++) normals.Add(n);
        }
        var edges = new List<Vector3>();
        // Pushed out a hair so the lines win the depth test against their own faces.
        foreach (var (a, b) in BoxEdges) edges.AddRange([v[a] * 1.004f, v[b] * 1.004f]);
        return new PartGeometry(corners.ToArray(), normals.ToArray(), edges.ToArray());
    }

    private static PartGeometry Round(Vector3 size, bool cone)
    {
        // A Z of zero or less means a circular base: size (2, 3, 0) gives both radii as 1.
        float rx = size.X / 2, rz = size.Z > 0 ? size.Z / 2 : rx, height = size.Y;
        var top = new Vector3(0, height, 0);
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            corners.AddRange([a, b, c]);
            normals.AddRange([na, nb, nc]);
        }
        for (int i = 0; i < RoundSegments; i++)
        {
            float a0 = MathF.Tau * i / RoundSegments, a1 = MathF.Tau * (i + 1) / RoundSegments;
            var d0 = new Vector3(MathF.Cos(a0) * rx, 0, MathF.Sin(a0) * rz);
            var d1 = new Vector3(MathF.Cos(a1) * rx, 0, MathF.Sin(a1) * rz);
            // A cone's normal tilts up by radius over height: radius 1 and height 2 give (1, 0.5)
            // before normalizing, at right angles to the slant. The 1e-3 floor keeps a flat cone
            // from dividing by zero.
            var n0 = Vector3.Normalize(new Vector3(MathF.Cos(a0), cone ? rx / MathF.Max(height, 1e-3f) : 0, MathF.Sin(a0)));
            var n1 = Vector3.Normalize(new Vector3(MathF.Cos(a1), cone ? rx / MathF.Max(height, 1e-3f) : 0, MathF.Sin(a1)));
            // The tip belongs to all segments and has no normal of its own, so each triangle uses
            // the middle of its two base normals there.
            if (cone) Tri(d0, d1, top, n0, n1, Vector3.Normalize(n0 + n1));
            else
            {
                Tri(d0, d1, top + d1, n0, n1, n1);
                Tri(d0, top + d1, top + d0, n0, n1, n0);
                Tri(top, top + d0, top + d1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            }
            Tri(Vector3.Zero, d1, d0, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return new PartGeometry(corners.ToArray(), normals.ToArray(), []);
    }

    private static PartGeometry Sphere(Vector3 size)
    {
        // Without both Y and Z, X alone is the diameter: (2, 0, 0) gives radius 1.
        var r = size.Y > 0 && size.Z > 0 ? size / 2 : new Vector3(size.X / 2);
        const int rings = 10, slices = 16;
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = 0; i < rings; i++)
        {
            float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
            for (int j = 0; j < slices; j++)
            {
                float p0 = MathF.Tau * j / slices, p1 = MathF.Tau * (j + 1) / slices;
                var n00 = Unit(t0, p0); var n01 = Unit(t0, p1); var n10 = Unit(t1, p0); var n11 = Unit(t1, p1);
                foreach (var n in (ReadOnlySpan<Vector3>)[n00, n10, n11, n00, n11, n01])
                {
                    corners.Add(n * r);
                    normals.Add(n);
                }
            }
        }
        return new PartGeometry(corners.ToArray(), normals.ToArray(), []);
    }

    /// <summary>
    /// Theta runs down from +Y (0) to -Y (pi), and phi goes round the Y axis.
    /// </summary>
    private static Vector3 Unit(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
}
