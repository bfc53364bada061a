using Forklift.Game.Persistence;
using Forklift.Game.Presentation;

namespace Forklift.Game.Progression;

/// <summary>
/// The unlock chain over the level list of the current language: a level opens when the level before it
/// holds its first star, and stays open once its lock flag says "0".
/// </summary>
public static class LevelChain
{
    public const string Locked = "1";
    public const string Open = "0";

    /// <summary>The level list in play order; the order of the levels' facts stands in while no language file was read.</summary>
    public static IReadOnlyList<string> Levels(GameSession session)
    {
        var names = session.Language.lng.levels;
        for (int i = 0; i < names.Count; i++)
            if (names[i] != "") return names;
        return session.Facts.Order;
    }

    /// <summary>The level after <paramref name="level"/> in the list, or null on the last level and for names not in it.</summary>
    public static string? Next(GameSession session, string level)
    {
        var names = Levels(session);
        int i = IndexOf(names, level);
        return i >= 0 && i + 1 < names.Count && names[i + 1] != "" ? names[i + 1] : null;
    }

    /// <summary>The level before <paramref name="level"/> in the list, or null for the first and for names not in it.</summary>
    public static string? Previous(GameSession session, string level)
    {
        var names = Levels(session);
        int i = IndexOf(names, level);
        return i > 0 ? names[i - 1] : null;
    }

    public static bool HoldsFirstStar(GameSession session, string level) => session.Progress.LoadBool(GlobalVariables.StarKey(level, 1));

    /// <summary>True while the stored lock flag of <paramref name="level"/> is "1"; a missing flag reads as open.</summary>
    public static bool IsLockedFlag(GameSession session, string level) => session.Progress.LoadString(GlobalVariables.LockKey(level)) == Locked;

    public static void StoreOpen(GameSession session, string level) => session.Progress.Save(GlobalVariables.LockKey(level), Open);

    /// <summary>
    /// Whether the chain lets <paramref name="level"/> be played now: its flag says open, or the level before
    /// it already holds a first star (which the menu's next refresh will store).
    /// </summary>
    public static bool IsPlayable(GameSession session, string level)
    {
        if (!session.Progress.HasStored(GlobalVariables.LockKey(level)))
            return Previous(session, level) is not { } p0 || HoldsFirstStar(session, p0);
        if (!IsLockedFlag(session, level)) return true;
        return Previous(session, level) is { } p && HoldsFirstStar(session, p);
    }

    private static int IndexOf(IReadOnlyList<string> names, string level)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == level) return i;
        return -1;
    }
}
