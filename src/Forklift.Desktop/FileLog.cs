using Forklift.Engine.Services;

namespace Forklift.Desktop;

/// <summary>
/// The desktop log: every line to forklift.log in the save folder, warnings and errors also to standard
/// error. A log file that cannot be opened leaves standard error alone doing the job.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    private readonly StreamWriter? file;
    private readonly TextWriter stderr;

    public FileLog(string? path, TextWriter stderr)
    {
        this.stderr = stderr;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"[Warning] cannot write the log file \"{path}\": {e.Message}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        file?.WriteLine($"[{level}] {message}");
        if (level != LogLevel.Info) stderr.WriteLine($"[{level}] {message}");
    }

    public void Dispose() => file?.Dispose();
}
