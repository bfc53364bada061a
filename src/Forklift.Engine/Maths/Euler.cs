using System.Numerics;

namespace Forklift.Engine.Maths;

/// <summary>
/// Euler angles of the game: (pitch about x, yaw about y, roll about z), in degrees, applied roll first,
/// then pitch, then yaw, exactly as <see cref="Quaternion.CreateFromYawPitchRoll"/> does.
/// A positive yaw turns +x towards −z (clockwise seen from above in the game's world).
/// </summary>
public static class Euler
{
    public const float Deg2Rad = MathF.PI / 180f;
    public const float Rad2Deg = 180f / MathF.PI;

    public static Quaternion ToQuaternion(Vector3 euler) =>
        Quaternion.CreateFromYawPitchRoll(euler.Y * Deg2Rad, euler.X * Deg2Rad, euler.Z * Deg2Rad);

    public static Quaternion ToQuaternion(float pitch, float yaw, float roll) => ToQuaternion(new Vector3(pitch, yaw, roll));

    public static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * Deg2Rad);

    /// <summary>Angles in 0..360. Near a pitch of ±90° yaw and roll are not unique: never test arrival that way.</summary>
    public static Vector3 FromQuaternion(Quaternion q) => new(Wrap360(Pitch(q)), Wrap360(YawOf(q)), Wrap360(Roll(q)));

    /// <summary>Angles in −180..180.</summary>
    public static Vector3 FromQuaternionSigned(Quaternion q) => new(Wrap180(Pitch(q)), Wrap180(YawOf(q)), Wrap180(Roll(q)));

    private static float Pitch(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float s = Math.Clamp(2f * (q.W * q.X - q.Y * q.Z), -1f, 1f);
        return MathF.Asin(s) * Rad2Deg;
    }

    private static float YawOf(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return MathF.Atan2(2f * (q.X * q.Z + q.W * q.Y), 1f - 2f * (q.X * q.X + q.Y * q.Y)) * Rad2Deg;
    }

    private static float Roll(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        return MathF.Atan2(2f * (q.X * q.Y + q.W * q.Z), 1f - 2f * (q.X * q.X + q.Z * q.Z)) * Rad2Deg;
    }

    /// <summary>An angle brought into [0, 360).</summary>
    public static float Wrap360(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        if (a >= 360f - 1e-4f) a = 0f;
        return a;
    }

    /// <summary>An angle brought into (−180, 180].</summary>
    public static float Wrap180(float a)
    {
        a = Wrap360(a);
        return a > 180f ? a - 360f : a;
    }
}
