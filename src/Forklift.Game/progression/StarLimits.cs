namespace Forklift.Game.Progression;

/// <summary>The two star limits of every level, looked up by exact level name.</summary>
public static class StarLimits
{
    /// <summary>The limits of a level that is not in the table (a player's own level): those the result panel starts with.</summary>
    public static readonly (int ComandCount, int TimeC) OutsideTable = (15, 10);

    /// <summary>The two limits that judge a win of <paramref name="level"/>; <paramref name="inTable"/> says whether they are its own.</summary>
    public static (int ComandCount, int TimeC) For(string level, out bool inTable)
    {
        inTable = Table.TryGetValue(level, out var limits);
        return inTable ? limits : OutsideTable;
    }

    /// <summary>Level name → (most blocks for the second star, most blocks for the third star).</summary>
    public static readonly IReadOnlyDictionary<string, (int ComandCount, int TimeC)> Table =
        new Dictionary<string, (int, int)>(StringComparer.Ordinal)
        {
            ["Tutorial I"] = (15, 10),
            ["Tutorial II"] = (15, 10),
            ["Tutorial III"] = (15, 10),
            ["Launch"] = (20, 15),
            ["Two targets"] = (30, 20),
            ["Simple"] = (40, 10),
            ["Rearrangement"] = (30, 15),
            ["Corner"] = (45, 30),
            ["Symmetry"] = (40, 10),
            ["What if"] = (40, 20),
            ["Maze"] = (20, 10),
            ["Chaos"] = (30, 15),
            ["Chaos II"] = (35, 15),
            ["Left Right"] = (40, 20),
            ["Wave"] = (40, 15),
            ["Corner II"] = (35, 15),
            ["Symmetry II"] = (50, 30),
            ["Space problems"] = (45, 20),
            ["Quillmark"] = (80, 60),
            ["Chaos III"] = (35, 15),
            ["Snake"] = (20, 13),
            ["Corner III"] = (55, 45),
            ["Choice"] = (35, 20),
            ["Markers"] = (35, 25),
            ["Its magic"] = (30, 25),
            ["Dig out"] = (65, 55),
            ["Hourglass"] = (25, 15),
            ["Golden Ratio"] = (25, 15),
            ["Boss I"] = (25, 15),
            ["Wall"] = (35, 25),
        };
}
