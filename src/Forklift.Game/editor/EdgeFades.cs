using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// Fades the program area's left or right edge while rows reach past it, so the player sees that the
/// program scrolls sideways there. Lives on the scrolling area; reads the rows' places every frame,
/// at a cost of one look per row.
/// </summary>
public sealed class EdgeFades : Behaviour
{
    public GameObject? Left;
    public GameObject? Right;
    public GameObject? Content;

    protected override void Step()
    {
        if (World.Services.Unseen) return;
        var view = GetComponent<UiRect>()?.CanvasRect;
        if (view is not { } r || Content == null) return;
        // The rows are the content's own children: each one's place is the content's pivot plus its own
        // offset, so the content's pivot is found once rather than by a walk up to the canvas for every row.
        var origin = Content.GetComponent<UiCanvas>() is { } canvas ? canvas.Size / 2 : Content.GetComponent<UiRect>()?.CanvasPivot ?? Vector2.Zero;
        var centre = new Vector2(0.5f, 0.5f);
        float lo = float.MaxValue, hi = float.MinValue;
        var rows = Content.Transform.Children;
        for (int j = ProgramView.FixedContentChildren; j < rows.Count; j++)
        {
            var o = rows[j].GameObject;
            if (o.IsRemovePending || o.IsRemoved || o.GetComponent<UiRect>() is not { } rect) continue;
            var size = rect.Size;
            float x = (origin + rect.Position + (centre - rect.Pivot) * size).X - size.X / 2;
            lo = MathF.Min(lo, x);
            hi = MathF.Max(hi, x + size.X);
        }
        Set(Left, lo < r.X - 1);
        Set(Right, hi > r.Right + 1);
    }

    private static void Set(GameObject? fade, bool on)
    {
        var img = fade?.GetComponent<UiImage>();
        if (img != null && img.Visible != on) img.Visible = on;
    }
}
