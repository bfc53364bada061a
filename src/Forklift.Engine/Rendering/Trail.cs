using System.Numerics;

namespace Forklift.Engine.Rendering;

/// <summary>A fading streak behind a moving object: the positions it passed, newest last. The host draws it.</summary>
public sealed class Trail : Objects.Component
{
    private readonly List<Vector3> points = new();

    public int MaxPoints { get; set; } = 24;
    public float Width { get; set; } = 0.1f;
    public Color4 Color { get; set; } = Color4.White;

    public IReadOnlyList<Vector3> Points => points;

    public void Record(Vector3 p)
    {
        points.Add(p);
        if (points.Count > MaxPoints) points.RemoveAt(0);
    }

    /// <summary>Forgets the streak, so that no line is drawn across a jump.</summary>
    public void Clear() => points.Clear();
}
