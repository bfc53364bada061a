namespace Forklift.Game.Persistence;

public static partial class GlobalVariables
{
    /// <summary>The banner's ad-unit identifier: a setting of the build.</summary>
    private static string BanAd => BuildSettings.Get("ForkliftBanAd");

    /// <summary>The advertising service banners come from; the host installs it with <see cref="UseAdvertising"/>.</summary>
    public static IAdvertising Advertising { get; private set; } = new NoAdvertising();

    public static void UseAdvertising(IAdvertising service) => Advertising = service ?? throw new ArgumentNullException(nameof(service));

    /// <summary>The advertising banner created last, or null.</summary>
    public static IBannerView? Banad;

    /// <summary>
    /// Creates the bottom banner and requests its ad, marked as directed at children. A later call makes a
    /// new banner in <see cref="Banad"/>; the earlier one is left as it was.
    /// </summary>
    public static void InitBanAd()
    {
        Banad = Advertising.CreateBanner(BanAd, BannerSize.SmartBanner, AdPosition.Bottom);
        var request = new AdRequest(TagForChildDirectedTreatment: true);
        Banad.LoadAd(request);
    }
}
