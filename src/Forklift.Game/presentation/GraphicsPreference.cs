namespace Forklift.Game.Presentation;

/// <summary>
/// The player's graphics setting in the preference store: "high" draws shadows and smooths edges, "low"
/// draws neither, for old machines. High unless "low" is stored.
/// </summary>
public static class GraphicsPreference
{
    public const string Key = "graphics";
    public const string High = "high";
    public const string Low = "low";

    public static bool IsHigh(IPreferenceStore prefs) => prefs.GetString(Key) != Low;

    public static void Set(IPreferenceStore prefs, bool high) => prefs.SetString(Key, high ? High : Low);
}
