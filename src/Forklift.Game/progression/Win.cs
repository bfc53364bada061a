using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Progression;

/// <summary>The result panel: awards the stars a win has earned, stores them, and colours the star images.</summary>
public sealed class Win : Behaviour
{
    public static readonly Color4 Held = new(1, 1, 1, 1);
    public static readonly Color4 Missing = new(44 / 255f, 44 / 255f, 44 / 255f, 1);

    public GameObject? FStar;
    public GameObject? SStar;
    public GameObject? TStar;
    public GameObject? Chal;
    public int ComandCount = StarLimits.OutsideTable.ComandCount;
    public int TimeC = StarLimits.OutsideTable.TimeC;

    /// <summary>The level list's stand-in for finding the next level.</summary>
    public required LevelFacts Facts { get; init; }
    public GameObject? _ComandCount;
    public GameObject? _TimeC;

    /// <summary>Keys the last award added: one for every star it newly earned.</summary>
    public int KeysWon { get; private set; }

    /// <summary>Shown while the last award added keys; <see cref="_KeysWonText"/> says how many.</summary>
    public GameObject? _KeysWon;
    public UiText? _KeysWonText;

    /// <summary>Shown when there is a next level that may be played.</summary>
    public GameObject? NextBut;

    private bool nextOpen;

    private GameObject? MainCamera => Scene.FindIncludingInactive(SceneNames.MainCamera);

    /// <summary>The award; called once by the goal check after it has set the limits and shown the panel.</summary>
    public void WinSc()
    {
        var check = MainCamera?.GetComponent<PaletteCheck>();
        if (check != null) check.Enabled = false;
        SetText(_ComandCount, ComandCount);
        SetText(_TimeC, TimeC);

        GlobalVariables.LoadStars();
        // Every newly earned star also earns a key, so that hints can be bought at all; a star already held earns nothing.
        GlobalVariables.LoadKeys();
        KeysWon = 0;
        if (!GlobalVariables.fstar)
        {
            GlobalVariables.fstar = true;
            Earn();
        }
        if (!GlobalVariables.sstar && GlobalVariables.comandc <= ComandCount)
        {
            GlobalVariables.sstar = true;
            Earn();
        }
        if (!GlobalVariables.tstar && GlobalVariables.comandc <= TimeC)
        {
            GlobalVariables.tstar = true;
            Earn();
        }
        GlobalVariables.SaveStars();
        GlobalVariables.SaveKeys();
        GlobalVariables.SaveCode();
        World.Services.Log.Info($"level \"{LogText.Escape(GlobalVariables.CurrentLevel())}\" won; progress stored with {GlobalVariables.stars} stars in all");
        GPGSManager.WriteProgress();
        Presentation.MusicSoundCont.Play(Scene, Presentation.GameSounds.Win);
        nextOpen = NextLevel() != null;
    }

    /// <summary>The caption of the keys a win added, as an interface term.</summary>
    public static string KeysWonTerm(int keys) => keys == 1 ? "+1 key" : $"+{keys} keys";

    private void Earn()
    {
        GlobalVariables.stars++;
        GlobalVariables.gkeys++;
        KeysWon++;
    }

    public void LoadStars() => GlobalVariables.LoadStars();

    public void MenuLvl() => MainCamera?.GetComponent<CodeInter>()?.MenuLvl();

    /// <summary>Plays the level once more from its start, as the level screen's restart does.</summary>
    public void Again()
    {
        var code = MainCamera?.GetComponent<CodeInter>();
        if (code == null) return;
        code.RestartLvl();
        code.ShowEditingControls();
    }

    /// <summary>The level after the open one, when the chain lets it be played; null on the last level.</summary>
    public string? NextLevel()
    {
        var now = GlobalVariables.CurrentLevel();
        return LevelChain.Next(Facts, now) is { } next && LevelChain.IsPlayable(Facts, next) ? next : null;
    }

    /// <summary>Stores progress as the way back to the menu does, then opens the next level in place of this one.</summary>
    public void NextLvl()
    {
        var next = NextLevel();
        var code = MainCamera?.GetComponent<CodeInter>();
        if (next == null || code == null) return;
        code.SaveAndOpen(next);
    }

    protected override void Step()
    {
        Paint(FStar, GlobalVariables.fstar);
        Paint(SStar, GlobalVariables.sstar);
        Paint(TStar, GlobalVariables.tstar);
        Paint(Chal, GlobalVariables.chal);
        if (NextBut != null && NextBut.ActiveSelf != nextOpen) NextBut.SetActive(nextOpen);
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

    private static void Paint(GameObject? o, bool held)
    {
        var image = o?.GetComponent<UiImage>();
        if (image != null) image.Color = held ? Held : Missing;
    }

    private static void SetText(GameObject? o, int value)
    {
        var label = o?.GetComponent<UiText>();
        if (label != null) label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
