using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// Keyboard scrolling of the level map (arrows by a row, page keys by a screen, Home and End), and, each time
/// the menu shows, a scroll that brings the level to play next into view.
/// </summary>
public sealed class MenuScroll : Behaviour
{
    public float RowPitch = 236;

    private bool focusPending;

    protected override void OnEnabled() => focusPending = true;

    protected override void Step()
    {
        var area = GetComponent<UiScrollArea>();
        if (area == null) return;
        // The buttons refresh as the menu shows; their states are known one step later.
        if (focusPending)
        {
            focusPending = false;
            BringIntoView(area, Frontier(area));
        }
        var input = World.Input;
        float page = GetComponent<UiRect>()?.Size.Y ?? RowPitch;
        float dy = 0;
        if (input.WasPressed(Key.Down)) dy += RowPitch;
        if (input.WasPressed(Key.Up)) dy -= RowPitch;
        if (input.WasPressed(Key.PageDown)) dy += page;
        if (input.WasPressed(Key.PageUp)) dy -= page;
        if (input.WasPressed(Key.Home)) dy = -area.MaxOffset.Y;
        if (input.WasPressed(Key.End)) dy = area.MaxOffset.Y;
        if (dy != 0) area.Offset += new Vector2(0, dy);
    }

    /// <summary>The first open level without its first star; the last open one when every open level is won.</summary>
    private static MenuLevels? Frontier(UiScrollArea area)
    {
        MenuLevels? lastOpen = null;
        var map = area.Content;
        if (map == null) return null;
        var children = map.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var b = children[i].GameObject.GetComponent<MenuLevels>();
            if (b == null || b.IsLocked) continue;
            if (!b.Holds(1)) return b;
            lastOpen = b;
        }
        return lastOpen;
    }

    private void BringIntoView(UiScrollArea area, MenuLevels? button)
    {
        var view = GetComponent<UiRect>();
        var rect = button?.GameObject.GetComponent<UiRect>();
        if (view == null || rect == null) return;
        var v = view.CanvasRect;
        var r = rect.CanvasRect;
        // Room for the stars under the face.
        float bottom = r.Y - 110, top = r.Top + 20;
        if (bottom < v.Y) area.Offset += new Vector2(0, v.Y - bottom);
        else if (top > v.Top) area.Offset -= new Vector2(0, top - v.Top);
    }
}
