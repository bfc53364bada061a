using System.Text;
using Forklift.Game.Presentation;

namespace Forklift.Game.Persistence;

// The cloud progress payload: every carried entry as key "#" value, records joined by "$", in the
// order of the English level list (so the keys do not depend on the language in use).
public sealed partial class GlobalVariables
{
    private const string DELIMITER = "#";
    private const string DELIMITER2 = "$";

    /// <summary>Where the English language file is read from, in the data folder the progress was made with.</summary>
    public const string EnglishLanguageFile = "Languages/en_US.json";

    private readonly IDataFolder? dataFolder;
    private readonly ILog cloudLog;

    /// <summary>
    /// The cloud progress payload: a record for each carried entry of <see cref="LevelKeys"/> per level of the
    /// English list, then the stars total and the key count. "" when the English level list cannot be read, so that the save point writes nothing.
    /// </summary>
    public string BigSave()
    {
        var levels = ReadEnglishLevels();
        if (levels == null) return "";
        var sb = new StringBuilder();
        foreach (var l in levels)
            foreach (var k in LevelKeys)
            {
                if (k.InPayload == Carried.No) continue;
                var key = k.For(l);
                Record(sb, key, k.InPayload == Carried.AsFlag ? BoolToString(LoadBool(key)) : LoadString(key));
            }
        Record(sb, StarsCountKey, Decimal(StarsTotal(levels)));
        sb.Append(KeysKey).Append(DELIMITER).Append(LoadString(KeysKey));
        return sb.ToString();
    }

    private static void Record(StringBuilder sb, string key, string value) =>
        sb.Append(key).Append(DELIMITER).Append(value).Append(DELIMITER2);

    /// <summary>Restores one payload, merged with what this computer holds, as <see cref="BigLoad(IReadOnlyList{byte[]})"/> does.</summary>
    public void BigLoad(byte[] bytes) => BigLoad([bytes]);

    /// <summary>
    /// Restores the payloads of every computer's verified version, best first (longest played), merged with what
    /// this computer holds, so that nothing won or bought anywhere is lost and nothing is minted:
    /// <list type="bullet">
    /// <item>A star, challenge or hint flag is held when it is held here or in any payload.</item>
    /// <item>Programs: a non-empty program kept here always stays (the payload carries no time per level, and the
    /// program here is the one this player last saw); otherwise the first non-empty one of the payloads, best first.</item>
    /// <item>Keys: keys held = keys granted + one per star held − the prices of the hints held, over the merged flags,
    /// never below zero. Keys granted are what a copy holds beyond that rule (keys of an older game, never negative),
    /// the largest over this computer and every payload, so that two copies of the same keys are never added up.</item>
    /// <item>The stars total is counted again over the shipped levels; any other record comes from the first payload holding it.</item>
    /// </list>
    /// Writes only the store.
    /// </summary>
    public void BigLoad(IReadOnlyList<byte[]> payloads)
    {
        var parsed = new List<Dictionary<string, string>>();
        foreach (var bytes in payloads) parsed.Add(ParsePayload(Encoding.UTF8.GetString(bytes)));

        int granted = Math.Max(0, LoadInt(KeysKey) - StarsTotal() + HintPricesHeld());
        foreach (var p in parsed)
            granted = Math.Max(granted, p.TryGetValue(KeysKey, out var k) ? HashedToInt(k) - StarsIn(p) + HintPricesIn(p) : 0);

        var keys = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in parsed)
            foreach (var key in p.Keys)
                if (seen.Add(key)) keys.Add(key);
        foreach (var key in keys)
        {
            if (key is StarsCountKey or KeysKey) continue;
            if (IsFlagKey(key))
            {
                if (LoadString(key) == "1") continue;
                bool heldElsewhere = parsed.Any(p => p.TryGetValue(key, out var v) && v == "1");
                Save(key, heldElsewhere ? "1" : First(parsed, key, _ => true)!);
            }
            else if (key.EndsWith(CodeSuffix, StringComparison.Ordinal))
            {
                if (LoadString(key) != "") continue;
                Save(key, First(parsed, key, v => v != "") ?? "");
            }
            else Save(key, First(parsed, key, _ => true)!);
        }
        Save(StarsCountKey, Decimal(StarsTotal()));
        Save(KeysKey, Decimal(Math.Max(0, granted + StarsTotal() - HintPricesHeld())));
    }

    private static string? First(List<Dictionary<string, string>> parsed, string key, Func<string, bool> wanted)
    {
        foreach (var p in parsed)
            if (p.TryGetValue(key, out var v) && wanted(v)) return v;
        return null;
    }

    /// <summary>The records of a payload by key; a record without "#" is skipped with one log line, and a key given twice keeps its first value.</summary>
    private Dictionary<string, string> ParsePayload(string text)
    {
        var records = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var record in text.Split(DELIMITER2))
        {
            int hash = record.IndexOf(DELIMITER, StringComparison.Ordinal);
            if (hash < 0)
            {
                cloudLog.Warn($"cloud progress: a record without \"{DELIMITER}\" is skipped: \"{Shorten(record)}\"");
                continue;
            }
            var rest = record[(hash + 1)..];
            int next = rest.IndexOf(DELIMITER, StringComparison.Ordinal);
            records.TryAdd(record[..hash], next < 0 ? rest : rest[..next]);
        }
        return records;
    }

    /// <summary>The price of hint <paramref name="which"/> (1 to 3) in keys.</summary>
    public static int HintPrice(int which) => which;

    /// <summary>The keys paid for the hints held here, over the shipped levels and the player's own.</summary>
    public int HintPricesHeld()
    {
        int paid = 0;
        foreach (var l in new HashSet<string>(ShippedLevels.Concat(OwnLevelNames()), StringComparer.Ordinal))
            for (int h = 1; h <= 3; h++)
                if (LoadBool(HintKey(h, l))) paid += HintPrice(h);
        return paid;
    }

    private int StarsIn(Dictionary<string, string> payload)
    {
        int total = 0;
        foreach (var l in new HashSet<string>(ShippedLevels, StringComparer.Ordinal))
            for (int s = 1; s <= 3; s++)
                if (payload.TryGetValue(StarKey(l, s), out var v) && v == "1") total++;
        return total;
    }

    private int HintPricesIn(Dictionary<string, string> payload)
    {
        int paid = 0;
        foreach (var l in new HashSet<string>(ShippedLevels, StringComparer.Ordinal))
            for (int h = 1; h <= 3; h++)
                if (payload.TryGetValue(HintKey(h, l), out var v) && v == "1") paid += HintPrice(h);
        return paid;
    }

    /// <summary>The names of the player's own levels, whose bought hints cost keys too; the session wires it to the host's folder.</summary>
    public Func<IEnumerable<string>> OwnLevelNames = () => [];

    private static bool IsFlagKey(string key)
    {
        foreach (var k in LevelKeys)
            if (k.Flag && k.Matches(key)) return true;
        return false;
    }

    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private List<string>? ReadEnglishLevels()
    {
        if (dataFolder == null)
        {
            cloudLog.Warn("cloud progress: no data folder to read the level list from");
            return null;
        }
        try { return Lang.Parse(dataFolder.ReadText(EnglishLanguageFile)).levels; }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            cloudLog.Warn($"cloud progress: the level list of \"{EnglishLanguageFile}\" could not be read: {e.Message}");
            return null;
        }
    }
}
