/*
 * Checks how SqlitePreferenceStore starts when its default file name is taken by something else,
 * or when its own file holds entries of the wrong type. The theory goes through a fixed order:
 * plant one obstacle, take a snapshot of the folder, open and write a store, open it again, then
 * compare the snapshot and the log. Plant and Snapshot must agree on the kinds of obstacle, since
 * a kind that Snapshot read the wrong way could block the test itself. xUnit makes a new instance
 * for each case, so the folder, the log and its line count start afresh.
 */
using System.Runtime.InteropServices;
using Forklift.Platform.Preferences;
using Microsoft.Data.Sqlite;

namespace Forklift.Platform.Tests.Preferences;

/// <summary>
/// Something at the store's name that is not the game's store: a FIFO, a link, a folder, another program's
/// database. It is left exactly as it is and said in one line, and the game keeps its progress in a store
/// of its own beside it, which a later start finds again.
/// </summary>
public sealed class StoreInTheWayTests : IDisposable
{
    private readonly TempDir dir = new();
    private readonly MemoryLog log = new();
    private readonly FixedClock clock = new(new DateTime(2026, 3, 14, 12, 30, 45, DateTimeKind.Local));

    public void Dispose() => dir.Dispose();

    private string DbPath => dir.File(SqlitePreferenceStore.DefaultFileName);
    private string Victim => dir.File("victim.db");

    /// <summary>
    /// Returns 0 on success, which the callers assert. It lives in libc, so both tests that reach
    /// it return early on Windows.
    /// </summary>
    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);

    public enum InTheWay { Fifo, LinkToAStore, LinkToDevZero, Folder, AnotherProgramsDatabase, AnEntriesTableOfAnotherShape }

    [Theory]
    [InlineData(InTheWay.Fifo, "is not a regular file")]
    [InlineData(InTheWay.LinkToAStore, "is a link")]
    [InlineData(InTheWay.LinkToDevZero, "is a link")]
    [InlineData(InTheWay.Folder, "is a folder")]
    [InlineData(InTheWay.AnotherProgramsDatabase, "it holds tables of another program (contacts, notes)")]
    [InlineData(InTheWay.AnEntriesTableOfAnotherShape, "its entries table has the columns name, score, without key, kind, text_value, int_value")]
    public async Task It_is_left_as_it_is_and_the_progress_is_kept_beside_it(InTheWay inTheWay, string reason)
    {
        // On Windows the FIFO and the two link cases end here without checking anything; the
        // folder and the two database cases run everywhere.
        if (OperatingSystem.IsWindows() && inTheWay is not (InTheWay.Folder or InTheWay.AnotherProgramsDatabase or InTheWay.AnEntriesTableOfAnotherShape)) return;
        Plant(inTheWay);
        var before = Snapshot();

        // A guard against a hang only: SQLite opening a FIFO never returns.
        var first = Task.Run(() =>
        {
            // The store is disposed when the task ends, so the second open below has to find the
            // value on disk and not in a live object.
            using var store = SqlitePreferenceStore.Open(dir.Path, log, clock);
            store.SetString("stars", "3");
        });
        Assert.True(await Task.WhenAny(first, Task.Delay(TimeSpan.FromSeconds(60))) == first, "the store hung");
        // WhenAny does not rethrow, so this await is what brings out an exception from the task.
        await first;

        using (var again = SqlitePreferenceStore.Open(dir.Path, log, clock))
        {
            Assert.Equal("3", again.GetString("stars"));
            Assert.Equal(SqlitePreferenceStore.BesidePath(DbPath), again.FilePath);
        }
        Assert.Equal(before, Snapshot());
        Assert.Equal(2, log.Lines.Count); // one line at each start
        // The parenthesis is left open on purpose: the reason may go on after the expected words,
        // as "is not a regular file" does with "(a FIFO, a device or a socket)".
        Assert.All(log.Lines, l => Assert.Contains($"\"{DbPath}\" is not the game's store ({reason}", l.Message));
        Assert.All(log.Lines, l => Assert.Contains("it is left as it is", l.Message));
        if (inTheWay == InTheWay.AnotherProgramsDatabase)
        {
            Assert.False(File.Exists(DbPath + "-wal"));
            Assert.Equal("it has no entries table", Assert.Throws<InvalidDataException>(() => SqlitePreferenceStore.ReadEntries(DbPath)).Message);
        }
    }

    [Fact]
    public async Task Listing_the_entries_of_a_fifo_ends_at_once_with_one_reason()
    {
        if (OperatingSystem.IsWindows()) return;
        Assert.Equal(0, mkfifo(DbPath, 0x1B6));
        var list = Task.Run(() => Assert.Throws<InvalidDataException>(() => SqlitePreferenceStore.ReadEntries(DbPath)));
        Assert.True(await Task.WhenAny(list, Task.Delay(TimeSpan.FromSeconds(60))) == list, "the listing hung");
        Assert.Equal("is not a regular file (a FIFO, a device or a socket)", (await list).Message);
    }

    [Fact]
    public void A_store_whose_every_entry_has_the_wrong_type_gives_a_few_lines_not_one_per_entry()
    {
        // Without pooling, disposing the connection closes the file, so no handle from this setup
        // is still open when the store opens it.
        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "CREATE TABLE entries (key PRIMARY KEY, kind, text_value, int_value)";
            cmd.ExecuteNonQuery();
            // Gives the keys k0 to k42; k0 is stored as the blob 006B0030. Each value also carries
            // a real line break, which the check on the log messages needs.
            for (int i = 0; i < 43; i++)
            {
                // Keys are the store's UTF-16 (big-endian) bytes; the numbers are texts, which no int entry holds.
                cmd.CommandText = $"INSERT INTO entries VALUES (X'{Convert.ToHexString(System.Text.Encoding.BigEndianUnicode.GetBytes("k" + i))}', 'int', NULL, 'seven\n{i}')";
                cmd.ExecuteNonQuery();
            }
        }
        using var store = SqlitePreferenceStore.Open(dir.Path, log, clock);
        // Each entry reads as 0, the default, and each read is a chance to log a line; that is why
        // all 43 are asked for before counting.
        for (int i = 0; i < 43; i++) Assert.Equal(0, store.GetInt("k" + i));

        // The limit includes the closing summary, which is the last of these lines. The 43 entries
        // must stay above UndecodableNamed, or there would be nothing to sum up.
        Assert.Equal(SqlitePreferenceStore.UndecodableNamed, log.Lines.Count);
        Assert.All(log.Lines, l => Assert.DoesNotContain('\n', l.Message));
        Assert.EndsWith("read as their defaults without a line each", log.Lines[^1].Message);
    }

    private void Plant(InTheWay inTheWay)
    {
        switch (inTheWay)
        {
            // 0x1B6 is octal 666, read and write for everyone before the umask; C# has no octal
            // literals.
            case InTheWay.Fifo: Assert.Equal(0, mkfifo(DbPath, 0x1B6)); break;
            case InTheWay.LinkToAStore:
                // The victim is a real store with a value of its own, closed before the link is
                // made. It gets a separate log so that its lines do not count among those of the
                // store under test.
                using (var other = SqlitePreferenceStore.OpenFile(Victim, new MemoryLog(), clock)) other.SetString("stars", "1");
                File.CreateSymbolicLink(DbPath, Victim);
                break;
            case InTheWay.LinkToDevZero: File.CreateSymbolicLink(DbPath, "/dev/zero"); break;
            case InTheWay.Folder: Directory.CreateDirectory(DbPath); break;
            case InTheWay.AnotherProgramsDatabase:
                using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE contacts (name TEXT); CREATE TABLE notes (body TEXT); INSERT INTO notes VALUES ('mine');";
                    cmd.ExecuteNonQuery();
                }
                break;
            case InTheWay.AnEntriesTableOfAnotherShape:
                using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = DbPath, Pooling = false }.ToString()))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    // The table name matches the game's but none of the columns do, so a check of
                    // the name alone would take this database for the store.
                    cmd.CommandText = "CREATE TABLE entries (name TEXT, score INTEGER); INSERT INTO entries VALUES ('mine', 7);";
                    cmd.ExecuteNonQuery();
                }
                break;
        }
    }

    /// <summary>Every file but the game's own store beside, with its bytes (links and FIFOs by what they are).</summary>
    private SortedDictionary<string, string> Snapshot()
    {
        var beside = SqlitePreferenceStore.BesidePath(DbPath);
        var all = new SortedDictionary<string, string>(StringComparer.Ordinal);
        foreach (var f in Directory.GetFileSystemEntries(dir.Path))
        {
            // Leaves out by prefix whatever starts with the path of the store beside, so files
            // SQLite adds to that name are skipped too.
            if (f.StartsWith(beside, StringComparison.Ordinal)) continue;
            var info = new FileInfo(f);
            // The order matters: links are settled first, because the later checks would follow
            // them and reading /dev/zero has no end. Special files are settled before
            // ReadAllBytes, which would block on a FIFO with no writer.
            all[f] = info.LinkTarget is { } t ? "link " + t
                : Directory.Exists(f) ? "folder"
                : Engine.Services.SafeFile.KindOf(f) == Engine.Services.SafeFile.Kind.Special ? "special"
                : Convert.ToHexString(File.ReadAllBytes(f));
        }
        return all;
    }
}
