using System.Numerics;

namespace Forklift.Desktop.Models;

/// <summary>
/// One mesh of a template and where it sits in the object's space. <see cref="Local"/> is the rest
/// pose; an animated part (see <see cref="Animation"/>) gets its local matrix of the frame from
/// <see cref="ModelTemplate.Pose"/>. A <see cref="Glow"/> part is drawn unlit at its full colour (marks
/// and strips of light), without shadow or outline.
/// </summary>
public sealed record MeshPart(string Name, MeshData Mesh, Matrix4x4 Local, PartAnimation Animation = PartAnimation.None)
{
    public bool Glow { get; init; }
}

/// <summary>How a part moves with the object's <see cref="ModelPose"/>.</summary>
public enum PartAnimation
{
    None,

    /// <summary>Rises with <see cref="ModelPose.ForkHeight"/> (the forks and their carriage).</summary>
    Fork,

    /// <summary>Spins about its own z axis (the axle) by <see cref="ModelPose.WheelAngle"/>.</summary>
    Wheel,

    /// <summary>Slides within the eye towards <see cref="ModelPose.Gaze"/>.</summary>
    Pupil,
}
