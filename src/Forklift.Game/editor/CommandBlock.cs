using Forklift.Game.Presentation;
using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// What a block of the palette and a block of the program share: its command, the click when pressed, its
/// place on the canvas, being drawn over the program while carried, and handing a drag it does not take to
/// the nearest dragging parent (the program's scroll area).
/// </summary>
public abstract class CommandBlock : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public char Comand;
    public CodeInter? CI;

    protected DropMarker? Marker => CI?.Marker;

    /// <summary>The block's centre on the canvas.</summary>
    protected Vector3 Position
    {
        get => PositionOf(GameObject);
        set
        {
            var r = GetComponent<UiRect>();
            if (r != null) r.CanvasCenter = new Vector2(value.X, value.Y);
            else Transform.Position = value;
        }
    }

    /// <summary>An element's place on the canvas (x right, y up).</summary>
    public static Vector3 PositionOf(GameObject o)
    {
        var r = o.GetComponent<UiRect>();
        return r != null ? new Vector3(r.CanvasCenter, 0) : o.Transform.Position;
    }

    public void OnPointerDown(PointerEvent e)
    {
        Pressed();
        CI?.GetComponent<MusicSoundCont>()?.PlaySound();
    }

    /// <summary>The pointer went down on the block, before its click sounds.</summary>
    protected virtual void Pressed() { }

    public abstract void OnBeginDrag(PointerEvent e);

    public abstract void OnDrag(PointerEvent e);

    public abstract void OnEndDrag(PointerEvent e);

    public virtual void OnPointerUp(PointerEvent e) { }

    /// <summary>Whether the block is drawn over the program, as it is while carried.</summary>
    protected bool Raised
    {
        get => GetComponent<UiOverlay>() is { On: true };
        set
        {
            if (value) (GetComponent<UiOverlay>() ?? GameObject.AddComponent<UiOverlay>()).On = true;
            else if (GetComponent<UiOverlay>() is { } overlay) overlay.On = false;
        }
    }

    /// <summary>The nearest parent that takes drags (the program's scroll area), or null.</summary>
    protected IDragHandler? OuterDrag()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IDragHandler h && (c is not Behaviour b || b.IsActiveAndEnabled)) return h;
        return null;
    }
}
