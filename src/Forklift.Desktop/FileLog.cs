using Forklift.Engine.Services;

namespace Forklift.Desktop;

/// <summary>
/// The desktop log: every line to forklift.log in the save folder, warnings and errors also to standard
/// error. A log file that cannot be opened leaves standard error alone doing the job. Every message stays
/// one line of a bounded length, whatever a caller hands over.
/// </summary>
public sealed class FileLog : ILog, IDisposable
{
    /// <summary>Characters of one log line at most; a longer message is cut and says how long it was.</summary>
    public const int MaxLineChars = 2000;

    private readonly StreamWriter? file;
    private readonly TextWriter stderr;

    public FileLog(string? path, TextWriter stderr)
    {
        this.stderr = stderr;
        if (path is null) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // The old log is removed and a new file made exclusively: a link left at its name is removed,
            // never followed (opening it for writing would empty whatever it points to).
            var kind = SafeFile.KindOf(path);
            if (kind == SafeFile.Kind.Folder) SafeFile.RefuseUnlessFile(path, kind);
            if (kind != SafeFile.Kind.Missing) File.Delete(path);
            file = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"[Warning] cannot write the log file \"{path}\": {OneLine(e.Message)}");
        }
    }

    public void Write(LogLevel level, string message)
    {
        var line = $"[{level}] {OneLine(message)}";
        file?.WriteLine(line);
        if (level != LogLevel.Info) stderr.WriteLine(line);
    }

    /// <summary>A message of several lines folded into one (" | " between them), control characters escaped, cut at <see cref="MaxLineChars"/>.</summary>
    public static string OneLine(string message)
    {
        if (message.Length <= MaxLineChars && !message.Any(char.IsControl) && !message.Any(char.IsSurrogate)) return message;
        var folded = string.Join(" | ", message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        int cut = Math.Min(folded.Length, MaxLineChars);
        if (cut < folded.Length && char.IsHighSurrogate(folded[cut - 1])) cut--;
        var sb = new System.Text.StringBuilder(cut + 32);
        for (int i = 0; i < cut; i++)
        {
            char c = folded[i];
            if (char.IsHighSurrogate(c) && i + 1 < folded.Length && char.IsLowSurrogate(folded[i + 1])) sb.Append(c).Append(folded[++i]);
            else if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (cut < folded.Length) sb.Append($"… ({message.Length} characters)");
        return sb.ToString();
    }

    public void Dispose() => file?.Dispose();
}
