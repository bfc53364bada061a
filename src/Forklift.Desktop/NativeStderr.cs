using System.Runtime.InteropServices;
using Forklift.Engine.Services;

namespace Forklift.Desktop;

/// <summary>
/// Catches what native libraries write straight to the process's standard error (the sound library's
/// warnings about missing sound cards) and puts it into the log instead of the terminal.
/// </summary>
public static class NativeStderr
{
    [DllImport("libc", SetLastError = true)] private static extern int dup(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int dup2(int from, int to);
    [DllImport("libc", SetLastError = true)] private static extern int close(int fd);
    [DllImport("libc", SetLastError = true)] private static extern int open(string path, int flags, int mode);

    private const int O_WRONLY = 1, O_CREAT = 0x40, O_TRUNC = 0x200;

    /// <summary>Runs <paramref name="action"/> with standard error sent to the log (each line as "prefix: line"); elsewhere than Linux it just runs it.</summary>
    public static T IntoLog<T>(ILog log, string prefix, Func<T> action)
    {
        if (!OperatingSystem.IsLinux()) return action();
        string temp = Path.Combine(Path.GetTempPath(), $"forklift-stderr-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
        int saved = -1, file = -1;
        try
        {
            saved = dup(2);
            file = open(temp, O_WRONLY | O_CREAT | O_TRUNC, Convert.ToInt32("600", 8));
            if (saved < 0 || file < 0 || dup2(file, 2) < 0) return action();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return action();
        }
        try
        {
            return action();
        }
        finally
        {
            dup2(saved, 2);
            close(saved);
            close(file);
            try
            {
                foreach (var line in File.ReadAllLines(temp))
                    if (line.Trim() != "") log.Info($"{prefix}: {line}");
                File.Delete(temp);
            }
            catch (IOException) { }
        }
    }
}
