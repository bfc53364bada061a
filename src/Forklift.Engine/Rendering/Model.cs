using System.Numerics;

namespace Forklift.Engine.Rendering;

public enum Shape { Box, Cylinder, Sphere, Cone }

/// <summary>One primitive of a model, in the object's local space.</summary>
/// <param name="Offset">Centre of the primitive (for cylinders and cones, the centre of the base).</param>
/// <param name="Size">Box: edge lengths. Cylinder and cone: (diameter, height, diameter). Sphere: (diameter, …).</param>
/// <param name="Glow">Drawn unlit at full colour, as light sources and neon edges are.</param>
public sealed record ModelPart(Shape Shape, Vector3 Offset, Vector3 Size, Color4 Color, Quaternion? Rotation = null, bool Glow = false);

/// <summary>The look of a scene object, built from primitives; the host draws it.</summary>
public sealed class Model : Objects.Component
{
    public List<ModelPart> Parts { get; } = new();

    /// <summary>
    /// The name of a template of meshes that a host may draw in place of <see cref="Parts"/>; the parts
    /// stay the model's shape for hosts that lack it.
    /// </summary>
    public string? Template { get; set; }
    public bool Visible { get; set; } = true;

    /// <summary>How opaque the whole model is drawn, 0..1, on top of each part's own alpha (a shelf faded to show what is behind it).</summary>
    public float Opacity { get; set; } = 1f;

    public Model Add(Shape shape, Vector3 offset, Vector3 size, Color4 color, Quaternion? rotation = null, bool glow = false)
    {
        Parts.Add(new ModelPart(shape, offset, size, color, rotation, glow));
        return this;
    }
}
