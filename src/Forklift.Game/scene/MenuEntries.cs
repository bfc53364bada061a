using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>One button of the level menu: the level's name, its place in the list, and the price of its star gate, if any.</summary>
public sealed record MenuEntry(string Level, int Number, int? GatePrice);

/// <summary>The one place that says which buttons the level menu has, in order.</summary>
public static class MenuEntries
{
    /// <summary>
    /// Star gates at the levels that bring a new idea, so that a player who collects stars can skip ahead:
    /// the first loop, the first "if", the first robots and the boss.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, int> GatePrices = new Dictionary<string, int>(StringComparer.Ordinal)
    {
        ["Simple"] = 9,
        ["What if"] = 20,
        ["Chaos"] = 26,
        ["Boss I"] = 60,
    };

    /// <summary>Every shipped level of the level list, in play order.</summary>
    public static IReadOnlyList<MenuEntry> Shipped(GameSession session)
    {
        var entries = new List<MenuEntry>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var name in LevelChain.Levels(session))
        {
            if (name == "" || !seen.Add(name)) continue;
            entries.Add(new MenuEntry(name, entries.Count + 1, GatePrices.TryGetValue(name, out var price) ? price : null));
        }
        return entries;
    }
}
