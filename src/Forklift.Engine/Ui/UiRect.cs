using System.Numerics;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Ui;

/// <summary>An axis-aligned rectangle in canvas units (x right, y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Right => X + Width;
    public float Top => Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= Right && p.Y >= Y && p.Y <= Top;
    public static Rect FromCenter(Vector2 c, Vector2 size) => new(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);

    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), t = MathF.Min(Top, o.Top);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, t - y));
    }
}

/// <summary>
/// Placement of an interface element: its centre relative to the centre of the parent element
/// (or of the canvas), and its size, in canvas units.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The rectangle on the canvas.</summary>
    public Rect CanvasRect => Rect.FromCenter(CanvasCenter, Size);

    public Vector2 CanvasCenter
    {
        get
        {
            var parent = Transform.Parent?.GameObject;
            if (parent is null) return Position;
            var canvas = parent.GetComponent<UiCanvas>();
            if (canvas != null) return canvas.Size / 2 + Position;
            var pr = parent.GetComponent<UiRect>();
            return (pr?.CanvasCenter ?? Vector2.Zero) + Position;
        }
        set
        {
            var now = CanvasCenter;
            Position += value - now;
        }
    }
}

/// <summary>The root of an interface tree: 720 × 1280 design units, scaled into the window by the host.</summary>
public sealed class UiCanvas : Component
{
    public static readonly Vector2 DesignSize = new(720, 1280);
    public Vector2 Size { get; set; } = DesignSize;

    /// <summary>Canvases are drawn in ascending order; pointer events try the highest first.</summary>
    public int SortOrder { get; set; }
}
