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
        Record(sb, StarsCountKey, LoadString(StarsCountKey));
        sb.Append(KeysKey).Append(DELIMITER).Append(LoadString(KeysKey));
        return sb.ToString();
    }

    private static void Record(StringBuilder sb, string key, string value) =>
        sb.Append(key).Append(DELIMITER).Append(value).Append(DELIMITER2);

    /// <summary>
    /// Restores a payload into the store, merged with what this computer holds: a star, challenge or hint
    /// held here stays held, and a program kept here is not replaced by an empty one; other records replace
    /// the local entry. The stars total is then counted again from the star flags. Writes only the store.
    /// </summary>
    public void BigLoad(byte[] bytes)
    {
        var text = Encoding.UTF8.GetString(bytes);
        var payloadLevels = new List<string>();
        foreach (var record in text.Split(DELIMITER2))
        {
            int hash = record.IndexOf(DELIMITER, StringComparison.Ordinal);
            if (hash < 0)
            {
                cloudLog.Warn($"cloud progress: a record without \"{DELIMITER}\" is skipped: \"{Shorten(record)}\"");
                continue;
            }
            var key = record[..hash];
            var rest = record[(hash + 1)..];
            int next = rest.IndexOf(DELIMITER, StringComparison.Ordinal);
            var value = next < 0 ? rest : rest[..next];
            if (key.EndsWith(FirstStarSuffix, StringComparison.Ordinal)) payloadLevels.Add(key[..^FirstStarSuffix.Length]);
            if (IsFlagKey(key) && LoadString(key) == "1") continue;
            if (key.EndsWith(CodeSuffix, StringComparison.Ordinal) && value == "" && LoadString(key) != "") continue;
            Save(key, value);
        }
        // The total follows the flags held after the merge, over the level list and every level the payload named.
        var counted = new HashSet<string>(ReadEnglishLevels() ?? [], StringComparer.Ordinal);
        counted.UnionWith(payloadLevels);
        int total = 0;
        foreach (var l in counted)
            for (int s = 1; s <= 3; s++)
                if (LoadBool(StarKey(l, s))) total++;
        Save(StarsCountKey, Decimal(total));
    }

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
