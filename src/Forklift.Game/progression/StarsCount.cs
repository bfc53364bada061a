/*
 * Reads the stored stars once at the start, then copies the shared running total into the label
 * every step.
 */
using Forklift.Game.Persistence;

namespace Forklift.Game.Progression;

/// <summary>Shows the total number of stars.</summary>
public sealed class StarsCount : Behaviour
{
    public UiText? starstext;

    protected override void Started() => GlobalVariables.LoadStars();

    protected override void Step()
    {
        // Written each step, so a star that a win adds shows without another load.
        if (starstext != null) starstext.Text = GlobalVariables.stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
