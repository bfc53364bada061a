using System.Globalization;
using System.Text;
using Forklift.Engine.Services;

namespace Forklift.Desktop;

/// <summary>
/// One running game per save folder: the game holds "forklift.lock" in the folder open without sharing for
/// as long as it runs. The system lets go of it when the process ends in any way, a kill included, so a
/// stale lock file never keeps the game from starting. A second game on the same folder would write its
/// stale stars over the first one's win, so it is turned away before it touches the store or the log.
/// Only a lock that another process really holds says so; any other trouble is said as what it is.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "forklift.lock";

    /// <summary>Exit status of a game turned away because another one runs on its save folder.</summary>
    public const int AlreadyRunningExit = ExitStatus.AlreadyRunning;

    private readonly FileStream stream;

    private SaveFolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// <see cref="Unavailable"/>: the folder is there but the lock cannot be taken (read-only, full), so the
    /// game plays on; <see cref="FolderUnusable"/>: there is no folder to play in (a file stands there).
    /// </summary>
    public enum Result { Taken, HeldByAnother, Unavailable, FolderUnusable }

    /// <summary>
    /// Takes the folder. <see cref="Result.HeldByAnother"/> only when another process holds the lock;
    /// otherwise the reason, one line, says what is wrong.
    /// </summary>
    public static Result TryTake(string saveDir, out SaveFolderLock? taken, out string reason)
    {
        taken = null;
        reason = "";
        try
        {
            var folderKind = SafeFile.KindOf(saveDir);
            if (folderKind is SafeFile.Kind.File or SafeFile.Kind.Special)
            {
                reason = folderKind == SafeFile.Kind.File ? "it is a file, not a folder" : "it is not a folder";
                return Result.FolderUnusable;
            }
            Directory.CreateDirectory(saveDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return Result.FolderUnusable;
        }
        var path = Path.Combine(saveDir, FileName);
        var kind = SafeFile.KindOf(path);
        if (kind is not (SafeFile.Kind.Missing or SafeFile.Kind.File))
        {
            // A link would have its target emptied by the lock; a FIFO would hold the open.
            try { SafeFile.RefuseUnlessFile(path, kind); }
            catch (IOException e) { reason = e.Message; }
            return Result.Unavailable;
        }
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeld(e))
        {
            return Result.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return Result.Unavailable;
        }
        try
        {
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
        }
        catch (IOException e)
        {
            // The lock is held all the same (a full disk refuses only the process id written into it).
            reason = e.Message;
        }
        taken = new SaveFolderLock(stream);
        return Result.Taken;
    }

    /// <summary>The one line a second game says.</summary>
    public static string AlreadyRunningMessage(string saveDir) =>
        $"Forklift is already running on the save folder \"{saveDir}\"; this second one closes so that it does not overwrite the progress of the first";

    /// <summary>The one line of a save folder the game cannot play in.</summary>
    public static string UnusableMessage(string saveDir, string reason) =>
        $"the save folder \"{LogText.Escape(saveDir)}\" cannot be used: {LogText.Escape(reason)}; choose another with --save-dir";

    // A lock held by another process: a sharing or lock violation on Windows, a refused flock (EWOULDBLOCK,
    // which the runtime puts in HResult) on Unix. Anything else (no space, no rights) is not another game.
    private static bool IsHeld(IOException e) =>
        e.GetType() == typeof(IOException) && (OperatingSystem.IsWindows()
            ? (e.HResult & 0xFFFF) is 32 or 33
            : e.HResult == (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 35 : 11));

    public void Dispose() => stream.Dispose();
}
