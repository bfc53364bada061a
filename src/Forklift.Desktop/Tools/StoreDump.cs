using System.Globalization;
using System.Text;
using System.Text.Json;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;
using Forklift.Platform.Preferences;

namespace Forklift.Desktop.Tools;

/// <summary>
/// Lists the preference store of a save folder for players and support, without changing or creating
/// anything. Keys are scrambled, so entries are recognised by scrambling every key the game uses for
/// the level list; everything else is listed as unknown.
/// </summary>
public static class StoreDump
{
    /// <summary>Where the level list comes from: the English language file, whatever language is chosen.</summary>
    public const string LevelListFile = "Languages/en_US.json";

    /// <summary>As <see cref="Run(string, TextWriter, IReadOnlyList{string})"/>, with the level list of the game's data folder.</summary>
    public static int Run(string saveDir, TextWriter output) =>
        Run(saveDir, output, new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data")));

    /// <summary>As <see cref="Run(string, TextWriter, IReadOnlyList{string})"/>, with the level list of <paramref name="data"/>.</summary>
    public static int Run(string saveDir, TextWriter output, IDataFolder data)
    {
        var levels = ReadLevelList(data, out var problem);
        if (problem != null)
            output.WriteLine($"no level list ({problem}); entries of levels are listed as unknown");
        return Run(saveDir, output, levels);
    }

    /// <summary>0 when the store was listed, 2 when there is no store, 1 when it cannot be read.</summary>
    public static int Run(string saveDir, TextWriter output, IReadOnlyList<string> levels)
    {
        var path = Path.GetFullPath(Path.Combine(saveDir, SqlitePreferenceStore.DefaultFileName));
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
        foreach (var k in GlobalVariables.KeyTable(levels))
        {
            if (k.Protected) scrambled.TryAdd(GlobalVariables.CalcXor(k.PlainKey), k.PlainKey);
            else plain.TryAdd(k.PlainKey, k.PlainKey);
        }

        output.WriteLine($"preference store \"{path}\": {entries.Count} entries");
        foreach (var e in entries)
            output.WriteLine(Describe(e, plain, scrambled));
        output.WriteLine($"stars total as the menu shows it: {StarsTotal(entries, levels).ToString(CultureInfo.InvariantCulture)}");
        return 0;
    }

    /// <summary>The stars total by the game's own count over the star flags of <paramref name="levels"/>, on a copy of the entries.</summary>
    private static int StarsTotal(IReadOnlyList<PreferenceEntry> entries, IReadOnlyList<string> levels)
    {
        var copy = new InMemoryPreferenceStore();
        foreach (var e in entries)
            if (e.Problem == null && e.Kind == PreferenceKind.String) copy.SetString(e.Key, e.StringValue);
        return new GlobalVariables(copy).StarsTotal(levels);
    }

    /// <summary>The <c>levels</c> list of the level list file; empty, with the reason, when it cannot be had.</summary>
    internal static IReadOnlyList<string> ReadLevelList(IDataFolder data, out string? problem)
    {
        try
        {
            using var doc = JsonDocument.Parse(data.ReadText(LevelListFile));
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty("levels", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                problem = $"{LevelListFile} has no levels list";
                return [];
            }
            var names = list.EnumerateArray().Where(v => v.ValueKind == JsonValueKind.String).Select(v => v.GetString()!).ToList();
            problem = null;
            return names;
        }
        // InvalidOperationException: a name that is not valid Unicode (a lone surrogate escape).
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidOperationException)
        {
            problem = $"{LevelListFile}: {e.Message}";
            return [];
        }
    }

    private static string Describe(PreferenceEntry e, Dictionary<string, string> plain, Dictionary<string, string> scrambled)
    {
        if (e.Problem is { } problem)
        {
            var name = scrambled.TryGetValue(e.Key, out var pk) ? pk : plain.ContainsKey(e.Key) ? e.Key : null;
            return name != null
                ? $"{name} = (undecodable: {problem})"
                : e.Key.Length > 0 ? $"undecodable entry {Quote(e.Key)}: {problem}" : $"undecodable entry: {problem}";
        }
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
