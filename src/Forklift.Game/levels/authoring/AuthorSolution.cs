using System.Globalization;
using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Levels.Authoring;

/// <summary>
/// The level's solution built as a player builds a program: the level screen's palette and program area, over a
/// program document of the editor's own (the session's program stays as the last level left it). The document and
/// the writer's solution text follow each other every frame, so a block dragged in, a condition changed, an undo,
/// the expert's typed symbols and a level read all end in the same solution.
/// </summary>
public sealed class AuthorSolution : Behaviour
{
    public LevelAuthor? Author;

    /// <summary>Edits the solution: its own document, never run or stored.</summary>
    public CodeInter? Code;

    /// <summary>The page with the palette and the program area, and the level's page it takes the place of.</summary>
    public GameObject? Page, LevelPage;

    /// <summary>The expert's symbol field on the level's page; it shows the solution while it is not being typed in.</summary>
    public UiTextField? SymbolField;

    /// <summary>The solution text the document and the writer last agreed on; null before the first frame.</summary>
    private string? synced;

    public bool Shown => Page is { ActiveSelf: true };

    public bool CanUndo => Code != null && Code.UndoTexts.Count > 0;
    public bool CanRedo => Code != null && Code.RedoTexts.Count > 0;

    /// <summary>Shows the solution's page in place of the level's (or the level's again).</summary>
    public void Show(bool on)
    {
        Sync();
        if (Page != null && Page.ActiveSelf != on) Page.SetActive(on);
        if (LevelPage != null && LevelPage.ActiveSelf == on) LevelPage.SetActive(!on);
        if (!on) return;
        Code?.View.Refresh();
        Author?.Say(T("Drag blocks into the program below: they are the level's solution. Try it plays it."));
    }

    public void Undo() => Code?.Undo();

    public void Redo() => Code?.Redo();

    /// <summary>The solution of a level just read: it starts afresh, and undo does not reach back past it.</summary>
    public void Reset()
    {
        if (Code == null || Author?.Writer is not { } w) return;
        synced = w.Solution;
        Code.Document.Text = w.Solution;
        Code.Document.Forget();
        Code.RefreshCode();
    }

    /// <summary>
    /// The program last played on this level (stored under its name when its run started) becomes the solution,
    /// as one edit that undo takes back; without one the editor says how to get one.
    /// </summary>
    public void UseLastProgram()
    {
        if (Code == null || Author?.Writer is not { } w) return;
        Author.Replay?.Stop();
        var progress = Code.Session.Progress;
        var key = GlobalVariables.CodeKey(w.Level);
        var program = progress.HasStored(key) ? progress.LoadString(key) : "";
        if (ProgramText.CommandCount(program) == 0)
        {
            Author.Say(F("\"{0}\" has not been played yet: save it, play it from the menu, then take its last program here.", w.Level));
            return;
        }
        if (ProgramText.Refusal(program) is { } refusal)
        {
            World.Services.Log.Warn($"the last program of level \"{LogText.Escape(w.Level)}\" is not taken: {refusal}");
            Author.Say(T("The last program played here cannot be used."));
            return;
        }
        Code.Document.Text = program;
        Code.RefreshCode();
        Sync();
        Author.Say(F("The last program played on \"{0}\" is the solution now: press Try it.", w.Level));
    }

    protected override void Step() => Sync();

    /// <summary>
    /// Whichever side changed since the last agreement gives its text to the other: the typed or read text first.
    /// Every frame, and at once after each rebuild of the view (a block put in, moved or deleted, an undo).
    /// </summary>
    public void Sync()
    {
        if (Code == null || Author?.Writer is not { } w) return;
        // the first text is where undo stops
        if (synced == null) Reset();
        else if (w.Solution != synced)
        {
            synced = w.Solution;
            if (Code.Document.Text != w.Solution)
            {
                Code.Document.Text = w.Solution;
                Code.RefreshCode();
            }
        }
        else if (Code.Document.Text != synced)
        {
            synced = w.Solution = Code.Document.Text;
            if (SymbolField is { Focused: false } field && field.Text != synced) field.Text = synced;
        }
    }

    private string T(string term) => World.Services.Localization.Translate(term);

    private string F(string term, params object[] args) => string.Format(CultureInfo.InvariantCulture, T(term), args);
}
