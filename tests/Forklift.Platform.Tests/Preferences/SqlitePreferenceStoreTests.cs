/*
 * Tests SqlitePreferenceStore on real database files in a temporary folder, with a log kept in
 * memory and a clock the tests set by hand. The first class covers normal use, damaged files,
 * fallback to memory and the read-only ReadEntries; the second plays another program that leaves
 * odd rows, holds locks or blocks the file. Tests usually dispose one store and open another, so
 * that what they read has come from disk. Both classes pass the same log to the stores they open
 * through Open, so a count of log lines covers the whole test and not one store.
 */
using Forklift.Engine.Services;
using Microsoft.Data.Sqlite;
using Forklift.Platform.Preferences;

namespace Forklift.Platform.Tests.Preferences;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// Damaged files are named after this local time, so 12:30:45 on 14 March 2026 gives the suffix
    /// 20260314-123045 expected below.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 30, 45, DateTimeKind.Local);

    private readonly TempDir dir = new();
    private readonly MemoryLog log = new();
    private readonly FixedClock clock = new(Noon);

    public void Dispose() => dir.Dispose();

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(dir.Path, log, clock);

    private string DbPath => dir.File(SqlitePreferenceStore.DefaultFileName);

    /// <summary>
    /// Strings that a plain text column or a UTF-8 conversion could alter: embedded NULs may cut a
    /// string short, and lone surrogates have no UTF-8 form and would come back as U+FFFD.
    /// </summary>
    public static TheoryData<string, string> Texts => new()
    {
        { "plain", "value" },
        { "nul\0inside", "\0" },
        { "\0", "a\0b\0\0" },
        { "controls", "\u0001\u0002\t\n\r\u001B\u007F" },
        { "empty value", "" },
        { "lone surrogates", "\uD800x\uDFFF" },
        { "Кириллица", "ёжик \uFFFF" },
        { "long", new string('\u0041', 5000) + "\0" },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void GivesBackExactlyTheCharactersWritten_AlsoAfterReopening(string key, string value)
    {
        using (var store = Open())
        {
            store.SetString(key, value);
            Assert.True(store.HasKey(key));
            Assert.Equal(value, store.GetString(key));
        }
        // The first store is disposed by now, so this one has nothing in memory and must read the
        // file.
        using (var store = Open())
        {
            Assert.True(store.HasKey(key));
            Assert.Equal(value, store.GetString(key));
            var e = Assert.Single(store.Entries());
            Assert.Equal(new PreferenceEntry(key, PreferenceKind.String, value, 0), e);
        }
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void BehavesLikeTheInMemoryStore()
    {
        var memory = new InMemoryPreferenceStore();
        using var sqlite = Open();
        // Both stores get the same calls in the same order, so a difference in Entries can only
        // come from the stores themselves.
        foreach (var s in new IPreferenceStore[] { memory, sqlite })
        {
            s.SetString("b", "x");
            s.SetInt("a", -7);
            s.SetInt("b", int.MaxValue); // an int replaces a string under the same key
            s.SetString("\0z", "");
            s.SetString("\uFFFFlast", "y");
            s.SetString("Z", "1");
            s.SetInt("min", int.MinValue);
        }
        Assert.Equal(memory.Entries(), sqlite.Entries()); // same entries, same ordinal key order
        // The key now holds an int, so the string getter gives its default and not the number as
        // text.
        Assert.Equal("", sqlite.GetString("b"));
        Assert.Equal(int.MaxValue, sqlite.GetInt("b"));
        // The string "1" is not parsed as a number: a value of the other kind reads as 0, just as
        // a missing key does.
        Assert.Equal(0, sqlite.GetInt("Z"));
        Assert.Equal(0, sqlite.GetInt("missing"));
        Assert.Equal("", sqlite.GetString("missing"));
        Assert.False(sqlite.HasKey("missing"));
        Assert.True(sqlite.HasKey("\0z"));
    }

    [Fact]
    public void UsesAWalJournal()
    {
        using var store = Open();
        store.SetString("k", "v");
        // Must be checked while the store is open, because SQLite normally removes the -wal file
        // when the last connection closes.
        Assert.True(File.Exists(DbPath + "-wal"));
        // Without pooling, Dispose really closes the file; a pooled connection would keep a handle
        // on it after the test.
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the database file itself, so a separate connection sees it too.
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    public enum Damage { GarbageBytes, Truncated }

    [Theory]
    [InlineData(Damage.GarbageBytes)]
    [InlineData(Damage.Truncated)]
    public void DamagedFileIsMovedAsideAndAFreshStoreStarts(Damage damage)
    {
        // These are the bytes after the damage and before the store opens, to be compared with the
        // file moved aside.
        byte[] original = MakeDamaged(damage);

        using (var store = Open())
        {
            Assert.Equal(DbPath, store.FilePath);
            // k0 was written by the truncated fixture; its absence shows that the new store starts
            // empty and salvages nothing.
            Assert.False(store.HasKey("k0"));
            store.SetString("fresh", "1");
        }

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        var aside = dir.File("forklift-prefs-damaged-20260314-123045.db");
        Assert.Contains("damaged", line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Equal(original, File.ReadAllBytes(aside)); // nothing lost

        // The replacement must be a sound database: opening it again finds the value and adds no
        // second warning.
        using (var store = Open())
            Assert.Equal("1", store.GetString("fresh"));
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Leaves a broken file at DbPath and returns its exact bytes. No store may be open at the end,
    /// or its journal would still be lying beside the file.
    /// </summary>
    private byte[] MakeDamaged(Damage damage)
    {
        switch (damage)
        {
            case Damage.GarbageBytes:
                var garbage = new byte[8192];
                // A fixed pattern, the same on each run: the bytes start 11, 84, 157, 230, 47, the
                // last being 303 modulo 256. They do not match the text that opens a SQLite file.
                for (int i = 0; i < garbage.Length; i++) garbage[i] = (byte)(i * 73 + 11);
                File.WriteAllBytes(DbPath, garbage);
                break;
            case Damage.Truncated:
                using (var store = Open())
                    for (int i = 0; i < 400; i++) store.SetString("k" + i, new string('v', 200));
                // Read only after the store is disposed, since closing the last connection folds
                // the journal into the main file; earlier, much of the data could still be in the
                // -wal file.
                var whole = File.ReadAllBytes(DbPath);
                // 400 values of 200 characters at two bytes each make 160,000 bytes, well above
                // the 65,536 asked for here.
                Assert.True(whole.Length > 16 * 4096, "the fixture should span many pages");
                // The first half keeps a valid header, so the file still looks like SQLite but
                // lacks pages that its header and tree count on. This is a different failure from
                // the garbage case.
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                break;
        }
        return File.ReadAllBytes(DbPath);
    }

    [Fact]
    public void A_store_of_a_newer_layout_is_opened_and_used_with_its_extra_columns_and_tables_left_alone()
    {
        using (var store = Open()) store.SetString("stars", "3");
        using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // The added column allows NULL and has no default, so an insert that names only the
            // columns it knows still succeeds.
            cmd.CommandText = "ALTER TABLE entries ADD COLUMN written_at TEXT; CREATE TABLE achievements (name TEXT); INSERT INTO achievements VALUES ('first win');";
            cmd.ExecuteNonQuery();
        }

        using (var store = Open())
        {
            Assert.Equal(DbPath, store.FilePath);
            Assert.Equal("3", store.GetString("stars"));
            // Covers both a change to a row that was there before the new column and, on the next
            // line, a new row.
            store.SetString("stars", "4");
            store.SetInt("keys", 2);
        }
        using (var store = Open())
            Assert.Equal(("4", 2), (store.GetString("stars"), store.GetInt("keys")));
        Assert.Empty(log.Lines);
        // An unknown layout must not be taken for damage, which would move the player's progress
        // aside.
        Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
        using var check = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        check.Open();
        using var q = check.CreateCommand();
        q.CommandText = "SELECT name FROM achievements";
        Assert.Equal("first win", q.ExecuteScalar());
    }

    [Fact]
    public void ASecondDamageInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(DbPath, "not a database, first");
        // Opening alone moves the damaged file aside; no read or write is needed.
        Open().Dispose();
        File.WriteAllText(DbPath, "not a database, second");
        Open().Dispose();

        // The clock stands still, so both files want the same name. The first keeps it and the
        // second gets "-2", so neither overwrites the other.
        Assert.Equal("not a database, first", File.ReadAllText(dir.File("forklift-prefs-damaged-20260314-123045.db")));
        Assert.Equal("not a database, second", File.ReadAllText(dir.File("forklift-prefs-damaged-20260314-123045-2.db")));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void UnusableSaveFolderFallsBackToMemoryWithOneLine()
    {
        // A regular file stands where the save folder should be, so neither the folder nor a
        // database in it can be created.
        var notAFolder = dir.File("a-file");
        File.WriteAllText(notAFolder, "x");

        using var store = SqlitePreferenceStore.Open(notAFolder, log, clock);
        // A null FilePath tells callers that nothing of this run goes to disk; reads and writes
        // still work.
        Assert.Null(store.FilePath);
        store.SetString("k", "\0v");
        Assert.Equal("\0v", store.GetString("k"));
        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("in memory only", line.Message);
        Assert.Equal("x", File.ReadAllText(notAFolder));
    }

    [Fact]
    public void OpenCreatesTheSaveFolder()
    {
        // Two levels are missing, so creating just the last folder would not be enough.
        var nested = Path.Combine(dir.Path, "a", "b");
        using (var store = SqlitePreferenceStore.Open(nested, log, clock))
            store.SetInt("n", 3);
        Assert.True(File.Exists(Path.Combine(nested, SqlitePreferenceStore.DefaultFileName)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ReadEntriesChangesAndCreatesNothing()
    {
        // SQLite by default creates a database that is missing, so the empty snapshot on the next
        // line matters as much as the exception.
        Assert.Throws<FileNotFoundException>(() => SqlitePreferenceStore.ReadEntries(DbPath));
        Assert.Empty(dir.Snapshot());

        using (var store = Open())
        {
            store.SetString("\0a", "\0");
            store.SetInt("b", 2);

            // While the game has the store open, its journal is there and is read too. The shared-memory
            // index takes a reader's marks by design; the data files must stay as they are.
            var before = WithoutSharedMemory(dir.Snapshot());
            Assert.Contains(SqlitePreferenceStore.DefaultFileName + "-wal", before.Keys);
            Assert.Equal(store.Entries(), SqlitePreferenceStore.ReadEntries(DbPath));
            Assert.Equal(before, WithoutSharedMemory(dir.Snapshot()));
        }

        // With the last connection closed, the -wal and -shm files are gone and only the database
        // is left. ReadEntries must bring neither of them back.
        var closed = dir.Snapshot();
        Assert.Equal([SqlitePreferenceStore.DefaultFileName], closed.Keys);
        var entries = SqlitePreferenceStore.ReadEntries(DbPath);
        Assert.Equal(2, entries.Count);
        Assert.Equal(closed, dir.Snapshot());

        File.WriteAllText(DbPath, "garbage");
        // Unlike Open, ReadEntries reports a damaged file and leaves it under its name.
        Assert.Throws<InvalidDataException>(() => SqlitePreferenceStore.ReadEntries(DbPath));
        Assert.Equal("garbage", File.ReadAllText(DbPath));
        Assert.Equal([SqlitePreferenceStore.DefaultFileName], dir.Snapshot().Keys);
    }

    /// <summary>
    /// Empties the content of the -shm entries but keeps their names, so a shared-memory file that
    /// appears or vanishes still makes two snapshots differ. It changes the dictionary passed in
    /// and returns that same one.
    /// </summary>
    private static SortedDictionary<string, byte[]> WithoutSharedMemory(SortedDictionary<string, byte[]> files)
    {
        // ToList copies the names first, because assigning to a SortedDictionary while enumerating
        // it throws.
        foreach (var name in files.Keys.Where(n => n.EndsWith("-shm", StringComparison.Ordinal)).ToList())
            files[name] = [];
        return files;
    }

    [Fact]
    public void ReadEntriesFindsAStoreInAFolderWithUriCharacters()
    {
        // In a SQLite URI, # and ? end the path and % starts an escape, so an unescaped path would
        // point to another file.
        var odd = Path.Combine(dir.Path, "a #b ?c %d é");
        using (var store = SqlitePreferenceStore.Open(odd, log, clock))
            store.SetString("k", "v");
        var e = Assert.Single(SqlitePreferenceStore.ReadEntries(Path.Combine(odd, SqlitePreferenceStore.DefaultFileName)));
        Assert.Equal("v", e.StringValue);
    }
}

/// <summary>What another program may do to the store file: odd values, locks, files in the way.</summary>
public sealed class SqliteStoreTroubleTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly MemoryLog log = new();
    private readonly FixedClock clock = new(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local));

    public void Dispose() => dir.Dispose();

    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(dir.Path, log, clock);

    private string DbPath => dir.File(SqlitePreferenceStore.DefaultFileName);

    /// <summary>
    /// A plain connection that plays the other program. The caller disposes it, and with pooling
    /// off that also ends its locks.
    /// </summary>
    private SqliteConnection Other()
    {
        var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        return c;
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>The key "k" as the store keeps it: UTF-16 big-endian bytes.</summary>
    private const string KeyK = "X'006B'";

    /// <summary>Rows of the entries table as a program without the store's constraints may leave them.</summary>
    [Theory]
    [InlineData("'string'", "'text, not bytes'", "NULL", "its text is the TEXT \"text, not bytes\"")]
    [InlineData("'string'", "7", "NULL", "its text is the INTEGER 7")]
    [InlineData("'string'", "NULL", "NULL", "its text is NULL")]
    [InlineData("'string'", "X'00'", "NULL", "its text is a BLOB of 1 bytes")]
    [InlineData("'int'", "NULL", "'seven'", "its number is the TEXT \"seven\"")]
    [InlineData("'int'", "NULL", "1.5", "its number is the REAL 1.5")]
    [InlineData("'int'", "NULL", "1099511627776", "its number 1099511627776 is beyond 32 bits")]
    [InlineData("'int'", "NULL", "NULL", "its number is NULL")]
    [InlineData("NULL", "X'0031'", "NULL", "its kind is NULL")]
    [InlineData("'float'", "X'0031'", "NULL", "its kind is the TEXT \"float\"")]
    public void An_entry_of_another_type_reads_as_its_default_and_is_logged_once(string kind, string text, string number, string problem)
    {
        using (var c = Other())
        {
            // Made before the store first opens, so the store has to work with this table. The
            // columns have no types, so SQLite keeps each value in the type it was written with; a
            // typed column might convert some of them.
            Exec(c, "CREATE TABLE entries (key PRIMARY KEY, kind, text_value, int_value)");
            Exec(c, $"INSERT INTO entries VALUES ({KeyK}, {kind}, {text}, {number})");
            Exec(c, "INSERT INTO entries VALUES (X'006F006B', 'string', X'0031', NULL)"); // "ok" = "1", sound
            // A key of the wrong type cannot be matched to any name, so Entries lists the row
            // under an empty key with its problem.
            Exec(c, "INSERT INTO entries VALUES ('text key', 'string', X'0031', NULL)");
        }

        using var store = Open();
        Assert.Equal("", store.GetString("k"));
        Assert.Equal(0, store.GetInt("k"));
        // An entry that cannot be decoded still counts as present, even though both getters give
        // defaults.
        Assert.True(store.HasKey("k"));
        Assert.Equal("1", store.GetString("ok"));

        // Reading "k" as a string and as an int gives one line, not two, and the row with the text
        // key has added none so far.
        var line = Assert.Single(log.Lines);
        Assert.StartsWith($"preference store: an entry cannot be decoded ({problem}", line.Message);
        Assert.EndsWith("; it reads as its default", line.Message);

        var entries = store.Entries();
        Assert.Equal(3, entries.Count);
        Assert.Contains(entries, e => e.Key == "k" && e.Problem!.StartsWith(problem, StringComparison.Ordinal));
        Assert.Contains(entries, e => e.Key == "" && e.Problem == "its key is the TEXT \"text key\", not the store's bytes");
        Assert.Equal(entries, SqlitePreferenceStore.ReadEntries(DbPath));

        store.SetString("k", "fixed"); // the next save replaces the odd entry
        Assert.Equal("fixed", store.GetString("k"));
    }

    [Fact]
    public void A_write_while_another_program_holds_the_lock_is_kept_read_back_retried_and_saved()
    {
        using (var s = Open()) s.SetString("stars", "old");
        using var other = Other();
        // In WAL mode this lock stops other writers but not readers, so the store can still open
        // and read while its saves fail.
        Exec(other, "BEGIN EXCLUSIVE");
        Exec(other, "CREATE TABLE theirs (x)");

        using var store = Open();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        store.SetString("stars", "new");
        // Twenty writes to one key, each of them meeting the lock; a wait on each would add up and
        // break the time limit below.
        for (int i = 0; i < 20; i++) store.SetInt("n", i);
        Assert.Equal("new", store.GetString("stars"));
        Assert.Equal(19, store.GetInt("n"));
        // Before, every write waited 30 s for the lock; now none waits more than a few milliseconds.
        Assert.True(watch.ElapsedMilliseconds < 1000, $"{watch.ElapsedMilliseconds} ms");
        // Counts changed keys, not calls: 21 writes touched only "stars" and "n", and the last
        // value of each is kept.
        Assert.Equal(2, store.UnsavedChanges);
        var line = Assert.Single(log.Lines);
        Assert.Contains("is locked by another program", line.Message);

        Exec(other, "COMMIT");
        store.GetString("other"); // the file rests a while after a lock: nothing is tried yet
        Assert.Equal(2, store.UnsavedChanges);
        // Half the interval is too early for a retry; the second half reaches it exactly, and that
        // is enough.
        clock.LocalNow += SqlitePreferenceStore.RetryInterval / 2;
        store.GetString("other");
        Assert.Equal(2, store.UnsavedChanges);
        clock.LocalNow += SqlitePreferenceStore.RetryInterval / 2;
        // A read sets off the retry too, even of a missing key that was asked for before, so a
        // game that only reads still gets its kept changes saved.
        store.GetString("other");
        Assert.Equal(0, store.UnsavedChanges);
        Assert.Equal("preference store: the 2 changes kept in memory are saved", log.Lines[^1].Message);

        // The first store is still open and could answer from memory, so a second one shows what
        // the file holds.
        using var check = SqlitePreferenceStore.OpenFile(DbPath, new MemoryLog(), clock);
        Assert.Equal("new", check.GetString("stars"));
        Assert.Equal(19, check.GetInt("n"));
    }

    [Fact]
    public void After_a_write_that_fails_inside_its_transaction_later_writes_are_saved()
    {
        using (var s = Open()) s.SetString("a", "old");
        // Another program's trigger refuses the key "b" (UTF-16 big-endian 0x0062) in the middle of a commit.
        using (var c = Other())
            Exec(c, "CREATE TRIGGER refuse BEFORE INSERT ON entries WHEN NEW.key = X'0062' BEGIN SELECT RAISE(ABORT, 'refused'); END");
        using var store = Open();
        // The trigger aborts the insert after the transaction has begun. If that transaction were
        // left open, the next save could not begin its own.
        store.SetString("b", "kept");
        Assert.Equal(1, store.UnsavedChanges);

        using (var c = Other()) Exec(c, "DROP TRIGGER refuse");
        clock.LocalNow += SqlitePreferenceStore.RetryInterval;
        // Writing "a" after the interval also saves the kept "b", so one call brings the count to
        // zero.
        store.SetString("a", "new");
        Assert.Equal(0, store.UnsavedChanges);
        using var check = SqlitePreferenceStore.OpenFile(DbPath, new MemoryLog(), clock);
        Assert.Equal(("new", "kept"), (check.GetString("a"), check.GetString("b")));
    }

    [Fact]
    public async Task Kept_writes_are_saved_at_disposal_once_the_lock_goes_and_reported_when_it_never_does()
    {
        using (var s = Open()) s.SetString("a", "old");
        // Disposed by hand further down, so that this connection is closed before the file is
        // opened again for the check.
        var other = Other();
        Exec(other, "BEGIN EXCLUSIVE");
        Exec(other, "CREATE TABLE theirs (x)");
        var store = Open();
        store.SetString("a", "kept");
        Assert.Equal(1, store.UnsavedChanges);
        // The other program lets go while the game quits.
        var release = Task.Run(() => { Thread.Sleep(200); Exec(other, "COMMIT"); });
        store.Dispose();
        // The connection must not be disposed while the task is still committing on it; awaiting
        // also brings up an exception from the task.
        await release;
        other.Dispose();
        using (var s = Open()) Assert.Equal("kept", s.GetString("a"));

        // Lives until the method ends, after lost is disposed, so the lock outlasts the last
        // attempt to save.
        using var holder = Other();
        Exec(holder, "BEGIN EXCLUSIVE");
        Exec(holder, "CREATE TABLE theirs2 (x)");
        var lost = Open();
        lost.SetString("a", "never saved");
        lost.Dispose();
        Assert.Equal(LogLevel.Error, log.Lines[^1].Level);
        Assert.Contains("1 changes of this run could not be saved", log.Lines[^1].Message);
    }

    [Fact]
    public void Start_up_with_a_store_that_cannot_even_be_read_does_not_wait_and_shows_progress_once_it_can()
    {
        using (var s = Open()) s.SetString("stars", "3");
        var other = Other();
        // In WAL mode this keeps readers out as well, unlike a plain BEGIN EXCLUSIVE. It has to be
        // set before the transaction that takes the lock.
        Exec(other, "PRAGMA locking_mode = EXCLUSIVE");
        Exec(other, "BEGIN EXCLUSIVE");
        Exec(other, "CREATE TABLE theirs (x)");

        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var store = Open();
        // The default, because the file cannot be read yet. This answer must not be remembered as
        // the real value: the same key has to give "3" once the lock is gone.
        Assert.Equal("", store.GetString("stars"));
        store.SetString("keys", "2");
        Assert.Equal("2", store.GetString("keys"));
        Assert.True(watch.ElapsedMilliseconds < 1000, $"{watch.ElapsedMilliseconds} ms");
        // A locked file is still the store's file, so FilePath stays set; it is null only in the
        // tests where the file cannot be used at all.
        Assert.Equal(DbPath, store.FilePath);
        Assert.Contains("is locked by another program", Assert.Single(log.Lines).Message);

        Exec(other, "COMMIT");
        other.Dispose(); // in exclusive locking mode the lock lasts as long as the connection
        clock.LocalNow += SqlitePreferenceStore.RetryInterval;
        // This one read both picks up the value from disk and saves the kept "keys", as the zero
        // count below shows.
        Assert.Equal("3", store.GetString("stars"));
        Assert.Equal("2", store.GetString("keys"));
        Assert.Equal(0, store.UnsavedChanges);
    }

    [Fact]
    public void Two_games_creating_the_table_at_once_both_get_a_working_store()
    {
        // The second finds the table the first made between its check and its creation.
        using var first = Open();
        using var second = SqlitePreferenceStore.OpenFile(DbPath, log, clock);
        first.SetString("a", "1");
        // The second store has not read "a" before, so it must fetch from the file what the first
        // one has just saved.
        Assert.Equal("1", second.GetString("a"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The first puts a directory where SQLite needs its -wal file, so the database is readable but
    /// cannot be opened normally; the second takes away all permissions, so nothing can be read.
    /// </summary>
    public enum InTheWay { DirectoryForTheJournal, NoReadPermission }

    /// <summary>"Cannot open" is not "damaged": the file stays where it is and what could be read is used.</summary>
    [Theory]
    [InlineData(InTheWay.DirectoryForTheJournal)]
    [InlineData(InTheWay.NoReadPermission)]
    public void A_store_that_cannot_be_opened_is_left_in_place_and_the_run_goes_on_in_memory(InTheWay trouble)
    {
        // Unix file modes cannot be set on Windows, and root reads a file whatever its mode, so
        // the trouble could not be produced there.
        if (trouble == InTheWay.NoReadPermission && (OperatingSystem.IsWindows() || Environment.UserName == "root")) return;
        using (var s = Open())
        {
            s.SetString("stars", "3");
            s.SetInt("keys", 2);
        }
        var before = File.ReadAllBytes(DbPath);
        if (trouble == InTheWay.DirectoryForTheJournal) Directory.CreateDirectory(DbPath + "-wal");
        else File.SetUnixFileMode(DbPath, UnixFileMode.None);

        using (var store = Open())
        {
            Assert.Null(store.FilePath);
            // Only here can the old values still be read, and the run in memory starts from them;
            // without read permission there is nothing to start from.
            if (trouble == InTheWay.DirectoryForTheJournal)
            {
                Assert.Equal("3", store.GetString("stars"));
                Assert.Equal(2, store.GetInt("keys"));
            }
            // Kept for this run only; the comparison of bytes at the end shows that it never
            // reached the file.
            store.SetString("stars", "4");
            Assert.Equal("4", store.GetString("stars"));
        }

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"cannot use \"{DbPath}\"", line.Message);
        Assert.Contains("the file is left as it is", line.Message);
        // The test itself needs the permission back to read the file for the comparison.
        if (trouble == InTheWay.NoReadPermission) File.SetUnixFileMode(DbPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(before, File.ReadAllBytes(DbPath));
        Assert.Empty(Directory.GetFiles(dir.Path, "*damaged*"));
    }

    [Fact]
    public void An_entry_polled_every_frame_is_answered_from_memory_after_its_first_read()
    {
        using (var first = Open())
        {
            first.SetString("GPlayLogin", "false");
            first.SetInt("gkeys", 3);
        }
        using var store = Open();
        // These first reads fill the memory, including the fact that "missing" is absent, so they
        // come before the measurement.
        Assert.Equal("false", store.GetString("GPlayLogin"));
        Assert.Equal(3, store.GetInt("gkeys"));
        Assert.False(store.HasKey("missing"));
        // Counts only this thread's allocations, so tests running in parallel do not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 600; frame++)
        {
            store.GetString("GPlayLogin");
            store.GetInt("gkeys");
            store.HasKey("missing");
        }
        // Zero over 600 rounds of three calls: a database query would allocate at least a command
        // or a string, so even one would show.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // A write has to renew the remembered value, or the next read would still give "false".
        store.SetString("GPlayLogin", "true");
        Assert.Equal("true", store.GetString("GPlayLogin"));
    }
}
