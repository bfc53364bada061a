using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;
using static Forklift.Desktop.Models.ModelKit;

namespace Forklift.Desktop.Models;

/// <summary>
/// A storage rack over <c>length</c> cells along x: uprights with cross braces, four levels of boards and
/// goods on them (kraft cartons, white parcels, blue drums), so that a shelf reads as storage at a glance.
/// The goods keep out of the orange of boxes and the yellow of the forklift. It keeps inside its cells
/// (0.8 deep) as the collider does.
/// </summary>
public static class ShelfModel
{
    public const float Height = 1.5f;

    // Low enough that the goods on it stay within the height the see-through rule gives a shelf.
    private const float TopBoard = 1.38f;

    public static ModelTemplate Build(string key, int length, Color4 frame, Color4 board)
    {
        var m = new MeshBuilder();
        float half = length / 2f - 0.08f;
        float step = 2 * half / length;
        for (int i = 0; i <= length; i++)
        {
            float x = -half + i * step;
            foreach (float z in new[] { 0.36f, -0.36f })
            {
                m.Box(new Vector3(x, Height / 2, z), new Vector3(0.07f, Height, 0.07f), frame);
                m.Box(new Vector3(x, 0.015f, z), new Vector3(0.12f, 0.03f, 0.12f), frame.Scale(0.7f), outline: false);
            }
            // a diagonal brace on each end frame and between the uprights
            var brace = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.62f);
            m.Box(new Vector3(x, 0.36f, 0), new Vector3(0.025f, 0.86f, 0.025f), frame.Scale(0.8f), brace, outline: false);
            m.Box(new Vector3(x, 1.05f, 0), new Vector3(0.025f, 0.86f, 0.025f), frame.Scale(0.8f), Quaternion.Inverse(brace), outline: false);
        }
        foreach (float y in new[] { 0.12f, 0.6f, 1.05f, TopBoard })
        {
            m.Box(new Vector3(0, y, 0), new Vector3(2 * half + 0.06f, 0.04f, 0.76f), board);
            // the beam under each board's front and back edge
            foreach (float z in new[] { 0.37f, -0.37f })
                m.Box(new Vector3(0, y - 0.04f, z), new Vector3(2 * half, 0.05f, 0.03f), frame.Scale(0.75f), outline: false);
        }
        for (int i = 0; i < length; i++)
        {
            float x = -half + (i + 0.5f) * step;
            Goods(m, new Vector3(x, 0.14f, 0), i, 0);
            Goods(m, new Vector3(x, 0.62f, 0), i, 1);
            Goods(m, new Vector3(x, 1.07f, 0), i, 2);
            // the top board holds goods too: seen from above, a shelf shows what it stores
            TopGoods(m, new Vector3(x, TopBoard + 0.02f, 0), i);
        }
        return new ModelTemplate(key, [Part("rack", m)]);
    }

    /// <summary>Brown paper, greyer than a box's orange; and white parcels.</summary>
    private static readonly Color4 Kraft = Color4.Hex("#9A8A76");
    private static readonly Color4 Parcel = Color4.Hex("#C9CED6");

    // Low goods on the top board, so that the rack stays within the height the see-through rule allows for.
    private static void TopGoods(MeshBuilder m, Vector3 floor, int bay)
    {
        if (bay % 2 == 0)
        {
            m.Box(floor + new Vector3(-0.1f, 0.06f, -0.08f), new Vector3(0.3f, 0.12f, 0.4f), Kraft);
            m.Box(floor + new Vector3(0.16f, 0.05f, 0.14f), new Vector3(0.18f, 0.1f, 0.22f), Parcel);
        }
        else
        {
            m.Box(floor + new Vector3(0.05f, 0.07f, 0.04f), new Vector3(0.4f, 0.14f, 0.34f), Parcel);
            m.Box(floor + new Vector3(0.05f, 0.1405f, 0.04f), new Vector3(0.06f, 0.002f, 0.34f), Look.Steel, outline: false);
        }
    }

    // Different goods by place, so that no two bays of a rack look alike.
    private static void Goods(MeshBuilder m, Vector3 floor, int bay, int level)
    {
        int kind = (bay * 2 + level) % 4;
        var carton = Kraft;
        var cream = Parcel;
        switch (kind)
        {
            case 0:
                m.Box(floor + new Vector3(-0.08f, 0.17f, 0.05f), new Vector3(0.36f, 0.34f, 0.46f), carton);
                m.Box(floor + new Vector3(-0.08f, 0.17f, 0.05f), new Vector3(0.06f, 0.345f, 0.465f), Look.Steel, outline: false);
                m.Box(floor + new Vector3(0.18f, 0.1f, -0.1f), new Vector3(0.16f, 0.2f, 0.24f), cream);
                break;
            case 1:
                m.Box(floor + new Vector3(0, 0.14f, 0), new Vector3(0.44f, 0.28f, 0.5f), cream);
                m.Box(floor + new Vector3(0.05f, 0.35f, 0.02f), new Vector3(0.3f, 0.14f, 0.36f), carton);
                break;
            case 2:
                // a row of barrels
                foreach (float z in new[] { -0.16f, 0.14f })
                    m.Cylinder(floor + new Vector3(0.02f, 0, z), new Vector3(0, 0.3f, 0), 0.11f, Look.SkyBlue.Scale(0.75f), segments: 10,
                        capColor: Look.SkyBlue.Scale(0.6f), outline: false);
                break;
            default:
                m.Box(floor + new Vector3(-0.1f, 0.12f, 0), new Vector3(0.26f, 0.24f, 0.4f), carton);
                m.Box(floor + new Vector3(0.15f, 0.15f, 0), new Vector3(0.2f, 0.3f, 0.34f), carton.Scale(0.85f));
                break;
        }
    }
}
