using System.Security.Cryptography;
using Forklift.Engine.Services;

namespace Forklift.Platform.SavedGames;

/// <summary>
/// Saved games in a folder that the player keeps in sync between computers with a tool of their own.
/// Each saved game is a folder of version files, one per computer ("Save/1f0c….save"); a computer
/// writes only its own file, atomically (a temporary file in the same folder, flushed, renamed over the
/// old one), so a sync tool never sees half a file and a crash leaves the previous version whole.
/// Opening reads every version, the conflict copies that sync tools make included (they keep the
/// extension), skips damaged ones with a log line, and picks the longest played time, then the latest
/// written; the opened game also lists every verified version, so that a restore can merge them all. Nothing is ever deleted. The work is done in the call; the completion waits for
/// <see cref="RunCompletions"/>.
/// </summary>
public sealed class CloudFolderSavedGames : ISavedGames
{
    public const string VersionExtension = ".save";

    /// <summary>Largest version file read: a saved game is a few kilobytes, so anything bigger is not one.</summary>
    public const long MaxVersionBytes = 1 << 20;

    /// <summary>Skipped versions of one saved game named one by one in the log; more are summed up in one line.</summary>
    public const int SkipsNamed = 3;

    /// <summary>Files in the save folder: the folder the player chose, and this computer's id.</summary>
    public const string ChoiceFileName = "cloud-folder.txt";
    public const string DeviceIdFileName = "cloud-device.txt";

    private readonly CompletionQueue completions = new();
    private readonly ILog log;
    private readonly IClock clock;
    private readonly string? saveFolder;

    /// <param name="folder">The cloud folder.</param>
    /// <param name="deviceId">This computer's id: names its version files.</param>
    /// <param name="saveFolder">Where a folder chosen with <see cref="ChangeLocation"/> is kept; null keeps nothing.</param>
    public CloudFolderSavedGames(string folder, string deviceId, ILog log, IClock clock, string? deviceName = null, string? saveFolder = null)
    {
        if (!IsPlainName(deviceId)) throw new ArgumentException($"device id \"{deviceId}\" is not a plain file name", nameof(deviceId));
        Folder = Normalize(folder);
        DeviceId = deviceId;
        DeviceName = deviceName ?? Environment.MachineName;
        this.log = log;
        this.clock = clock;
        this.saveFolder = saveFolder;
    }

    /// <summary>
    /// The service for a save folder: the cloud folder is <paramref name="chosen"/> when given (for this
    /// run), else the one kept in the save folder, else <paramref name="defaultFolder"/>; the device id
    /// is read from the save folder, or made at random and kept there.
    /// </summary>
    public static CloudFolderSavedGames ForSaveFolder(string saveFolder, string? chosen, string defaultFolder, ILog log, IClock clock)
    {
        var folder = chosen ?? ReadKeptChoice(saveFolder, log) ?? defaultFolder;
        return new CloudFolderSavedGames(folder, DeviceIdFor(saveFolder, log), log, clock, saveFolder: saveFolder);
    }

    public string Folder { get; private set; }
    public string DeviceId { get; }
    public string DeviceName { get; }

    public bool IsSignedIn { get; private set; }
    public bool DebugLog { get; set; }
    public string Location => Folder;
    public bool CanChangeLocation => true;

    /// <summary>Completions not delivered yet.</summary>
    public int Pending => completions.Count;

    public void ChangeLocation(string location)
    {
        var folder = Normalize(location);
        IsSignedIn = false;
        if (folder == Folder) return;
        Folder = folder;
        if (saveFolder == null) return;
        try { WriteAtomically(saveFolder, ChoiceFileName, System.Text.Encoding.UTF8.GetBytes(folder + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the chosen cloud folder could not be kept in \"{saveFolder}\": {e.Message}; it holds for this run");
        }
    }

    public void SignIn(Action<bool> done)
    {
        bool ok = Probe();
        completions.Post(() =>
        {
            IsSignedIn = ok;
            done(ok);
        });
    }

    public void Open(string name, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        var (status, game) = IsSignedIn ? OpenNow(name) : (SavedGameStatus.AuthenticationError, null);
        completions.Post(() => done(status, game));
    }

    public void Read(SavedGameMetadata game, Action<SavedGameStatus, byte[]> done)
    {
        var status = IsSignedIn ? SavedGameStatus.Success : SavedGameStatus.AuthenticationError;
        var bytes = status == SavedGameStatus.Success ? game.Content.ToArray() : [];
        completions.Post(() => done(status, bytes));
    }

    public void Commit(SavedGameMetadata game, SavedGameUpdate update, byte[] content, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        var (status, committed) = IsSignedIn ? CommitNow(game.Name, update, content) : (SavedGameStatus.AuthenticationError, null);
        completions.Post(() => done(status, committed));
    }

    public void FetchAll(Action<SavedGameStatus, IReadOnlyList<SavedGameMetadata>> done)
    {
        var status = IsSignedIn ? SavedGameStatus.Success : SavedGameStatus.AuthenticationError;
        var all = new List<SavedGameMetadata>();
        if (status == SavedGameStatus.Success)
        {
            try
            {
                foreach (var dir in Directory.GetDirectories(Folder).Order(StringComparer.Ordinal))
                {
                    var name = Path.GetFileName(dir);
                    if (!IsPlainName(name) || SafeFile.KindOf(dir) == SafeFile.Kind.Link) continue;
                    var (s, g) = OpenNow(name);
                    if (s == SavedGameStatus.Success && g!.WrittenUtc != DateTime.MinValue) all.Add(g);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"the cloud folder \"{Folder}\" could not be listed: {e.Message}");
                status = SavedGameStatus.InternalError;
            }
        }
        completions.Post(() => done(status, all));
    }

    public void RunCompletions(Action<Exception>? failed = null) => completions.Run(failed);

    public bool IsReachable => Directory.Exists(Folder);

    private bool missingLogged;

    private void Missing()
    {
        if (missingLogged) return;
        missingLogged = true;
        log.Warn($"the cloud folder \"{LogText.Escape(Folder)}\" is not there; nothing is written to it until it is back");
    }

    /// <summary>The file this computer writes for a saved game.</summary>
    public string OwnVersionPath(string name) => Path.Combine(Folder, name, DeviceId + VersionExtension);

    private bool Probe()
    {
        // A new file with a name nobody can know ahead: a link planted by a peer is never opened.
        var probe = SafeFile.TempPath(Folder, "probe");
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.WriteByte(1);
                fs.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            if (DebugLog) log.Info($"signed in to the cloud folder \"{Folder}\" as \"{DeviceId}\"");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"the cloud folder \"{LogText.Escape(Folder)}\" cannot be used: {LogText.Escape(e.Message)}");
            return false;
        }
    }

    private (SavedGameStatus, SavedGameMetadata?) OpenNow(string name)
    {
        if (!IsPlainName(name)) return (SavedGameStatus.BadInputError, null);
        if (!Directory.Exists(Folder))
        {
            // The folder went away (a drive unplugged, a sync tool stopped): the sign-in holds, and the next open tries again.
            Missing();
            return (SavedGameStatus.InternalError, null);
        }
        missingLogged = false;
        var dir = Path.Combine(Folder, name);
        SavedGameMetadata? best = null;
        string bestFile = "";
        var all = new List<SavedGameMetadata>();
        var skips = new SkippedVersions(name);
        try
        {
            var kind = SafeFile.KindOf(dir);
            if (kind == SafeFile.Kind.Missing) return (SavedGameStatus.Success, new SavedGameMetadata { Name = name });
            if (kind != SafeFile.Kind.Folder)
            {
                log.Warn($"cloud save \"{name}\": \"{LogText.Escape(dir)}\" is not a plain folder (a link or a file); it is not read");
                return (SavedGameStatus.InternalError, null);
            }
            foreach (var file in Directory.GetFiles(dir, "*" + VersionExtension))
            {
                var fileName = Path.GetFileName(file);
                // Hidden and "~" files are temporary files of this game or of sync tools, never versions.
                if (!fileName.EndsWith(VersionExtension, StringComparison.Ordinal) || fileName.StartsWith('.') || fileName.StartsWith('~')) continue;
                var version = ReadVersion(file, fileName, name, skips);
                if (version == null) continue;
                all.Add(version);
                if (best == null || Better(version, fileName, best, bestFile))
                {
                    best = version;
                    bestFile = fileName;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cloud save \"{name}\" could not be opened: {LogText.Escape(e.Message)}");
            return (SavedGameStatus.InternalError, null);
        }
        finally
        {
            skips.Summarise(log);
        }
        if (DebugLog && best != null) log.Info($"cloud save \"{name}\": opened \"{bestFile}\", {best}");
        if (best == null) return (SavedGameStatus.Success, new SavedGameMetadata { Name = name });
        // Every verified version goes along, so that a restore merges the wins of all computers, not only the best one's.
        return (SavedGameStatus.Success, new SavedGameMetadata
        {
            Name = best.Name, Description = best.Description, TotalPlayedTime = best.TotalPlayedTime, WrittenUtc = best.WrittenUtc,
            Device = best.Device, Content = best.Content, Versions = all,
        });
    }

    /// <summary>The version a file holds, or null when it is skipped (the reason kept for the summary line).</summary>
    private SavedGameMetadata? ReadVersion(string file, string fileName, string name, SkippedVersions skips)
    {
        // Never through a link, never a FIFO or a device, never more than a saved game can hold.
        try { return SavedGameFile.Read(SafeFile.ReadAllBytes(file, MaxVersionBytes), name); }
        catch (Exception e) when (e is FormatException or OverflowException or IOException or UnauthorizedAccessException)
        {
            skips.Add(fileName, e is IOException ? e.Message.Replace(file, fileName, StringComparison.Ordinal) : e.Message, log);
            return null;
        }
    }

    /// <summary>Longest played time wins; on a tie the latest written; then the file name, so the choice is the same on every computer.</summary>
    private static bool Better(SavedGameMetadata a, string aFile, SavedGameMetadata b, string bFile)
    {
        if (a.TotalPlayedTime != b.TotalPlayedTime) return a.TotalPlayedTime > b.TotalPlayedTime;
        if (a.WrittenUtc != b.WrittenUtc) return a.WrittenUtc > b.WrittenUtc;
        return string.CompareOrdinal(aFile, bFile) < 0;
    }

    private (SavedGameStatus, SavedGameMetadata?) CommitNow(string name, SavedGameUpdate update, byte[] content)
    {
        if (!IsPlainName(name) || update.TotalPlayedTime < TimeSpan.Zero) return (SavedGameStatus.BadInputError, null);
        var version = new SavedGameMetadata
        {
            Name = name,
            Description = update.Description,
            TotalPlayedTime = update.TotalPlayedTime,
            WrittenUtc = clock.LocalNow.ToUniversalTime(),
            Device = DeviceName,
            Content = content.ToArray(),
        };
        // A folder that went away is never made again by a write: nothing would sync what lands there.
        if (!Directory.Exists(Folder))
        {
            Missing();
            return (SavedGameStatus.InternalError, null);
        }
        missingLogged = false;
        try
        {
            WriteAtomically(Path.Combine(Folder, name), DeviceId + VersionExtension, SavedGameFile.Write(version));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"cloud save \"{name}\" could not be written: {e.Message}");
            return (SavedGameStatus.InternalError, null);
        }
        if (DebugLog) log.Info($"cloud save \"{name}\": committed {version}");
        return (SavedGameStatus.Success, version);
    }

    /// <summary>
    /// A new file with a random name in the same folder, flushed to the disk, then renamed over the old file
    /// (<see cref="SafeFile.WriteAtomically"/>); a folder or a file that is a link is refused, never written through.
    /// </summary>
    private static void WriteAtomically(string dir, string fileName, byte[] bytes)
    {
        Directory.CreateDirectory(dir);
        var kind = SafeFile.KindOf(dir);
        if (kind != SafeFile.Kind.Folder) SafeFile.RefuseUnlessFile(dir, kind == SafeFile.Kind.File ? SafeFile.Kind.Special : kind);
        SafeFile.WriteAtomically(Path.Combine(dir, fileName), bytes);
    }

    /// <summary>Largest file of this class kept in the save folder read (a folder name, an id).</summary>
    private const long KeptFileBytes = 64 << 10;

    private static string Normalize(string folder)
    {
        var f = folder.Trim();
        if (f == "~" || f.StartsWith("~/", StringComparison.Ordinal))
            f = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), f.Length > 2 ? f[2..] : "");
        try { return Path.TrimEndingDirectorySeparator(Path.GetFullPath(f)); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return f; }
    }

    private static bool IsPlainName(string name) =>
        name.Length is > 0 and <= 100 && name != "." && name != ".." && name.IndexOfAny(Path.GetInvalidFileNameChars()) < 0
        && name.IndexOfAny(['/', '\\', ':']) < 0;

    private static string? ReadKeptChoice(string saveFolder, ILog log)
    {
        var file = Path.Combine(saveFolder, ChoiceFileName);
        try
        {
            if (SafeFile.KindOf(file) == SafeFile.Kind.Missing) return null;
            var line = SafeFile.ReadAllText(file, KeptFileBytes).Split('\n')[0].Trim();
            return string.IsNullOrEmpty(line) ? null : line;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the chosen cloud folder could not be read from \"{file}\": {LogText.Escape(e.Message)}; the default folder is used");
            return null;
        }
    }

    /// <summary>This computer's id, kept in the save folder; made once at random (a seeded game random would give every computer the same).</summary>
    public static string DeviceIdFor(string saveFolder, ILog log)
    {
        var file = Path.Combine(saveFolder, DeviceIdFileName);
        try
        {
            if (SafeFile.KindOf(file) != SafeFile.Kind.Missing)
            {
                var id = SafeFile.ReadAllText(file, KeptFileBytes).Trim();
                if (id.Length is >= 8 and <= 64 && id.All(char.IsAsciiHexDigitLower)) return id;
                log.Warn($"the device id in \"{file}\" is damaged; a new one is made");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the device id could not be read from \"{file}\": {LogText.Escape(e.Message)}");
        }
        var made = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        try { WriteAtomically(saveFolder, DeviceIdFileName, System.Text.Encoding.UTF8.GetBytes(made + "\n")); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"the device id could not be kept in \"{saveFolder}\": {e.Message}; it holds for this run");
        }
        return made;
    }
}
