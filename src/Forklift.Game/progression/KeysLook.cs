using System.Globalization;
using Forklift.Game.Persistence;

namespace Forklift.Game.Progression;

/// <summary>Shows the player's key count in its own text element.</summary>
public sealed class KeysLook : Behaviour
{
    private int shown = -1;

    protected override void Started() => GlobalVariables.LoadKeys();

    protected override void Step()
    {
        // Only a changed count is written, so an idle frame makes no new text.
        if (GlobalVariables.gkeys == shown || GetComponent<UiText>() is not { } text) return;
        shown = GlobalVariables.gkeys;
        text.Text = shown.ToString(CultureInfo.InvariantCulture);
    }
}
