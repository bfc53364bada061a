using System.Numerics;

namespace Forklift.Engine.Rendering;

/// <summary>A camera looking along its object's local +z with local +y up (and local +x to the right).</summary>
public sealed class Camera : Objects.Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height of the picture; the host sets it from the window.</summary>
    public float Aspect { get; set; } = 720f / 1280f;

    /// <summary>
    /// Where the camera's axis meets the picture, in picture coordinates (−1..1 across, y up; the centre
    /// is zero). A shift frames a part of the window, beside an interface column, without turning the camera.
    /// </summary>
    public Vector2 LensShift { get; set; }

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;
    public Color4 Background { get; set; } = new(0.1f, 0.12f, 0.16f);

    /// <summary>Half the picture's height and width at unit distance (or in world units when orthographic).</summary>
    public Vector2 HalfExtent
    {
        get
        {
            float h = Orthographic ? OrthographicSize : MathF.Tan(FieldOfView * MathF.PI / 360f);
            return new Vector2(h * Aspect, h);
        }
    }

    /// <summary>The view volume's rectangle at the near plane (left, right, bottom, top), shift included.</summary>
    public (float Left, float Right, float Bottom, float Top) NearRectangle()
    {
        var e = HalfExtent * (Orthographic ? 1 : Near);
        return (-e.X * (1 + LensShift.X), e.X * (1 - LensShift.X), -e.Y * (1 + LensShift.Y), e.Y * (1 - LensShift.Y));
    }

    /// <summary>A world point in the camera's own axes: x right, y up, z ahead.</summary>
    public Vector3 ToView(Vector3 world) => Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));

    /// <summary>
    /// Where a world point appears in the picture (−1..1 across, y up), or null when it lies behind a
    /// perspective camera.
    /// </summary>
    public Vector2? Project(Vector3 world)
    {
        var v = ToView(world);
        if (!Orthographic && v.Z <= 1e-4f) return null;
        var p = Orthographic ? new Vector2(v.X, v.Y) : new Vector2(v.X / v.Z, v.Y / v.Z);
        return p / HalfExtent + LensShift;
    }
}
