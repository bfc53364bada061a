using System.Globalization;
using Forklift.Game.Persistence;

namespace Forklift.Game.Progression;

/// <summary>
/// A star gate over one level button. When the scene starts it opens the level for good if the stars total
/// reaches its price; otherwise it stays over the button and takes its presses. A gate whose level the chain
/// has already opened is not shown.
/// </summary>
public sealed class Block : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public int InputPrice;
    public UiText? Price;
    public GameObject? Level;

    private bool checkChain;

    /// <summary>The gated level's name: the name of its button's object.</summary>
    public string LevelName => Level?.Name ?? "";

    protected override void Started()
    {
        if (Price != null) Price.Text = InputPrice.ToString(CultureInfo.InvariantCulture);
        Session.Progress.LoadStars();
        if (LevelChain.GateOpens(Session.Progress.stars, InputPrice) && Level != null)
        {
            LevelChain.StoreOpen(Session, LevelName);
            Level.GetComponent<MenuLevels>()?.Wake();
            Level.GetComponent<MenuLevels>()?.Refresh();
            GameObject.SetActive(false);
        }
    }

    // The button refreshes when the menu shows, maybe after this gate: look at its flag on the next step.
    protected override void OnEnabled() => checkChain = true;

    protected override void Step()
    {
        if (!checkChain || Level == null) return;
        checkChain = false;
        if (LevelChain.IsOpenFlag(LevelChain.StoredFlag(Session, LevelName)))
            GameObject.SetActive(false);
    }
}
