namespace Forklift.Game.Persistence;

public sealed partial class GlobalVariables
{
    /// <summary>The banner's ad-unit identifier: a setting of the build.</summary>
    private static string BanAd => BuildSettings.Get("ForkliftBanAd");

    /// <summary>The advertising service banners come from.</summary>
    public IAdvertising Advertising { get; }

    /// <summary>The advertising banner created last, or null.</summary>
    public IBannerView? Banad;

    /// <summary>
    /// Creates the bottom banner and requests its ad, marked as directed at children. A later call makes a
    /// new banner in <see cref="Banad"/>; the earlier one is left as it was.
    /// </summary>
    public void InitBanAd()
    {
        Banad = Advertising.CreateBanner(BanAd, BannerSize.SmartBanner, AdPosition.Bottom);
        var request = new AdRequest(TagForChildDirectedTreatment: true);
        Banad.LoadAd(request);
    }
}
