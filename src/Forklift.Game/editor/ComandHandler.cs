using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// A block of the program view, standing for the command at text index <see cref="Number"/>. It offers its
/// deletion and can be carried to another place of the program, the drop marker showing where it will go; a
/// drag during a run scrolls the program instead.
/// </summary>
public sealed class ComandHandler : CommandBlock
{
    public int Number;

    /// <summary>Set when a rebuild replaced this block: it never acts on the text again.</summary>
    public bool Replaced { get; private set; }

    // carried to another place of the program, and where it stood in the view
    private bool moving;
    private Vector2 homeLocal;

    public override void OnBeginDrag(PointerEvent e)
    {
        if (CanMove())
        {
            moving = true;
            homeLocal = GetComponent<UiRect>()?.Position ?? Vector2.Zero;
            Raised = true;
        }
        else OuterDrag()?.OnBeginDrag(e);
    }

    public override void OnDrag(PointerEvent e)
    {
        if (moving)
        {
            Position = new Vector3(e.Position, 0);
            Marker?.Track(e.Position, ProgramDocument.BlockSpan((CI?.Document ?? Session.Program).Text, Number));
        }
        else OuterDrag()?.OnDrag(e); // a drag over the empty program scrolls it
    }

    public override void OnEndDrag(PointerEvent e)
    {
        if (moving) FinishMove(e.Position);
        else OuterDrag()?.OnEndDrag(e);
    }

    /// <summary>The block may be carried elsewhere unless a run is under way (then the drag scrolls, and the player is told why).</summary>
    private bool CanMove()
    {
        var ci = CI;
        if (Replaced || GameObject.IsRemovePending || ci == null || Transform.Parent?.GameObject != ci.Content) return false;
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
        Raised = false;
        if (GetComponent<UiRect>() is { } rect) rect.Position = homeLocal;
    }

    /// <summary>A block hidden while carried ends its move where it stood.</summary>
    protected override void OnDisabled()
    {
        if (moving) EndMove();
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
}
