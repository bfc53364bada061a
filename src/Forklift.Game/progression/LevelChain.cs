using Forklift.Game.Persistence;
using Forklift.Game.Presentation;

namespace Forklift.Game.Progression;

/// <summary>
/// The unlock chain over the level list of the current language: a level opens when the level before it
/// holds its first star or its star gate's price is reached, and stays open once its lock flag says "0".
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

    /// <summary>The stored lock flag of <paramref name="level"/>, or null while none is stored.</summary>
    public static string? StoredFlag(GameSession session, string level)
    {
        var key = GlobalVariables.LockKey(level);
        return session.Progress.HasStored(key) ? session.Progress.LoadString(key) : null;
    }

    /// <summary>
    /// Whether a stored flag keeps its level open: only a verified "0". An entry that fails its digest reads as ""
    /// and so as locked, the safe meaning of a lock; the chain and the gates open the level again if it may be.
    /// </summary>
    public static bool IsOpenFlag(string? flag) => flag == Open;

    public static void StoreOpen(GameSession session, string level) => session.Progress.Save(GlobalVariables.LockKey(level), Open);

    /// <summary>
    /// The unlock rule: a level is open when it is the first of the list, when the level before it holds its
    /// first star, or when its flag says open (stored by an earlier opening: the chain, its star gate, Next level).
    /// </summary>
    public static bool IsOpen(bool first, bool beforeHoldsFirstStar, string? flag) =>
        first || beforeHoldsFirstStar || IsOpenFlag(flag);

    /// <summary>A star gate opens its level once the stars total reaches its price.</summary>
    public static bool GateOpens(int stars, int price) => stars >= price;

    /// <summary>
    /// Whether the unlock rule lets <paramref name="level"/> be played now, with the first level being the one
    /// with none before it; a first star just won opens the next level before the menu's refresh stores it.
    /// </summary>
    public static bool IsPlayable(GameSession session, string level)
    {
        var before = Previous(session, level);
        return IsOpen(before == null, before != null && HoldsFirstStar(session, before), StoredFlag(session, level));
    }

    private static int IndexOf(IReadOnlyList<string> names, string level)
    {
        for (int i = 0; i < names.Count; i++)
            if (names[i] == level) return i;
        return -1;
    }
}
