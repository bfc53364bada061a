using Forklift.Game.Persistence;

namespace Forklift.Game.Program;

/// <summary>
/// The face of the level screen's program on the main camera: the forklift's actions and sensors, with the run
/// (<see cref="Interpreter"/>), the editing of the program (<see cref="Editor.ProgramView"/> over the session's program
/// document) and the ways in and out of the level (<see cref="LevelFlow"/>) behind it. Everything that takes time
/// is a sequence of this component, so <see cref="StopCode"/> ends a run with all its actions.
/// </summary>
public sealed partial class CodeInter : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    /// <summary>The screen's one owner of what shows: the flight to the menu hides the level and shows the menu.</summary>
    public required Scenes.LevelScreenSwitch Screen { get; init; }

    public int Speed = 1;
    public GameObject? TCount;

    public GameObject? Player;
    public bool HaveBox;
    public GameObject? FFrontPoint;
    public GameObject? SFrontPoint;
    public GameObject? FrontPoint;
    public GameObject? BackPoint;
    public GameObject? LeftPoint;
    public GameObject? RightPoint;
    public GameObject? ForkObj;
    public GameObject? Floor;
    public GameObject? BoxParent;

    public GameObject? Pli;
    public GameObject? Pal;
    public GameObject? Bo;
    public GameObject? Stel;
    public GameObject? Backgr;
    public GameObject? Ene;

    /// <summary>
    /// The level whose program and stars are in memory: set by the level start. Saves are keyed by it, not by
    /// the level being opened, so a pause during a flight or build never files one level's progress under another.
    /// </summary>
    public string LoadedLevel { get; private set; } = "";

    /// <summary>The program this component edits and runs: the session's, unless it was given another one.</summary>
    public ProgramDocument Document { get => document ?? Session.Program; init => document = value; }

    private readonly ProgramDocument? document;

    /// <summary>
    /// Edits a program that is neither run nor stored here (the level editor's solution, with a document of its
    /// own): no level start loads a stored program over it, and a pause or the quit saves nothing.
    /// </summary>
    public bool EditsOnly { get; init; }

    protected override void Started()
    {
        FrontPoint ??= FFrontPoint;
        if (!EditsOnly) LevelStart();
    }

    /// <summary>Prepares the open level's program: counts the start, loads the stored text and stars, the speed last chosen.</summary>
    public void LevelStart()
    {
        LoadedLevel = GetComponent<Levels.Building.SimulateLevel>()?.NowLevel ?? "";
        Session.Progress.adcounter++;
        Session.Program.Text = Session.Progress.LoadCode() ?? "";
        if (ProgramText.Refusal(Session.Program.Text) is { } tooLong)
        {
            World.Services.Log.Warn($"the stored program of level \"{LogText.Escape(LoadedLevel)}\" is not loaded: {tooLong}");
            Session.Program.Text = "";
        }
        RefreshCode();
        Session.Progress.LoadStars();
        Speed = RunPreferences.Speed(World.Services.Preferences);
        Interpreter.ResetSteps();
        Interpreter.ClearChecks();
    }

    /// <summary>Sets every forklift sensor's status to nothing.</summary>
    public void RefreshStatus()
    {
        foreach (var p in new[] { FFrontPoint, SFrontPoint, FrontPoint, BackPoint, LeftPoint, RightPoint })
        {
            var s = p?.GetComponent<DirectionPoint>();
            if (s != null) s.Status = DirectionPoint.Nothing;
        }
    }

    private static DirectionPoint? Sensor(GameObject? o) => o?.GetComponent<DirectionPoint>();
}
