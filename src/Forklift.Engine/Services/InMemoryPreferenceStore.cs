namespace Forklift.Engine.Services;

/// <summary>A preference store that lives only as long as the process; for tests and tool runs.</summary>
public sealed class InMemoryPreferenceStore : IPreferenceStore
{
    // Read on every look at the progress: a hash table, put in key order only when listed.
    private readonly Dictionary<string, PreferenceEntry> entries = new(StringComparer.Ordinal);

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>
    /// After SetInt("a", 5) this gives "", not "5".
    /// </summary>
    public string GetString(string key) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.String ? e.StringValue : "";

    public void SetString(string key, string value) =>
        entries[key] = new PreferenceEntry(key, PreferenceKind.String, value, 0);

    public int GetInt(string key) =>
        entries.TryGetValue(key, out var e) && e.Kind == PreferenceKind.Int ? e.IntValue : 0;

    public void SetInt(string key, int value) =>
        entries[key] = new PreferenceEntry(key, PreferenceKind.Int, "", value);

    public IReadOnlyList<PreferenceEntry> Entries() => entries.Values.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();

    /// <summary>Holds exactly <paramref name="saved"/> (as <see cref="Entries"/> once gave them), and nothing written since.</summary>
    public void Restore(IEnumerable<PreferenceEntry> saved)
    {
        entries.Clear();
        foreach (var e in saved) entries[e.Key] = e;
    }
}
