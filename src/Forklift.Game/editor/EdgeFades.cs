using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// Fades the program area's left or right edge while rows reach past it, so the player sees that the
/// program scrolls sideways there. Lives on the scrolling area; reads the rows' places every frame.
/// </summary>
public sealed class EdgeFades : Behaviour
{
    public GameObject? Left;
    public GameObject? Right;
    public GameObject? Content;

    protected override void Step()
    {
        var view = GetComponent<UiRect>()?.CanvasRect;
        if (view is not { } r || Content == null) return;
        float lo = float.MaxValue, hi = float.MinValue;
        var rows = Content.Transform.Children;
        for (int j = ProgramView.FixedContentChildren; j < rows.Count; j++)
        {
            var o = rows[j].GameObject;
            if (o.IsRemovePending || o.IsRemoved || o.GetComponent<UiRect>() is not { } rect) continue;
            var c = rect.CanvasRect;
            lo = MathF.Min(lo, c.X);
            hi = MathF.Max(hi, c.Right);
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
