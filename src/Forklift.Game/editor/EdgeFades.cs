using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// Fades the program area's left or right edge while rows reach past it, so the player sees that the
/// program scrolls sideways there. Lives on the scrolling area. How far the rows reach is known from the
/// view's last rebuild (the rows never move in the content), so a frame costs the same however long the
/// program is: one look at where the content stands.
/// </summary>
public sealed class EdgeFades : Behaviour
{
    public GameObject? Left;
    public GameObject? Right;
    public GameObject? Content;

    /// <summary>The view whose rows stand in <see cref="Content"/>.</summary>
    public ProgramView? View;

    protected override void Step()
    {
        if (World.Services.Unseen) return;
        var area = GetComponent<UiRect>();
        var content = Content?.GetComponent<UiRect>();
        if (area == null || content == null || View == null) return;
        var r = area.CanvasRect;
        float origin = content.CanvasPivot.X;
        var (lo, hi) = View.RowsReach;
        // without rows the reach is empty (MaxValue, MinValue) and neither edge fades
        Set(Left, lo < float.MaxValue && origin + lo < r.X - 1);
        Set(Right, hi > float.MinValue && origin + hi > r.Right + 1);
    }

    private static void Set(GameObject? fade, bool on)
    {
        var img = fade?.GetComponent<UiImage>();
        if (img != null && img.Visible != on) img.Visible = on;
    }
}
