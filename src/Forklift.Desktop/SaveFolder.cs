namespace Forklift.Desktop;

/// <summary>The folder that holds the player's progress, in the place each platform expects user data.</summary>
public static class SaveFolder
{
    public static string Default() => Default(
        OperatingSystem.IsWindows() ? SavePlatform.Windows : OperatingSystem.IsMacOS() ? SavePlatform.MacOS : SavePlatform.Unix,
        Environment.GetEnvironmentVariable,
        Environment.GetFolderPath);

    /// <summary>
    /// The cloud folder used until the player chooses one: beside the save folder, in the user's data folder
    /// (not inside it: the save folder holds this computer's own store, which must never be synced).
    /// </summary>
    public static string DefaultCloud(string saveFolder)
    {
        var full = Path.TrimEndingDirectorySeparator(Path.GetFullPath(saveFolder));
        return Path.Combine(Path.GetDirectoryName(full) ?? full, Path.GetFileName(full) + "-cloud");
    }

    /// <summary>The same choice for a given platform and environment, so every branch can be tested on any machine.</summary>
    internal static string Default(SavePlatform platform, Func<string, string?> environment, Func<Environment.SpecialFolder, string> folder)
    {
        switch (platform)
        {
            case SavePlatform.Windows:
                return Path.Combine(folder(Environment.SpecialFolder.LocalApplicationData), "Forklift");
            case SavePlatform.MacOS:
                return Path.Combine(folder(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "Forklift");
            default:
                // XDG says a relative XDG_DATA_HOME is to be ignored.
                var xdg = environment("XDG_DATA_HOME");
                if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
                    return Path.Combine(xdg, "forklift");
                return Path.Combine(folder(Environment.SpecialFolder.UserProfile), ".local", "share", "forklift");
        }
    }
}

internal enum SavePlatform { Unix, Windows, MacOS }
