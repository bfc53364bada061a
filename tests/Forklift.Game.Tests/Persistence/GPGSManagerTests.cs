/*
 * Exercises the cloud save client against an in-memory saved-game service, with callbacks
 * delivered only as the headless host steps frames. The constructor gives the service, the host
 * and the manager one clock and one log, so a test moves time or makes a step fail in one place
 * and then reads the effect from the service's counters. SignIn has to come before a read or write
 * that should reach the service. SignInAndRead also leaves the manager holding an open handle,
 * which decides whether the next write opens the save or commits straight away.
 */
using System.Text;
using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;

namespace Forklift.Game.Tests.Persistence;

/// <summary>The cloud saved-game client on the in-memory service, frames stepped by a headless host.</summary>
public sealed class GPGSManagerTests
{
    private readonly InMemorySavedGames cloud;
    private readonly FixedClock clock = new(new DateTime(2026, 12, 24, 9, 0, 0, DateTimeKind.Local));
    private readonly MemoryLog log = new();
    private readonly HeadlessHost host;
    private readonly GPGSManager manager;

    public GPGSManagerTests()
    {
        // The service takes the same clock as the manager, so advancing it moves both the write
        // times and the played time.
        cloud = new InMemorySavedGames(clock);
        host = new HeadlessHost(new GameServices { SavedGames = cloud, Clock = clock, Log = log });
        manager = new GPGSManager(cloud, clock, log, new GlobalVariables(new InMemoryPreferenceStore()));
    }

    private static readonly byte[] Data = Encoding.UTF8.GetBytes("gkeys#1");

    private void SignIn()
    {
        manager.Initialize(true);
        bool? ok = null;
        manager.Auth(v => ok = v);
        host.Frames(1);
        // A null also fails this assertion, so the sign-in callback must have arrived within the
        // single frame stepped above.
        Assert.True(ok);
    }

    /// <summary>
    /// Tests that need a handle already open start here: the read opens the save, and later writes
    /// reuse that open. The count proves that the reader was called once, not merely that it was
    /// called.
    /// </summary>
    private void SignInAndRead()
    {
        SignIn();
        int calls = 0;
        manager.ReadSaveData(GPGSManager.DEFAULT_SAVE_NAME, (_, _) => calls++);
        host.Frames(3);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// This status line belongs to the write path that opens the save first, so an empty array
    /// shows that a write went straight to its commit.
    /// </summary>
    private string[] WriteLines => log.Messages(LogLevel.Info).Where(m => m.StartsWith("Cloud data write status: ", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void EmptyDataIsIgnoredEvenWhenSignedIn()
    {
        SignIn();
        manager.WriteSaveData([]);
        manager.WriteSaveData(null);
        host.Frames(3);
        // Pending is checked as well, so neither a null nor an empty array may leave even a queued
        // callback behind.
        Assert.Equal((0, 0, 0), (cloud.Opens, cloud.Commits, cloud.Pending));
    }

    [Fact]
    public void WritesBeforeSignInAreIgnored()
    {
        manager.WriteSaveData(Data);
        manager.Initialize(true);
        // The second attempt comes after Initialize but before Auth, showing that initializing
        // alone does not let writes through.
        manager.WriteSaveData(Data);
        host.Frames(3);
        Assert.Equal((0, 0), (cloud.Opens, cloud.Commits));
    }

    [Fact]
    public void TwoWritesAfterAReadCommitWithoutOpeningAgain()
    {
        SignInAndRead();
        manager.WriteSaveData(Data);
        host.Frames(1);
        manager.WriteSaveData(Encoding.UTF8.GetBytes("gkeys#2"));
        host.Frames(2);
        // The single open is the one made by the read; both writes commit on its handle, giving
        // one open and two commits.
        Assert.Equal((1, 2), (cloud.Opens, cloud.Commits));
        Assert.Equal("gkeys#2", Encoding.UTF8.GetString(cloud.ContentOf("Save")));
        Assert.Empty(WriteLines);
    }

    [Fact]
    public void AFirstWriteOpensLogsTheStatusAndCommits()
    {
        SignIn();
        manager.WriteSaveData(Data);
        Assert.Equal(0, cloud.Commits); // the open has not completed yet
        host.Frames(2);
        Assert.Equal((1, 1), (cloud.Opens, cloud.Commits));
        Assert.Equal(["Cloud data write status: Success"], WriteLines);
        Assert.StartsWith("Saved game at ", cloud.Get("Save")!.Description);
    }

    /// <summary>
    /// A failed open must not leave the client stuck. The failed attempt still counts as an open,
    /// so the expected result is two opens but only one commit.
    /// </summary>
    [Fact]
    public void AFailedOpenDropsTheWriteAndTheNextWriteOpensAgain()
    {
        SignIn();
        cloud.OpenFails = SavedGameStatus.TimeoutError;
        manager.WriteSaveData(Data);
        host.Frames(2);
        cloud.OpenFails = null;
        manager.WriteSaveData(Data);
        host.Frames(2);
        Assert.Equal((2, 1), (cloud.Opens, cloud.Commits));
        Assert.Equal(["Cloud data write status: TimeoutError", "Cloud data write status: Success"], WriteLines);
    }

    /// <summary>
    /// After a failed commit the old handle cannot be reused. The read makes the first open and the
    /// second write the other; the failed commit is counted too, hence two and two.
    /// </summary>
    [Fact]
    public void AFailedCommitClearsTheHandleSoTheNextWriteOpensAgain()
    {
        SignInAndRead();
        cloud.CommitFails = SavedGameStatus.InternalError;
        manager.WriteSaveData(Data);
        host.Frames(1);
        Assert.Null(manager.CurrentMetadata);
        cloud.CommitFails = null;
        manager.WriteSaveData(Data);
        host.Frames(2);
        Assert.Equal((2, 2), (cloud.Opens, cloud.Commits));
        Assert.NotNull(manager.CurrentMetadata);
    }

    /// <summary>
    /// Played time grows by the interval since the previous write, not since the read: 1000 + 10 =
    /// 1010, then 1010 + 90 = 1100. Measuring from the read again would give 1110.
    /// </summary>
    [Fact]
    public void EachWriteAddsTheTimeSinceTheLastWriteToThePlayedTime()
    {
        cloud.Put("Save", Data, TimeSpan.FromSeconds(1000));
        SignInAndRead();
        clock.Advance(TimeSpan.FromSeconds(10));
        manager.WriteSaveData(Data);
        host.Frames(1);
        Assert.Equal(TimeSpan.FromSeconds(1010), cloud.Get("Save")!.TotalPlayedTime);
        clock.Advance(TimeSpan.FromSeconds(90));
        manager.WriteSaveData(Data);
        host.Frames(1);
        Assert.Equal(TimeSpan.FromSeconds(1100), cloud.Get("Save")!.TotalPlayedTime);
    }

    [Fact]
    public void A_wall_clock_set_back_never_makes_the_played_time_shrink()
    {
        cloud.Put("Save", Data, TimeSpan.FromSeconds(1000));
        SignInAndRead();
        // a daylight-saving fall-back in the middle of 30 s of play
        clock.Advance(TimeSpan.FromSeconds(10));
        // Only the local time jumps back here. The expected total is still 1000 + 10 + 20 = 1030,
        // so the elapsed time cannot be a difference of local times.
        clock.LocalNow = clock.LocalNow.AddHours(-1);
        clock.Advance(TimeSpan.FromSeconds(20));
        manager.WriteSaveData(Data);
        host.Frames(1);
        Assert.Equal(TimeSpan.FromSeconds(1030), cloud.Get("Save")!.TotalPlayedTime);
    }

    public enum Failure { NotSignedIn, NoAccount, OpenFails, ReadFails, None }

    [Theory]
    [InlineData(Failure.NotSignedIn, SavedGameStatus.AuthenticationError, 0)]
    [InlineData(Failure.NoAccount, SavedGameStatus.AuthenticationError, 0)]
    [InlineData(Failure.OpenFails, SavedGameStatus.TimeoutError, 0)]
    [InlineData(Failure.ReadFails, SavedGameStatus.InternalError, 0)]
    [InlineData(Failure.None, SavedGameStatus.Success, 7)]
    public void AReaderAlwaysGetsExactlyOneCompletion(Failure failure, SavedGameStatus expected, int length)
    {
        cloud.Put("Save", Encoding.UTF8.GetBytes("gkeys#1"), TimeSpan.FromMinutes(3));
        cloud.NoAccount = failure == Failure.NoAccount;
        cloud.OpenFails = failure == Failure.OpenFails ? SavedGameStatus.TimeoutError : null;
        cloud.ReadFails = failure == Failure.ReadFails ? SavedGameStatus.InternalError : null;
        // The not-signed-in case skips Initialize as well as Auth, yet its reader must still be
        // answered.
        if (failure != Failure.NotSignedIn)
        {
            manager.Initialize(true);
            manager.Auth(_ => { });
            host.Frames(1);
        }
        var got = new List<(SavedGameStatus, int)>();
        // Null data is recorded as length 0, so failures compare equal whether they deliver null
        // or an empty array. The successful payload, gkeys#1, is 7 bytes.
        manager.ReadSaveData("Save", (s, b) => got.Add((s, b?.Length ?? 0)));
        host.Frames(5);
        Assert.Equal([(expected, length)], got);
    }
    [Fact]
    public void Every_version_is_read_longest_played_first_and_the_latest_written_first_among_equals()
    {
        // The restore takes a record from the first version holding it, so this order decides whose program comes back.
        cloud.Put("Save", Encoding.UTF8.GetBytes("two minutes"), TimeSpan.FromMinutes(2));
        cloud.PutVersion("Save", Encoding.UTF8.GetBytes("five minutes, early"), TimeSpan.FromMinutes(5), "b");
        cloud.PutVersion("Save", Encoding.UTF8.GetBytes("one minute"), TimeSpan.FromMinutes(1), "d");
        // The hour separates the two five-minute versions, so only their write time can decide
        // which of them comes first.
        clock.LocalNow += TimeSpan.FromHours(1);
        cloud.PutVersion("Save", Encoding.UTF8.GetBytes("five minutes, late"), TimeSpan.FromMinutes(5), "c");
        SignIn();

        var got = new List<(SavedGameStatus, string[])>();
        manager.ReadAllVersions("Save", (st, all) => got.Add((st, all.Select(b => Encoding.UTF8.GetString(b)).ToArray())));
        host.Frames(5);
        var (status, texts) = Assert.Single(got);
        Assert.Equal(SavedGameStatus.Success, status);
        Assert.Equal(["five minutes, late", "five minutes, early", "two minutes", "one minute"], texts);
    }
}
