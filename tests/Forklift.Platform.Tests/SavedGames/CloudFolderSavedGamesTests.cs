/*
 * Tests CloudFolderSavedGames by letting several instances, each with its own device id, share one
 * temporary folder, clock and log. Await turns the callback API into plain return values: it asks,
 * checks that nothing was delivered yet, runs the completions and returns what came. SignIn, Open,
 * Read and Commit are built on it, and an instance has to sign in before it can open. Tests write
 * versions through Commit, alter the files under the Save folder directly, and then look at what
 * another open picks and which warnings were logged.
 */
using System.Text;
using Forklift.Platform.SavedGames;

namespace Forklift.Platform.Tests.SavedGames;

/// <summary>Saved games in a synced folder, with several computers writing into the same folder.</summary>
public sealed class CloudFolderSavedGamesTests : IDisposable
{
    private readonly TempDir cloud = new();
    /// <summary>
    /// Shared by the instances Computer makes; moving it on between commits is what gives their
    /// versions different write times.
    /// </summary>
    private readonly FixedClock clock = new(new DateTime(2026, 12, 1, 10, 0, 0, DateTimeKind.Local));
    private readonly MemoryLog log = new();

    public void Dispose() => cloud.Dispose();

    /// <summary>
    /// Each call is a fresh instance, so nothing carries over between two calls with the same id
    /// except what lies in the folder.
    /// </summary>
    private CloudFolderSavedGames Computer(string id) => new(cloud.Path, id, log, clock, deviceName: "pc-" + id);

    /// <summary>
    /// Holds every call to two rules: the callback must not run inside the call itself, and one
    /// RunCompletions must be enough to deliver it.
    /// </summary>
    private static T Await<T>(ISavedGames games, Action<Action<T>> ask)
    {
        T? got = default;
        bool done = false;
        ask(v => { got = v; done = true; });
        Assert.False(done, "the completion ran inside the call");
        games.RunCompletions();
        Assert.True(done, "no completion after one delivery");
        return got!;
    }

    private static void SignIn(ISavedGames games) => Assert.True(Await<bool>(games, games.SignIn));

    private static (SavedGameStatus Status, SavedGameMetadata? Game) Open(ISavedGames games, string name = "Save") =>
        Await<(SavedGameStatus, SavedGameMetadata?)>(games, k => games.Open(name, (s, g) => k((s, g))));

    private static byte[] Read(ISavedGames games, SavedGameMetadata game)
    {
        var (status, bytes) = Await<(SavedGameStatus, byte[])>(games, k => games.Read(game, (s, b) => k((s, b))));
        Assert.Equal(SavedGameStatus.Success, status);
        return bytes;
    }

    /// <summary>
    /// Runs the whole path of sign-in, open and commit, and asserts success, so it cannot be used
    /// where a failure is expected. It returns the metadata handed back by the commit, not the
    /// metadata that was opened.
    /// </summary>
    private SavedGameMetadata Commit(CloudFolderSavedGames games, string text, double playedSeconds)
    {
        SignIn(games);
        var (_, game) = Open(games);
        var (status, committed) = Await<(SavedGameStatus, SavedGameMetadata?)>(games,
            k => games.Commit(game!, new SavedGameUpdate("Saved game", TimeSpan.FromSeconds(playedSeconds)), Encoding.UTF8.GetBytes(text), (s, m) => k((s, m))));
        Assert.Equal(SavedGameStatus.Success, status);
        return committed!;
    }

    private string OpenText(ISavedGames games)
    {
        var (status, game) = Open(games);
        Assert.Equal(SavedGameStatus.Success, status);
        return Encoding.UTF8.GetString(Read(games, game!));
    }

    private string SaveDir => Path.Combine(cloud.Path, "Save");

    /// <summary>
    /// In the last case a and b tie at 40 seconds and b wins as the later of the two; c was written
    /// later still, but its 12 seconds keep it out.
    /// </summary>
    [Theory]
    // played seconds of three computers (written one minute apart, in this order) → whose content wins
    [InlineData(10, 30, 20, "b")]
    [InlineData(30, 10, 20, "a")]
    [InlineData(5, 5, 5, "c")]       // a tie: the latest written
    [InlineData(40, 40, 12, "b")]
    public void LongestPlayedTimeWinsAndNoVersionIsDeleted(double a, double b, double c, string winner)
    {
        foreach (var (id, played) in new[] { ("a", a), ("b", b), ("c", c) })
        {
            Commit(Computer(id), "content of " + id, played);
            // Without this step the versions would have equal write times and the tie cases would
            // have no latest one.
            clock.LocalNow = clock.LocalNow.AddMinutes(1);
        }
        var reader = Computer("reader");
        SignIn(reader);
        Assert.Equal("content of " + winner, OpenText(reader));
        // Each device writes a file named after its id, so three names show that no commit
        // replaced or removed another device's version.
        Assert.Equal(["a.save", "b.save", "c.save"], Directory.GetFiles(SaveDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void ANameWithoutVersionsIsANewEmptySavedGame()
    {
        var games = Computer("a");
        // Opening before a sign-in still delivers a completion, with an error status and not an
        // exception.
        Assert.Equal(SavedGameStatus.AuthenticationError, Open(games).Status);
        SignIn(games);
        var (status, game) = Open(games);
        Assert.Equal((SavedGameStatus.Success, TimeSpan.Zero), (status, game!.TotalPlayedTime));
        Assert.Empty(Read(games, game));
        // An open must leave no trace; the folder of a saved game appears only with a commit.
        Assert.False(Directory.Exists(SaveDir), "opening created something");
    }

    [Fact]
    public void CommitReplacesOnlyTheOwnFileAndLeavesNothingElse()
    {
        var a = Computer("a");
        Commit(a, "one", 10);
        Commit(Computer("b"), "other", 5);
        // Played time grows from 10 to 20 seconds, so "two" wins over b's 5 seconds as well as
        // replacing "one" in a.save.
        var committed = Commit(a, "two", 20);
        Assert.Equal(("Saved game", TimeSpan.FromSeconds(20), "pc-a"), (committed.Description, committed.TotalPlayedTime, committed.Device));
        Assert.Equal("two", OpenText(a));
        Assert.Equal(["a.save", "b.save"], Directory.GetFiles(SaveDir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Assert.Empty(Directory.GetFiles(cloud.Path)); // the sign-in probe is gone
    }

    [Fact]
    public void DamagedVersionsAreSkippedWithOneLogLineEach()
    {
        // The version left whole has the shortest time. If the cut one (50 s) or the tampered one
        // (60 s) were accepted, it would win and the test would fail.
        Commit(Computer("good"), "good", 10);
        Commit(Computer("cut"), "cut off", 50);
        Commit(Computer("tampered"), "tampered", 60);
        var cut = Path.Combine(SaveDir, "cut.save");
        File.WriteAllBytes(cut, File.ReadAllBytes(cut)[..40]);
        var tampered = Path.Combine(SaveDir, "tampered.save");
        // Swaps the Base64 content for another of the same length and leaves the rest of the file
        // alone, so it still parses and only the stored contentSha256 gives it away.
        File.WriteAllText(tampered, File.ReadAllText(tampered).Replace(Convert.ToBase64String(Encoding.UTF8.GetBytes("tampered")), Convert.ToBase64String(Encoding.UTF8.GetBytes("TAMPERED"))));
        File.WriteAllText(Path.Combine(SaveDir, "empty.save"), "");

        var reader = Computer("reader");
        SignIn(reader);
        Assert.Equal("good", OpenText(reader));
        var warnings = log.Messages(LogLevel.Warning).ToList();
        // The commits ran before the damage was done, so these warnings come from the reader:
        // three files, one line for each.
        Assert.Equal(3, warnings.Count);
        Assert.All(new[] { "cut.save", "tampered.save", "empty.save" }, f => Assert.Single(warnings, w => w.Contains(f)));
        Assert.True(File.Exists(cut) && File.Exists(tampered), "a damaged version was deleted");
    }

    [Theory]
    // what a version file says in one field → the one log line
    [InlineData("playedMilliseconds", "1000000000000000", "out of range")]   // 10^15 ms: more than a TimeSpan holds
    [InlineData("playedMilliseconds", "\"59928\"", "no \"playedMilliseconds\"")]    // a string
    [InlineData("playedMilliseconds", "1e3", "no \"playedMilliseconds\"")]           // not a whole number
    [InlineData("playedMilliseconds", "-1", "negative")]
    // a field of the wrong type is a damaged file too, never an error out of the open
    [InlineData("format", "\"1\"", "no \"format\"")]
    [InlineData("name", "7", "no \"name\"")]
    [InlineData("description", "null", "no \"description\"")]
    [InlineData("writtenUtc", "20270102", "no \"writtenUtc\"")]
    [InlineData("device", "true", "no \"device\"")]
    [InlineData("contentSha256", "[]", "no \"contentSha256\"")]
    [InlineData("content", "{}", "the content is not Base64")]
    public void A_version_with_a_bad_field_is_skipped_and_the_own_write_goes_on(string field, string value, string reason)
    {
        // The own version gets the longest time, 30 seconds against 10 and 20, so the final open
        // must return it whatever becomes of the bad one.
        Commit(Computer("good"), "good", 10);
        Commit(Computer("bad"), "bad", 20);
        var bad = Path.Combine(SaveDir, "bad.save");
        var text = File.ReadAllText(bad);
        // Replaces a quoted string or a run of digits after the field name with the raw JSON
        // value, for example 20000 with -1. The closing quote in the pattern keeps "content" from
        // matching "contentSha256".
        var changed = System.Text.RegularExpressions.Regex.Replace(text, $"\"{field}\": (\"[^\"]*\"|[0-9]+)", $"\"{field}\": {value}");
        // Catches a change in the file layout: if the pattern stopped matching, the file would
        // stay valid and the test would check nothing.
        Assert.NotEqual(text, changed);
        File.WriteAllText(bad, changed);

        var own = Computer("own");
        var committed = Commit(own, "own", 30);
        Assert.Equal(TimeSpan.FromSeconds(30), committed.TotalPlayedTime);
        Assert.True(File.Exists(Path.Combine(SaveDir, "own.save")));
        Assert.Equal("own", OpenText(own));
        var warnings = log.Messages(LogLevel.Warning).Where(w => w.Contains("bad.save")).ToList();
        // The number is left open because the folder is opened more than once here, in Commit and
        // again in OpenText.
        Assert.NotEmpty(warnings);
        Assert.All(warnings, w => Assert.Contains(reason, w));
    }

    [Fact]
    public void A_cloud_folder_deleted_during_a_run_is_never_made_again_and_the_write_goes_through_once_it_is_back()
    {
        var a = Computer("a");
        var game = Commit(a, "first", 10);
        Directory.Delete(cloud.Path, recursive: true);
        Assert.False(a.IsReachable);

        // Calls the API directly with metadata from before the deletion, because the Commit helper
        // would sign in again and insist on success.
        var (status, committed) = Await<(SavedGameStatus, SavedGameMetadata?)>(a,
            k => a.Commit(game, new SavedGameUpdate("Saved game", TimeSpan.FromSeconds(20)), Encoding.UTF8.GetBytes("second"), (s, m) => k((s, m))));
        Assert.Equal((SavedGameStatus.InternalError, null), (status, committed));
        Assert.Equal(SavedGameStatus.InternalError, Open(a).Status);
        Assert.False(Directory.Exists(cloud.Path), "the vanished folder was made again");
        // The commit and the open both failed, yet the missing folder is reported once and not for
        // each call.
        Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains("is not there"));
        // Losing the folder does not end the sign-in, so the open below works as soon as the
        // folder is back.
        Assert.True(a.IsSignedIn);

        Directory.CreateDirectory(cloud.Path);
        Assert.True(a.IsReachable);
        var (again, _) = Open(a);
        Assert.Equal(SavedGameStatus.Success, again);
        Commit(a, "second", 20);
        Assert.Equal("second", OpenText(a));
    }

    [Fact]
    public void An_open_lists_every_verified_version_for_a_merge()
    {
        // The times of a and b differ by only 7 ms and share the same whole second, so a
        // comparison in seconds would see a tie.
        Commit(Computer("a"), "content of a", 59.928);
        Commit(Computer("b"), "content of b", 59.935);
        Commit(Computer("c"), "content of c", 12);
        File.WriteAllText(Path.Combine(SaveDir, "damaged.save"), "{");
        var reader = Computer("reader");
        SignIn(reader);
        var (_, game) = Open(reader);
        Assert.Equal(TimeSpan.FromMilliseconds(59_935), game!.TotalPlayedTime);
        // The versions are sorted before comparing, so their order in the list is not tested. The
        // damaged file must be missing from it.
        Assert.Equal(["content of a", "content of b", "content of c"],
            game.Versions.Select(v => Encoding.UTF8.GetString(Read(reader, v))).Order(StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("a.sync-conflict-20261201-100000-ABCDEFG.save")] // one sync tool
    [InlineData("a (conflicted copy 2026-12-01 100000).save")]    // another
    [InlineData("a-LAPTOP.save")]                                 // and a third
    public void ASyncToolsConflictCopyCountsAsAVersion(string copyName)
    {
        var a = Computer("a");
        Commit(a, "the longer game", 90);
        // The renamed file keeps the 90 seconds, and the next commit makes a new a.save with only
        // 30, as when a sync tool sets one side of a conflict apart.
        File.Move(Path.Combine(SaveDir, "a.save"), Path.Combine(SaveDir, copyName));
        Commit(a, "the shorter game", 30);
        // Temporary files of this game and of sync tools are never versions, whatever they hold.
        File.Copy(Path.Combine(SaveDir, copyName), Path.Combine(SaveDir, ".a.save.tmp"));
        // Were the renamed file not counted, a.save would be the only version and this would read
        // "the shorter game".
        Assert.Equal("the longer game", OpenText(a));
    }

    [Fact]
    public void SignInFailsWhereTheFolderCannotBeMade()
    {
        // A folder cannot be made below a regular file, so the sign-in fails whatever rights the
        // user has.
        var blocked = cloud.File("a file");
        File.WriteAllText(blocked, "");
        var games = new CloudFolderSavedGames(Path.Combine(blocked, "cloud"), "a", log, clock);
        Assert.False(Await<bool>(games, games.SignIn));
        Assert.False(games.IsSignedIn);
        Assert.Single(log.Messages(LogLevel.Warning), w => w.Contains("cannot be used"));

        // The same instance recovers: a failed sign-in does not stop it from being given another
        // folder, which the next sign-in then creates.
        games.ChangeLocation(cloud.File("elsewhere"));
        SignIn(games);
        Assert.True(Directory.Exists(cloud.File("elsewhere")));
    }

    [Fact]
    public void TheDeviceIdAndTheChosenFolderAreKeptInTheSaveFolder()
    {
        using var save = new TempDir();
        var first = CloudFolderSavedGames.ForSaveFolder(save.Path, null, cloud.File("default"), log, clock);
        Assert.Equal(cloud.File("default"), first.Folder);
        Assert.Matches("^[0-9a-f]{16}$", first.DeviceId);
        // The trailing slash must not be kept: the next instance is expected to report the folder
        // without it.
        first.ChangeLocation(cloud.File("chosen") + "/");

        var again = CloudFolderSavedGames.ForSaveFolder(save.Path, null, cloud.File("default"), log, clock);
        Assert.Equal((first.DeviceId, cloud.File("chosen")), (again.DeviceId, again.Folder));
        // A folder given for one run goes before the chosen one, which in turn goes before the
        // default, as the instance above shows.
        var forThisRun = CloudFolderSavedGames.ForSaveFolder(save.Path, cloud.File("option"), cloud.File("default"), log, clock);
        Assert.Equal(cloud.File("option"), forThisRun.Folder);

        using var otherComputer = new TempDir();
        // The id belongs to the save folder, so a second save folder stands for a second computer.
        // Two equal ids would make both write the same version file.
        Assert.NotEqual(first.DeviceId, CloudFolderSavedGames.DeviceIdFor(otherComputer.Path, log));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void A_version_written_under_another_culture_with_no_time_played_reads_back_to_the_tick()
    {
        var before = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // The default calendar of th-TH is Buddhist, in which 2026 is the year 2569, and ar-SA
            // counts by a Hijri calendar. A date written or parsed with the current culture would
            // come back wrong.
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("th-TH");
            // Adds 0.1234567 seconds, which fills all seven decimal places of a tick; a time
            // stored to the millisecond would fail the comparison below.
            clock.LocalNow = clock.LocalNow.AddTicks(1_234_567);
            var written = Commit(Computer("a"), "progress", 0);
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("ar-SA");
            var b = Computer("b");
            SignIn(b);
            var (status, game) = Open(b);
            Assert.Equal(SavedGameStatus.Success, status);
            Assert.Equal((written.WrittenUtc, TimeSpan.Zero), (game!.WrittenUtc, game.TotalPlayedTime));
            // The culture stays with the thread, so it is put back even after a failed assert to
            // keep it from reaching other tests.
            Assert.Equal("progress", Encoding.UTF8.GetString(Read(b, game)));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = before; }
    }

    [Fact]
    public void Moving_to_another_folder_signs_out_until_the_next_sign_in()
    {
        var games = Computer("a");
        SignIn(games);
        using var other = new TempDir();
        // The sign-in was for the old folder and says nothing about the new one, so it ends even
        // though the new folder exists.
        games.ChangeLocation(other.Path);
        Assert.False(games.IsSignedIn);
        SignIn(games);
        Assert.True(games.IsSignedIn);
    }
}
