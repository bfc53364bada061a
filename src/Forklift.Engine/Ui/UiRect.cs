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

    /// <summary>True when the two rectangles share some area or touch.</summary>
    public bool Overlaps(Rect o) => X <= o.Right && o.X <= Right && Y <= o.Top && o.Y <= Top;

    public Rect Intersect(Rect o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float r = MathF.Min(Right, o.Right), t = MathF.Min(Top, o.Top);
        return new Rect(x, y, MathF.Max(0, r - x), MathF.Max(0, t - y));
    }
}

/// <summary>
/// Placement of an interface element: the canvas position of its pivot is the parent's pivot (or the
/// canvas centre) plus <see cref="Position"/>, in canvas units. The pivot is the centre unless set
/// otherwise; children are placed relative to it, so a content rectangle pinned at its top-left keeps its
/// children in place while its size changes.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>The point of the rectangle that <see cref="Position"/> places: (0, 0) bottom-left, (0.5, 0.5) centre, (0, 1) top-left.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>
    /// How large the element and its text are drawn round their centre (a pop, a press); the layout and the
    /// pointer's hits keep <see cref="Size"/>.
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The rectangle on the canvas.</summary>
    public Rect CanvasRect => Rect.FromCenter(CanvasCenter, Size);

    /// <summary>The canvas position of the pivot; children's positions are relative to it.</summary>
    public Vector2 CanvasPivot
    {
        get
        {
            var parent = Transform.Parent?.GameObject;
            if (parent is null) return Position;
            var canvas = parent.GetComponent<UiCanvas>();
            if (canvas != null) return canvas.Size / 2 + Position;
            var pr = parent.GetComponent<UiRect>();
            return (pr?.CanvasPivot ?? Vector2.Zero) + Position;
        }
        set => Position += value - CanvasPivot;
    }

    public Vector2 CanvasCenter
    {
        get => CanvasPivot + (new Vector2(0.5f, 0.5f) - Pivot) * Size;
        set => Position += value - CanvasCenter;
    }
}

/// <summary>
/// Lifts an element and its subtree above everything else of its canvas (an open list, a dragged block):
/// drawn last, hit first, and not clipped by its ancestors' clipping.
/// </summary>
public sealed class UiOverlay : Component
{
    private bool on = true;

    /// <summary>Raised: drawn after the rest of its canvas. Changing it changes the drawing order.</summary>
    public bool On
    {
        get => on;
        set
        {
            if (on == value) return;
            on = value;
            Owner?.Scene.World.StructureChanged();
        }
    }
}

/// <summary>
/// The root of an interface tree, in design units, scaled into the window by the host: 720 × 1280 unless
/// the game lays it out in another shape. Its direct children are placed relative to its centre.
/// </summary>
public sealed class UiCanvas : Component
{
    public static readonly Vector2 DesignSize = new(720, 1280);
    public Vector2 Size { get; set; } = DesignSize;

    /// <summary>
    /// How a canvas of <paramref name="canvas"/> design units sits in a window of <paramref name="window"/>
    /// pixels: scaled to fit whole and centred, so the window may show bars beside or above it.
    /// Drawing, pointer input and the game's own placing of the 3D view all use this one rule.
    /// </summary>
    public static (float Scale, Vector2 Offset) Fit(Vector2 canvas, Vector2 window)
    {
        float w = MathF.Max(1, window.X), h = MathF.Max(1, window.Y);
        float scale = MathF.Min(w / canvas.X, h / canvas.Y);
        return (scale, new Vector2((w - canvas.X * scale) / 2, (h - canvas.Y * scale) / 2));
    }

    /// <summary>Canvases are drawn in ascending order; pointer events try the highest first.</summary>
    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder == value) return;
            sortOrder = value;
            Owner?.Scene.World.StructureChanged();
        }
    }

    private int sortOrder;
}
