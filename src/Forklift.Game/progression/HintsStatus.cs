using Forklift.Game.Persistence;

namespace Forklift.Game.Progression;

/// <summary>
/// The hint panel: three hints in a row, bought with 1, 2 and 3 keys. Each frame it shows every hint's
/// unlock button or its revealed text from the stored flags of the open level; the second hint is offered
/// only while the first is unlocked, the third only while the second is.
/// </summary>
public sealed class HintsStatus : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public GameObject? SHint;
    public GameObject? THint;
    public GameObject? FHintBut;
    public GameObject? SHintBut;
    public GameObject? THintBut;
    public GameObject? FHintText;
    public GameObject? SHintText;
    public GameObject? THintText;

    public const string Unlocked = "1";
    public const string NotUnlocked = "0";

    /// <summary>Keys each hint costs, first to third.</summary>
    public static int Cost(int hint) => GlobalVariables.HintPrice(hint);

    protected override void Step() => RefreshPanel();

    /// <summary>Shows each hint's state from its flag; a hint never seen before gets its flag stored as "0".</summary>
    public void RefreshPanel()
    {
        Show(1, FHintBut, FHintText, SHint);
        Show(2, SHintBut, SHintText, THint);
        Show(3, THintBut, THintText, null);
    }

    private void Show(int hint, GameObject? button, GameObject? text, GameObject? nextGroup)
    {
        var level = Session.Progress.CurrentLevel();
        if (level == "") return;
        var key = GlobalVariables.HintKey(hint, level);
        bool unlocked;
        if (!Session.Progress.HasStored(key))
        {
            unlocked = false;
            Session.Progress.Save(key, NotUnlocked);
        }
        else unlocked = Session.Progress.LoadString(key) == Unlocked;
        SetActive(button, !unlocked);
        SetActive(text, unlocked);
        SetActive(nextGroup, unlocked);
    }

    private static void SetActive(GameObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }

    public void Activate1Hint() => Activate(1);
    public void Activate2Hint() => Activate(2);
    public void Activate3Hint() => Activate(3);

    private void Activate(int hint)
    {
        int cost = Cost(hint);
        var level = Session.Progress.CurrentLevel();
        // Without an open level there is nothing to unlock: the keys stay where they are.
        if (Session.Progress.gkeys < cost || level == "") return;
        Session.Progress.gkeys -= cost;
        Session.Progress.Save(GlobalVariables.HintKey(hint, level), Unlocked);
        Session.Progress.SaveKeys();
    }
}
