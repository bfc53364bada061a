using System.Numerics;

namespace Forklift.Desktop.Models;

/// <summary>
/// Plain triangle data of one model part, in the game's left-handed space (x east, y up, z north), with
/// the part's own origin. Faces are flat: every triangle has its own three corners, so normals and
/// colours are per face. Colours are the unlit base colours (RGBA, four bytes a corner); the renderer
/// lights them. <see cref="Edges"/> lists pairs of corners for optional dark outlines.
/// </summary>
public sealed class MeshData
{
    public MeshData(Vector3[] positions, Vector3[] normals, byte[] colors, ushort[] indices, ushort[] edges)
    {
        if (normals.Length != positions.Length || colors.Length != positions.Length * 4)
            throw new ArgumentException("every corner needs one normal and four colour bytes");
        if (indices.Length % 3 != 0 || edges.Length % 2 != 0)
            throw new ArgumentException("indices come in triangles, edges in pairs");
        Positions = positions;
        Normals = normals;
        Colors = colors;
        Indices = indices;
        Edges = edges;
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }

    /// <summary>R, G, B, A of each corner, 0..255.</summary>
    public byte[] Colors { get; }

    /// <summary>Three corners a triangle, counter-clockwise seen from outside in game space.</summary>
    public ushort[] Indices { get; }

    /// <summary>Two corners an outline segment.</summary>
    public ushort[] Edges { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The smallest box holding every corner.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
