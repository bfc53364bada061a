namespace Forklift.Engine.Services;

/// <summary>Banner sizes: the full-width banner that adapts its height to the screen.</summary>
public enum BannerSize { SmartBanner }

public enum AdPosition { Bottom, Top }

/// <summary>What a banner asks for. A game for children marks every request as directed at children.</summary>
public sealed record AdRequest(bool TagForChildDirectedTreatment);

/// <summary>The advertising service: it makes banner views; what they show is its own business.</summary>
public interface IAdvertising
{
    IBannerView CreateBanner(string adUnitId, BannerSize size, AdPosition position);
}

/// <summary>
/// A banner view. The game loads it once with a request and then only shows and hides it; hiding keeps
/// what was loaded for the next show. The game waits for nothing and handles no events of it.
/// </summary>
public interface IBannerView
{
    string AdUnitId { get; }
    BannerSize Size { get; }
    AdPosition Position { get; }
    bool IsVisible { get; }

    /// <summary>The requests it was loaded with, in order.</summary>
    IReadOnlyList<AdRequest> Requests { get; }

    /// <summary>What the banner shows, "" while it has nothing (not loaded, or no offer came).</summary>
    string Content { get; }

    void LoadAd(AdRequest request);
    void Show();
    void Hide();
}

/// <summary>
/// Advertising without a network: banners record what they are asked and show nothing. Tests use it, and so
/// does a machine that has no other service.
/// </summary>
public sealed class NoAdvertising : IAdvertising
{
    public List<IBannerView> Banners { get; } = new();

    public IBannerView CreateBanner(string adUnitId, BannerSize size, AdPosition position)
    {
        var b = new EmptyBanner(adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    private sealed class EmptyBanner(string unit, BannerSize size, AdPosition position) : IBannerView
    {
        private readonly List<AdRequest> requests = new();
        public string AdUnitId => unit;
        public BannerSize Size => size;
        public AdPosition Position => position;
        public bool IsVisible { get; private set; }
        public IReadOnlyList<AdRequest> Requests => requests;
        public string Content => "";
        public void LoadAd(AdRequest request) => requests.Add(request);
        public void Show() => IsVisible = true;
        public void Hide() => IsVisible = false;
    }
}
