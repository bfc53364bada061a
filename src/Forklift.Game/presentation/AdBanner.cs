namespace Forklift.Game.Presentation;

/// <summary>
/// The advertising banner at the bottom of the level menu. The desktop game has no advertising network:
/// the banner is created, shown and hidden as the game asks, and shows nothing.
/// </summary>
public sealed class AdBanner
{
    /// <summary>Ad-unit identifier, from the build settings.</summary>
    public string UnitId { get; }
    public bool Visible { get; private set; }
    public bool ForChildren { get; private set; }

    private AdBanner(string unitId) => UnitId = unitId;

    /// <summary>Creates a banner, requests an ad marked as directed at children, and keeps it in <c>Banad</c>.</summary>
    public static AdBanner RequestBanner()
    {
        var banner = new AdBanner(BuildSettings.Get("ForkliftBanAd")) { ForChildren = true };
        Persistence.GlobalVariables.Banad = banner;
        return banner;
    }

    public void Show() => Visible = true;

    public void Hide() => Visible = false;
}
