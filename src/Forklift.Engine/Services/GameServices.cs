namespace Forklift.Engine.Services;

/// <summary>The services a running game reaches. Each has a real implementation and an in-memory one.</summary>
public sealed class GameServices
{
    public IPreferenceStore Preferences { get; init; } = new InMemoryPreferenceStore();
    public IDataFolder Data { get; init; } = new DiskDataFolder(Path.Combine(AppContext.BaseDirectory, "data"));
    public ILog Log { get; init; } = new MemoryLog();
    public IClock Clock { get; init; } = new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));
    public IRandomSource Random { get; init; } = new SeededRandom();
    public ILocalization Localization { get; init; } = new FixedLocalization("English");
    public IAudioService Audio { get; init; } = new SilentAudio();
    public ISavedGames SavedGames { get; init; } = new InMemorySavedGames();
    public IAdvertising Advertising { get; init; } = new NoAdvertising();

    /// <summary>
    /// The player's own levels, "Levels/" + name + ".json", written by the level editor; none when the host
    /// keeps no user files. Outside the level list, the unlock chain and the cloud payload.
    /// </summary>
    public IDataFolder? OwnLevels { get; init; }

    /// <summary>The files of class folders (a student's own file, the class's record, the teacher's levels); none when the host has no class.</summary>
    public IClassFolder? ClassFolder { get; init; }

    /// <summary>
    /// Nothing of this game is shown or heard (the command line's headless runs): behaviours whose work only
    /// changes what the player would see (shelves fading, the program area's edge fades) skip it.
    /// </summary>
    public bool Unseen { get; init; }
}
