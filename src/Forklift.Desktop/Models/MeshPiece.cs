using System.Numerics;

namespace Forklift.Desktop.Models;

/// <summary>
/// One mesh of a template and where it sits in the object's space. <see cref="Local"/> is the rest
/// pose; an animated part (see <see cref="Animation"/>) gets its local matrix of the frame from
/// <see cref="ModelTemplate.Pose"/>. A <see cref="Glow"/> part is drawn unlit at its full colour (marks
/// and strips of light), without shadow or outline.
/// </summary>
public sealed record MeshPiece(string Name, MeshData Mesh, Matrix4x4 Local, PieceAnimation Animation = PieceAnimation.None)
{
    public bool Glow { get; init; }

    /// <summary>False for the hall round the floor: its walls would shade the floor's edge.</summary>
    public bool CastsShadow { get; init; } = true;

    /// <summary>For a <see cref="PieceAnimation.Wall"/>: the unit direction it is moved out along.</summary>
    public Vector3 Axis { get; init; }
}

/// <summary>How a part moves with the object's <see cref="ModelPose"/>.</summary>
public enum PieceAnimation
{
    None,

    /// <summary>Rises with <see cref="ModelPose.ForkHeight"/> (the forks and their carriage).</summary>
    Fork,

    /// <summary>Spins about its own z axis (the axle) by <see cref="ModelPose.WheelAngle"/>.</summary>
    Wheel,

    /// <summary>Slides within the eye towards <see cref="ModelPose.Gaze"/>.</summary>
    Pupil,

    /// <summary>A wall of the hall, moved out along <see cref="MeshPiece.Axis"/> to the edge of <see cref="ModelPose.Hall"/>.</summary>
    Wall,
}
