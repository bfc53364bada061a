using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>What the main scene's screen is showing.</summary>
public enum LevelScreenState
{
    /// <summary>The level menu.</summary>
    Menu,
    /// <summary>The camera flies back to the menu: nothing shows until it arrives.</summary>
    Leaving,
    /// <summary>A level is flown to, built or cleared: only the surface that skips the wait.</summary>
    Building,
    /// <summary>The level with its editor; Start shown.</summary>
    Editing,
    /// <summary>The level with its editor while (or after) the program runs; Restart shown.</summary>
    Running,
    /// <summary>The floor seen from above: only the overview's surface and its way back.</summary>
    Overview,
    /// <summary>The result panel over what was showing when the level was won.</summary>
    Won,
}

/// <summary>
/// The one owner of which parts of the main scene's screen show. Everything that moves the screen between
/// menu, build, level, overview and result asks for a state here; panels with a small state of their own
/// (hints, settings, the run message, the guide's panel and shade) still show and hide themselves.
/// </summary>
public sealed class LevelScreenSwitch
{
    /// <summary>The screen's groups and run controls, as the scene's builder made them.</summary>
    public sealed record Parts(
        GameObject Canvas, GameObject Menu, GameObject CamSel, GameObject ComIn, GameObject Li, GameObject Dial,
        GameObject CamRec, GameObject Win, GameObject SkipSurface,
        GameObject StBut, GameObject ReBut, GameObject x1But, GameObject x3But, GameObject x5But);

    private Parts? parts;

    public LevelScreenState State { get; private set; } = LevelScreenState.Menu;

    /// <summary>The speed the run controls mark as chosen when a build starts: the one the player chose last.</summary>
    public Func<int> ChosenSpeed { get; set; } = () => 1;

    /// <summary>Whether Restart shows in place of Start: from a run's start until the next build.</summary>
    private bool running;

    /// <summary>True from a run's start until the next build: Restart shows, and Pause in the place of Start.</summary>
    public bool ShowsRestart => running;

    /// <summary>Pause and Step, which follow the run: Pause while it goes, Start (to resume) while it is paused.</summary>
    public GameObject? PauseBut { get; set; }
    public GameObject? StepBut { get; set; }

    /// <summary>What the run is doing, as the run bar shows it.</summary>
    public Func<(bool Running, bool Paused)> Run { get; set; } = () => (false, false);

    private (bool Running, bool Paused) shownRun;

    /// <summary>The state that leaving the overview returns to: the level with the run controls it had, without the result panel.</summary>
    public LevelScreenState AfterOverview => running ? LevelScreenState.Running : LevelScreenState.Editing;

    /// <summary>Gives the switch the parts it shows and hides; once, when the scene is built.</summary>
    public void Bind(Parts screen) => parts = screen;

    public void Show(LevelScreenState state)
    {
        var p = parts;
        if (p == null)
        {
            State = state;
            return;
        }
        switch (state)
        {
            case LevelScreenState.Menu:
                p.Menu.SetActive(true);
                break;
            case LevelScreenState.Leaving:
                HideAll(p);
                break;
            case LevelScreenState.Building:
                HideAll(p);
                p.SkipSurface.SetActive(true);
                // A build always ends in editing: the run controls are reset as it starts, the speed kept.
                RunControls(p, false);
                int speed = ChosenSpeed();
                foreach (var (button, of) in new[] { (p.x1But, 1), (p.x3But, 3), (p.x5But, 5) })
                    if (button.GetComponent<ChangeColor>() is { } colour)
                    {
                        if (of == speed) colour.GreenColor(); else colour.WhiteColor();
                    }
                break;
            case LevelScreenState.Editing:
            case LevelScreenState.Running:
                foreach (var o in new[] { p.Menu, p.CamRec, p.SkipSurface }) o.SetActive(false);
                // The result panel stays over the level, except after the overview, which takes it away.
                if (State == LevelScreenState.Overview) p.Win.SetActive(false);
                foreach (var o in new[] { p.CamSel, p.ComIn, p.Li, p.Dial }) o.SetActive(true);
                RunControls(p, state == LevelScreenState.Running);
                // A level won during its build (one without pallets) shows its result with the level.
                if (p.Win.ActiveSelf) state = LevelScreenState.Won;
                break;
            case LevelScreenState.Overview:
                HideAll(p);
                p.CamRec.SetActive(true);
                break;
            case LevelScreenState.Won:
                p.Win.SetActive(true);
                // Won during the build or while looking from above: the panel shows over that screen, which stays.
                if (State is LevelScreenState.Building or LevelScreenState.Overview) return;
                break;
        }
        State = state;
    }

    private static void HideAll(Parts p)
    {
        foreach (var child in p.Canvas.Transform.Children.ToList())
            child.GameObject.SetActive(false);
    }

    private void RunControls(Parts p, bool run)
    {
        running = run;
        shownRun = Run();
        bool paused = run && shownRun.Paused;
        p.StBut.SetActive(!run || paused);
        p.ReBut.SetActive(run);
        if (p.StBut.GetComponentInChildren<UiText>() is { } caption) caption.Term = paused ? ResumeTerm : StartTerm;
        PauseBut?.SetActive(run && !paused);
        // a run that has ended cannot be paused or stepped: Restart comes first
        if (PauseBut?.GetComponent<UiButton>() is { } pause) pause.Interactable = shownRun.Running;
        if (StepBut?.GetComponent<UiButton>() is { } step) step.Interactable = !run || shownRun.Running;
    }

    public const string StartTerm = "Start", ResumeTerm = "Resume";

    /// <summary>Follows the run into the run bar: called every frame, it changes the bar only when the run's state has changed.</summary>
    public void FollowRun()
    {
        if (parts == null || State is not (LevelScreenState.Editing or LevelScreenState.Running or LevelScreenState.Won)) return;
        if (Run() != shownRun) RunControls(parts, running);
    }
}
