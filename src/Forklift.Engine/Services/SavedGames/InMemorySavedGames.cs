namespace Forklift.Engine.Services;

/// <summary>
/// Saved games kept in memory, for tests: sign-in succeeds unless told otherwise, and each kind of
/// request can be made to fail with a chosen status. Counts the requests it was given.
/// </summary>
public sealed class InMemorySavedGames(IClock? clock = null) : ISavedGames
{
    private readonly CompletionQueue completions = new();
    private readonly Dictionary<string, SavedGameMetadata> games = new(StringComparer.Ordinal);
    private readonly IClock clock = clock ?? new FixedClock(new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Local));

    /// <summary>No account on this machine: every sign-in fails.</summary>
    public bool NoAccount { get; set; }

    /// <summary>When set, opens fail with this status.</summary>
    public SavedGameStatus? OpenFails { get; set; }

    /// <summary>When set, reads fail with this status.</summary>
    public SavedGameStatus? ReadFails { get; set; }

    /// <summary>When set, commits fail with this status.</summary>
    public SavedGameStatus? CommitFails { get; set; }

    /// <summary>The place went away: <see cref="IsReachable"/> is false, and opens and commits fail.</summary>
    public bool Unreachable { get; set; }

    public bool IsReachable => !Unreachable;

    public int SignIns { get; private set; }
    public int Opens { get; private set; }
    public int Reads { get; private set; }
    public int Commits { get; private set; }

    /// <summary>Completions not delivered yet.</summary>
    public int Pending => completions.Count;

    public bool IsSignedIn { get; private set; }
    public bool DebugLog { get; set; }
    public string Location { get; private set; } = "";
    public bool CanChangeLocation => true;

    public void ChangeLocation(string location)
    {
        Location = location;
        IsSignedIn = false;
    }

    /// <summary>Puts a saved game in place, as another device would have left it.</summary>
    public void Put(string name, byte[] content, TimeSpan played, string description = "", string device = "elsewhere") =>
        games[name] = new SavedGameMetadata
        {
            Name = name, Description = description, TotalPlayedTime = played, Device = device,
            WrittenUtc = clock.LocalNow.ToUniversalTime(), Content = content.ToArray(),
        };

    /// <summary>
    /// Puts one more computer's version of a saved game beside the one <see cref="Put"/> or a commit left: an open
    /// then gives the longest played of them all, listing every version.
    /// </summary>
    public void PutVersion(string name, byte[] content, TimeSpan played, string device) =>
        (others.TryGetValue(name, out var list) ? list : others[name] = []).Add(new SavedGameMetadata
        {
            Name = name, TotalPlayedTime = played, Device = device,
            WrittenUtc = clock.LocalNow.ToUniversalTime(), Content = content.ToArray(),
        });

    private readonly Dictionary<string, List<SavedGameMetadata>> others = new(StringComparer.Ordinal);

    /// <summary>The saved game under a name, or null.</summary>
    public SavedGameMetadata? Get(string name) => games.GetValueOrDefault(name);

    /// <summary>The stored content under a name; empty when there is none.</summary>
    public byte[] ContentOf(string name) => games.TryGetValue(name, out var g) ? g.Content.ToArray() : [];

    public void SignIn(Action<bool> done)
    {
        SignIns++;
        bool ok = !NoAccount;
        completions.Post(() =>
        {
            IsSignedIn = ok;
            done(ok);
        });
    }

    public void Open(string name, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        Opens++;
        if (!IsSignedIn) { Later(done, SavedGameStatus.AuthenticationError, null); return; }
        if (OpenFails is { } fail) { Later(done, fail, null); return; }
        if (Unreachable) { Later(done, SavedGameStatus.InternalError, null); return; }
        var game = games.GetValueOrDefault(name) ?? new SavedGameMetadata { Name = name };
        if (others.TryGetValue(name, out var more))
        {
            var all = (games.ContainsKey(name) ? [game] : new List<SavedGameMetadata>()).Concat(more).ToList();
            var best = all.MaxBy(v => v.TotalPlayedTime)!;
            game = new SavedGameMetadata
            {
                Name = name, Description = best.Description, TotalPlayedTime = best.TotalPlayedTime, WrittenUtc = best.WrittenUtc,
                Device = best.Device, Content = best.Content, Versions = all,
            };
        }
        Later(done, SavedGameStatus.Success, game);
    }

    public void Read(SavedGameMetadata game, Action<SavedGameStatus, byte[]> done)
    {
        Reads++;
        if (!IsSignedIn) { Later(done, SavedGameStatus.AuthenticationError, []); return; }
        if (ReadFails is { } fail) { Later(done, fail, []); return; }
        Later(done, SavedGameStatus.Success, game.Content.ToArray());
    }

    public void Commit(SavedGameMetadata game, SavedGameUpdate update, byte[] content, Action<SavedGameStatus, SavedGameMetadata?> done)
    {
        Commits++;
        if (!IsSignedIn) { Later(done, SavedGameStatus.AuthenticationError, null); return; }
        if (CommitFails is { } fail) { Later(done, fail, null); return; }
        if (Unreachable) { Later(done, SavedGameStatus.InternalError, null); return; }
        var committed = new SavedGameMetadata
        {
            Name = game.Name, Description = update.Description, TotalPlayedTime = update.TotalPlayedTime,
            WrittenUtc = clock.LocalNow.ToUniversalTime(), Device = "this computer", Content = content.ToArray(),
        };
        games[game.Name] = committed;
        Later(done, SavedGameStatus.Success, committed);
    }

    public void FetchAll(Action<SavedGameStatus, IReadOnlyList<SavedGameMetadata>> done)
    {
        if (!IsSignedIn) { Later(done, SavedGameStatus.AuthenticationError, []); return; }
        Later(done, SavedGameStatus.Success, games.Values.ToList());
    }

    public void RunCompletions(Action<Exception>? failed = null) => completions.Run(failed);

    private void Later<T>(Action<SavedGameStatus, T> done, SavedGameStatus status, T value) =>
        completions.Post(() => done(status, value));
}
