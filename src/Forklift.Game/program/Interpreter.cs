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

    /// <summary>
    /// Index, in the running copy of the text, of the symbol being executed, or while paused of the block that ran
    /// last; -1 when no run is under way.
    /// </summary>
    public int RunPointer => IsRunning && Run != null ? (waiting ? lastBlock : Run.Pointer) : -1;

    private bool paused, waiting;
    private int stepsAllowed, lastBlock = -1;

    /// <summary>True while a run under way is paused: it waits between two blocks, or plays the one block a step let through.</summary>
    public bool Paused => paused && IsRunning;

    /// <summary>True while a paused run stands between two blocks with no step to take.</summary>
    public bool Held => Paused && waiting && stepsAllowed == 0;

    /// <summary>The run stops before its next block (an action or a condition check) until resumed or stepped.</summary>
    public void Pause()
    {
        if (!IsRunning) return;
        paused = true;
        stepsAllowed = 0;
    }

    public void Resume() => paused = false;

    /// <summary>
    /// Runs exactly one block more, then pauses; before a run it starts one paused after its first block. Each
    /// press counts: stepped again while a block still plays, the next one follows it. During a run that is not
    /// paused, the run pauses after the block under way.
    /// </summary>
    public void StepOnce()
    {
        if (!IsRunning)
        {
            StartRun(pausedWith: 1);
            return;
        }
        if (paused) stepsAllowed++;
        else Pause();
    }

    public CodeInter.RunOutcome LastOutcome { get; private set; }

    /// <summary>Goes up with every run that ends by itself, leaves the floor or is caught; readers compare it with the value they saw.</summary>
    public int RunsEnded { get; private set; }

    public void EndRun(CodeInter.RunOutcome outcome)
    {
        LastOutcome = outcome;
        RunsEnded++;
    }

    /// <summary>Starts the run of the program.</summary>
    public void Start() => StartRun(pausedWith: 0);

    private void StartRun(int pausedWith)
    {
        paused = pausedWith > 0;
        stepsAllowed = pausedWith;
        waiting = false;
        lastBlock = -1;
        RunSequence = host.StartSequence(Exec());
    }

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
            if (IsBlock(run))
            {
                // A pause holds the run here, between blocks; a step lets one more through.
                waiting = true;
                while (paused && stepsAllowed == 0) yield return Wait.NextFrame;
                waiting = false;
                if (paused) stepsAllowed--;
            }
            int speed = host.Speed;
            bool yieldFrame = false;
            var step = run.Read(test);
            if (step is ProgramWalk.Step.Action) lastBlock = run.Pointer;
            else if (step is ProgramWalk.Step.Opened) lastBlock = run.Opener;
            switch (step)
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

    /// <summary>True when the symbol about to be read runs as a block: an action or an opener's check, not skipped.</summary>
    private static bool IsBlock(ProgramWalk run) =>
        run.Executing && (ProgramText.IsAction(run.Current) || ProgramText.IsOpener(run.Current));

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
