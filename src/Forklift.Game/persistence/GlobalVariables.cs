namespace Forklift.Game.Persistence;

/// <summary>
/// The game's shared state for the whole run: the live program, the current level's stars, totals,
/// counters and the heading. Static by design; <see cref="Reset"/> is called when a game host starts.
/// </summary>
public static partial class GlobalVariables
{
    public static int PlayerStatus;
    public static string Code = "";
    public static bool fstar;
    public static bool sstar;
    public static bool tstar;
    public static bool chal;
    public static int stars;
    public static int gkeys;
    public static int adcounter;
    public static string PastLevel = "";
    public static int mV;
    public static int sV;
    public static float MusicTime;
    public static int MusicNumber;
    public static int comandc;

    /// <summary>Back to the values of a fresh start of the game.</summary>
    public static void Reset()
    {
        PlayerStatus = 0;
        Code = "";
        fstar = sstar = tstar = chal = false;
        stars = gkeys = adcounter = 0;
        PastLevel = "";
        mV = sV = 0;
        MusicTime = 0;
        MusicNumber = 0;
        comandc = 0;
    }
}
