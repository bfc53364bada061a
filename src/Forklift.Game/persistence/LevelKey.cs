namespace Forklift.Game.Persistence;

/// <summary>How the cloud payload carries a level's stored entry.</summary>
public enum Carried
{
    /// <summary>Not at all: the entry stays on this computer.</summary>
    No,

    /// <summary>As the store holds it, "" when missing.</summary>
    AsStored,

    /// <summary>As a flag, "1" or "0", also when missing.</summary>
    AsFlag,
}

/// <summary>
/// One protected entry that every level has. Its plain key joins the level name and <paramref name="Affix"/>:
/// the affix last, or first for a <paramref name="Prefix"/>. A <paramref name="Flag"/> reads "1" once earned,
/// and a cloud restore never takes a "1" held here away.
/// </summary>
public sealed record LevelKey(string Affix, bool Prefix, bool Flag, Carried InPayload)
{
    /// <summary>The plain key of this entry for <paramref name="level"/>.</summary>
    public string For(string level) => Prefix ? Affix + level : level + Affix;

    /// <summary>Whether <paramref name="key"/> is this entry of some level.</summary>
    public bool Matches(string key) =>
        Prefix ? key.StartsWith(Affix, StringComparison.Ordinal) : key.EndsWith(Affix, StringComparison.Ordinal);
}
