using Forklift.Game.Presentation;
using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// A command block, in the palette or in the program view. A palette block (tag "Drag") follows the
/// finger and, released inside the program area, inserts its symbol; a program-view block offers its
/// deletion. Any block clicks when pressed.
/// </summary>
public sealed class ComandHandler : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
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

    protected override void Started()
    {
        FindCodeInter();
        TakeHome();
    }

    private void TakeHome()
    {
        if (homeTaken) return;
        homeTaken = true;
        StartPos = Position;
    }

    private CodeInter? FindCodeInter() =>
        CI ??= Scene.Find(SceneNames.MainCamera)?.GetComponent<CodeInter>();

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
        FindCodeInter()?.GetComponent<MusicSoundCont>()?.PlaySound();
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (Draggable)
        {
            // drawn over the program while it is carried
            (GetComponent<UiOverlay>() ?? GameObject.AddComponent<UiOverlay>()).On = true;
        }
        else OuterDrag()?.OnBeginDrag(e);
    }

    public void OnDrag(PointerEvent e)
    {
        if (Draggable) Position = new Vector3(e.Position, 0);
        else OuterDrag()?.OnDrag(e); // a drag over the program's blocks scrolls the program
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!Draggable) OuterDrag()?.OnEndDrag(e);
    }

    public void OnPointerUp(PointerEvent e) => Drop();

    /// <summary>The release: inside the program area (borders included) inserts the symbol; the block goes home in every case.</summary>
    public void Drop()
    {
        if (!Draggable) return;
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
        var overlay = GetComponent<UiOverlay>();
        if (!Draggable || overlay is not { On: true }) return;
        overlay.On = false;
        Position = StartPos;
    }

    public void AddComand()
    {
        var ci = FindCodeInter();
        if (ci == null || Replaced || ci.RefuseEdit()) return;
        ci.CheckPos(Comand, EndPos);
        ci.RefreshCode();
    }

    public void DeleteThisComand()
    {
        var ci = FindCodeInter();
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
