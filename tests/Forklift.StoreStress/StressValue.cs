using System.Globalization;
using System.Text;

namespace Forklift.StoreStress;

/// <summary>
/// The saved text: the counter, a NUL, and a long filler derived from the counter, so that a write
/// spans several pages and a torn one would show as a filler that does not match its counter.
/// </summary>
public static class StressValue
{
    private const int FillerLength = 3000;

    public static string Format(long n)
    {
        var sb = new StringBuilder(n.ToString(CultureInfo.InvariantCulture)).Append('\0');
        for (int i = 0; i < FillerLength; i++) sb.Append((char)(1 + (n * 31 + i) % 0x7E));
        return sb.ToString();
    }

    /// <summary>The counter of a saved text; 0 for the empty text; -1 when the text is not one that <see cref="Format"/> made.</summary>
    public static long Parse(string s)
    {
        if (s.Length == 0) return 0;
        int nul = s.IndexOf('\0');
        if (nul < 0 || !long.TryParse(s.AsSpan(0, nul), NumberStyles.None, CultureInfo.InvariantCulture, out var n)) return -1;
        return s == Format(n) ? n : -1;
    }
}
