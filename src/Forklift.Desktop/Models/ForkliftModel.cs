using System.Numerics;
using Forklift.Engine.Rendering;
using Forklift.Game.Scenes;
using static Forklift.Desktop.Models.ModelKit;

namespace Forklift.Desktop.Models;

/// <summary>
/// The forklift, facing +x: a yellow body with a counterweight, an open cab with a roof on four posts, a
/// seat and a wheel to steer, the mast in front and four wheels. The forks are a separate template on the
/// fork object, so that a carried box rides on them.
/// </summary>
public static class ForkliftModel
{
    public const float WheelRadius = 0.1f;

    public static ModelTemplate Build()
    {
        var body = new MeshBuilder();
        var yellow = Look.Yellow;
        body.Box(new Vector3(-0.06f, 0.2f, 0), new Vector3(0.56f, 0.2f, 0.52f), yellow);
        // counterweight at the back, with a steel plate behind it
        body.Box(new Vector3(-0.33f, 0.25f, 0), new Vector3(0.14f, 0.3f, 0.54f), yellow);
        body.Box(new Vector3(-0.41f, 0.25f, 0), new Vector3(0.03f, 0.22f, 0.46f), Look.Steel.Scale(0.8f));
        // black and yellow bumper stripes at the front
        for (int i = 0; i < 4; i++)
            body.Box(new Vector3(0.225f, 0.13f, -0.195f + i * 0.13f), new Vector3(0.02f, 0.06f, 0.065f), i % 2 == 0 ? Look.Ink : yellow, outline: false);
        // floor of the cab, seat and steering column
        body.Box(new Vector3(-0.1f, 0.31f, 0), new Vector3(0.4f, 0.02f, 0.46f), Look.Ink.Scale(1.6f));
        body.Box(new Vector3(-0.2f, 0.38f, 0), new Vector3(0.12f, 0.1f, 0.24f), Look.Ink.Scale(1.4f));
        body.Box(new Vector3(-0.26f, 0.48f, 0), new Vector3(0.04f, 0.2f, 0.24f), Look.Ink.Scale(1.4f));
        body.Box(new Vector3(0.04f, 0.42f, 0), new Vector3(0.03f, 0.2f, 0.03f), Look.Ink, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f));
        body.Cylinder(new Vector3(0.0f, 0.52f, 0), new Vector3(-0.02f, 0.015f, 0), 0.06f, Look.Ink, segments: 12, outline: false);
        // cab posts and roof
        foreach (float z in new[] { 0.21f, -0.21f })
        {
            body.Box(new Vector3(0.06f, 0.55f, z), new Vector3(0.035f, 0.48f, 0.035f), Look.Ink);
            body.Box(new Vector3(-0.28f, 0.55f, z), new Vector3(0.035f, 0.48f, 0.035f), Look.Ink);
        }
        body.Box(new Vector3(-0.11f, 0.8f, 0), new Vector3(0.42f, 0.035f, 0.48f), yellow.Scale(0.9f));
        // a beacon on the roof
        body.Cylinder(new Vector3(-0.2f, 0.82f, 0), new Vector3(0, 0.05f, 0), 0.03f, Look.Paper, segments: 10, outline: false);

        var mast = new MeshBuilder();
        foreach (float z in new[] { 0.16f, -0.16f })
            mast.Box(new Vector3(0.27f, 0.58f, z), new Vector3(0.05f, 1.08f, 0.05f), Look.Steel);
        mast.Box(new Vector3(0.27f, 1.1f, 0), new Vector3(0.06f, 0.05f, 0.38f), Look.Steel);
        mast.Box(new Vector3(0.27f, 0.62f, 0), new Vector3(0.04f, 0.04f, 0.32f), Look.Steel.Scale(0.85f));
        // the lift chain between the uprights
        mast.Box(new Vector3(0.25f, 0.6f, 0), new Vector3(0.012f, 0.96f, 0.03f), Look.Ink, outline: false);

        var parts = new List<MeshPiece> { Part("body", body), Part("mast", mast) };
        foreach (var (name, x, z) in new[] { ("wheel front left", 0.12f, 0.26f), ("wheel front right", 0.12f, -0.26f),
                     ("wheel back left", -0.26f, 0.26f), ("wheel back right", -0.26f, -0.26f) })
            parts.Add(Part(name, Wheel(WheelRadius, 0.09f, Look.Steel), new Vector3(x, WheelRadius, z), PieceAnimation.Wheel));
        return new ModelTemplate(ModelKeys.Forklift, parts);
    }

    /// <summary>
    /// The forks and their carriage, in the fork object's space: the tines' top is at y = 0 at their highest,
    /// where a carried box sits; <see cref="ModelPose.ForkHeight"/> 0 lowers them by <see cref="ForkDrop"/> to the floor.
    /// </summary>
    public static ModelTemplate Forks()
    {
        var m = new MeshBuilder();
        var steel = Look.Steel.Scale(1.25f);
        foreach (float z in new[] { 0.15f, -0.15f })
        {
            m.Box(new Vector3(-0.3f, -0.0175f, z), new Vector3(0.62f, 0.035f, 0.07f), steel);
            // the heel, where a tine bends up into the carriage
            m.Box(new Vector3(-0.6f, 0.06f, z), new Vector3(0.035f, 0.16f, 0.07f), steel);
        }
        m.Box(new Vector3(-0.625f, 0.12f, 0), new Vector3(0.03f, 0.05f, 0.42f), Look.Steel);
        m.Box(new Vector3(-0.625f, 0.02f, 0), new Vector3(0.03f, 0.05f, 0.42f), Look.Steel);
        // the load backrest: a grid of bars above the carriage
        for (int i = 0; i < 4; i++)
            m.Box(new Vector3(-0.63f, 0.26f, -0.15f + i * 0.1f), new Vector3(0.015f, 0.24f, 0.015f), Look.Ink, outline: false);
        m.Box(new Vector3(-0.63f, 0.38f, 0), new Vector3(0.02f, 0.02f, 0.34f), Look.Ink, outline: false);
        var rest = Matrix4x4.CreateTranslation(0, -ForkDrop, 0);
        return new ModelTemplate(ModelKeys.Fork, [new MeshPiece("forks", m.Build(), rest, PieceAnimation.Fork)]);
    }

    /// <summary>How far below their carrying place the forks rest when empty.</summary>
    public const float ForkDrop = Game.Presentation.ForkLift.Travel;
}
