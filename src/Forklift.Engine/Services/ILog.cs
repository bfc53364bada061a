namespace Forklift.Engine.Services;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log.</summary>
public interface ILog
{
    void Write(LogLevel level, string message);
}

public static class LogExtensions
{
    public static void Info(this ILog log, string message) => log.Write(LogLevel.Info, message);
    public static void Warn(this ILog log, string message) => log.Write(LogLevel.Warning, message);
    public static void Error(this ILog log, string message) => log.Write(LogLevel.Error, message);
}

/// <summary>Keeps every line; tests read them back.</summary>
public sealed class MemoryLog : ILog
{
    private readonly List<(LogLevel Level, string Message)> lines = new();
    public IReadOnlyList<(LogLevel Level, string Message)> Lines => lines;
    public void Write(LogLevel level, string message) => lines.Add((level, message));
    public IEnumerable<string> Messages(LogLevel level) => lines.Where(l => l.Level == level).Select(l => l.Message);
}

/// <summary>Writes lines to a text writer (standard error in the desktop host) and forwards them.</summary>
public sealed class TextLog(TextWriter writer, ILog? next = null) : ILog
{
    public void Write(LogLevel level, string message)
    {
        writer.WriteLine($"[{level}] {message}");
        next?.Write(level, message);
    }
}
