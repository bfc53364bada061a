using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Models;

/// <summary>Small helpers the template files share.</summary>
internal static class ModelKit
{
    public static MeshPiece Part(string name, MeshBuilder mesh, PieceAnimation animation = PieceAnimation.None) =>
        new(name, mesh.Build(), Matrix4x4.Identity, animation);

    public static MeshPiece Part(string name, MeshBuilder mesh, Vector3 at, PieceAnimation animation = PieceAnimation.None) =>
        new(name, mesh.Build(), Matrix4x4.CreateTranslation(at), animation);

    /// <summary>A wheel round its own centre with the axle along z: tyre, hub and two spokes that show it turn.</summary>
    public static MeshBuilder Wheel(float radius, float width, Color4 hub)
    {
        var m = new MeshBuilder();
        var axle = new Vector3(0, 0, width);
        m.Cylinder(-axle / 2, axle, radius, Look.Rubber, segments: 14);
        var face = new Vector3(0, 0, width / 2 + 0.004f);
        m.Cylinder(face - new Vector3(0, 0, 0.006f), new Vector3(0, 0, 0.012f), radius * 0.55f, hub, segments: 10, outline: false);
        m.Cylinder(-face - new Vector3(0, 0, 0.006f), new Vector3(0, 0, 0.012f), radius * 0.55f, hub, segments: 10, outline: false);
        foreach (var z in new[] { width / 2 + 0.012f, -width / 2 - 0.012f })
        {
            m.Box(new Vector3(0, 0, z), new Vector3(radius * 1.5f, radius * 0.18f, 0.01f), Look.Ink, outline: false);
            m.Box(new Vector3(0, 0, z), new Vector3(radius * 0.18f, radius * 1.5f, 0.01f), Look.Ink, outline: false);
        }
        return m;
    }

    /// <summary>A colour a little lighter or darker, for the grain of wood or the speckle of a tile.</summary>
    public static Color4 Vary(Color4 c, float amount) => c.Scale(1 + amount);

    /// <summary>A repeatable value in [-1, 1) from two whole numbers: the same texture every time it is built.</summary>
    public static float Noise(int a, int b)
    {
        uint h = (uint)(a * 374761393 + b * 668265263);
        h = (h ^ (h >> 13)) * 1274126177;
        h ^= h >> 16;
        return (h & 0xFFFF) / 32768f - 1f;
    }
}
