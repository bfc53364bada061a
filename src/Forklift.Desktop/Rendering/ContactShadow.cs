using System.Numerics;
using Forklift.Engine.Rendering;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// The baked darkening of the floor where a part stands on it (or just above it): a ring around the part's
/// footprint that is darkest at the part and fades out over <see cref="Spread"/>, weaker the higher the
/// part's underside. In game space.
/// </summary>
internal readonly record struct ContactShadow(Vector3 Centre, Vector3 AxisX, Vector3 AxisZ, float HalfX, float HalfZ, byte Alpha)
{
    /// <summary>The floor's top, where the tiles' upper faces lie.</summary>
    public const float FloorTop = 0f;

    /// <summary>How far beyond the footprint the darkening reaches.</summary>
    public const float Spread = 0.16f;

    /// <summary>Undersides higher than this above the floor leave no contact shadow.</summary>
    public const float MaxGap = 0.14f;

    /// <summary>Opacity of the darkest edge, for a part that touches the floor.</summary>
    public const float Strength = 0.42f;

    /// <summary>Just above the floor's tiles and its painted lines, so it is drawn over them.</summary>
    public const float Lift = 0.013f;

    /// <summary>
    /// The contact shadow of a part placed at <paramref name="origin"/>, or null for a part that does not
    /// stand on the floor, glows, or is too thin or small to darken it.
    /// </summary>
    public static ContactShadow? Under(Shape shape, Vector3 origin, Quaternion rotation, Vector3 size, bool glow)
    {
        if (glow || size.Y < 0.12f || size.X < 0.05f) return null;
        // Only upright parts: a wheel on its side or a tilted part has no simple footprint.
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        if (up.Y < 0.99f) return null;
        float bottom = shape switch
        {
            Shape.Box => origin.Y - size.Y / 2,
            Shape.Sphere => origin.Y - size.Y / 2,
            _ => origin.Y,
        };
        float gap = bottom - FloorTop;
        if (gap < -0.02f || gap > MaxGap) return null;
        float k = 1 - Math.Clamp(gap, 0, MaxGap) / MaxGap;
        var ax = Vector3.Normalize(Vector3.Transform(Vector3.UnitX, rotation) with { Y = 0 });
        var az = Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, rotation) with { Y = 0 });
        float hz = shape == Shape.Box ? size.Z / 2 : (size.Z > 0 ? size.Z / 2 : size.X / 2);
        return new ContactShadow(origin with { Y = FloorTop + Lift }, ax, az, size.X / 2, hz, (byte)(255 * Strength * k));
    }

    /// <summary>The footprint's corners and the ring's outer corners, in order around it.</summary>
    public void Corners(Span<Vector3> inner, Span<Vector3> outer)
    {
        ReadOnlySpan<(float X, float Z)> signs = [(-1, -1), (1, -1), (1, 1), (-1, 1)];
        for (int k = 0; k < 4; k++)
        {
            var (sx, sz) = signs[k];
            inner[k] = Centre + AxisX * (sx * HalfX) + AxisZ * (sz * HalfZ);
            outer[k] = Centre + AxisX * (sx * (HalfX + Spread)) + AxisZ * (sz * (HalfZ + Spread));
        }
    }
}
