using System.Globalization;
using System.Text;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;

namespace Forklift.Desktop.Tools;

/// <summary>
/// Lists the preference store of a save folder for players and support, without changing or creating
/// anything. Keys are scrambled, so entries are recognised by scrambling every key the game uses for
/// the given level list; everything else is listed as unknown.
/// </summary>
public static class StoreInspector
{
    /// <summary>0 when the store was listed, 2 when there is no store, 1 when it cannot be read.</summary>
    public static int Run(string saveDirectory, TextWriter output, IReadOnlyList<string> levelNames)
    {
        var path = Path.GetFullPath(Path.Combine(saveDirectory, SqlitePreferenceStore.DefaultFileName));
        IReadOnlyList<PreferenceEntry> entries;
        try
        {
            entries = SqlitePreferenceStore.ReadEntries(path);
        }
        catch (FileNotFoundException)
        {
            output.WriteLine($"no preference store at \"{path}\"");
            return 2;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            output.WriteLine($"cannot read the preference store \"{path}\": {e.Message}");
            return 1;
        }

        var plain = new Dictionary<string, string>(StringComparer.Ordinal);
        var scrambled = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var k in GlobalVariables.KeyTable(levelNames))
        {
            if (k.Protected) scrambled.TryAdd(GlobalVariables.CalcXor(k.PlainKey), k.PlainKey);
            else plain.TryAdd(k.PlainKey, k.PlainKey);
        }

        output.WriteLine($"preference store \"{path}\": {entries.Count} entries");
        foreach (var e in entries)
            output.WriteLine(Describe(e, plain, scrambled));
        return 0;
    }

    private static string Describe(PreferenceEntry e, Dictionary<string, string> plain, Dictionary<string, string> scrambled)
    {
        if (scrambled.TryGetValue(e.Key, out var plainKey))
        {
            if (e.Kind != PreferenceKind.String) return $"{plainKey} = (does not verify: integer entry {e.IntValue})";
            if (e.StringValue.Length == 0) return $"{plainKey} = \"\"";
            var v = GlobalVariables.CheckHash(e.StringValue);
            return v.Length == 0 ? $"{plainKey} = (does not verify)" : $"{plainKey} = {Quote(v)}";
        }
        if (plain.ContainsKey(e.Key))
        {
            return e.Kind == PreferenceKind.String
                ? $"{e.Key} = {Quote(e.StringValue)} (plain)"
                : $"{e.Key} = {e.IntValue.ToString(CultureInfo.InvariantCulture)} (plain integer)";
        }
        if (e.Kind == PreferenceKind.Int)
            return $"unknown integer entry {Quote(e.Key)} = {e.IntValue.ToString(CultureInfo.InvariantCulture)}";
        // A level outside the given list still has entries that verify; show their value for support.
        var verified = GlobalVariables.CheckHash(e.StringValue);
        return verified.Length > 0
            ? $"unknown string entry {Quote(e.Key)}, value verifies as {Quote(verified)}"
            : $"unknown string entry {Quote(e.Key)}, {e.StringValue.Length} characters";
    }

    /// <summary>Printable ASCII as it is, everything else (NUL, control characters, non-ASCII) as \uXXXX.</summary>
    private static string Quote(string s)
    {
        var sb = new StringBuilder("\"");
        foreach (var c in s)
        {
            if (c is '"' or '\\') sb.Append('\\').Append(c);
            else if (c >= 0x20 && c < 0x7F) sb.Append(c);
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.Append('"').ToString();
    }
}
