namespace Forklift.Engine.Services;

/// <summary>One version of a saved game, as opened or committed: what it says about itself and its content.</summary>
public sealed class SavedGameMetadata
{
    public required string Name { get; init; }
    public string Description { get; init; } = "";
    public TimeSpan TotalPlayedTime { get; init; }

    /// <summary>When this version was written (UTC); <see cref="DateTime.MinValue"/> for a new, empty saved game.</summary>
    public DateTime WrittenUtc { get; init; }

    /// <summary>Name of the computer that wrote this version; "" for a new saved game.</summary>
    public string Device { get; init; } = "";

    /// <summary>
    /// Every version that an open found and verified (one per computer, this one included), for a restore that
    /// merges them all; empty for a service that keeps a single version.
    /// </summary>
    public IReadOnlyList<SavedGameMetadata> Versions { get; init; } = [];

    /// <summary>The content of this version, kept so that a read gives exactly what was opened.</summary>
    internal byte[] Content { get; init; } = [];

    public override string ToString() => $"{Name} ({TotalPlayedTime}, written {WrittenUtc:u} by {Device})";
}
