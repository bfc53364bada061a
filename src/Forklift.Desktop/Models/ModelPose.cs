using System.Numerics;

namespace Forklift.Desktop.Models;

/// <summary>What the animated parts of one object show this frame.</summary>
/// <param name="ForkHeight">Forks above their lowest place, in units (0 = on the floor).</param>
/// <param name="WheelAngle">Turn of the wheels in radians, from the distance driven.</param>
/// <param name="Gaze">Where the eyes look, in the object's own x/z plane (x ahead, z to the left); zero looks ahead.</param>
public readonly record struct ModelPose(float ForkHeight, float WheelAngle, Vector2 Gaze)
{
    public static readonly ModelPose Rest = new(0, 0, Vector2.Zero);
}
