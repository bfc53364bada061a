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

    /// <summary>
    /// What keeps the changes of this run from the disk now, or null while they are saved. A store kept in
    /// memory by design has none. The changes themselves are never lost while the game runs: reads give them back.
    /// </summary>
    StoreTrouble? Trouble => null;

    /// <summary>Tries once more to save the changes kept in memory; true when nothing is left unsaved.</summary>
    bool Flush() => true;
}

/// <summary>Why a store's changes do not reach the disk.</summary>
public enum StoreTroubleKind
{
    /// <summary>The save folder or the store file may not be written.</summary>
    ReadOnly,

    /// <summary>The disk has no room left.</summary>
    DiskFull,

    /// <summary>Another program holds the store file.</summary>
    Locked,

    /// <summary>Anything else: the store cannot be used for this run.</summary>
    CannotUse,
}

/// <summary>What keeps a store's changes from the disk, and the save folder it is about.</summary>
public sealed record StoreTrouble(StoreTroubleKind Kind, string Folder);
