using Forklift.Game.Persistence;
using Forklift.Game.Presentation;

namespace Forklift.Game.Program;

public sealed partial class CodeInter
{

    /// <summary>The run of the program.</summary>
    public Interpreter Interpreter => interpreter ??= new Interpreter(this);

    private Interpreter? interpreter;

    /// <summary>Starts the run of the program.</summary>
    public void StartCode() => Interpreter.Start();

    /// <summary>Holds the run before its next block.</summary>
    public void PauseCode() => Interpreter.Pause();

    /// <summary>Lets a paused run go on.</summary>
    public void ResumeCode() => Interpreter.Resume();

    /// <summary>Runs one block and pauses; before a run, starts one that way.</summary>
    public void StepCode() => Interpreter.StepOnce();

    /// <summary>True while a run under way is paused (between blocks, or playing the one a step let through).</summary>
    public bool IsPaused => Interpreter.Paused;

    /// <summary>True while a paused run stands between two blocks, waiting for a resume or a step.</summary>
    public bool IsHeld => Interpreter.Held;

    /// <summary>The run: reads the program one symbol at a time; actions take time, blocks test the sensors.</summary>
    public IEnumerator<Wait> ExecCode() => Interpreter.Exec();

    public RunOutcome LastOutcome => Interpreter.LastOutcome;

    /// <summary>Goes up with every run that ends by itself, leaves the floor or is caught; readers compare it with the value they saw.</summary>
    public int RunsEnded => Interpreter.RunsEnded;

    /// <summary>An enemy caught the forklift: the run ends with the rebuild that follows.</summary>
    public void NoteCaught() => Interpreter.EndRun(RunOutcome.Caught);

    /// <summary>The walk of the run under way or the last one, a new one for every run; null before the first run.</summary>
    public ProgramWalk? Run => Interpreter.Run;

    /// <summary>The sequence of the run under way or the last one.</summary>
    public Sequence? RunSequence => Interpreter.RunSequence;

    public bool IsRunning => Interpreter.IsRunning;

    /// <summary>Index, in the running copy of the text, of the symbol being executed; -1 when no run is under way.</summary>
    public int RunPointer => Interpreter.RunPointer;

    /// <summary>Actions performed in the current (or last) run.</summary>
    public int StepCount => Interpreter.Steps;

    /// <summary>Stops the run together with every action, animation and flight this component started.</summary>
    public void StopCode() => StopAllSequences();

    public void Speed1x() => ChooseSpeed(1);
    public void Speed3x() => ChooseSpeed(3);
    public void Speed5x() => ChooseSpeed(5);

    /// <summary>The speed chosen stays for the next run, the next level and the next game.</summary>
    private void ChooseSpeed(int speed)
    {
        Speed = speed;
        RunPreferences.SetSpeed(World.Services.Preferences, speed);
    }

    /// <summary>The ways into and out of the level.</summary>
    public LevelFlow Flow => flow ??= new LevelFlow(this);

    private LevelFlow? flow;

    /// <summary>Saves and rebuilds the level, at once unless the player wants to see the build.</summary>
    public void RestartLvl() => Flow.Restart();

    /// <summary>Saves and flies back to the level menu.</summary>
    public void MenuLvl() => Flow.ToMenu();

    /// <summary>Saves, opens <paramref name="level"/> for good and builds it in place of the open level.</summary>
    public void SaveAndOpen(string level) => Flow.SaveAndOpen(level);

    /// <summary>Takes the player back to the menu without saving: used when a level cannot be opened.</summary>
    public void BackToMenu() => Flow.BackToMenu();

    /// <summary>True while the camera flies back to the menu.</summary>
    public bool IsLeaving => Flow.IsLeaving;

    /// <summary>
    /// Removes the carried box, and a box whose grab or release was cut short by a stop and which still
    /// hangs on the fork or the drop point; afterwards the forklift carries nothing.
    /// </summary>
    public void DiscardCarriedBox()
    {
        var boxes = new List<GameObject>();
        if (Scene.FindWithTag(SceneTags.CarriedBox) is { } carried) boxes.Add(carried);
        foreach (var holder in new[] { ForkObj, Floor })
            if (holder != null)
                boxes.AddRange(holder.Transform.Children.Select(c => c.GameObject).Where(o => o.Tag is SceneTags.Box or SceneTags.CarriedBox && !boxes.Contains(o)));
        if (boxes.Count == 0) return;
        foreach (var box in boxes)
        {
            box.SetActive(false); // no pallet under it counts it until it is gone at the end of the frame
            Bye.Remove(box);
        }
        HaveBox = false;
        FrontPoint = FFrontPoint;
    }

    protected override void ApplicationPause(bool paused)
    {
        if (!EditsOnly) Flow.Pause(paused);
    }

    protected override void ApplicationQuit()
    {
        if (!EditsOnly) Flow.Quit();
    }
}
