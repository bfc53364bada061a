using Forklift.Game.Persistence;
using Forklift.Game.Rules;

namespace Forklift.Game.Program;

public sealed partial class CodeInter
{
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

    /// <summary>The walk of the run under way or the last one, a new one for every run; null before the first run.</summary>
    public ProgramWalk? Run { get; private set; }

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
        var run = new ProgramWalk(Session.Progress.Code);
        Run = run;
        Session.Progress.SaveCode();
        Steps = 0;
        // 0 from the press of start until the first action ends, not the previous run's count.
        SetStepText();
        // Steps counted when each while opener was last read, so that a loop whose body does no
        // action hands a frame back to the loop instead of spinning forever within one frame.
        var stepsAtOpener = new Dictionary<int, int>();
        Func<int, int, int, bool> test = RunACheck;

        while (!run.AtEnd)
        {
            int speed = Speed;
            bool yieldFrame = false;
            switch (run.Read(test))
            {
                case ProgramWalk.Step.Action:
                    Steps++;
                    StartAction(run.Current, speed);
                    yield return Wait.Seconds(1.5f / speed);
                    var turns = GetComponent<TurnSystem>();
                    if (turns != null)
                    {
                        var turn = StartSequence(turns.TurnSys());
                        yield return Wait.For(turn);
                    }
                    break;
                case ProgramWalk.Step.Opened:
                    if (run.Code[run.Opener] == WhileSymbol) stepsAtOpener[run.Opener] = Steps;
                    break;
                case ProgramWalk.Step.LoopedBack:
                    yieldFrame = stepsAtOpener.TryGetValue(run.Opener, out var at) && at == Steps;
                    break;
                case ProgramWalk.Step.Fault:
                    EndWithFault(run);
                    yield break;
            }

            SetStepText();
            run.Next();
            if (yieldFrame) yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
        EndRun(RunOutcome.Finished);
    }

    private void EndWithFault(ProgramWalk run)
    {
        EndRun(RunOutcome.Finished);
        World.Services.Log.Warn($"program stopped: {run.Fault} in \"{LogText.Escape(run.Code)}\"");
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
    public const int Ahead = Sensors.Ahead, Behind = Sensors.Behind, ToTheLeft = Sensors.ToTheLeft, ToTheRight = Sensors.ToTheRight;
    public const int There = Sensors.There, NotThere = Sensors.NotThere;
    public const int ObstacleKind = Sensors.ObstacleKind, BoxKind = Sensors.BoxKind, PalletKind = Sensors.PalletKind;

    /// <summary>The forklift's sensor for a direction of <see cref="Sensors"/>; the one right ahead while carrying too.</summary>
    private DirectionPoint? SensorOf(int direction) => direction switch
    {
        Ahead => Sensor(FrontPoint),
        Behind => Sensor(BackPoint),
        ToTheLeft => Sensor(LeftPoint),
        ToTheRight => Sensor(RightPoint),
        Sensors.Near => Sensor(FFrontPoint),
        _ => null,
    };

    /// <summary>Tests a condition against the sensors: direction 0 ahead, 1 behind, 2 left, 3 right; flag 0 is, 1 is not; kind 0 obstacle, 1 box, 2 pallet.</summary>
    public bool RunACheck(int Direction, int Flag, int CellType) =>
        Direction is >= Ahead and <= ToTheRight && SensorOf(Direction) is { } sensor && Sensors.Holds(sensor.Status, Flag, CellType);
}
