namespace Forklift.Game.Scenes;

/// <summary>
/// A container whose children are built at their portrait canvas coordinates and move with it: its pivot
/// is its lower-left corner, so when the layout puts the frame elsewhere (the editor into the landscape
/// column) everything inside keeps its place relative to the frame. <see cref="UiBuild"/> places new
/// elements through the nearest frame, so an element built while the frame is moved still lands inside it.
/// </summary>
public sealed class UiFrame : Component
{
    /// <summary>The frame's lower-left corner on the portrait canvas.</summary>
    public Vector2 PortraitOrigin { get; set; }

    /// <summary>How far the frame now stands from its portrait place.</summary>
    public Vector2 Shift => (GetComponent<UiRect>()?.CanvasRect is { } r ? new Vector2(r.X, r.Y) : PortraitOrigin) - PortraitOrigin;

    /// <summary>The shift of the nearest frame that holds <paramref name="o"/> (or is it); zero outside every frame.</summary>
    public static Vector2 ShiftOf(GameObject? o)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<UiFrame>() is { } f) return f.Shift;
        return Vector2.Zero;
    }
}
