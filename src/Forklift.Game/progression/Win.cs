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
    public GameObject? _ComandCount;
    public GameObject? _TimeC;

    private GameObject? MainCamera => Scene.FindIncludingInactive("Main Camera");

    /// <summary>The award; called once by the goal check after it has set the limits and shown the panel.</summary>
    public void WinSc()
    {
        var check = MainCamera?.GetComponent<PaletteCheck>();
        if (check != null) check.Enabled = false;
        SetText(_ComandCount, ComandCount);
        SetText(_TimeC, TimeC);

        GlobalVariables.LoadStars();
        if (!GlobalVariables.fstar)
        {
            GlobalVariables.fstar = true;
            GlobalVariables.stars++;
        }
        if (!GlobalVariables.sstar && GlobalVariables.comandc <= ComandCount)
        {
            GlobalVariables.sstar = true;
            GlobalVariables.stars++;
        }
        if (!GlobalVariables.tstar && GlobalVariables.comandc <= TimeC)
        {
            GlobalVariables.tstar = true;
            GlobalVariables.stars++;
        }
        GlobalVariables.SaveStars();
        GlobalVariables.SaveCode();
        World.Services.Log.Info($"level \"{LogText.Escape(GlobalVariables.CurrentLevel())}\" won; progress stored with {GlobalVariables.stars} stars in all");
        GPGSManager.WriteProgress();
    }

    public void LoadStars() => GlobalVariables.LoadStars();

    public void MenuLvl() => MainCamera?.GetComponent<CodeInter>()?.MenuLvl();

    protected override void Step()
    {
        Paint(FStar, GlobalVariables.fstar);
        Paint(SStar, GlobalVariables.sstar);
        Paint(TStar, GlobalVariables.tstar);
        Paint(Chal, GlobalVariables.chal);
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
