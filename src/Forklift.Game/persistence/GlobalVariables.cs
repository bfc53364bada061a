namespace Forklift.Game.Persistence;

/// <summary>
/// The progress of one game session: the open level's stars, totals, counters and the
/// heading, over the session's protected store. A new session starts fresh; nothing here outlives it.
/// </summary>
public sealed partial class GlobalVariables
{
    /// <param name="store">The platform store every protected and plain entry goes to.</param>
    /// <param name="data">The data folder whose English level list names the cloud payload's records; none: no payload.</param>
    /// <param name="log">Where what goes wrong with the cloud payload is said.</param>
    /// <param name="advertising">The service banners come from.</param>
    public GlobalVariables(IPreferenceStore store, IDataFolder? data = null, ILog? log = null, IAdvertising? advertising = null)
    {
        Store = store ?? throw new ArgumentNullException(nameof(store));
        dataFolder = data;
        cloudLog = log ?? new MemoryLog();
        Advertising = advertising ?? new NoAdvertising();
    }

    public int PlayerStatus;
    public bool fstar;
    public bool sstar;
    public bool tstar;
    public bool chal;
    public int stars;
    public int gkeys;
    public int adcounter;
    public string PastLevel = "";
    public int mV;
    public int sV;
    public float MusicTime;
    public int MusicNumber;
    public int comandc;

    /// <summary>The values above as they stand: what a kept game is put back to before it is played again.</summary>
    public readonly record struct Memo(int PlayerStatus, bool FirstStar, bool SecondStar, bool ThirdStar, bool Challenge, int Stars,
        int Keys, int AdCounter, string PastLevel, int MusicVolume, int SoundVolume, float MusicTime, int MusicNumber, int Commands);

    public Memo Remember() => new(PlayerStatus, fstar, sstar, tstar, chal, stars, gkeys, adcounter, PastLevel, mV, sV, MusicTime, MusicNumber, comandc);

    /// <summary>Puts back the values <paramref name="m"/> remembered; the store is the caller's to put back.</summary>
    public void Recall(Memo m) =>
        (PlayerStatus, fstar, sstar, tstar, chal, stars, gkeys, adcounter, PastLevel, mV, sV, MusicTime, MusicNumber, comandc) =
        (m.PlayerStatus, m.FirstStar, m.SecondStar, m.ThirdStar, m.Challenge, m.Stars, m.Keys, m.AdCounter, m.PastLevel, m.MusicVolume, m.SoundVolume,
            m.MusicTime, m.MusicNumber, m.Commands);
}
