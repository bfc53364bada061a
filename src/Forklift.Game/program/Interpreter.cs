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

    /// <summary>How the last run ended, before the pallets are judged (<see cref="RunVerdict.Judge"/>).</summary>
    public RunOutcome LastOutcome { get; private set; }

    /// <summary>Goes up with every run that ends, whichever way; readers compare it with the value they saw.</summary>
    public int RunsEnded { get; private set; }

    /// <summary>Blocks a run may execute (actions and condition checks) before it is ended for good.</summary>
    public int BlockLimit = DefaultBlockLimit;

    public const int DefaultBlockLimit = 100_000;

    /// <summary>Blocks executed by the current (or last) run.</summary>
    public int BlocksRun { get; private set; }

    /// <summary>The first refused block of the current (or last) run, in its text <see cref="Run"/>.</summary>
    public RefusedBlock? FirstRefused { get; private set; }

    /// <summary>The while opener of a run ended as endless, or -1.</summary>
    public int EndlessAt { get; private set; } = -1;

    /// <summary>Text index of the last block the current (or last) run executed, or -1.</summary>
    public int LastBlock { get; private set; } = -1;

    /// <summary>The result of the last check of each if and while opener, by text index; cleared by a new run and a rebuild.</summary>
    public IReadOnlyDictionary<int, bool> Checks => checks;

    private readonly Dictionary<int, bool> checks = new();

    /// <summary>Goes up whenever <see cref="Checks"/> changes, so that marks are laid out only then.</summary>
    public int ChecksRevision { get; private set; }

    /// <summary>The opener whose check the last rise of <see cref="ChecksRevision"/> recorded; −1 when the checks were cleared.</summary>
    public int LastCheckedAt { get; private set; } = -1;

    /// <summary>Whether runs keep a <see cref="Trace"/> of every executed block (the headless report asks for it).</summary>
    public bool Tracing;

    /// <summary>The executed blocks of the current (or last) run, when <see cref="Tracing"/>.</summary>
    public IReadOnlyList<RunTraceEntry> Trace => trace;

    private readonly List<RunTraceEntry> trace = new();

    public void EndRun(RunOutcome outcome)
    {
        LastOutcome = outcome;
        RunsEnded++;
    }

    /// <summary>True while a run just started waits for the sensors to see the floor a build has just made.</summary>
    public bool WaitsForFloor => waitsForFloor && IsRunning;

    private bool waitsForFloor;

    /// <summary>Starts the run of the program.</summary>
    public void Start() => StartRun(pausedWith: 0);

    private void StartRun(int pausedWith)
    {
        paused = pausedWith > 0;
        stepsAllowed = pausedWith;
        waiting = false;
        lastBlock = -1;
        waitsForFloor = false;
        RunSequence = host.StartSequence(Exec());
    }

    /// <summary>A rebuild of the level forgets what the last run's conditions found.</summary>
    public void ClearChecks()
    {
        if (checks.Count == 0) return;
        checks.Clear();
        LastCheckedAt = -1;
        ChecksRevision++;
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
        BlocksRun = 0;
        FirstRefused = null;
        EndlessAt = -1;
        LastBlock = -1;
        ClearChecks();
        trace.Clear();
        if (ProgramText.CommandCount(run.Code) == 0)
        {
            yield return Wait.NextFrame;
            EndRun(RunOutcome.EmptyProgram);
            yield break;
        }
        // Steps counted when each while opener was last read, so that a loop whose body does no
        // action hands a frame back to the loop instead of spinning forever within one frame.
        // Started in the frame a build ended (Start with an instant restart): the sensors see the new floor only
        // after the next physics step, so the first block waits for it.
        var loader = host.GetComponent<Levels.Building.SimulateLevel>();
        waitsForFloor = true;
        while (loader != null && (loader.IsBuilding || host.World.Time.PhysicsSteps <= loader.BuiltAtPhysicsStep)) yield return Wait.NextFrame;
        waitsForFloor = false;
        var stepsAtOpener = new Dictionary<int, int>();
        var watch = new LoopWatch();
        bool lastCheck = false;
        Func<int, int, int, bool> test = (d, f, k) => lastCheck = host.RunACheck(d, f, k);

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
            // Not a last case of the switch: the mutation tool's removal of its yield break would fall out of
            // the switch, which does not compile, and that hid every change of this method from it.
            if (step is ProgramWalk.Step.Fault)
            {
                EndWithFault(run);
                yield break;
            }
            switch (step)
            {
                case ProgramWalk.Step.Action:
                    if (!CountBlock(run.Pointer))
                    {
                        EndRun(RunOutcome.BlockLimit);
                        yield break;
                    }
                    Steps++;
                    Act(run, speed);
                    yield return Wait.Seconds(1.5f / speed);
                    var turns = host.GetComponent<TurnSystem>();
                    if (turns != null)
                    {
                        var turn = host.StartSequence(turns.TurnSys());
                        yield return Wait.For(turn);
                    }
                    break;
                case ProgramWalk.Step.Opened:
                    if (!CountBlock(run.Opener))
                    {
                        EndRun(RunOutcome.BlockLimit);
                        yield break;
                    }
                    checks[run.Opener] = lastCheck;
                    LastCheckedAt = run.Opener;
                    ChecksRevision++;
                    Note(run.Opener, run.Code[run.Opener], refused: false, lastCheck);
                    if (run.Code[run.Opener] == CodeInter.WhileSymbol)
                    {
                        stepsAtOpener[run.Opener] = Steps;
                        if (watch.Checked(run.Opener, FloorState(), BlocksRun) is { } endless)
                        {
                            EndlessAt = endless;
                            EndRun(RunOutcome.EndlessLoop);
                            host.World.Services.Log.Info($"program stopped: the loop at {endless} repeats the floor as it was");
                            yield break;
                        }
                    }
                    break;
                case ProgramWalk.Step.LoopedBack:
                    watch.LoopedBack(run.Opener, BlocksRun);
                    yieldFrame = stepsAtOpener.GetValueOrDefault(run.Opener, -1) == Steps;
                    break;
            }

            SetStepText();
            run.Next();
            if (yieldFrame) yield return Wait.NextFrame;
        }
        yield return Wait.NextFrame;
        EndRun(RunOutcome.Finished);
    }

    /// <summary>Counts one executed block at <paramref name="at"/>; false once the run has used up its blocks.</summary>
    private bool CountBlock(int at)
    {
        if (BlocksRun >= BlockLimit) return false;
        BlocksRun++;
        LastBlock = at;
        return true;
    }

    /// <summary>Starts the action at the walk's pointer; notes a refusal, and the trace entry with where the rules put the forklift.</summary>
    private RunTraceEntry? Act(ProgramWalk run, int speed)
    {
        char c = run.Current;
        int refusalsBefore = host.Refusals;
        var before = host.Player?.Transform.Position ?? Vector3.Zero;
        StartAction(c, speed);
        bool refused = host.Refusals != refusalsBefore;
        if (refused && FirstRefused == null) FirstRefused = new RefusedBlock(run.Pointer, c, host.LastActionRefusal);
        if (!Tracing) return null;
        int heading = host.Session.Progress.PlayerStatus;
        var at = before;
        if (!refused && Heading.IsValid(heading))
            at += new Vector3(Heading.Dx(heading), 0, Heading.Dz(heading)) * ForkliftRules.Travel(c);
        return Note(run.Pointer, c, refused, null, at);
    }

    private RunTraceEntry? Note(int at, char symbol, bool refused, bool? cond, Vector3? forklift = null)
    {
        if (!Tracing) return null;
        var p = forklift ?? host.Player?.Transform.Position ?? Vector3.Zero;
        var entry = new RunTraceEntry(Steps, at, symbol, refused, cond, Round(p.X), Round(p.Z), host.Session.Progress.PlayerStatus);
        trace.Add(entry);
        return entry;
    }

    private static double Round(float v)
    {
        var r = Math.Round(v, 3, MidpointRounding.AwayFromZero);
        return r == 0 ? 0 : r;
    }

    /// <summary>
    /// Everything of the floor that decides what the program does next: the forklift's cell, heading and load,
    /// the cells of the boxes and the robots with the way each looks. Read between actions, when every move has arrived.
    /// </summary>
    private string FloorState()
    {
        var sb = new System.Text.StringBuilder();
        var p = host.Player?.Transform.Position ?? Vector3.Zero;
        sb.Append(Cell(p.X)).Append(',').Append(Cell(p.Z)).Append(',').Append(host.Session.Progress.PlayerStatus).Append(host.HaveBox ? 'B' : '-');
        var boxes = new List<(int, int)>();
        foreach (var b in host.Scene.FindAllWithTag(SceneTags.Box))
            if (!b.IsRemovePending) boxes.Add((Cell(b.Transform.Position.X), Cell(b.Transform.Position.Z)));
        boxes.Sort();
        foreach (var (x, z) in boxes) sb.Append('|').Append(x).Append(',').Append(z);
        sb.Append('#');
        if (host.Ene != null)
            foreach (var t in host.Ene.Transform.Children)
            {
                var e = t.GameObject;
                if (e.IsRemovePending || !e.ActiveInHierarchy) continue;
                int look = (int)Math.Round(Engine.Maths.Euler.Wrap360(e.Transform.EulerAngles.Y) / 90) % 4;
                sb.Append('|').Append(Cell(e.Transform.Position.X)).Append(',').Append(Cell(e.Transform.Position.Z)).Append(',').Append(look);
            }
        return sb.ToString();
    }

    private static int Cell(float v) => (int)MathF.Round(v);

    /// <summary>True when the symbol about to be read runs as a block: an action or an opener's check, not skipped.</summary>
    private static bool IsBlock(ProgramWalk run) =>
        run.Executing && (ProgramText.IsAction(run.Current) || ProgramText.IsOpener(run.Current));

    private void EndWithFault(ProgramWalk run)
    {
        EndRun(RunOutcome.Finished);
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
