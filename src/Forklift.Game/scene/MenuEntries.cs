using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// One button of the level menu: the level's name, its place in the list, the price of its star gate, if any,
/// and the heading of the chapter that it opens, if it opens one.
/// </summary>
public sealed record MenuEntry(string Level, int Number, int? GatePrice, string? Chapter = null);

/// <summary>The one place that says which buttons the level menu has, in order.</summary>
public static class MenuEntries
{
    /// <summary>Every shipped level of the level list, in play order, with the price of its star gate from its facts.</summary>
    public static IReadOnlyList<MenuEntry> Shipped(GameSession session)
    {
        var entries = new List<MenuEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in LevelChain.Levels(session))
        {
            if (name == "" || !seen.Add(name)) continue;
            entries.Add(new MenuEntry(name, entries.Count + 1, session.Facts.GatePrice(name), session.Facts.Of(name)?.Chapter));
        }
        return entries;
    }
}
