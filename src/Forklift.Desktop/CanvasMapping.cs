using System.Numerics;
using Forklift.Engine.Ui;

namespace Forklift.Desktop;

/// <summary>
/// Where the 720 × 1280 canvas sits in a window: scaled to fit, centred (letterboxed). Drawing and
/// pointer input use this one mapping, so a tap lands where the element is drawn.
/// </summary>
public readonly record struct CanvasMapping(float Scale, Vector2 Offset)
{
    public static CanvasMapping Fit(int windowWidth, int windowHeight)
    {
        var design = UiCanvas.DesignSize;
        float w = Math.Max(1, windowWidth), h = Math.Max(1, windowHeight);
        float scale = MathF.Min(w / design.X, h / design.Y);
        return new CanvasMapping(scale, new Vector2((w - design.X * scale) / 2, (h - design.Y * scale) / 2));
    }

    /// <summary>Window pixels (y down) to canvas units (y up).</summary>
    public Vector2 ToCanvas(Vector2 window)
    {
        var p = (window - Offset) / Scale;
        return new Vector2(p.X, UiCanvas.DesignSize.Y - p.Y);
    }

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    public Vector2 ToWindow(Vector2 canvas) =>
        Offset + new Vector2(canvas.X, UiCanvas.DesignSize.Y - canvas.Y) * Scale;

    /// <summary>True when a window point lies on the canvas.</summary>
    public bool Covers(Vector2 window)
    {
        var c = ToCanvas(window);
        return c.X >= 0 && c.Y >= 0 && c.X <= UiCanvas.DesignSize.X && c.Y <= UiCanvas.DesignSize.Y;
    }
}
