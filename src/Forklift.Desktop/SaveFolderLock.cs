using System.Globalization;
using System.Text;

namespace Forklift.Desktop;

/// <summary>
/// One running game per save folder: the game holds "forklift.lock" in the folder open without sharing for
/// as long as it runs. The system lets go of it when the process ends in any way, a kill included, so a
/// stale lock file never keeps the game from starting. A second game on the same folder would write its
/// stale stars over the first one's win, so it is turned away before it touches the store or the log.
/// </summary>
public sealed class SaveFolderLock : IDisposable
{
    public const string FileName = "forklift.lock";

    /// <summary>Exit status of a game turned away because another one runs on its save folder.</summary>
    public const int AlreadyRunningExit = 3;

    private readonly FileStream stream;

    private SaveFolderLock(FileStream stream) => this.stream = stream;

    public enum Result { Taken, HeldByAnother, Unavailable }

    /// <summary>
    /// Takes the folder. <see cref="Result.HeldByAnother"/> when another game holds it;
    /// <see cref="Result.Unavailable"/> (with the reason) when the lock file cannot be made at all,
    /// for instance in a read-only folder, where the store itself then keeps progress in memory.
    /// </summary>
    public static Result TryTake(string saveDir, out SaveFolderLock? taken, out string reason)
    {
        taken = null;
        reason = "";
        try
        {
            Directory.CreateDirectory(saveDir);
            var path = Path.Combine(saveDir, FileName);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            stream.Write(Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n"));
            stream.Flush();
            taken = new SaveFolderLock(stream);
            return Result.Taken;
        }
        catch (IOException e) when (e is not (DirectoryNotFoundException or PathTooLongException) && IsSharingViolation(e))
        {
            return Result.HeldByAnother;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            reason = e.Message;
            return Result.Unavailable;
        }
    }

    /// <summary>The one line a second game says.</summary>
    public static string AlreadyRunningMessage(string saveDir) =>
        $"Forklift is already running on the save folder \"{saveDir}\"; this second one closes so that it does not overwrite the progress of the first";

    // A lock held by another process shows as a sharing violation (Windows) or a failed flock (Unix),
    // both an IOException without a more specific type.
    private static bool IsSharingViolation(IOException e) => e.GetType() == typeof(IOException);

    public void Dispose() => stream.Dispose();
}
