using System.Numerics;

namespace Forklift.Desktop.Models;

/// <summary>The parts of one template, built once; <see cref="Pose"/> gives their local matrices for a frame.</summary>
public sealed class ModelTemplate
{
    public ModelTemplate(string name, IReadOnlyList<MeshPiece> parts)
    {
        Name = name;
        Parts = parts;
        Animated = parts.Any(p => p.Animation != PieceAnimation.None);
    }

    public string Name { get; }
    public IReadOnlyList<MeshPiece> Parts { get; }

    /// <summary>False when every part keeps its rest pose: such a template can be merged with the still scene.</summary>
    public bool Animated { get; }

    /// <summary>How far a pupil slides off the eye's centre at full gaze.</summary>
    public const float PupilTravel = 0.045f;

    /// <summary>Fills <paramref name="locals"/> (one a part, in order) with each part's matrix in the object's space.</summary>
    public void Pose(in ModelPose pose, Span<Matrix4x4> locals)
    {
        if (locals.Length < Parts.Count) throw new ArgumentException("one matrix a part", nameof(locals));
        for (int i = 0; i < Parts.Count; i++) locals[i] = PoseOf(Parts[i], pose);
    }

    /// <summary>One part's matrix in the object's space for this pose (row vectors: a corner times this matrix).</summary>
    public static Matrix4x4 PoseOf(MeshPiece part, in ModelPose pose) => part.Animation switch
    {
        PieceAnimation.Fork => part.Local * Matrix4x4.CreateTranslation(0, pose.ForkHeight, 0),
        // Rolling ahead (+x) turns the top of a wheel forward: a negative turn about the axle (+z).
        PieceAnimation.Wheel => Matrix4x4.CreateRotationZ(-pose.WheelAngle) * part.Local,
        PieceAnimation.Pupil => part.Local * Matrix4x4.CreateTranslation(Gaze(pose.Gaze)),
        PieceAnimation.Wall => part.Local * Matrix4x4.CreateTranslation(part.Axis * (part.Axis.X != 0 ? pose.Hall.X : pose.Hall.Y)),
        _ => part.Local,
    };

    // Eyes sit on the front (+x): looking aside slides the pupil along z and a little back round the eye.
    private static Vector3 Gaze(Vector2 gaze)
    {
        if (gaze.LengthSquared() > 1) gaze = Vector2.Normalize(gaze);
        return new Vector3(-MathF.Abs(gaze.Y) * PupilTravel * 0.4f, 0, gaze.Y * PupilTravel);
    }
}
