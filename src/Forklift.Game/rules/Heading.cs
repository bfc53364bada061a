using System.Runtime.CompilerServices;

namespace Forklift.Game.Rules;

/// <summary>
/// Headings of the forklift and the enemies, 1 to 4: 1 faces +x, 2 faces −z, 3 faces −x, 4 faces +z, and a
/// right turn goes 1 → 2 → 3 → 4 → 1. Any other value is no heading: it turns to itself and steps nowhere.
/// </summary>
public static class Heading
{
    public static bool IsValid(int h) => h is >= 1 and <= 4;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Left(int h) => h switch { 1 => 4, 2 => 1, 3 => 2, 4 => 3, _ => h };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Right(int h) => h switch { 1 => 2, 2 => 3, 3 => 4, 4 => 1, _ => h };

    /// <summary>The x of one step forward.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Dx(int h) => h switch { 1 => 1, 3 => -1, _ => 0 };

    /// <summary>The z of one step forward.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Dz(int h) => h switch { 2 => -1, 4 => 1, _ => 0 };

    /// <summary>The yaw in degrees that shows a heading, or null for no heading.</summary>
    public static float? Yaw(int h) => h switch { 1 => 0f, 2 => 90f, 3 => 180f, 4 => -90f, _ => null };

    /// <summary>0 to 3 quarter turns for a yaw that is a whole multiple of 90 degrees, else null.</summary>
    public static int? QuarterTurns(float yaw)
    {
        float q = yaw / 90f;
        if (MathF.Abs(q - MathF.Round(q)) > 1e-3f) return null;
        return (((int)MathF.Round(q)) % 4 + 4) % 4;
    }

    /// <summary>The heading shown by a yaw that is a whole multiple of 90 degrees, else null.</summary>
    public static int? FromYaw(float yaw) => QuarterTurns(yaw) is { } q ? q + 1 : null;
}
