using System.Globalization;
using Forklift.Game.Levels.Building;
using Forklift.Game.Progression;

namespace Forklift.Game.Program;

/// <summary>
/// Tells the player, over the floor, how a run ended when the level was not won, and offers to try again:
/// which block was refused and why, pallets still empty, the forklift off the floor, a loop that never ends,
/// the block limit, an empty program. A robot's catch is first shown for a moment, then told, and the level
/// is built again when the player asks or after a while.
/// </summary>
public sealed class RunMessage : Behaviour
{
    public const string CaughtTerm = "Caught by a robot!";
    public const string LeftFloorTerm = "The forklift left the floor";
    public const string EmptyOneTerm = "The program ended, pallets empty (one)";
    public const string EmptyFewTerm = "The program ended, pallets empty (few)";
    public const string EmptyManyTerm = "The program ended, pallets empty (many)";
    public const string EndlessTerm = "This loop never ends";
    public const string EmptyProgramTerm = "Put blocks into the program first";
    public const string BlockLimitTerm = "The program ran too many blocks";
    public const string RefusedTerm = "Block {0}, {1}: {2}";

    /// <summary>A run that ends by itself is judged this long after its end, so a box set down at the last step counts.</summary>
    public const float GraceSeconds = 0.25f;

    /// <summary>How long the robot and the forklift are seen meeting before the catch is told.</summary>
    public const float CatchShownSeconds = 1f;

    /// <summary>How long the catch is told before the level is built again by itself.</summary>
    public const float CatchRetrySeconds = 3f;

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

    /// <summary>The judged ending of the last run (<see cref="RunVerdict.Judge"/>); None until it is judged.</summary>
    public RunOutcome Outcome { get; private set; }

    /// <summary>Runs judged so far: a watcher that counts outcomes compares it, since two alike endings leave <see cref="Outcome"/> unchanged.</summary>
    public int Judgements { get; private set; }

    private bool wanted;
    private int seenRuns;
    private int seenBuilds;
    private double judgeAt = double.PositiveInfinity;
    private double retryAt = double.PositiveInfinity;
    private string? term;
    private string[] args = [];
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
            Outcome = RunOutcome.None;
            Hide();
            // a catch is seen for a moment before it is told; a finished run waits for its last box to settle
            double wait = CI.LastOutcome switch
            {
                RunOutcome.Caught => CatchShownSeconds,
                RunOutcome.Finished => GraceSeconds,
                _ => 0,
            };
            judgeAt = World.Time.Time + wait;
        }
        if (World.Time.Time >= judgeAt)
        {
            judgeAt = double.PositiveInfinity;
            Judge();
        }
        if (wanted)
        {
            // gone once the player acts: a new run, a level built again, the win, the menu
            bool over = CI.IsRunning || Loader.BuildsCompleted != seenBuilds || WinUI is { ActiveSelf: true } || CI.IsLeaving || Loader.IsBuilding;
            if (over) Hide();
            else if (textRevision != World.Services.Localization.Revision) Compose();
            if (wanted && World.Time.Time >= retryAt)
            {
                retryAt = double.PositiveInfinity;
                CI.RestartLvl();
                // gone in this frame, as a press of Try again takes it: the build's own caption shows now
                Hide();
            }
        }
        // the screen's changes hide the message with everything else; whether it shows is decided here
        bool shown = wanted && Screen.State != Scenes.LevelScreenState.Overview;
        if (Panel != null && Panel.ActiveSelf != shown) Panel.SetActive(shown);
    }

    private void Judge()
    {
        if (CI == null || Loader == null || Loader.IsBuilding || Loader.BuildsCompleted != seenBuilds) return;
        var interpreter = CI.Interpreter;
        Outcome = RunVerdict.Judge(CI.LastOutcome, WinUI is { ActiveSelf: true });
        if (Outcome == RunOutcome.PalletsEmpty && EmptyPallets() == 0) Outcome = RunOutcome.Won; // the goal check shows it this frame
        Judgements++;
        switch (Outcome)
        {
            case RunOutcome.Caught:
                Show(CaughtTerm, []);
                retryAt = World.Time.Time + CatchRetrySeconds;
                break;
            case RunOutcome.LeftFloor: Show(LeftFloorTerm, []); break;
            case RunOutcome.EndlessLoop: Show(EndlessTerm, []); break;
            case RunOutcome.EmptyProgram: Show(EmptyProgramTerm, [], tryAgain: false); break;
            case RunOutcome.BlockLimit: Show(BlockLimitTerm, [Number(interpreter.BlocksRun)]); break;
            case RunOutcome.PalletsEmpty:
                var refused = interpreter.FirstRefused ?? default;
                var run = interpreter.Run;
                if (interpreter.FirstRefused != null && run != null)
                    Show(RefusedTerm, [Number(ProgramText.CommandCount(run.Code[..(refused.At + 1)])), BlockNameTerm(refused.Symbol), ReasonTerm(refused.Why)]);
                else
                {
                    int empty = EmptyPallets();
                    Show(EmptyTerm(empty), [Number(empty)]);
                }
                break;
        }
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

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

    /// <summary>The name of an action block in a message, as a term.</summary>
    public static string BlockNameTerm(char symbol) => symbol switch
    {
        CodeInter.ForwardSymbol => "block: forward",
        CodeInter.BackwardSymbol => "block: back",
        CodeInter.LeftSymbol => "block: turn left",
        CodeInter.RightSymbol => "block: turn right",
        CodeInter.GrabSymbol => "block: grab",
        _ => "block: release",
    };

    public static string ReasonTerm(Refusal why) => why switch
    {
        Refusal.BoxInTheWay => "a box is in the way",
        Refusal.TurnHitsShelf => "the box would hit a shelf",
        Refusal.TurnHitsBox => "the box would hit another box",
        Refusal.NothingToGrab => "there is no box in front",
        Refusal.ForksFull => "the forks already hold a box",
        Refusal.NothingToRelease => "the forks hold no box",
        Refusal.NoRoomToRelease => "there is no room to put the box down",
        _ => "a shelf is in the way",
    };

    private void Show(string messageTerm, string[] values, bool tryAgain = true)
    {
        term = messageTerm;
        args = values;
        Compose();
        TryAgain?.SetActive(tryAgain);
        wanted = true;
        Panel?.SetActive(true);
    }

    private void Compose()
    {
        var loc = World.Services.Localization;
        textRevision = loc.Revision;
        if (Text == null || term == null) return;
        var text = loc.Translate(term);
        for (int i = 0; i < args.Length; i++)
        {
            // numbers stay as they are; words are terms of their own
            string value = args[i].Length > 0 && char.IsDigit(args[i][0]) ? args[i] : loc.Translate(args[i]);
            text = text.Replace("{" + Number(i) + "}", value, StringComparison.Ordinal);
        }
        Text.Text = text;
    }

    public void Hide()
    {
        judgeAt = double.PositiveInfinity;
        retryAt = double.PositiveInfinity;
        wanted = false;
        Panel?.SetActive(false);
    }
}
