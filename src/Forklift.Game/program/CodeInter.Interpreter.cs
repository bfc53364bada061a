using Forklift.Game.Persistence;

namespace Forklift.Game.Program;

public sealed partial class CodeInter
{
    /// <summary>State of one run; a new one for every run.</summary>
    public sealed class RunState
    {
        public string Code = "";
        public int Pointer;
        public List<int> NestingPoints = new();
        public int NestingJump = -1;
        public int Nesting;

        /// <summary>Why the run ended early, when it did (a malformed program text).</summary>
        public string? Fault;
    }

    /// <summary>How the last run ended, as far as the player is told.</summary>
    public enum RunOutcome { None, Finished, LeftFloor, Caught }

    public RunOutcome LastOutcome { get; private set; }

    /// <summary>Goes up with every run that ends by itself, leaves the floor or is caught; readers compare it with the value they saw.</summary>
    public int RunsEnded { get; private set; }

    private void EndRun(RunOutcome outcome)
    {
        LastOutcome = outcome;
        RunsEnded++;
    }

    /// <summary>An enemy caught the forklift: the run ends with the rebuild that follows.</summary>
    public void NoteCaught() => EndRun(RunOutcome.Caught);

    /// <summary>The run under way or the last one; null before the first run.</summary>
    public RunState? Run { get; private set; }

    /// <summary>The sequence of the run under way or the last one.</summary>
    public Sequence? RunSequence { get; private set; }

    public bool IsRunning => RunSequence is { IsDone: false };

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

    /// <summary>Index, in the running copy of the text, of the symbol being executed; -1 when no run is under way.</summary>
    public int RunPointer => IsRunning && Run != null ? Run.Pointer : -1;

    /// <summary>The run: reads the program one symbol at a time; actions take time, blocks test the sensors.</summary>
    public IEnumerator<Wait> ExecCode()
    {
        var run = new RunState { Code = Session.Progress.Code };
        Run = run;
        Session.Progress.SaveCode();
        Steps = 0;
        // 0 from the press of start until the first action ends, not the previous run's count.
        SetStepText();
        var text = run.Code;
        // Steps counted when each while opener was last read, so that a loop whose body does no
        // action hands a frame back to the loop instead of spinning forever within one frame.
        var stepsAtOpener = new Dictionary<int, int>();

        while (run.Pointer < text.Length)
        {
            int speed = Speed;
            char c = text[run.Pointer];
            bool yieldFrame = false;
            if (run.NestingJump == -1)
            {
                if (ProgramText.IsAction(c))
                {
                    Steps++;
                    StartAction(c, speed);
                    yield return Wait.Seconds(1.5f / speed);
                    var turns = GetComponent<TurnSystem>();
                    if (turns != null)
                    {
                        var turn = StartSequence(turns.TurnSys());
                        yield return Wait.For(turn);
                    }
                }
                else if (ProgramText.IsOpener(c))
                {
                    run.NestingPoints.Add(run.Pointer);
                    if (ProgramText.ConditionFault(text, run.Pointer) is { } fault)
                    {
                        EndWithFault(run, fault);
                        yield break;
                    }
                    int p = run.Pointer;
                    if (c == WhileSymbol) stepsAtOpener[p] = Steps;
                    if (!RunACheck(text[p + 1] - '0', text[p + 2] - '0', text[p + 3] - '0')) run.NestingJump = run.Nesting;
                    run.Nesting++;
                    run.Pointer += ProgramText.ConditionLength;
                }
                else if (ProgramText.IsCloser(c))
                {
                    if (run.NestingPoints.Count == 0)
                    {
                        EndWithFault(run, $"the closer at {run.Pointer} closes no block");
                        yield break;
                    }
                    run.Nesting--;
                    int opener = run.NestingPoints[^1];
                    run.NestingPoints.RemoveAt(run.NestingPoints.Count - 1);
                    if (text[opener] == WhileSymbol)
                    {
                        run.Pointer = opener - 1;
                        yieldFrame = stepsAtOpener.TryGetValue(opener, out var at) && at == Steps;
                    }
                }
            }
            else
            {
                if (ProgramText.IsOpener(c)) run.Nesting++;
                else if (ProgramText.IsCloser(c))
                {
                    run.Nesting--;
                    if (run.Nesting == run.NestingJump)
                    {
                        run.NestingJump = -1;
                        if (run.NestingPoints.Count > 0) run.NestingPoints.RemoveAt(run.NestingPoints.Count - 1);
                    }
                }
            }

            SetStepText();
            run.Pointer++;
            if (yieldFrame) yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
        EndRun(RunOutcome.Finished);
    }

    private void EndWithFault(RunState run, string reason)
    {
        run.Fault = reason;
        EndRun(RunOutcome.Finished);
        World.Services.Log.Warn($"program stopped: {reason} in \"{LogText.Escape(run.Code)}\"");
    }

    private void SetStepText()
    {
        var label = TCount?.GetComponent<UiText>();
        if (label != null) label.Text = Steps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void StartAction(char c, int speed)
    {
        var action = c switch
        {
            ForwardSymbol => Front(speed),
            BackwardSymbol => Back(speed),
            LeftSymbol => Left(speed),
            RightSymbol => Right(speed),
            GrabSymbol => PickUp(speed),
            _ => Drop(speed),
        };
        StartSequence(action);
    }

    // The three digits of a condition: where to look, whether the kind is there or not, and the kind.
    public const int Ahead = 0, Behind = 1, ToTheLeft = 2, ToTheRight = 3;
    public const int There = 0, NotThere = 1;
    public const int ObstacleKind = 0, BoxKind = 1, PalletKind = 2;

    /// <summary>Tests a condition against the sensors: direction 0 ahead, 1 behind, 2 left, 3 right; flag 0 is, 1 is not; kind 0 obstacle, 1 box, 2 pallet.</summary>
    public bool RunACheck(int Direction, int Flag, int CellType)
    {
        var sensor = Direction switch
        {
            Ahead => Sensor(FrontPoint),
            Behind => Sensor(BackPoint),
            ToTheLeft => Sensor(LeftPoint),
            ToTheRight => Sensor(RightPoint),
            _ => null,
        };
        return sensor != null && Holds(sensor.Status, Flag, CellType);
    }

    /// <summary>Whether a condition's flag and kind hold for what a sensor reports; a box counts as an obstacle.</summary>
    public static bool Holds(int s, int flag, int kind) =>
        (flag, kind) switch
        {
            (There, ObstacleKind) => s is DirectionPoint.Wall or DirectionPoint.BoxSeen,
            (There, BoxKind) => s == DirectionPoint.BoxSeen,
            (There, PalletKind) => s == DirectionPoint.PalletSeen,
            (NotThere, ObstacleKind) => s is not (DirectionPoint.Wall or DirectionPoint.BoxSeen),
            (NotThere, BoxKind) => s != DirectionPoint.BoxSeen,
            (NotThere, PalletKind) => s != DirectionPoint.PalletSeen,
            _ => false,
        };
}
