using System.Numerics;

namespace Forklift.Engine.Maths;

/// <summary>Stepwise motion helpers; none of them overshoots its target.</summary>
public static class Motion
{
    /// <summary>Moves <paramref name="current"/> straight towards <paramref name="target"/> by at most <paramref name="maxDistance"/>.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        float dist = delta.Length();
        if (dist <= maxDistance || dist == 0f) return target;
        return current + delta / dist * maxDistance;
    }

    /// <summary>Angle between two rotations in degrees (0..180).</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b)));
        return dot >= 1f ? 0f : 2f * MathF.Acos(dot) * Euler.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxDegrees"/>, the shorter way.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        float angle = Angle(from, to);
        if (angle <= maxDegrees || angle < 1e-5f) return to;
        return Quaternion.Normalize(Quaternion.Slerp(from, to, maxDegrees / angle));
    }

    /// <summary>
    /// One frame of a flight: moves the local position and turns the local rotation towards their targets.
    /// On arrival (within a tolerance; Euler angles are not unique looking straight down, so rotations are
    /// compared themselves) it snaps exactly to both and returns true.
    /// </summary>
    public static bool FlyTowards(Objects.Transform t, Vector3 position, Quaternion rotation, float maxDistance, float maxDegrees)
    {
        t.LocalPosition = MoveTowards(t.LocalPosition, position, maxDistance);
        t.LocalRotation = RotateTowards(t.LocalRotation, rotation, maxDegrees);
        if (Vector3.Distance(t.LocalPosition, position) >= 1e-4f || Angle(t.LocalRotation, rotation) >= 0.01f) return false;
        t.LocalPosition = position;
        t.LocalRotation = rotation;
        return true;
    }

    /// <summary>Moves a number towards a target by at most <paramref name="maxDelta"/>.</summary>
    public static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
