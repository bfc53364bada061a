using System.Numerics;

namespace Forklift.Desktop.Models;

/// <summary>What the animated parts of one object show this frame.</summary>
/// <param name="ForkHeight">Forks above their lowest place, in units (0 = on the floor).</param>
/// <param name="WheelAngle">Turn of the wheels in radians, from the distance driven.</param>
/// <param name="Gaze">Where the eyes look, in the object's own x/z plane (x ahead, z to the left); zero looks ahead.</param>
/// <param name="Hall">Half the hall's size along x and z, from its centre to its walls.</param>
public readonly record struct ModelPose(float ForkHeight, float WheelAngle, Vector2 Gaze, Vector2 Hall = default)
{
    public static readonly ModelPose Rest = new(0, 0, Vector2.Zero, new Vector2(8, 8));
}
