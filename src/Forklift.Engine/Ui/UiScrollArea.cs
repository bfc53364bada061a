using System.Numerics;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Ui;

/// <summary>
/// A scrolling area: its own rectangle is the viewport, which clips everything below it; the content
/// rectangle (whose size the game sets) is pinned by its top-left corner to the viewport's top-left,
/// moved by <see cref="Offset"/>. Drags and the wheel scroll it, never beyond the content.
/// </summary>
[ShownOnly]
public sealed class UiScrollArea : Behaviour, IDragHandler, IScrollHandler, IClipper
{
    private Vector2 offset;

    /// <summary>The content rectangle; it should be a child of this element.</summary>
    public GameObject? Content { get; set; }

    /// <summary>How far the content is scrolled: x to the left, y upwards (both 0 at the top-left).</summary>
    public Vector2 Offset
    {
        get => offset;
        set
        {
            offset = Vector2.Clamp(value, Vector2.Zero, MaxOffset);
            Apply();
        }
    }

    /// <summary>How far left of (and above) the viewport's top-left the content's top-left stands at offset zero.</summary>
    public Vector2 Inset { get; set; }

    /// <summary>Added to the content's size when limiting the scroll range.</summary>
    public Vector2 Margin { get; set; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 64;

    public Rect ClipRect => GetComponent<UiRect>()?.CanvasRect ?? default;

    /// <summary>The largest offset the content allows.</summary>
    public Vector2 MaxOffset
    {
        get
        {
            var view = GetComponent<UiRect>();
            var content = Content?.GetComponent<UiRect>();
            if (view == null || content == null) return Vector2.Zero;
            var m = Vector2.Max(Vector2.Zero, content.Size + Margin - view.Size);
            return new Vector2(Horizontal ? m.X : 0, Vertical ? m.Y : 0);
        }
    }

    /// <summary>Re-limits the offset (the content may have shrunk) and places the content.</summary>
    public void Apply()
    {
        offset = Vector2.Clamp(offset, Vector2.Zero, MaxOffset);
        var view = GetComponent<UiRect>();
        var content = Content?.GetComponent<UiRect>();
        if (view == null || content == null || GameObject.IsRemoved) return;
        var r = view.CanvasRect;
        var topLeft = new Vector2(r.X - offset.X - Inset.X, r.Top + offset.Y + Inset.Y);
        content.CanvasCenter = topLeft + new Vector2(content.Size.X / 2, -content.Size.Y / 2);
    }

    protected override void Created() => Apply();
    protected override void Step() => Apply();

    public void OnBeginDrag(PointerEvent e) { }
    public void OnDrag(PointerEvent e) => Offset += new Vector2(-e.Delta.X, e.Delta.Y);
    public void OnEndDrag(PointerEvent e) { }

    /// <summary>A notch away from the player scrolls towards the top.</summary>
    public void OnScroll(PointerEvent e, float wheel) => Offset -= new Vector2(0, wheel * WheelStep);
}
