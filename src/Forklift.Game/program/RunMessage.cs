using Forklift.Game.Levels.Building;
using Forklift.Game.Progression;

namespace Forklift.Game.Program;

/// <summary>
/// Tells the player, over the floor, how a run ended when the level was not won: the program ended with
/// pallets still empty, the forklift left the floor, or a robot caught it; and offers to try again.
/// </summary>
public sealed class RunMessage : Behaviour
{
    public const string CaughtTerm = "Caught by a robot!";
    public const string LeftFloorTerm = "The forklift left the floor";
    public const string EmptyOneTerm = "The program ended, pallets empty (one)";
    public const string EmptyFewTerm = "The program ended, pallets empty (few)";
    public const string EmptyManyTerm = "The program ended, pallets empty (many)";

    /// <summary>A run that ends by itself is judged this long after its end, so a box set down at the last step counts.</summary>
    public const float GraceSeconds = 0.25f;

    public CodeInter? CI;
    public SimulateLevel? Loader;
    public PaletteCheck? Goal;
    public GameObject? WinUI;

    /// <summary>What the screen shows: the message waits while the player looks at the floor from above.</summary>
    public required Scenes.LevelScreenSwitch Screen { get; init; }

    /// <summary>The panel with its text and the try-again button.</summary>
    public GameObject? Panel;
    public UiText? Text;
    public GameObject? TryAgain;

    private bool wanted;
    private int seenRuns;
    private int seenBuilds;
    private double judgeAt = double.PositiveInfinity;
    private string? term;
    private int count;
    private int textRevision = -1;

    public bool Shown => Panel is { ActiveSelf: true };

    protected override void Started()
    {
        seenRuns = CI?.RunsEnded ?? 0;
        seenBuilds = Loader?.BuildsCompleted ?? 0;
    }

    protected override void Step()
    {
        if (CI == null || Loader == null) return;
        if (CI.RunsEnded != seenRuns)
        {
            seenRuns = CI.RunsEnded;
            seenBuilds = Loader.BuildsCompleted;
            switch (CI.LastOutcome)
            {
                case CodeInter.RunOutcome.Caught: Show(CaughtTerm, 0, tryAgain: false); break;
                case CodeInter.RunOutcome.LeftFloor: Show(LeftFloorTerm, 0, tryAgain: true); break;
                case CodeInter.RunOutcome.Finished: judgeAt = World.Time.Time + GraceSeconds; break;
            }
        }
        if (World.Time.Time >= judgeAt)
        {
            judgeAt = double.PositiveInfinity;
            int empty = EmptyPallets();
            if (empty > 0 && WinUI is not { ActiveSelf: true }) Show(EmptyTerm(empty), empty, tryAgain: true);
        }
        if (wanted)
        {
            // gone once the player acts: a new run, a level built again (also after a catch), the win, the menu
            bool over = CI.IsRunning || Loader.BuildsCompleted != seenBuilds || WinUI is { ActiveSelf: true } || CI.IsLeaving
                || (term != CaughtTerm && Loader.IsBuilding);
            if (over) Hide();
            else if (textRevision != World.Services.Localization.Revision) Compose();
        }
        // the screen's changes hide the message with everything else; whether it shows is decided here
        bool shown = wanted && Screen.State != Scenes.LevelScreenState.Overview;
        if (Panel != null && Panel.ActiveSelf != shown) Panel.SetActive(shown);
    }

    private int EmptyPallets()
    {
        if (Goal == null) return 0;
        int n = 0;
        foreach (var p in Goal.Palettes)
            if (GameObject.Alive(p) && p.GetComponent<OnPalette>() is { Status: OnPalette.Free }) n++;
        return n;
    }

    /// <summary>The plural form of "pallets still empty" for a count: one, few (Russian 2–4, 22–24, …) or many.</summary>
    public static string EmptyTerm(int n)
    {
        int ones = n % 10, tens = n % 100;
        if (ones == 1 && tens != 11) return EmptyOneTerm;
        if (ones is >= 2 and <= 4 && tens is < 12 or > 14) return EmptyFewTerm;
        return EmptyManyTerm;
    }

    private void Show(string messageTerm, int n, bool tryAgain)
    {
        term = messageTerm;
        count = n;
        Compose();
        TryAgain?.SetActive(tryAgain);
        wanted = true;
        Panel?.SetActive(true);
    }

    private void Compose()
    {
        textRevision = World.Services.Localization.Revision;
        if (Text == null || term == null) return;
        var text = World.Services.Localization.Translate(term);
        Text.Text = text.Replace("{0}", count.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void Hide()
    {
        judgeAt = double.PositiveInfinity;
        wanted = false;
        Panel?.SetActive(false);
    }
}
