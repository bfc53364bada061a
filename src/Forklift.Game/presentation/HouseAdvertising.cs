namespace Forklift.Game.Presentation;

/// <summary>
/// The desktop game's banner: no advertising network and no tracking, only the game's own short tips for
/// the player, read from "Tips/CODE.txt" of the data folder in the player's language. A banner has its
/// tips once it is loaded and shows the next one at every showing; the requests are recorded as made.
/// </summary>
public sealed class HouseAdvertising(IDataFolder data, ILog log, Func<string> language, IRandomSource random) : IAdvertising
{
    private readonly Dictionary<string, string[]> tips = new(StringComparer.Ordinal);
    private string Language => language();
    private int Draw(int count) => random.Range(0, count);

    public List<IBannerView> Banners { get; } = new();

    public IBannerView CreateBanner(string adUnitId, BannerSize size, AdPosition position)
    {
        var b = new HouseBanner(this, adUnitId, size, position);
        Banners.Add(b);
        return b;
    }

    /// <summary>The tips of a language (read once), falling back to English; none when no file can be read.</summary>
    public IReadOnlyList<string> TipsOf(string code)
    {
        if (tips.TryGetValue(code, out var list)) return list;
        var path = "Tips/" + code + ".txt";
        try
        {
            list = data.ReadText(path).Split('\n').Select(l => l.Trim()).Where(l => l.Length > 0 && !l.StartsWith('#')).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warn($"tips \"{path}\" could not be read: {e.Message}");
            list = code == LangSystem.English ? [] : [.. TipsOf(LangSystem.English)];
        }
        tips[code] = list;
        return list;
    }

    private sealed class HouseBanner(HouseAdvertising owner, string unit, BannerSize size, AdPosition position) : IBannerView
    {
        private readonly List<AdRequest> requests = new();
        private int tip = -1;
        // The text is looked up again only when the tip or the language changes: Content is read every frame.
        private string? shownFor;
        private int shownTip = -1;
        private string shown = "";

        public string AdUnitId => unit;
        public BannerSize Size => size;
        public AdPosition Position => position;
        public bool IsVisible { get; private set; }
        public IReadOnlyList<AdRequest> Requests => requests;

        /// <summary>In the language of the moment, so a language switch changes the tip at once.</summary>
        public string Content
        {
            get
            {
                if (requests.Count == 0 || tip < 0) return "";
                var language = owner.Language;
                if (shownTip != tip || !string.Equals(shownFor, language, StringComparison.Ordinal))
                {
                    var list = owner.TipsOf(language);
                    shown = list.Count == 0 ? "" : list[tip % list.Count];
                    shownTip = tip;
                    shownFor = language;
                }
                return shown;
            }
        }

        public void LoadAd(AdRequest request) => requests.Add(request);

        public void Show()
        {
            if (requests.Count > 0)
            {
                int count = owner.TipsOf(owner.Language).Count;
                // The first tip is drawn at random, then they follow in turn: never the same twice running.
                tip = count == 0 ? -1 : tip < 0 ? owner.Draw(count) : (tip + 1) % count;
            }
            IsVisible = true;
        }

        public void Hide() => IsVisible = false;
    }
}
