namespace Forklift.Game.Scenes;

/// <summary>Points of the canvas as fractions of its size, for anchoring placements.</summary>
public static class Anchor
{
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Centre = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
}

/// <summary>
/// Where an element stands in one screen shape. Its lower-left corner is <see cref="AnchorMin"/> × the
/// canvas size + <see cref="OffsetMin"/>, its upper-right corner <see cref="AnchorMax"/> × the canvas size
/// + <see cref="OffsetMax"/> (design units, y up). Equal anchors keep the size; different ones stretch it
/// with the canvas.
/// </summary>
public readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 OffsetMin, Vector2 OffsetMax)
{
    /// <summary>The whole canvas.</summary>
    public static readonly Placement Fill = new(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);

    /// <summary>A <paramref name="w"/> × <paramref name="h"/> rectangle centred <paramref name="dx"/>, <paramref name="dy"/> from an anchor point.</summary>
    public static Placement At(Vector2 anchor, float dx, float dy, float w, float h) =>
        new(anchor, anchor, new Vector2(dx - w / 2, dy - h / 2), new Vector2(dx + w / 2, dy + h / 2));

    /// <summary>At canvas coordinates measured from the bottom-left corner (the portrait canvas never changes size).</summary>
    public static Placement Fixed(float cx, float cy, float w, float h) => At(Anchor.BottomLeft, cx, cy, w, h);

    /// <summary>
    /// In the landscape column, at the coordinates the element has on the portrait canvas: the lower
    /// 720 units of the portrait screen (run controls, palette, program) are the column, moved to the right edge.
    /// </summary>
    public static Placement InColumn(float cx, float cy, float w, float h) => At(Anchor.BottomRight, cx - ScreenLayout.ColumnWidth, cy, w, h);

    /// <summary>Between a left edge and a right edge measured from the canvas's left and right sides, at a height from the bottom.</summary>
    public static Placement Across(Vector2 anchorLeft, float left, Vector2 anchorRight, float right, float cy, float h) =>
        new(anchorLeft, anchorRight, new Vector2(left, cy - h / 2), new Vector2(right, cy + h / 2));

    /// <summary>The rectangle on a canvas of this size.</summary>
    public Rect Resolve(Vector2 canvas)
    {
        var min = AnchorMin * canvas + OffsetMin;
        var max = AnchorMax * canvas + OffsetMax;
        return new Rect(min.X, min.Y, MathF.Max(0, max.X - min.X), MathF.Max(0, max.Y - min.Y));
    }
}
