using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Progression;

/// <summary>The result panel: awards the stars a win has earned, stores them, and colours the star images.</summary>
public sealed class Win : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public static readonly Color4 Held = new(1, 1, 1, 1);
    public static readonly Color4 Missing = new(44 / 255f, 44 / 255f, 44 / 255f, 1);

    public GameObject? FStar;
    public GameObject? SStar;
    public GameObject? TStar;
    public GameObject? Chal;
    public int ComandCount = StarLimits.OutsideTable.ComandCount;
    public int TimeC = StarLimits.OutsideTable.TimeC;
    public GameObject? _ComandCount;
    public GameObject? _TimeC;

    /// <summary>Keys the last award added: one for every star it newly earned.</summary>
    public int KeysWon { get; private set; }

    /// <summary>Shown while the last award added keys; <see cref="_KeysWonText"/> says how many.</summary>
    public GameObject? _KeysWon;
    public UiText? _KeysWonText;

    /// <summary>Shown when there is a next level that may be played.</summary>
    public GameObject? NextBut;

    /// <summary>The panel's other two buttons: centred together when the next level's button is away.</summary>
    public GameObject? AgainBut, MenuBut;
    private float? againX, menuX;

    private bool nextOpen;

    /// <summary>The level's interpreter, its goal check and the sound controller, as the scene's builder made them.</summary>
    public CodeInter? Code;
    public PaletteCheck? Check;
    public Presentation.MusicSoundCont? Sound;

    /// <summary>The menu's star gates, told of the new stars total by the award.</summary>
    public IReadOnlyList<Block> Gates = [];

    /// <summary>The award; called once by the goal check after it has set the limits and shown the panel.</summary>
    public void WinSc()
    {
        if (Check != null) Check.Enabled = false;
        SetText(_ComandCount, ComandCount);
        SetText(_TimeC, TimeC);

        Session.Progress.LoadStars();
        // Every newly earned star of a shipped level also earns a key, so that hints can be bought at all; a star
        // already held earns nothing, and a player's own level keeps its stars on its button without paying keys.
        Session.Progress.LoadKeys();
        KeysWon = 0;
        paying = Session.Progress.IsShipped(Session.Progress.CurrentLevel());
        var earned = StarRule.Stars(Session.Progress.comandc, new StarLimits(ComandCount, TimeC));
        if (!Session.Progress.fstar && earned.First)
        {
            Session.Progress.fstar = true;
            Earn();
        }
        if (!Session.Progress.sstar && earned.Second)
        {
            Session.Progress.sstar = true;
            Earn();
        }
        if (!Session.Progress.tstar && earned.Third)
        {
            Session.Progress.tstar = true;
            Earn();
        }
        Session.Progress.SaveKeys();
        Session.Class.NoteWin(Session.Progress.CurrentLevel(), Session.Progress.comandc, Session.Program.Text);
        Session.SavePoint();
        // A gate opens the moment its price is paid, so that Next level and the menu already see it open.
        foreach (var gate in Gates) gate.Check();
        World.Services.Log.Info($"level \"{LogText.Escape(Session.Progress.CurrentLevel())}\" won; progress stored with {Session.Progress.stars} stars in all");
        Sound?.PlayEffect(Presentation.GameSounds.Win);
        nextOpen = NextLevel() != null;
    }

    /// <summary>The caption of the keys a win added, as an interface term.</summary>
    public static string KeysWonTerm(int keys) => keys == 1 ? "+1 key" : $"+{keys} keys";

    private bool paying;

    private void Earn()
    {
        if (!paying) return;
        Session.Progress.gkeys++;
        KeysWon++;
    }

    public void LoadStars() => Session.Progress.LoadStars();

    public void MenuLvl() => Code?.MenuLvl();

    /// <summary>Plays the level once more from its start, as the level screen's restart does.</summary>
    public void Again()
    {
        var code = Code;
        if (code == null) return;
        code.RestartLvl();
    }

    /// <summary>The level after the open one, when the chain lets it be played; null on the last level.</summary>
    public string? NextLevel()
    {
        var now = Session.Progress.CurrentLevel();
        var next = LevelChain.Next(Session, now);
        return next != null && LevelChain.IsPlayable(Session, next) ? next : null;
    }

    /// <summary>Stores progress as the way back to the menu does, then opens the next level in place of this one.</summary>
    public void NextLvl()
    {
        var next = NextLevel();
        var code = Code;
        if (next == null || code == null) return;
        code.SaveAndOpen(next);
    }

    protected override void Step()
    {
        Paint(FStar, Session.Progress.fstar);
        Paint(SStar, Session.Progress.sstar);
        Paint(TStar, Session.Progress.tstar);
        Paint(Chal, Session.Progress.chal, onlyHeld: true);
        if (NextBut != null && NextBut.ActiveSelf != nextOpen)
        {
            NextBut.SetActive(nextOpen);
            Centre();
        }
        if (_KeysWon != null && _KeysWon.ActiveSelf != KeysWon > 0) _KeysWon.SetActive(KeysWon > 0);
        if (_KeysWonText != null && KeysWon > 0)
        {
            var term = KeysWonTerm(KeysWon);
            if (_KeysWonText.Term != term)
            {
                _KeysWonText.Term = term;
                _KeysWonText.Text = World.Services.Localization.Translate(term);
            }
        }
    }

    private static void Paint(GameObject? o, bool held, bool onlyHeld = false)
    {
        var image = o?.GetComponent<UiImage>();
        if (image == null) return;
        image.Color = held ? Held : Missing;
        // A mark that no play of the level can earn says nothing until a restored record sets it.
        if (onlyHeld) image.Visible = held;
    }

    /// <summary>Three buttons in a row with the next level's; without it, the other two share the row's middle.</summary>
    private void Centre()
    {
        var again = AgainBut?.GetComponent<UiRect>();
        var menu = MenuBut?.GetComponent<UiRect>();
        if (again == null || menu == null) return;
        againX ??= again.Position.X;
        menuX ??= menu.Position.X;
        float half = (menuX.Value - againX.Value) / 2;
        bool two = NextBut != null && !NextBut.ActiveSelf;
        again.Position = again.Position with { X = two ? againX.Value + half : againX.Value };
        menu.Position = menu.Position with { X = two ? menuX.Value + half : menuX.Value };
    }

    private static void SetText(GameObject? o, int value)
    {
        var label = o?.GetComponent<UiText>();
        if (label != null) label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
