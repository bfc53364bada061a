using System.Globalization;
using System.Text;

namespace Forklift.Engine.Services;

/// <summary>Texts from outside (a program, a name) made safe for one log line: escaped and cut short.</summary>
public static class LogText
{
    /// <summary>Characters of an outside text that one log line carries at most.</summary>
    public const int MaxChars = 200;

    /// <summary>
    /// The text with control characters (line breaks, escapes, NUL) and lone surrogates written as \uXXXX
    /// and a backslash doubled, so the line stays one line and says exactly what was there; a longer text
    /// is cut after <see cref="MaxChars"/> characters and says how long it was.
    /// </summary>
    public static string Escape(string text)
    {
        int shown = Math.Min(text.Length, MaxChars);
        var sb = new StringBuilder(shown + 16);
        for (int i = 0; i < shown; i++)
        {
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                sb.Append(c).Append(text[++i]);
                continue;
            }
            if (c == '\\') sb.Append(@"\\");
            else if (char.IsControl(c) || char.IsSurrogate(c)) sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        if (text.Length > MaxChars) sb.Append($"… ({text.Length} characters)");
        return sb.ToString();
    }
}
