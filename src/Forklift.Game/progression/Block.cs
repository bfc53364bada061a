using System.Globalization;
using Forklift.Game.Persistence;

namespace Forklift.Game.Progression;

/// <summary>
/// A star gate over one level button. It opens its level for good the moment the stars total reaches its price:
/// when the scene starts, when the menu shows, whenever the total changes while it is shown, and when the win
/// that pays it calls <see cref="Check"/>. A gate that opens while it can be seen plays its opening (it fades and
/// shrinks away); one that opens while the menu is hidden plays it when the menu shows. A gate whose level the
/// chain has already opened is not shown.
/// </summary>
public sealed class Block : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public int InputPrice;
    public UiText? Price;
    public GameObject? Level;

    /// <summary>How long the opening takes, in seconds.</summary>
    public const float OpeningSeconds = 0.6f;

    private bool checkChain;
    private int seenTotal = -1;

    /// <summary>True from the moment the gate has opened its level; the opening may still be playing.</summary>
    public bool Opened { get; private set; }

    /// <summary>True while the opening is to be played or is playing.</summary>
    public bool Opening { get; private set; }

    /// <summary>The gated level's name: the name of its button's object.</summary>
    public string LevelName => Level?.Name ?? "";

    protected override void Started()
    {
        if (Price != null) Price.Text = InputPrice.ToString(CultureInfo.InvariantCulture);
        Session.Progress.LoadStars();
        // At the start nothing has been watched yet: an open gate simply is not there.
        if (Check()) Finish();
    }

    /// <summary>
    /// Opens the level when the stars total (as held in memory) reaches the price: stores its lock flag as open
    /// and refreshes its button. True when it opened now.
    /// </summary>
    public bool Check()
    {
        seenTotal = Session.Progress.stars;
        if (Opened || Level == null || !LevelChain.GateOpens(Session.Progress.stars, InputPrice)) return false;
        Opened = true;
        Opening = true;
        LevelChain.StoreOpen(Session, LevelName);
        Level.GetComponent<MenuLevels>()?.Wake();
        Level.GetComponent<MenuLevels>()?.Refresh();
        if (GameObject.ActiveInHierarchy)
        {
            playing = true;
            StartSequence(Open());
        }
        return true;
    }

    private bool playing;

    // The button refreshes when the menu shows, maybe after this gate: look at its flag on the next step.
    protected override void OnEnabled()
    {
        checkChain = true;
        playing = false; // a hidden menu stopped any opening that was playing
    }

    protected override void Step()
    {
        if (playing) return;
        // The total may have been reached while the menu was hidden (a win, a restore) or just now (a sign-in).
        if (!Opened && (checkChain || Session.Progress.stars != seenTotal)) Check();
        if (Opening && !playing)
        {
            playing = true;
            StartSequence(Open());
            return;
        }
        if (!checkChain) return;
        checkChain = false;
        if (!Opened && LevelChain.IsOpenFlag(LevelChain.StoredFlag(Session, LevelName))) Finish();
    }

    private void Finish()
    {
        Opening = false;
        GameObject.SetActive(false);
    }

    private IEnumerator<Wait> Open()
    {
        var parts = GameObject.SelfAndDescendants().ToList();
        var images = parts.SelectMany(o => o.GetComponents<UiImage>()).Select(i => (i, i.Color)).ToList();
        var texts = parts.SelectMany(o => o.GetComponents<UiText>()).Select(t => (t, t.Color)).ToList();
        var rect = GetComponent<UiRect>();
        var size = rect?.Size ?? default;
        float t = 0;
        while (t < OpeningSeconds)
        {
            t += DeltaTime;
            float left = MathF.Max(0, 1 - t / OpeningSeconds);
            foreach (var (image, colour) in images) image.Color = colour.WithAlpha(colour.A * left);
            foreach (var (text, colour) in texts) text.Color = colour.WithAlpha(colour.A * left);
            if (rect != null) rect.Size = size * (0.6f + 0.4f * left);
            yield return Wait.NextFrame;
        }
        Finish();
    }
}
