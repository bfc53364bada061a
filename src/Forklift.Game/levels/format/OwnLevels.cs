namespace Forklift.Game.Levels.Format;

/// <summary>
/// A player's own levels: files "Levels/" + name + ".json" in the player's own folder, made with the level
/// editor. They are played like any level but stand outside the level list, the unlock chain and the cloud
/// payload; a name that the game's data folder also has is always the shipped level.
/// </summary>
public static class OwnLevels
{
    /// <summary>The folder a level's file is read from: the player's own for a name only they have, else the game's data folder.</summary>
    public static IDataFolder FolderOf(GameServices services, string level)
    {
        var own = services.OwnLevels;
        var path = LevelFile.PathOf(level);
        if (own == null || !LevelName.IsUsable(level) || services.Data.Exists(path)) return services.Data;
        return own.Exists(path) ? own : services.Data;
    }

    /// <summary>The player's own levels in name order; none without a folder for them.</summary>
    public static IReadOnlyList<string> Names(GameServices services)
    {
        var own = services.OwnLevels;
        if (own == null) return [];
        return own.Files("Levels", ".json")
            .Select(f => f[..^".json".Length])
            .Where(n => LevelName.IsUsable(n) && !services.Data.Exists(LevelFile.PathOf(n)))
            .ToList();
    }

    /// <summary>A name for a new level that neither the game nor the player has yet: "My level 1", "My level 2", …</summary>
    public static string FreeName(GameServices services, string stem)
    {
        for (int i = 1; ; i++)
        {
            var name = $"{stem} {i}";
            var path = LevelFile.PathOf(name);
            if (!services.Data.Exists(path) && services.OwnLevels?.Exists(path) != true) return name;
        }
    }
}
