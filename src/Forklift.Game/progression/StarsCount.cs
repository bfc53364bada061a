using Forklift.Game.Persistence;

namespace Forklift.Game.Progression;

/// <summary>Shows the total number of stars.</summary>
public sealed class StarsCount : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public UiText? starstext;

    protected override void Started() => Session.Progress.LoadStars();

    protected override void Step()
    {
        if (starstext != null) starstext.Text = Session.Progress.stars.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
