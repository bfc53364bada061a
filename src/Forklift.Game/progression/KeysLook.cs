using System.Globalization;
using Forklift.Game.Persistence;

namespace Forklift.Game.Progression;

/// <summary>Shows the player's key count in its own text element.</summary>
public sealed class KeysLook : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    private int shown = -1;

    protected override void Started() => Session.Progress.LoadKeys();

    protected override void Step()
    {
        // Only a changed count is written, so an idle frame makes no new text.
        var text = GetComponent<UiText>();
        if (Session.Progress.gkeys == shown || text == null) return;
        shown = Session.Progress.gkeys;
        text.Text = shown.ToString(CultureInfo.InvariantCulture);
    }
}
