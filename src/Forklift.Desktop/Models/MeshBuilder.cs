using System.Numerics;
using Forklift.Engine.Rendering;

namespace Forklift.Desktop.Models;

/// <summary>
/// Gathers flat-shaded solids into one <see cref="MeshData"/>. Every solid is placed by an optional
/// matrix on top of its own centre, so a template reads as a list of "a box here, a wheel there".
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<byte> colors = new();
    private readonly List<ushort> indices = new();
    private readonly List<ushort> edges = new();

    public int VertexCount => positions.Count;

    private static readonly (Vector3 Normal, int A, int B, int C, int D)[] BoxFaces =
    [
        (Vector3.UnitX, 1, 3, 7, 5), (-Vector3.UnitX, 0, 4, 6, 2),
        (Vector3.UnitY, 2, 6, 7, 3), (-Vector3.UnitY, 0, 1, 5, 4),
        (Vector3.UnitZ, 4, 5, 7, 6), (-Vector3.UnitZ, 0, 2, 3, 1),
    ];

    /// <summary>A box of <paramref name="size"/> round <paramref name="center"/>, turned by <paramref name="turn"/> about its centre.</summary>
    public MeshBuilder Box(Vector3 center, Vector3 size, Color4 color, Quaternion? turn = null, bool outline = true)
    {
        var h = size / 2;
        var q = turn ?? Quaternion.Identity;
        Span<Vector3> v = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = center + Vector3.Transform(new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z), q);
        foreach (var (n, a, b, c, d) in BoxFaces)
        {
            int first = Quad(v[a], v[b], v[c], v[d], Vector3.Transform(n, q), color);
            if (outline) Outline(first, 4);
        }
        return this;
    }

    /// <summary>A flat four-cornered face, corners in order round it; returns its first corner.</summary>
    public int Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color4 color)
    {
        int first = Corner(a, normal, color);
        Corner(b, normal, color);
        Corner(c, normal, color);
        Corner(d, normal, color);
        Triangle(first, first + 1, first + 2);
        Triangle(first, first + 2, first + 3);
        return first;
    }

    /// <summary>
    /// A round solid standing along <paramref name="axis"/> from <paramref name="baseCenter"/>: a cylinder,
    /// or with <paramref name="topScale"/> below 1 a cone or a tapered can.
    /// </summary>
    public MeshBuilder Cylinder(Vector3 baseCenter, Vector3 axis, float radius, Color4 color, int segments = 16,
        float topScale = 1f, Color4? capColor = null, bool smooth = true, bool outline = true)
    {
        float length = axis.Length();
        var up = axis / length;
        var side = MathF.Abs(up.Y) < 0.9f ? Vector3.Normalize(Vector3.Cross(up, Vector3.UnitY)) : Vector3.UnitX;
        var fwd = Vector3.Cross(side, up);
        var top = baseCenter + axis;
        var cap = capColor ?? color;
        float slope = radius * (1 - topScale) / length;
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            var d0 = side * MathF.Cos(a0) + fwd * MathF.Sin(a0);
            var d1 = side * MathF.Cos(a1) + fwd * MathF.Sin(a1);
            var n0 = Vector3.Normalize(d0 + up * slope);
            var n1 = Vector3.Normalize(d1 + up * slope);
            if (!smooth) n0 = n1 = Vector3.Normalize((n0 + n1) / 2);
            int s = Corner(baseCenter + d0 * radius, n0, color);
            Corner(baseCenter + d1 * radius, n1, color);
            Corner(top + d1 * radius * topScale, n1, color);
            Corner(top + d0 * radius * topScale, n0, color);
            Triangle(s, s + 2, s + 1);
            Triangle(s, s + 3, s + 2);
            if (topScale > 0)
            {
                int t = Corner(top, up, cap);
                Corner(top + d0 * radius * topScale, up, cap);
                Corner(top + d1 * radius * topScale, up, cap);
                Triangle(t, t + 1, t + 2);
                if (outline) edges.AddRange([(ushort)(t + 1), (ushort)(t + 2)]);
            }
            int b = Corner(baseCenter, -up, cap);
            Corner(baseCenter + d1 * radius, -up, cap);
            Corner(baseCenter + d0 * radius, -up, cap);
            Triangle(b, b + 1, b + 2);
            if (outline) edges.AddRange([(ushort)(b + 1), (ushort)(b + 2)]);
        }
        return this;
    }

    /// <summary>A sphere (or, with unequal radii, an ellipsoid) round <paramref name="center"/>.</summary>
    public MeshBuilder Sphere(Vector3 center, Vector3 radii, Color4 color, int rings = 8, int slices = 14)
    {
        for (int i = 0; i < rings; i++)
        {
            float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
            for (int j = 0; j < slices; j++)
            {
                float p0 = MathF.Tau * j / slices, p1 = MathF.Tau * (j + 1) / slices;
                var n00 = Unit(t0, p0);
                var n01 = Unit(t0, p1);
                var n10 = Unit(t1, p0);
                var n11 = Unit(t1, p1);
                int s = Corner(center + n00 * radii, Vector3.Normalize(n00 / radii), color);
                Corner(center + n10 * radii, Vector3.Normalize(n10 / radii), color);
                Corner(center + n11 * radii, Vector3.Normalize(n11 / radii), color);
                Corner(center + n01 * radii, Vector3.Normalize(n01 / radii), color);
                Triangle(s, s + 2, s + 1);
                Triangle(s, s + 3, s + 2);
            }
        }
        return this;
    }

    private static Vector3 Unit(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

    public int Corner(Vector3 position, Vector3 normal, Color4 color)
    {
        if (positions.Count >= ushort.MaxValue) throw new InvalidOperationException("a part holds at most 65535 corners");
        positions.Add(position);
        normals.Add(normal);
        colors.Add(Byte(color.R));
        colors.Add(Byte(color.G));
        colors.Add(Byte(color.B));
        colors.Add(Byte(color.A));
        return positions.Count - 1;
    }

    /// <summary>A triangle of three corners, turned if need be so that its front faces along the first corner's normal.</summary>
    public void Triangle(int a, int b, int c)
    {
        var pa = positions[a];
        if (Vector3.Dot(Vector3.Cross(positions[b] - pa, positions[c] - pa), normals[a]) < 0) (b, c) = (c, b);
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>Outlines a run of <paramref name="count"/> corners as a closed loop.</summary>
    public void Outline(int first, int count)
    {
        for (int i = 0; i < count; i++)
        {
            edges.Add((ushort)(first + i));
            edges.Add((ushort)(first + (i + 1) % count));
        }
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);

    public MeshData Build() => new(positions.ToArray(), normals.ToArray(), colors.ToArray(), indices.ToArray(), edges.ToArray());
}
