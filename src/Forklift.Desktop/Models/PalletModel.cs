using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;
using static Forklift.Desktop.Models.ModelKit;

namespace Forklift.Desktop.Models;

/// <summary>
/// A wooden pallet: three runners, nine blocks and five deck slats with a little grain, on a glowing frame
/// of the goal colour that marks the cell where a box belongs.
/// </summary>
public static class PalletModel
{
    public const float Top = 0.12f;

    public static ModelTemplate Build(string key, Color4 wood, Color4 mark)
    {
        var m = new MeshBuilder();
        foreach (float z in new[] { -0.36f, 0f, 0.36f })
        {
            m.Box(new Vector3(0, 0.012f, z), new Vector3(0.86f, 0.024f, 0.12f), wood.Scale(0.72f), outline: false);
            foreach (float x in new[] { -0.36f, 0f, 0.36f })
                m.Box(new Vector3(x, 0.05f, z), new Vector3(0.12f, 0.052f, 0.12f), wood.Scale(0.62f), outline: false);
        }
        float[] slats = [-0.34f, -0.17f, 0f, 0.17f, 0.34f];
        for (int i = 0; i < slats.Length; i++)
        {
            var plank = Vary(wood, 0.08f * Noise(i, 7));
            m.Box(new Vector3(slats[i], 0.1f, 0), new Vector3(0.14f, 0.04f, 0.86f), plank);
            // two grain lines along each slat
            foreach (float dz in new[] { -0.2f, 0.15f })
                m.Box(new Vector3(slats[i] + 0.02f * Noise(i, (int)(dz * 10)), 0.1205f, dz), new Vector3(0.01f, 0.002f, 0.3f), wood.Scale(0.7f), outline: false);
        }

        var frame = new MeshBuilder();
        const float e = 0.455f;
        frame.Box(new Vector3(e, 0.005f, 0), new Vector3(0.04f, 0.012f, 0.95f), mark, outline: false);
        frame.Box(new Vector3(-e, 0.005f, 0), new Vector3(0.04f, 0.012f, 0.95f), mark, outline: false);
        frame.Box(new Vector3(0, 0.005f, e), new Vector3(0.95f, 0.012f, 0.04f), mark, outline: false);
        frame.Box(new Vector3(0, 0.005f, -e), new Vector3(0.95f, 0.012f, 0.04f), mark, outline: false);
        return new ModelTemplate(key, [Part("pallet", m), Part("goal frame", frame, PieceAnimation.None) with { Glow = true }]);
    }
}
