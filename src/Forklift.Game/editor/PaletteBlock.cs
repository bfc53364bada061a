namespace Forklift.Game.Editor;

/// <summary>
/// A block of the palette (tag "Drag"). It follows the finger and, let go inside the program area (borders
/// included), inserts its symbol where the drop marker showed; then it goes back to its place in the palette.
/// </summary>
public sealed class PaletteBlock : CommandBlock
{
    public Vector3 StartPos;
    public Vector3 EndPos;
    public GameObject? LeftUpPoint;
    public GameObject? RightDownPoint;

    private bool homeTaken;

    protected override void Started() => TakeHome();

    // pressed in the frame it appeared, before it started
    protected override void Pressed() => TakeHome();

    private void TakeHome()
    {
        if (homeTaken) return;
        homeTaken = true;
        StartPos = Position;
    }

    public override void OnBeginDrag(PointerEvent e) => Raised = true;

    public override void OnDrag(PointerEvent e)
    {
        Position = new Vector3(e.Position, 0);
        Marker?.Track(e.Position, null);
    }

    public override void OnEndDrag(PointerEvent e) { }

    public override void OnPointerUp(PointerEvent e) => Drop();

    /// <summary>The release: inside the program area (borders included) inserts the symbol; the block goes home in every case.</summary>
    public void Drop()
    {
        Marker?.Stop();
        Raised = false;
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

    /// <summary>Hidden in the middle of a drag, the block goes home instead of staying where it was let go.</summary>
    protected override void OnDisabled()
    {
        if (!Raised) return;
        Raised = false;
        Position = StartPos;
    }

    public void AddComand()
    {
        var ci = CI;
        if (ci == null || ci.RefuseEdit()) return;
        string before = ci.Document.Text;
        ci.CheckPos(Comand, EndPos);
        ci.RefreshCode();
        // the new block in view
        if (ci.Document.Text != before) ci.ScrollToShow(ci.LastInsertion);
    }
}
