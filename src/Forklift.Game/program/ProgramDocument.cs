namespace Forklift.Game.Program;

/// <summary>
/// The program text of the open level and its edits. An edit changes the text; the next
/// <see cref="NoteEdit"/> records it for undo, so a text put in from outside (a loaded program, a level's
/// solution, a script) is taken back like any edit. The history belongs to one level: noting under another
/// level's name starts it afresh.
/// </summary>
public sealed class ProgramDocument
{
    /// <summary>How many edits undo can take back.</summary>
    public const int HistoryLimit = 200;

    private string? known;
    private string? knownLevel;

    /// <summary>The program text. Setting it is a plain replacement, recorded by the next <see cref="NoteEdit"/>.</summary>
    public string Text { get; set; } = "";

    public EditHistory<string> History { get; } = new(HistoryLimit);

    /// <summary>Why a new command does not fit, for the last insertion refused; null after one that fitted.</summary>
    public static string FullRefusal => $"the program is full: it may have at most {ProgramText.MaxLength} symbols";

    /// <summary>
    /// Records a change of the text for undo. A new level (or the first note) starts a new history, and a
    /// text that did not change records nothing.
    /// </summary>
    public void NoteEdit(string level)
    {
        if (known == null || level != knownLevel)
        {
            History.Clear();
            knownLevel = level;
            known = Text;
            return;
        }
        if (Text == known) return;
        History.Record(known);
        known = Text;
    }

    /// <summary>Lets the text as it stands begin a new history: the next <see cref="NoteEdit"/> clears the old one.</summary>
    public void Forget() => known = null;

    /// <summary>Takes back the last edit; false, changing nothing, when there is none.</summary>
    public bool Undo(string level)
    {
        NoteEdit(level);
        if (!History.Undo(Text, out var before)) return false;
        Text = known = before;
        return true;
    }

    /// <summary>Does again the last edit taken back; false, changing nothing, when there is none.</summary>
    public bool Redo(string level)
    {
        NoteEdit(level);
        if (!History.Redo(Text, out var after)) return false;
        Text = known = after;
        return true;
    }

    /// <summary>
    /// Puts a new command at text index <paramref name="at"/> (an opener with the condition 000 and an empty
    /// body). False, changing nothing, when the program would grow past <see cref="ProgramText.MaxLength"/>.
    /// </summary>
    public bool Insert(char symbol, int at)
    {
        string insert = ProgramText.NewCommand(symbol);
        if (Text.Length + insert.Length > ProgramText.MaxLength) return false;
        Text = Text.Insert(at, insert);
        return true;
    }

    /// <summary>
    /// Removes a command; an opener or a closer takes its whole block with it, body included.
    /// False, leaving the text as it is, when the index holds nothing or the block has no match.
    /// </summary>
    public bool Delete(int n)
    {
        if (ProgramText.Extent(Text, n) is not { } block) return false;
        Text = Text.Remove(block.Start, block.Length);
        return true;
    }

    /// <summary>
    /// Moves the block at <paramref name="n"/> (an opener or a closer with its whole body) in front of text index
    /// <paramref name="at"/>, as the text stands before the move. Returns where the block starts afterwards;
    /// null, changing nothing, when that place lies inside the block itself or the block has no match.
    /// </summary>
    public int? Move(int n, int at)
    {
        if (BlockSpan(Text, n) is not { } span) return null;
        if (at >= span.From && at <= span.To + 1) return null;
        string piece = Text.Substring(span.From, span.To - span.From + 1);
        if (at > span.To) at -= piece.Length;
        Text = Text.Remove(span.From, piece.Length).Insert(at, piece);
        return at;
    }

    /// <summary>Writes condition digit <paramref name="digit"/> at <paramref name="index"/>; false when no digit stands there.</summary>
    public bool SetDigit(int index, int digit)
    {
        if (index < 0 || index >= Text.Length || !char.IsAsciiDigit(Text[index]) || digit is < 0 or > 9) return false;
        Text = Text[..index] + (char)('0' + digit) + Text[(index + 1)..];
        return true;
    }

    /// <summary>The condition digit at <paramref name="index"/>, or null when none stands there.</summary>
    public int? DigitAt(int index) =>
        index >= 0 && index < Text.Length && char.IsAsciiDigit(Text[index]) ? Text[index] - '0' : null;

    /// <summary>The text span of the block at <paramref name="n"/>: one command, or an opener through its closer (from either end); null without a match.</summary>
    public static (int From, int To)? BlockSpan(string code, int n) =>
        ProgramText.Extent(code, n) is { } e ? (e.Start, e.Start + e.Length - 1) : null;
}
