using System.Numerics;
using Forklift.Engine.Ui;

namespace Forklift.Desktop;

/// <summary>
/// Where the canvas sits in a window: scaled to fit, centred (letterboxed). Drawing and pointer input
/// use this one mapping, so a tap lands where the element is drawn.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset, Vector2 Canvas)
{
    /// <summary>A mapping of the portrait design canvas.</summary>
    public CanvasMapping(float scale, Vector2 offset) : this(scale, offset, UiCanvas.DesignSize) { }

    /// <summary>The mapping of the portrait design canvas.</summary>
    public static CanvasMapping Fit(int windowWidth, int windowHeight) => Fit(windowWidth, windowHeight, UiCanvas.DesignSize);

    public static CanvasMapping Fit(int windowWidth, int windowHeight, Vector2 canvas)
    {
        var (scale, offset) = UiCanvas.Fit(canvas, new Vector2(windowWidth, windowHeight));
        return new CanvasMapping(scale, offset, canvas);
    }

    /// <summary>Window pixels (y down) to canvas units (y up).</summary>
    public Vector2 ToCanvas(Vector2 window)
    {
        var p = (window - Offset) / Scale;
        return new Vector2(p.X, Canvas.Y - p.Y);
    }

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    public Vector2 ToWindow(Vector2 canvas) =>
        Offset + new Vector2(canvas.X, Canvas.Y - canvas.Y) * Scale;

    /// <summary>True when a window point lies on the canvas.</summary>
    public bool Covers(Vector2 window)
    {
        var c = ToCanvas(window);
        return c.X >= 0 && c.Y >= 0 && c.X <= Canvas.X && c.Y <= Canvas.Y;
    }
}
