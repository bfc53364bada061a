namespace Forklift.Engine.Rendering;

/// <summary>A camera looking along its object's local +z with local +y up.</summary>
public sealed class Camera : Objects.Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }

    /// <summary>Half the visible height in world units, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Width over height of the picture; the host sets it from the window.</summary>
    public float Aspect { get; set; } = 720f / 1280f;

    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 200f;
    public Color4 Background { get; set; } = new(0.1f, 0.12f, 0.16f);
}
