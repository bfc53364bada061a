namespace Forklift.Engine.Services;

/// <summary>How a saved-game request ended. Names are logged as they stand.</summary>
public enum SavedGameStatus
{
    Success,
    /// <summary>Nobody is signed in, or the sign-in no longer holds (the folder went away).</summary>
    AuthenticationError,
    TimeoutError,
    InternalError,
    BadInputError,
}

/// <summary>The new description and total played time that a commit gives a saved game.</summary>
public readonly record struct SavedGameUpdate(string Description, TimeSpan TotalPlayedTime);

/// <summary>
/// Game services for saved games: sign-in and saved games by name. Every completion is delivered by
/// <see cref="RunCompletions"/>, which the frame loop calls once at the start of each frame, so a
/// completion never runs inside the call that asked for it and always runs on the main thread.
/// </summary>
public interface ISavedGames
{
    bool IsSignedIn { get; }

    /// <summary>Extra log lines about what the service does.</summary>
    bool DebugLog { get; set; }

    /// <summary>Where the saved games are kept, as the player would name it; "" when there is nothing to show.</summary>
    string Location { get; }

    /// <summary>Whether the place of <see cref="Location"/> is there now (a folder not unplugged or deleted); writes wait while it is not.</summary>
    bool IsReachable => true;

    /// <summary>Whether <see cref="ChangeLocation"/> means anything for this service.</summary>
    bool CanChangeLocation { get; }

    /// <summary>Keeps saved games somewhere else from now on; signs out until the next sign-in.</summary>
    void ChangeLocation(string location);

    void SignIn(Action<bool> done);

    /// <summary>
    /// Opens a saved game by name; conflicting versions are resolved here (the longest played time wins),
    /// so the caller gets one version or a failure. A name without any version is a new, empty saved game.
    /// </summary>
    void Open(string name, Action<SavedGameStatus, SavedGameMetadata?> done);

    /// <summary>The content of an opened saved game; empty bytes for a new one.</summary>
    void Read(SavedGameMetadata game, Action<SavedGameStatus, byte[]> done);

    /// <summary>Writes new content with new metadata; the completion has the metadata after the commit, or null when it failed.</summary>
    void Commit(SavedGameMetadata game, SavedGameUpdate update, byte[] content, Action<SavedGameStatus, SavedGameMetadata?> done);

    /// <summary>Every saved game (the winning version of each name).</summary>
    void FetchAll(Action<SavedGameStatus, IReadOnlyList<SavedGameMetadata>> done);

    /// <summary>
    /// Runs the completions that were pending when called; those they post wait for the next call. A
    /// completion that throws goes to <paramref name="failed"/> and the others still run.
    /// </summary>
    void RunCompletions(Action<Exception>? failed = null);
}
