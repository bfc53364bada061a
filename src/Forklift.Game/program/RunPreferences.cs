namespace Forklift.Game.Program;

/// <summary>
/// The player's run choices, kept in the preference store so that they outlast a restart, a level and the
/// game: the run speed, and whether a restart plays the clear-and-build animation. A missing or odd value
/// reads as the default.
/// </summary>
public static class RunPreferences
{
    public const string SpeedKey = "runspeed";
    public const string ShowBuildKey = "showbuild";

    /// <summary>The stored speed, 1, 3 or 5; 1 when none (or another number) is stored.</summary>
    public static int Speed(IPreferenceStore prefs)
    {
        int v = prefs.GetInt(SpeedKey);
        return IsSpeed(v) ? v : 1;
    }

    private static bool IsSpeed(int v) => v == 1 || v == 3 || v == 5;

    public static void SetSpeed(IPreferenceStore prefs, int speed)
    {
        if (speed is 1 or 3 or 5 && (Speed(prefs) != speed || !prefs.HasKey(SpeedKey))) prefs.SetInt(SpeedKey, speed);
    }

    /// <summary>True when a restart plays the whole animation; off unless the player turned it on.</summary>
    public static bool ShowBuildOnRestart(IPreferenceStore prefs) => prefs.GetString(ShowBuildKey) == "1";

    public static void SetShowBuildOnRestart(IPreferenceStore prefs, bool show) => prefs.SetString(ShowBuildKey, show ? "1" : "0");
}
