using Forklift.Game.Editor;
using Forklift.Game.Levels.Building;

namespace Forklift.Game.Program;

/// <summary>
/// The player's edits of the program: each is refused during a run, goes to the session's program document,
/// and is followed by a rebuild of the program view, which also notes the edit for undo.
/// </summary>
public sealed partial class CodeInter
{
    /// <summary>The blocks of the program on the editor's screen.</summary>
    public ProgramView View => view ??= new ProgramView(this, Session, Document);

    private ProgramView? view;

    /// <summary>Parent of every block of the view; its first two children belong to the view and stay.</summary>
    public GameObject? Content => View.Content;

    /// <summary>Shows the command count.</summary>
    public GameObject? CCount => View.CCount;

    /// <summary>Shows where a carried block will go.</summary>
    public DropMarker? Marker => View.Marker;

    /// <summary>
    /// While a run is under way the program is read-only, so that the stars and the stored program are those
    /// of the program that ran. Every edit asks here first; a refused one shows the hint that Restart ends the run.
    /// </summary>
    public bool RefuseEdit()
    {
        if (!IsRunning) return false;
        EditRefusedAt = World.Time.Time;
        return true;
    }

    /// <summary>Game time of the last edit refused during a run; negative before any.</summary>
    public double EditRefusedAt { get; private set; } = double.NegativeInfinity;

    /// <summary>Notes the edit of the text for undo and rebuilds the program view from the text.</summary>
    public void RefreshCode()
    {
        NoteEdit();
        View.Refresh();
    }

    /// <summary>
    /// Removes a command; an opener or a closer takes its whole block with it, body included.
    /// Returns false, leaving the text as it is, when the index holds nothing or the block has no match.
    /// </summary>
    public bool DeleteSymbol(int n) => !RefuseEdit() && Document.Delete(n);

    /// <summary>Why the last drop of a block was refused, or null.</summary>
    public string? LastRefusal { get; private set; }

    /// <summary>Game time of the last drop refused because the program is full; the editor shows a hint for a while.</summary>
    public double ProgramFullAt { get; private set; } = double.NegativeInfinity;

    /// <summary>
    /// Inserts a symbol where the insertion rule puts a block let go at the drop height. An opener arrives
    /// with the condition 000 and an empty body.
    /// </summary>
    public void CheckPos(char s, Vector3 pos)
    {
        if (RefuseEdit()) return;
        InsertAt(s, InsertionIndex(pos.Y));
    }

    /// <summary>
    /// Inserts a symbol at text index <paramref name="at"/> (an opener with the condition 000 and an empty body),
    /// as a drop there would; the keyboard's way in. False when refused (a run, a full program).
    /// </summary>
    public bool InsertAt(char s, int at)
    {
        if (RefuseEdit()) return false;
        if (!Document.Insert(s, at))
        {
            LastRefusal = ProgramDocument.FullRefusal;
            ProgramFullAt = World.Time.Time;
            World.Services.Log.Warn($"block not added: {LastRefusal}");
            return false;
        }
        LastRefusal = null;
        LastInsertion = at;
        return true;
    }

    /// <summary>Where the last insertion or move put its symbols in the text, or −1.</summary>
    public int LastInsertion { get; private set; } = -1;

    /// <summary>The insertion rule of the view: the text index a block let go at canvas height <paramref name="y"/> goes to.</summary>
    public int InsertionIndex(float y) => View.InsertionIndex(y);

    /// <summary>Where the drop marker for text index <paramref name="at"/> stands on the canvas.</summary>
    public (float Left, float Y) InsertionPlace(int at) => View.InsertionPlace(at);

    /// <summary>Scrolls the program so that the row of text index <paramref name="index"/> is in view.</summary>
    public void ScrollToShow(int index) => View.ScrollToShow(index);

    /// <summary>The text span of the block at <paramref name="n"/>: one command, or an opener through its closer (from either end); null without a match.</summary>
    public static (int From, int To)? BlockSpan(string code, int n) => ProgramDocument.BlockSpan(code, n);

    /// <summary>
    /// Moves the block at <paramref name="n"/> (an "if" or a "while" with its whole body) to where the
    /// insertion rule puts a block let go at canvas height <paramref name="y"/>: one edit, taken back by one
    /// undo. False, changing nothing, when the place lies inside the block itself or the block has no match.
    /// </summary>
    public bool MoveSymbol(int n, float y)
    {
        if (RefuseEdit()) return false;
        if (Document.Move(n, InsertionIndex(y)) is not { } at) return false;
        LastInsertion = at;
        return true;
    }

    /// <summary>Stores the program text under the current level's name.</summary>
    public void SaveCode() => Session.Progress.SaveCode(Session.Program.Text);

    /// <summary>Edits that <see cref="Undo"/> can take back, oldest first.</summary>
    public IReadOnlyList<string> UndoTexts => Document.History.Undos;
    public IReadOnlyList<string> RedoTexts => Document.History.Redos;

    /// <summary>
    /// Records a change of the program text for undo. Called after every edit; a new level starts a new
    /// history, and a text that did not change records nothing.
    /// </summary>
    public void NoteEdit() => Document.NoteEdit(HistoryLevel);

    /// <summary>Takes back the last edit of the program text.</summary>
    public bool Undo() => !RefuseEdit() && Refreshed(Document.Undo(HistoryLevel));

    /// <summary>Does again the last edit taken back.</summary>
    public bool Redo() => !RefuseEdit() && Refreshed(Document.Redo(HistoryLevel));

    private string HistoryLevel => GetComponent<SimulateLevel>()?.NowLevel ?? "";

    private bool Refreshed(bool changed)
    {
        if (changed) RefreshCode();
        return changed;
    }
}
