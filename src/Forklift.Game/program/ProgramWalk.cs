namespace Forklift.Game.Program;

/// <summary>
/// Steps through a program text as the interpreter reads it, one symbol at a time: actions are handed to the
/// caller to play, an opener tests its condition when it is read and either enters its body or skips it, a
/// while block's closer goes back to its opener. The scene's run (which plays each action over frames) and the
/// grid model (which plays it at once) walk the same way. Any text is walked: symbols that are no command are
/// passed over, and a malformed block ends the walk with <see cref="Fault"/> set.
/// </summary>
public sealed class ProgramWalk(string code)
{
    /// <summary>What reading one symbol did.</summary>
    public enum Step
    {
        /// <summary>An action symbol, for the caller to play.</summary>
        Action,
        /// <summary>An opener whose condition was tested (see <see cref="Opener"/>).</summary>
        Opened,
        /// <summary>The closer of a while block: reading goes back to its opener (see <see cref="Opener"/>).</summary>
        LoopedBack,
        /// <summary>Any other symbol, or one inside a body that is being skipped.</summary>
        Passed,
        /// <summary>A malformed block: the walk ends here (see <see cref="Fault"/>).</summary>
        Fault,
    }

    public string Code { get; } = code;

    /// <summary>Index of the symbol being read; after an opener's test, of its last condition digit.</summary>
    public int Pointer;

    /// <summary>Openers of the blocks being run, innermost last.</summary>
    public List<int> NestingPoints = new();

    /// <summary>While a body is skipped, the nesting at which its closer ends the skip; -1 otherwise.</summary>
    public int NestingJump = -1;

    public int Nesting;

    /// <summary>Why the walk ended early, when it did.</summary>
    public string? Fault;

    /// <summary>The opener read by the last <see cref="Step.Opened"/> or gone back to by the last <see cref="Step.LoopedBack"/>.</summary>
    public int Opener { get; private set; } = -1;

    public bool AtEnd => Pointer >= Code.Length;

    /// <summary>False while a body whose condition failed is being skipped.</summary>
    public bool Executing => NestingJump == -1;

    public char Current => Code[Pointer];

    /// <summary>
    /// Reads the symbol at <see cref="Pointer"/>; <paramref name="test"/> gets a condition's direction, flag and
    /// kind digits. <see cref="Pointer"/> stays on the symbol (or one before where reading goes on), so that it
    /// shows the action being played; <see cref="Next"/> moves on.
    /// </summary>
    public Step Read(Func<int, int, int, bool> test)
    {
        char c = Code[Pointer];
        if (!Executing)
        {
            if (ProgramText.IsOpener(c)) Nesting++;
            else if (ProgramText.IsCloser(c) && --Nesting == NestingJump)
            {
                NestingJump = -1;
                if (NestingPoints.Count > 0) NestingPoints.RemoveAt(NestingPoints.Count - 1);
            }
            return Step.Passed;
        }
        if (ProgramText.IsAction(c)) return Step.Action;
        if (ProgramText.IsOpener(c))
        {
            NestingPoints.Add(Pointer);
            if (ProgramText.ConditionFault(Code, Pointer) is { } fault)
            {
                Fault = fault;
                return Step.Fault;
            }
            int p = Pointer;
            Opener = p;
            if (!test(Code[p + 1] - '0', Code[p + 2] - '0', Code[p + 3] - '0')) NestingJump = Nesting;
            Nesting++;
            Pointer += ProgramText.ConditionLength;
            return Step.Opened;
        }
        if (ProgramText.IsCloser(c))
        {
            if (NestingPoints.Count == 0)
            {
                Fault = $"the closer at {Pointer} closes no block";
                return Step.Fault;
            }
            Nesting--;
            int opener = NestingPoints[^1];
            NestingPoints.RemoveAt(NestingPoints.Count - 1);
            if (Code[opener] != CodeInter.WhileSymbol) return Step.Passed;
            Opener = opener;
            Pointer = opener - 1;
            return Step.LoopedBack;
        }
        return Step.Passed;
    }

    /// <summary>Moves on to the next symbol.</summary>
    public void Next() => Pointer++;
}
