namespace Forklift.Game.Presentation;

/// <summary>
/// Shows the <see cref="Tooltip"/> of the element under the resting pointer once it has rested there for
/// <see cref="Delay"/> seconds, in the player's language, just above the pointer and inside the screen. A press,
/// a drag or a move to another element takes it away; neither the panel nor its text ever takes a click.
/// </summary>
[ShownOnly]
public sealed class TooltipView : Behaviour
{
    public const float Delay = 0.5f;

    public GameObject? Panel;
    public UiText? Text;

    /// <summary>The canvas's size in design units, which a landscape window widens.</summary>
    public Func<Vector2> CanvasSize = () => UiCanvas.DesignSize;

    private Tooltip? over;
    private double since;
    private int revision = -1;
    private Vector2? lastPointer;
    private bool afterPress;
    private long pressesSeen;
    private string? composed;

    /// <summary>The tooltip shown now, or null.</summary>
    public Tooltip? Shown { get; private set; }

    protected override void Step()
    {
        var pointer = World.Input.Pointer;
        bool moved = pointer != lastPointer;
        lastPointer = pointer;
        // a press, or a key (the player works with the keyboard), puts it away until the pointer moves again
        if (World.Ui.IsPressed || World.Ui.Presses != pressesSeen || World.Input.Presses.Count > 0)
        {
            pressesSeen = World.Ui.Presses;
            afterPress = true;
        }
        else if (moved) afterPress = false;
        // The element under a resting pointer is looked up again only when the pointer moves or that element
        // goes: a frame at rest walks nothing.
        var now = over;
        bool gone = over != null && (!over.GameObject.ActiveInHierarchy || over.GameObject.IsRemovePending);
        if (pointer is not { } p || afterPress) now = null;
        else if (moved || gone) now = Find(p);
        if (now != over)
        {
            over = now;
            since = World.Time.Time;
        }
        var show = over != null && World.Time.Time - since >= Delay - 1e-6 ? over : null;
        // a button enabled or disabled under the pointer changes what its tip says, or ends it
        if (show != null && show.Current.Length == 0) show = null;
        if (show != Shown || (show != null && (revision != World.Services.Localization.Revision || !ReferenceEquals(composed, show.Current))))
        {
            Shown = show;
            if (show != null && pointer is { } at) Compose(show, at);
        }
        bool visible = Shown != null;
        if (Panel != null && Panel.ActiveSelf != visible) Panel.SetActive(visible);
    }

    private Tooltip? Find(Vector2 p)
    {
        for (var t = World.Ui.HitTest(p)?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Tooltip>() is { } tip && tip.Current.Length > 0) return tip;
        return null;
    }

    private void Compose(Tooltip tip, Vector2 at)
    {
        revision = World.Services.Localization.Revision;
        composed = tip.Current;
        var l = World.Services.Localization;
        if (Text != null)
            Text.Text = tip.Args.Length == 0 ? l.Translate(tip.Current)
                : string.Format(System.Globalization.CultureInfo.InvariantCulture, l.Translate(tip.Current), Array.ConvertAll(tip.Args, a => (object)l.Translate(a)));
        var rect = Panel?.GetComponent<UiRect>();
        if (rect == null) return;
        var canvas = CanvasSize();
        var half = rect.Size / 2;
        float x = Math.Clamp(at.X, half.X + 8, Math.Max(half.X + 8, canvas.X - half.X - 8));
        // above the pointer, clear of the finger; below it near the top edge
        float y = at.Y + 56 + half.Y;
        if (y + half.Y > canvas.Y - 8) y = at.Y - 56 - half.Y;
        rect.CanvasCenter = new Vector2(x, y);
        if (Text?.GameObject.GetComponent<UiRect>() is { } label) label.CanvasCenter = rect.CanvasCenter;
    }
}
