using Forklift.Game.Rules;

namespace Forklift.Game.Program;

/// <summary>
/// Rules of the program text: items are action symbols or blocks, a block being an opener, three condition
/// digits, a body and the closer. Works on any text, well-formed or not, since stored programs and level
/// solutions come from outside.
/// </summary>
public static class ProgramText
{
    /// <summary>Number of condition digits after every opener.</summary>
    public const int ConditionLength = 3;

    /// <summary>
    /// The longest program the game takes, in symbols. No level needs a tenth of it; a text far longer
    /// (a stored or command-line text from outside) would make every frame of the editor slow.
    /// </summary>
    public const int MaxLength = 2000;

    /// <summary>Why a program text from outside is refused (too long), or null when it can be taken.</summary>
    public static string? Refusal(string text) =>
        text.Length > MaxLength ? $"it has {text.Length} symbols, more than the {MaxLength} a program may have" : null;

    public static bool IsAction(char c) => ForkliftRules.IsAction(c);

    public static bool IsOpener(char c) => c is CodeInter.IfSymbol or CodeInter.WhileSymbol;

    public static bool IsCloser(char c) => c == CodeInter.StopSymbol;

    /// <summary>Whether a symbol is drawn as a row of the program view with a block of its own: an action, an opener or a closer.</summary>
    public static bool IsRowSymbol(char c) => IsAction(c) || IsOpener(c) || IsCloser(c);

    /// <summary>The text a new command brings: an action its symbol, an opener its block with the condition 000 and an empty body.</summary>
    public static string NewCommand(char symbol) =>
        IsOpener(symbol) ? symbol + new string('0', ConditionLength) + CodeInter.StopSymbol : symbol.ToString();

    /// <summary>
    /// Why the opener at <paramref name="openerIndex"/> is not followed by three condition digits, or null when
    /// it is. The digits are then the three symbols after it, for direction, flag and kind.
    /// </summary>
    public static string? ConditionFault(string text, int openerIndex)
    {
        for (int d = 1; d <= ConditionLength; d++)
        {
            int at = openerIndex + d;
            if (at >= text.Length)
                return $"the block opened at {openerIndex} lacks its three condition digits";
            if (!char.IsAsciiDigit(text[at]))
                return $"the block opened at {openerIndex} has '{text[at]}' at {at} where a condition digit belongs";
        }
        return null;
    }

    /// <summary>
    /// How many blocks are open in front of <paramref name="index"/>: the column a command placed there takes.
    /// A closer without an open block closes none, as the view draws it in the first column.
    /// </summary>
    public static int DepthAt(string text, int index)
    {
        int depth = 0;
        for (int i = 0; i < Math.Min(index, text.Length); i++)
        {
            if (IsOpener(text[i])) { depth++; i += ConditionLength; }
            else if (IsCloser(text[i])) depth = Math.Max(0, depth - 1);
        }
        return depth;
    }

    /// <summary>
    /// The part of the text that the command at <paramref name="index"/> stands for: an opener or a closer its
    /// whole block, body included; any other symbol itself. Null when the index is outside the text or the block
    /// has no match.
    /// </summary>
    public static (int Start, int Length)? Extent(string text, int index)
    {
        if (index < 0 || index >= text.Length) return null;
        char c = text[index];
        int from = index, to = index;
        if (IsOpener(c)) to = MatchingCloser(text, index);
        else if (IsCloser(c)) from = Opener(text, index);
        if (from < 0 || to < 0) return null;
        return (from, to - from + 1);
    }

    /// <summary>The command blocks of a program: action symbols and openers; closers and digits do not count.</summary>
    public static int CommandCount(string text)
    {
        int n = 0;
        foreach (char c in text)
            if (IsAction(c) || IsOpener(c)) n++;
        return n;
    }

    public static bool IsWellFormed(string text) => FirstFault(text) == null;

    /// <summary>Why the text is not a well-formed program, for the first fault from the left; null when it is one.</summary>
    public static string? FirstFault(string text)
    {
        var open = new Stack<int>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (IsAction(c)) continue;
            if (IsOpener(c))
            {
                if (ConditionFault(text, i) is { } fault) return fault;
                open.Push(i);
                i += ConditionLength;
            }
            else if (IsCloser(c))
            {
                if (open.Count == 0) return $"the closer at {i} has no open block";
                open.Pop();
            }
            else if (char.IsAsciiDigit(c))
            {
                return $"the digit at {i} is not part of a condition";
            }
            else
            {
                return $"'{c}' at {i} is not a program symbol";
            }
        }
        // The outermost unclosed block is the one a reader looks for.
        return open.Count > 0 ? $"the block opened at {open.Last()} is never closed" : null;
    }

    /// <summary>
    /// Index of the closer that ends the block opened at <paramref name="openerIndex"/>, or -1 when that is no
    /// opener or its block is not closed. Openers and closers are counted as the interpreter counts them.
    /// </summary>
    public static int MatchingCloser(string text, int openerIndex)
    {
        if (openerIndex < 0 || openerIndex >= text.Length || !IsOpener(text[openerIndex])) return -1;
        int depth = 0;
        for (int i = openerIndex; i < text.Length; i++)
        {
            if (IsOpener(text[i])) depth++;
            else if (IsCloser(text[i]) && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>Index of the opener of the block that the closer at <paramref name="closerIndex"/> ends, or -1 when none.</summary>
    public static int Opener(string text, int closerIndex)
    {
        if (closerIndex < 0 || closerIndex >= text.Length || !IsCloser(text[closerIndex])) return -1;
        int depth = 0;
        for (int i = closerIndex; i >= 0; i--)
        {
            if (IsCloser(text[i])) depth++;
            else if (IsOpener(text[i]) && --depth == 0) return i;
        }
        return -1;
    }

    /// <summary>
    /// True when a while block of <paramref name="text"/> holds, anywhere in its body, a block that
    /// <paramref name="inner"/> accepts by its opener. Text that is not well formed holds nothing.
    /// </summary>
    public static bool LoopHolds(string text, Func<char, bool> inner)
    {
        if (!IsWellFormed(text)) return false;
        int loops = 0;
        var open = new Stack<char>();
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (IsOpener(c))
            {
                if (loops > 0 && inner(c)) return true;
                open.Push(c);
                if (c == CodeInter.WhileSymbol) loops++;
                i += ConditionLength;
            }
            else if (IsCloser(c) && open.Count > 0 && open.Pop() == CodeInter.WhileSymbol) loops--;
        }
        return false;
    }
}
