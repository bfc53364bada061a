using Forklift.Game.Persistence;
using Forklift.Game.Rules;

namespace Forklift.Game.Program;

/// <summary>
/// The run of the program in the scene: walks the text, plays each action on the forklift of
/// <see cref="CodeInter"/> over frames, lets the enemies take their turn after it, and counts the steps.
/// The run and everything it starts are sequences of that component, so stopping it stops them all.
/// </summary>
public sealed class Interpreter
{
    private readonly CodeInter host;

    public Interpreter(CodeInter host) => this.host = host ?? throw new ArgumentNullException(nameof(host));

    /// <summary>Actions performed in the current (or last) run.</summary>
    public int Steps { get; private set; }

    /// <summary>The walk of the run under way or the last one, a new one for every run; null before the first run.</summary>
    public ProgramWalk? Run { get; private set; }

    /// <summary>The sequence of the run under way or the last one.</summary>
    public Sequence? RunSequence { get; private set; }

    public bool IsRunning => RunSequence is { IsDone: false };

    /// <summary>Index, in the running copy of the text, of the symbol being executed; -1 when no run is under way.</summary>
    public int RunPointer => IsRunning && Run != null ? Run.Pointer : -1;

    public CodeInter.RunOutcome LastOutcome { get; private set; }

    /// <summary>Goes up with every run that ends by itself, leaves the floor or is caught; readers compare it with the value they saw.</summary>
    public int RunsEnded { get; private set; }

    public void EndRun(CodeInter.RunOutcome outcome)
    {
        LastOutcome = outcome;
        RunsEnded++;
    }

    /// <summary>Starts the run of the program.</summary>
    public void Start() => RunSequence = host.StartSequence(Exec());

    /// <summary>A new level (or a rebuild) starts counting afresh; the last run's count must not linger.</summary>
    public void ResetSteps()
    {
        Steps = 0;
        SetStepText();
    }

    /// <summary>The run: reads the program one symbol at a time; actions take time, blocks test the sensors.</summary>
    public IEnumerator<Wait> Exec()
    {
        var session = host.Session;
        var run = new ProgramWalk(session.Program.Text);
        Run = run;
        session.Progress.SaveCode(session.Program.Text);
        // 0 from the press of start until the first action ends, not the previous run's count.
        ResetSteps();
        // Steps counted when each while opener was last read, so that a loop whose body does no
        // action hands a frame back to the loop instead of spinning forever within one frame.
        var stepsAtOpener = new Dictionary<int, int>();
        Func<int, int, int, bool> test = host.RunACheck;

        while (!run.AtEnd)
        {
            int speed = host.Speed;
            bool yieldFrame = false;
            switch (run.Read(test))
            {
                case ProgramWalk.Step.Action:
                    Steps++;
                    StartAction(run.Current, speed);
                    yield return Wait.Seconds(1.5f / speed);
                    var turns = host.GetComponent<TurnSystem>();
                    if (turns != null)
                    {
                        var turn = host.StartSequence(turns.TurnSys());
                        yield return Wait.For(turn);
                    }
                    break;
                case ProgramWalk.Step.Opened:
                    if (run.Code[run.Opener] == CodeInter.WhileSymbol) stepsAtOpener[run.Opener] = Steps;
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
        EndRun(CodeInter.RunOutcome.Finished);
    }

    private void EndWithFault(ProgramWalk run)
    {
        EndRun(CodeInter.RunOutcome.Finished);
        host.World.Services.Log.Warn($"program stopped: {run.Fault} in \"{LogText.Escape(run.Code)}\"");
    }

    private void SetStepText()
    {
        var label = host.TCount?.GetComponent<UiText>();
        if (label != null) label.Text = Steps.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    private void StartAction(char c, int speed)
    {
        var action = c switch
        {
            CodeInter.ForwardSymbol => host.Front(speed),
            CodeInter.BackwardSymbol => host.Back(speed),
            CodeInter.LeftSymbol => host.Left(speed),
            CodeInter.RightSymbol => host.Right(speed),
            CodeInter.GrabSymbol => host.PickUp(speed),
            _ => host.Drop(speed),
        };
        host.StartSequence(action);
    }
}
