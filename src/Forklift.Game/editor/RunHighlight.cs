using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Editor;

/// <summary>
/// Marks the block being executed while a program runs, as long as the program shown is the one that
/// runs (an edit during the run hides the mark until the next run), and keeps it in view.
/// </summary>
public sealed class RunHighlight : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public CodeInter? CI;
    public GameObject? Content;

    /// <summary>The block marked in this frame, or null.</summary>
    public ComandHandler? Marked { get; private set; }

    private int followed = -1;

    protected override void Step() => Refresh();

    public void Refresh()
    {
        Marked = Find();
        // the running block stays in view: scrolled to whenever the run moves to another row
        int number = Marked?.Number ?? -1;
        if (number != followed)
        {
            followed = number;
            if (number >= 0) CI?.ScrollToShow(number);
        }
        var img = GetComponent<UiImage>();
        var rect = GetComponent<UiRect>();
        if (img != null) img.Visible = Marked != null;
        if (Marked == null || rect == null) return;
        var target = Marked.GetComponent<UiRect>();
        if (target == null) return;
        rect.Position = target.Position;
        rect.Size = target.Size + new Vector2(16, 14);
    }

    // The row found last frame: the run moves on a row at a time (or back to a loop's start), so the search
    // starts there rather than at the first row, and a frame costs the same however long the program is.
    private int lastRow = -1;

    private ComandHandler? Find()
    {
        if (CI == null || Content == null) return null;
        int pointer = CI.RunPointer;
        if (pointer < 0 || CI.Run == null || CI.Run.Code != CI.Document.Text) return null;
        var children = Content.Transform.Children;
        // Rows stand in text order, so every usable row before one at or before the pointer is too.
        int start = ProgramView.FixedContentChildren;
        ComandHandler? best = null;
        if (lastRow >= start && lastRow < children.Count && Usable(children[lastRow].GameObject) is { } known && known.Number <= pointer)
        {
            best = known;
            start = lastRow + 1;
        }
        int at = best == null ? -1 : lastRow;
        for (int j = start; j < children.Count; j++)
        {
            var h = Usable(children[j].GameObject);
            if (h == null) continue;
            if (h.Number > pointer) break;
            best = h; // the last row at or before the symbol read (a digit belongs to its opener's row)
            at = j;
        }
        lastRow = at;
        return best;
    }

    private static ComandHandler? Usable(GameObject row) =>
        row.GetComponent<ComandHandler>() is { Replaced: false } h && !row.IsRemovePending ? h : null;
}
