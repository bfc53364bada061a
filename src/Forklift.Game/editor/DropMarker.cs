using Forklift.Game.Program;
using Forklift.Game.Scenes;

namespace Forklift.Game.Editor;

/// <summary>
/// While a block is carried over the program, shows where it will go (by the insertion rule of
/// <see cref="CodeInter.InsertionIndex"/>) and scrolls the program when the block is held near the
/// area's top or bottom edge. Lives on the marker, a child of the program's scrolling area.
/// </summary>
public sealed class DropMarker : Behaviour
{
    /// <summary>Depth of the band along the top and bottom edges in which a held block scrolls the program.</summary>
    public const float EdgeBand = 72;

    /// <summary>The fastest autoscroll, in canvas units per second, reached at the very edge.</summary>
    public const float MaxScrollSpeed = 700;

    public const float Thickness = 8;

    public CodeInter? CI;
    public UiScrollArea? Area;

    private bool tracking;
    private Vector2 pointer;
    private (int From, int To)? moving;

    /// <summary>The text index the carried block would be inserted at, or −1 when it is not over the program.</summary>
    public int Index { get; private set; } = -1;

    /// <summary>Follows a carried block: a palette block, or a block of the program being moved (its span in the text).</summary>
    public void Track(Vector2 at, (int From, int To)? span = null)
    {
        tracking = true;
        pointer = at;
        moving = span;
        Refresh();
    }

    public void Stop()
    {
        tracking = false;
        moving = null;
        Index = -1;
        Show(false);
    }

    protected override void Step()
    {
        if (!tracking) return;
        var view = Area?.GetComponent<UiRect>()?.CanvasRect;
        if (Area != null && view is { } r && pointer.X >= r.X && pointer.X <= r.Right)
        {
            // the nearer the edge, the faster; nothing outside the area
            float speed = 0;
            if (pointer.Y <= r.Top && pointer.Y > r.Top - EdgeBand) speed = -(1 - (r.Top - pointer.Y) / EdgeBand);
            else if (pointer.Y >= r.Y && pointer.Y < r.Y + EdgeBand) speed = 1 - (pointer.Y - r.Y) / EdgeBand;
            if (speed != 0) Area.Offset += new Vector2(0, speed * MaxScrollSpeed * DeltaTime);
        }
        Refresh();
    }

    private void Refresh()
    {
        var rect = GetComponent<UiRect>();
        var view = Area?.GetComponent<UiRect>()?.CanvasRect;
        if (CI == null || rect == null || view is not { } r || !r.Contains(pointer))
        {
            Index = -1;
            Show(false);
            return;
        }
        int at = CI.InsertionIndex(pointer.Y);
        // a block let go inside its own span stays where it is: no marker
        if (moving is { } m && at >= m.From && at <= m.To + 1)
        {
            Index = -1;
            Show(false);
            return;
        }
        Index = at;
        var (left, y) = CI.InsertionPlace(at);
        rect.Size = new Vector2(MathF.Max(40, r.Right - left - 12), Thickness);
        rect.CanvasCenter = new Vector2(left + rect.Size.X / 2, y);
        Show(true);
    }

    private void Show(bool on)
    {
        var img = GetComponent<UiImage>();
        if (img != null) img.Visible = on;
    }
}
