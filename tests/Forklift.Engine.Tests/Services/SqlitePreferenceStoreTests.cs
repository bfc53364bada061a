/*
 * Tests the SQLite preference store on real files in a temporary folder: exact round trips,
 * agreement with the in-memory store, recovery from damaged files or an unusable folder, and
 * reading entries without changing anything. Open builds a store over the folder, log and clock
 * held in fields, so a test can close one store and open another to see what reached the disk.
 * xUnit creates a new instance for each test case, so those fields are not shared between cases.
 * Many checks count log lines, because a healthy open must log nothing.
 */
using Forklift.Engine.Services;
using Microsoft.Data.Sqlite;

namespace Forklift.Engine.Tests.Services;

public sealed class SqlitePreferenceStoreTests : IDisposable
{
    /// <summary>
    /// The names of moved-aside files in the damage tests spell out this moment to the second, so a
    /// change here must be made there too.
    /// </summary>
    private static readonly DateTime Noon = new(2026, 3, 14, 12, 30, 45, DateTimeKind.Local);

    private readonly TempDir dir = new();
    private readonly MemoryLog log = new();
    private readonly FixedClock clock = new(Noon);

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each call opens the same file and writes to the same log, so a test that opens twice counts
    /// the lines of both.
    /// </summary>
    private SqlitePreferenceStore Open() => SqlitePreferenceStore.Open(dir.Path, log, clock);

    private string DbPath => dir.File(SqlitePreferenceStore.DefaultFileName);

    /// <summary>
    /// Each row aims at a way text can get lost on its way through a database: a NUL that would end
    /// a C string, control characters, an empty value, surrogates without a partner, which UTF-8
    /// cannot encode, and a value of 5001 characters.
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
        // A new store has only the file to answer from, so this half shows that the text survived
        // on disk and not merely in memory.
        using (var store = Open())
        {
            Assert.True(store.HasKey(key));
            Assert.Equal(value, store.GetString(key));
            var e = Assert.Single(store.Entries());
            Assert.Equal(new PreferenceEntry(key, PreferenceKind.String, value, 0), e);
        }
        // A reopening that took the file for damaged would have left a warning here.
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void BehavesLikeTheInMemoryStore()
    {
        var memory = new InMemoryPreferenceStore();
        using var sqlite = Open();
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
        // A value of the other kind reads like a missing key: b now holds an int, so its text is
        // empty, and the text 1 under Z is not parsed into a number.
        Assert.Equal("", sqlite.GetString("b"));
        Assert.Equal(int.MaxValue, sqlite.GetInt("b"));
        Assert.Equal(0, sqlite.GetInt("Z"));
        Assert.Equal(0, sqlite.GetInt("missing"));
        Assert.Equal("", sqlite.GetString("missing"));
        Assert.False(sqlite.HasKey("missing"));
        Assert.True(sqlite.HasKey("\0z"));
    }

    [Fact]
    public void UsesAWalJournal()
    {
        // Must stay open during the checks, since SQLite removes the -wal file when the last
        // connection closes cleanly.
        using var store = Open();
        store.SetString("k", "v");
        Assert.True(File.Exists(DbPath + "-wal"));
        // Without pooling, disposing the connection really releases the file, which would
        // otherwise stay open while the folder is deleted.
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA journal_mode";
        Assert.Equal("wal", cmd.ExecuteScalar());
    }

    /// <summary>
    /// Bytes that are no database at all, a real database cut in half, and a sound database whose
    /// entries table has other columns.
    /// </summary>
    public enum Damage { GarbageBytes, Truncated, ForeignTable }

    [Theory]
    [InlineData(Damage.GarbageBytes)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.ForeignTable)]
    public void DamagedFileIsMovedAsideAndAFreshStoreStarts(Damage damage)
    {
        byte[] original = MakeDamaged(damage);

        using (var store = Open())
        {
            Assert.Equal(DbPath, store.FilePath);
            // The truncated fixture did hold k0, so its absence shows that the store started empty
            // and did not salvage rows.
            Assert.False(store.HasKey("k0"));
            store.SetString("fresh", "1");
        }

        var line = Assert.Single(log.Lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        var aside = dir.File("forklift-prefs-damaged-20260314-123045.db");
        Assert.Contains("damaged", line.Message);
        Assert.Contains(aside, line.Message);
        Assert.Equal(original, File.ReadAllBytes(aside)); // nothing lost

        using (var store = Open())
            Assert.Equal("1", store.GetString("fresh"));
        // Still the one line from the first open: the replacement file is accepted as sound.
        Assert.Single(log.Lines);
    }

    /// <summary>
    /// Puts a damaged file at DbPath and returns its bytes, read after the handles are closed, so
    /// that the caller can compare them with the file moved aside.
    /// </summary>
    private byte[] MakeDamaged(Damage damage)
    {
        switch (damage)
        {
            case Damage.GarbageBytes:
                var garbage = new byte[8192];
                // A fixed pattern that gives the same bytes on each run; the cast keeps the low
                // eight bits, so i = 4 gives 303 - 256 = 47.
                for (int i = 0; i < garbage.Length; i++) garbage[i] = (byte)(i * 73 + 11);
                File.WriteAllBytes(DbPath, garbage);
                break;
            case Damage.Truncated:
                // The store must be closed before the file is read: a clean close moves the
                // journal's contents into the main file, which then holds the 400 rows.
                using (var store = Open())
                    for (int i = 0; i < 400; i++) store.SetString("k" + i, new string('v', 200));
                var whole = File.ReadAllBytes(DbPath);
                // The values alone come to 400 * 200 = 80,000 characters, above the 65,536 bytes
                // asked for here, so the cut falls well inside the data.
                Assert.True(whole.Length > 16 * 4096, "the fixture should span many pages");
                File.WriteAllBytes(DbPath, whole[..(whole.Length / 2)]);
                break;
            case Damage.ForeignTable:
                // SQLite can open this file without complaint, so the store has to notice the
                // mismatch from the table's columns.
                using (var c = new SqliteConnection($"Data Source={DbPath};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE entries (name TEXT, score INTEGER)";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
        return File.ReadAllBytes(DbPath);
    }

    [Fact]
    public void ASecondDamageInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(DbPath, "not a database, first");
        Open().Dispose();
        // Overwrites the fresh database left by the first open. The clock has not moved, so the
        // second file would get the same name and must take a suffix instead of replacing the
        // first.
        File.WriteAllText(DbPath, "not a database, second");
        Open().Dispose();

        Assert.Equal("not a database, first", File.ReadAllText(dir.File("forklift-prefs-damaged-20260314-123045.db")));
        Assert.Equal("not a database, second", File.ReadAllText(dir.File("forklift-prefs-damaged-20260314-123045-2.db")));
        Assert.Equal(2, log.Lines.Count);
    }

    [Fact]
    public void UnusableSaveFolderFallsBackToMemoryWithOneLine()
    {
        // A plain file stands where the folder should be, so neither the folder nor a database in
        // it can be created.
        var notAFolder = dir.File("a-file");
        File.WriteAllText(notAFolder, "x");

        using var store = SqlitePreferenceStore.Open(notAFolder, log, clock);
        // A null path is how a caller can tell that nothing will be saved.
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
        var nested = Path.Combine(dir.Path, "a", "b");
        using (var store = SqlitePreferenceStore.Open(nested, log, clock))
            store.SetInt("n", 3);
        Assert.True(File.Exists(Path.Combine(nested, SqlitePreferenceStore.DefaultFileName)));
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void ReadEntriesChangesAndCreatesNothing()
    {
        // A default SQLite open would create an empty database at a missing path; this read has to
        // throw and leave the folder empty.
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

        // After a clean close only the main file is left. Opening a WAL database, even to read,
        // can create -wal and -shm files beside it, so the snapshots compare names as well as
        // bytes.
        var closed = dir.Snapshot();
        Assert.Equal([SqlitePreferenceStore.DefaultFileName], closed.Keys);
        var entries = SqlitePreferenceStore.ReadEntries(DbPath);
        Assert.Equal(2, entries.Count);
        Assert.Equal(closed, dir.Snapshot());

        File.WriteAllText(DbPath, "garbage");
        // Unlike Open, ReadEntries does not move a bad file aside: it throws and leaves the file
        // where it was.
        Assert.Throws<InvalidDataException>(() => SqlitePreferenceStore.ReadEntries(DbPath));
        Assert.Equal("garbage", File.ReadAllText(DbPath));
        Assert.Equal([SqlitePreferenceStore.DefaultFileName], dir.Snapshot().Keys);
    }

    /// <summary>
    /// Blanks the contents of shared-memory files but keeps their names, so one that appears or
    /// vanishes still shows up as a difference. It changes the dictionary it is given. ToList is
    /// needed because assigning to a SortedDictionary while enumerating its keys makes the
    /// enumeration throw.
    /// </summary>
    private static SortedDictionary<string, byte[]> WithoutSharedMemory(SortedDictionary<string, byte[]> files)
    {
        foreach (var name in files.Keys.Where(n => n.EndsWith("-shm", StringComparison.Ordinal)).ToList())
            files[name] = [];
        return files;
    }

    [Fact]
    public void ReadEntriesFindsAStoreInAFolderWithUriCharacters()
    {
        // In a file URI # starts a fragment, ? a query and % an escape, so a path passed on
        // unescaped would name another file.
        var odd = Path.Combine(dir.Path, "a #b ?c %d é");
        using (var store = SqlitePreferenceStore.Open(odd, log, clock))
            store.SetString("k", "v");
        var e = Assert.Single(SqlitePreferenceStore.ReadEntries(Path.Combine(odd, SqlitePreferenceStore.DefaultFileName)));
        Assert.Equal("v", e.StringValue);
    }
}
