using Forklift.Game.Presentation;
using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// A command block, in the palette or in the program view. A palette block (tag "Drag") follows the
/// finger and, released inside the program area, inserts its symbol; a program-view block offers its
/// deletion and can be carried to another place of the program. While a block is carried, the drop marker
/// shows where it will go. Any block clicks when pressed.
/// </summary>
public sealed class ComandHandler : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public char Comand;
    public CodeInter? CI;
    public int Number;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public GameObject? LeftUpPoint;
    public GameObject? RightDownPoint;

    /// <summary>Set when a rebuild replaced this block: it never acts on the text again.</summary>
    public bool Replaced { get; private set; }

    private bool Draggable => GameObject.Tag == SceneTags.Drag;

    private bool homeTaken;

    // a block of the program being carried to another place, and where it stood in the view
    private bool moving;
    private Vector2 homeLocal;

    private DropMarker? Marker => CI?.Marker;

    protected override void Started() => TakeHome();

    private void TakeHome()
    {
        if (homeTaken) return;
        homeTaken = true;
        StartPos = Position;
    }

    private Vector3 Position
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
        TakeHome(); // pressed in the frame it appeared, before it started
        CI?.GetComponent<MusicSoundCont>()?.PlaySound();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Draggable)
        {
            // drawn over the program while it is carried
            (GetComponent<UiOverlay>() ?? GameObject.AddComponent<UiOverlay>()).On = true;
        }
        else if (CanMove())
        {
            moving = true;
            homeLocal = GetComponent<UiRect>()?.Position ?? Vector2.Zero;
            (GetComponent<UiOverlay>() ?? GameObject.AddComponent<UiOverlay>()).On = true;
        }
        else OuterDrag()?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (Draggable || moving)
        {
            Position = new Vector3(e.Position, 0);
            Marker?.Track(e.Position, moving ? CodeInter.BlockSpan(Session.Progress.Code, Number) : null);
        }
        else OuterDrag()?.OnDrag(e); // a drag over the empty program scrolls it
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (moving) FinishMove(e.Position);
        else if (!Draggable) OuterDrag()?.OnEndDrag(e);
    }

    /// <summary>A block of the program may be carried elsewhere unless a run is under way (then the drag scrolls, and the player is told why).</summary>
    private bool CanMove()
    {
        var ci = CI;
        if (Draggable || Replaced || GameObject.IsRemovePending || ci == null || Transform.Parent?.GameObject != ci.Content) return false;
        return !ci.RefuseEdit();
    }

    /// <summary>Let go: over the program the block (with its body) moves to the marked place as one edit; elsewhere it goes back.</summary>
    private void FinishMove(Vector2 at)
    {
        bool over = Marker?.Area?.GetComponent<UiRect>()?.CanvasRect.Contains(at) == true;
        EndMove();
        var ci = CI;
        if (!over || ci == null || Replaced) return;
        if (ci.MoveSymbol(Number, at.Y))
        {
            ci.RefreshCode();
            ci.ScrollToShow(ci.LastInsertion);
        }
    }

    /// <summary>The carried block back in its place in the view, lowered, and the marker gone.</summary>
    private void EndMove()
    {
        moving = false;
        Marker?.Stop();
        if (GetComponent<UiOverlay>() is { } raised) raised.On = false;
        if (GetComponent<UiRect>() is { } rect) rect.Position = homeLocal;
    }

    public void OnPointerUp(PointerEvent e) => Drop();

    /// <summary>The release: inside the program area (borders included) inserts the symbol; the block goes home in every case.</summary>
    public void Drop()
    {
        if (!Draggable) return;
        Marker?.Stop();
        var overlay = GetComponent<UiOverlay>();
        if (overlay != null) overlay.On = false;
        var p = Position;
        if (LeftUpPoint != null && RightDownPoint != null)
        {
            var l = PositionOf(LeftUpPoint);
            var r = PositionOf(RightDownPoint);
            if (l.X <= p.X && p.X <= r.X && r.Y <= p.Y && p.Y <= l.Y)
            {
                EndPos = p;
                AddComand();
            }
        }
        Position = StartPos;
    }

    /// <summary>A palette block hidden in the middle of a drag goes home instead of staying where it was let go.</summary>
    protected override void OnDisabled()
    {
        if (moving)
        {
            EndMove();
            return;
        }
        var overlay = GetComponent<UiOverlay>();
        if (!Draggable || overlay is not { On: true }) return;
        overlay.On = false;
        Position = StartPos;
    }

    public void AddComand()
    {
        var ci = CI;
        if (ci == null || Replaced || ci.RefuseEdit()) return;
        string before = Session.Progress.Code;
        ci.CheckPos(Comand, EndPos);
        ci.RefreshCode();
        // the new block in view
        if (Session.Progress.Code != before) ci.ScrollToShow(ci.LastInsertion);
    }

    public void DeleteThisComand()
    {
        var ci = CI;
        if (ci == null || Replaced || GameObject.IsRemovePending) return;
        if (ci.DeleteSymbol(Number)) ci.RefreshCode();
    }

    public void Bye()
    {
        Replaced = true;
        Scene.Remove(GameObject);
    }

    private IDragHandler? OuterDrag()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is IDragHandler h && (c is not Behaviour b || b.IsActiveAndEnabled)) return h;
        return null;
    }
}
