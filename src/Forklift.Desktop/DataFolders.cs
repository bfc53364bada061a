namespace Forklift.Desktop;

/// <summary>Where the data folder and the player's own levels are on disk.</summary>
public static class DataFolders
{
    /// <summary>
    /// The repository's data folder when <paramref name="start"/> lies inside a checkout of the game (a folder
    /// above it holds Forklift.slnx and data/Levels), else null.
    /// </summary>
    public static string? Checkout(string start)
    {
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Forklift.slnx")) && Directory.Exists(Path.Combine(dir.FullName, "data", "Levels")))
                return Path.Combine(dir.FullName, "data");
        }
        return null;
    }

    /// <summary>The player's own levels: "Levels/" + name + ".json" under the save folder.</summary>
    public static string OwnLevels(string saveDir) => saveDir;
}
