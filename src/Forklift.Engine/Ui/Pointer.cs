using System.Numerics;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Ui;

/// <summary>A pointer event in canvas units.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; init; }
    public Vector2 PressPosition { get; init; }
    public Vector2 Delta { get; init; }

    /// <summary>The element under the pointer at the time of the event (topmost hit), or null.</summary>
    public GameObject? Hit { get; init; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }

/// <summary>A click of the other mouse button (right click); a touch screen has none.</summary>
public interface ISecondaryClickHandler { void OnSecondaryClick(PointerEvent e); }

public interface IDragHandler
{
    void OnBeginDrag(PointerEvent e);
    void OnDrag(PointerEvent e);
    void OnEndDrag(PointerEvent e);
}

public interface IScrollHandler { void OnScroll(PointerEvent e, float wheel); }
