namespace Forklift.Desktop;

/// <summary>The game's exit statuses, one for each outcome a caller (a script, a desktop launcher) may act on; the README lists them.</summary>
public static class ExitStatus
{
    public const int Ok = 0;

    /// <summary>A script, a benchmark or a run that did not do what it was asked.</summary>
    public const int Failed = 1;

    /// <summary>A bad option, an unknown level, an unreadable script or batch file.</summary>
    public const int BadOption = 2;

    /// <summary>Another game holds the save folder.</summary>
    public const int AlreadyRunning = 3;

    /// <summary>No display to open the window on.</summary>
    public const int NoDisplay = 4;

    /// <summary>The save folder cannot be made or is not a folder.</summary>
    public const int SaveFolderUnusable = 5;
}
