/*
 * Checks the queue that delays completions and the in-memory saved-games service built around the
 * same idea. A request only records its answer, and RunCompletions delivers it, so the tests call
 * that before they look at a result. Requests need a completed SignIn first; without one they are
 * answered with AuthenticationError. Failures are switched on through properties of the service,
 * and Put and PutVersion plant games without a request.
 */
namespace Forklift.Engine.Tests;

/// <summary>The saved-games contract as the in-memory service keeps it: completions a frame later, versions by played time.</summary>
public sealed class SavedGamesTests
{
    private static readonly byte[] Bytes = [1, 2, 3];

    [Fact]
    public void Completions_wait_for_the_next_run_a_chain_takes_a_run_per_step_and_one_that_throws_spares_the_rest()
    {
        var queue = new CompletionQueue();
        var order = new List<string>();
        // Running an empty queue is allowed and does nothing.
        queue.Run();
        queue.Post(() => order.Add("a"));
        queue.Post(() => throw new InvalidOperationException("b"));
        queue.Post(() =>
        {
            order.Add("c");
            // Posted while the queue is running, so it waits for the next Run. That is why Count
            // is 1 after the first run, and why a chain of completions cannot keep a single frame
            // busy for ever.
            queue.Post(() => order.Add("d"));
        });
        Assert.Equal(3, queue.Count);
        Assert.Empty(order);

        var failures = new List<string>();
        // With a handler, the exception of "b" is handed over and "c" still runs after it.
        queue.Run(e => failures.Add(e.Message));
        Assert.Equal(["a", "c"], order);
        Assert.Equal(["b"], failures);
        Assert.Equal(1, queue.Count);
        queue.Run();
        Assert.Equal(["a", "c", "d"], order);
        Assert.Equal(0, queue.Count);

        // Without a handler a throwing completion is not swallowed, and the queue is left empty for the next frame.
        queue.Post(() => throw new InvalidOperationException("e"));
        // Here the exception reaches the caller of Run. The completion that threw is already gone,
        // so it is not repeated, and one posted later runs normally.
        Assert.Throws<InvalidOperationException>(() => queue.Run());
        Assert.Equal(0, queue.Count);
        queue.Post(() => order.Add("f"));
        queue.Run();
        Assert.Equal("f", order[^1]);
    }

    [Fact]
    public void Requests_before_a_sign_in_or_after_a_move_fail_as_not_signed_in_and_nothing_is_answered_inside_the_call()
    {
        var games = new InMemorySavedGames();
        var said = new List<string>();
        games.Open("save", (s, m) => said.Add($"open {s} {m?.Name}"));
        games.Read(new SavedGameMetadata { Name = "save" }, (s, b) => said.Add($"read {s} {b.Length}"));
        games.Commit(new SavedGameMetadata { Name = "save" }, new("d", TimeSpan.FromMinutes(1)), Bytes, (s, m) => said.Add($"commit {s} {m?.Name}"));
        games.FetchAll((s, all) => said.Add($"all {s} {all.Count}"));
        Assert.Empty(said);
        // All four requests are waiting, the refused ones included, so a caller may rely on its
        // callback not running inside the call.
        Assert.Equal(4, games.Pending);
        games.RunCompletions();
        // A refused open or commit gives null metadata, hence the blank after the status. A
        // refused read gives an empty array and a refused listing an empty list, not null.
        Assert.Equal(["open AuthenticationError ", "read AuthenticationError 0", "commit AuthenticationError ", "all AuthenticationError 0"], said);
        // The counters count requests made, not requests that succeeded.
        Assert.Equal((1, 1, 1), (games.Opens, games.Reads, games.Commits));

        bool? signedIn = null;
        games.SignIn(ok => signedIn = ok);
        // Being signed in starts with the completion, not with the call.
        Assert.False(games.IsSignedIn);
        games.RunCompletions();
        Assert.True(signedIn);
        Assert.True(games.IsSignedIn);
        // A change of place ends the sign-in at once, without a completion.
        games.ChangeLocation("/elsewhere");
        Assert.Equal("/elsewhere", games.Location);
        Assert.False(games.IsSignedIn);

        games.NoAccount = true;
        games.SignIn(ok => signedIn = ok);
        games.RunCompletions();
        Assert.False(signedIn);
        // The refused attempt counts as well as the successful one.
        Assert.Equal(2, games.SignIns);
    }

    [Fact]
    public void A_commit_is_what_the_next_open_and_read_give_and_the_longest_played_version_wins_an_open()
    {
        var clock = new FixedClock(new DateTime(2026, 3, 4, 5, 6, 7, DateTimeKind.Utc));
        var games = new InMemorySavedGames(clock);
        games.SignIn(_ => { });
        games.RunCompletions();

        SavedGameMetadata? opened = null;
        // Opening a name that has no game succeeds and gives an empty entry: no played time and no
        // versions.
        games.Open("save", (_, m) => opened = m);
        games.RunCompletions();
        Assert.Equal("save", opened!.Name);
        Assert.Equal(TimeSpan.Zero, opened.TotalPlayedTime);
        Assert.Empty(opened.Versions);

        var content = Bytes.ToArray();
        SavedGameMetadata? committed = null;
        games.Commit(opened, new("three stars", TimeSpan.FromMinutes(5)), content, (s, m) => committed = m);
        // Changed after Commit but before its completion. The stored bytes must still be 1, 2, 3,
        // so the service has to copy the content within the call.
        content[0] = 9;
        games.RunCompletions();
        Assert.Equal(("three stars", TimeSpan.FromMinutes(5), "this computer"), (committed!.Description, committed.TotalPlayedTime, committed.Device));
        Assert.Equal(clock.LocalNow.ToUniversalTime(), committed.WrittenUtc);
        Assert.Equal(Bytes, games.ContentOf("save"));
        Assert.Empty(games.ContentOf("missing"));
        Assert.Null(games.Get("missing"));

        byte[]? read = null;
        games.Read(committed, (_, b) => read = b);
        games.RunCompletions();
        Assert.Equal(Bytes, read);

        // Two other computers left their versions: the longest played is opened, and every version is listed.
        games.PutVersion("save", [7], TimeSpan.FromMinutes(9), "laptop");
        games.PutVersion("save", [8], TimeSpan.FromMinutes(2), "phone");
        // The played times are 5, 9 and 2 minutes, so the laptop's version wins. Versions keeps
        // this computer first and then the order of arrival; it is not sorted by time.
        games.Open("save", (_, m) => opened = m);
        games.RunCompletions();
        Assert.Equal(("laptop", TimeSpan.FromMinutes(9)), (opened.Device, opened.TotalPlayedTime));
        Assert.Equal(["this computer", "laptop", "phone"], opened.Versions.Select(v => v.Device));
        // Read follows the version named in the metadata: it gives the laptop's 7, not the bytes
        // committed here.
        games.Read(opened, (_, b) => read = b);
        games.RunCompletions();
        Assert.Equal([7], read);

        // Versions of a name nobody committed here are opened too.
        games.PutVersion("other", [4], TimeSpan.FromMinutes(1), "phone");
        games.Open("other", (_, m) => opened = m);
        games.RunCompletions();
        Assert.Equal(["phone"], opened.Versions.Select(v => v.Device));

        IReadOnlyList<SavedGameMetadata>? all = null;
        games.Put("second", [5], TimeSpan.FromHours(1), "d");
        games.FetchAll((_, list) => all = list);
        games.RunCompletions();
        // "other" is missing although Open finds it, since it has only a version from another
        // computer. The names are sorted before comparing, so the listing's own order is not fixed
        // here.
        Assert.Equal(["save", "second"], all!.Select(g => g.Name).Order());
    }

    public static TheoryData<string> Failures() => ["open", "read", "commit", "unreachable"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_request_told_to_fail_fails_with_its_status_and_leaves_the_stored_game_alone(string kind)
    {
        var games = new InMemorySavedGames();
        games.SignIn(_ => { });
        games.RunCompletions();
        games.Put("save", Bytes, TimeSpan.FromMinutes(3));
        switch (kind)
        {
            case "open": games.OpenFails = SavedGameStatus.TimeoutError; break;
            case "read": games.ReadFails = SavedGameStatus.TimeoutError; break;
            case "commit": games.CommitFails = SavedGameStatus.TimeoutError; break;
            default: games.Unreachable = true; break;
        }
        var expected = kind == "unreachable" ? SavedGameStatus.InternalError : SavedGameStatus.TimeoutError;
        // A request set to time out does not make the service unreachable; only Unreachable does.
        Assert.Equal(kind != "unreachable", ((ISavedGames)games).IsReachable);

        var statuses = new List<(string, SavedGameStatus, bool)>();
        // Taken directly from the service, so the read and the commit have valid metadata even
        // when the open is told to fail.
        var stored = games.Get("save")!;
        games.Open("save", (s, m) => statuses.Add(("open", s, m != null)));
        games.Read(stored, (s, b) => statuses.Add(("read", s, b.Length > 0)));
        games.Commit(stored, new("x", TimeSpan.FromHours(2)), [9], (s, m) => statuses.Add(("commit", s, m != null)));
        games.RunCompletions();
        // Each kind must break only its own request, while an unreachable place breaks open and
        // commit alike. The third value says whether a result came along, which must be so exactly
        // on success.
        foreach (var (request, status, gave) in statuses)
        {
            // An unreachable place still gives what was already read.
            bool fails = request == kind || (kind == "unreachable" && request != "read");
            Assert.Equal((request, fails ? expected : SavedGameStatus.Success, !fails), (request, status, gave));
        }
        // A failed commit leaves the 3 minutes from Put. Where only the open or the read fails,
        // the commit goes through and 2 hours are stored.
        Assert.Equal(kind == "commit" || kind == "unreachable" ? TimeSpan.FromMinutes(3) : TimeSpan.FromHours(2), games.Get("save")!.TotalPlayedTime);
    }
}
