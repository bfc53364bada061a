namespace Forklift.Engine.Services;

/// <summary>Kind of a stored preference entry.</summary>
public enum PreferenceKind { String, Int }

/// <summary>
/// One stored entry, as listed for inspection. <paramref name="Problem"/> is null for an entry in the store's
/// own form; otherwise it says why the entry cannot be decoded (a value of another type written by some other
/// program), and the entry reads as its kind's default.
/// </summary>
public readonly record struct PreferenceEntry(string Key, PreferenceKind Kind, string StringValue, int IntValue, string? Problem = null)
{
    public bool Undecodable => Problem != null;
}

/// <summary>
/// Key-value store of strings and integers by string key. Keys and values may hold any
/// 16-bit character, control characters and NUL included; a store gives back exactly what was written.
/// A string entry and an integer entry share one key space: writing either kind replaces the other.
/// </summary>
public interface IPreferenceStore
{
    bool HasKey(string key);

    /// <summary>The string under <paramref name="key"/>, or "" when missing or not a string entry.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    /// <summary>The integer under <paramref name="key"/>, or 0 when missing or not an integer entry.</summary>
    int GetInt(string key);

    void SetInt(string key, int value);

    /// <summary>Every entry, in key order; for tools that inspect the store. Changes nothing.</summary>
    IReadOnlyList<PreferenceEntry> Entries();
}
