/*
 * Checks StoreDump, which prints a preference store in readable form and must leave it untouched.
 * WriteFixture fills a store in a temporary folder, and the tests run the dump on it with a level
 * list or a data folder, then compare the exit code and the printed lines. The expected codes are
 * 0 for a listing, 1 for a store that cannot be read and 2 for a missing one.
 */
using Forklift.Desktop.Tools;
using Forklift.Engine.Services;
using static Forklift.Game.Persistence.GlobalVariables;
using Forklift.Platform.Preferences;

namespace Forklift.Desktop.Tests.Tools;

public sealed class StoreDumpTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each gets its own folder. It is not
    /// created here, because one test needs it to be missing.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "forklift-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private string Db => Path.Combine(dir, SqlitePreferenceStore.DefaultFileName);

    /// <summary>A store as the game leaves it, plus one edited entry and two it never writes.</summary>
    private void WriteFixture()
    {
        using var store = SqlitePreferenceStore.Open(dir, new MemoryLog(), new FixedClock(new DateTime(2026, 1, 1)));
        // Writes an entry with its key passed through CalcXor and its value through EncryptIt; the
        // dump has to undo both to print it.
        void Protected(string key, string value) => store.SetString(CalcXor(key), EncryptIt(value));
        Protected("Maze1star", "1");
        Protected("Mazecode", "++R");
        Protected(HintKey(2, "Maze"), "0");
        Protected("Mazelock", "");
        // Disagrees with the flags on purpose: of the listed levels only Maze has a star flag, so
        // the dump must count 1 and not repeat this 3.
        Protected("starscount", "3");
        Protected("Secret1star", "1");
        var edited = EncryptIt("1");
        // Flips the lowest bit of the last character, as 'A' would become '@'. The length stays
        // the same, but the value must no longer verify.
        store.SetString(CalcXor("Mazechallenge"), edited[..^1] + (char)(edited[^1] ^ 1));
        store.SetString("Language", "ru_RU");
        store.SetInt("odd\0key", 5);
    }

    /// <summary>
    /// Maps file names to contents, so comparing two snapshots shows a changed byte as well as a
    /// file added or removed.
    /// </summary>
    private static SortedDictionary<string, byte[]> Files(string folder) =>
        new(Directory.GetFiles(folder).ToDictionary(f => Path.GetFileName(f), File.ReadAllBytes), StringComparer.Ordinal);

    [Fact]
    public void ListsEveryEntryWithItsPlainValueAndChangesNothing()
    {
        WriteFixture();
        var before = Files(dir);
        var output = new StringWriter();

        // "Other" has no entries in the store, and the expected lines show that it must add
        // nothing to the output.
        Assert.Equal(0, StoreDump.Run(dir, output, ["Maze", "Other"]));

        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal($"preference store \"{Db}\": 9 entries", lines[0]);
        // Both sides are sorted because the order of entries is not under test. The header is
        // skipped, and the "verifies as" line is left out because its key has no readable name; it
        // gets a check of its own below.
        Assert.Equal(
            new[]
            {
                "Maze1star = \"1\"",
                "Mazecode = \"++R\"",
                "hint2Maze = \"0\"",
                "Mazelock = \"\"",
                "starscount = \"3\"",
                "Mazechallenge = (does not verify)",
                "Language = \"ru_RU\" (plain)",
                "unknown integer entry \"odd\\u0000key\" = 5",
                // counted over the list's flags as the menu counts, whatever the stored total says
                "stars total as the menu shows it: 1",
            }.Order(StringComparer.Ordinal),
            lines.Skip(1).Where(l => !l.Contains("verifies as")).Order(StringComparer.Ordinal));
        // A level outside the list: the key cannot be named, the value still verifies.
        Assert.Single(lines, l => l.StartsWith("unknown string entry", StringComparison.Ordinal) && l.EndsWith("value verifies as \"1\"", StringComparison.Ordinal));
        Assert.Equal(before, Files(dir));
    }

    [Fact]
    public void MissingOrDamagedStoreIsReportedAndLeftAlone()
    {
        var output = new StringWriter();
        Assert.Equal(2, StoreDump.Run(dir, output, []));
        Assert.Contains("no preference store", output.ToString());
        // Looking for a missing store must not create its folder.
        Assert.False(Directory.Exists(dir));

        Directory.CreateDirectory(dir);
        File.WriteAllText(Db, "not a database");
        output = new StringWriter();
        Assert.Equal(1, StoreDump.Run(dir, output, []));
        Assert.Contains("cannot read the preference store", output.ToString());
        // The database must still be the only file, with no journal or replacement left beside it.
        Assert.Equal(["forklift-prefs.db"], Files(dir).Keys);
        Assert.Equal("not a database", File.ReadAllText(Db));
    }

    [Fact]
    public void EntriesOfAnotherSqliteTypeAreShownAsUndecodable()
    {
        WriteFixture();
        // Pooling is off so that disposing the connection really closes the file before the dump
        // opens it and the folder is deleted.
        using (var c = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Db};Pooling=False"))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            // Another program's types: a text where bytes belong, and a key stored as text.
            cmd.CommandText =
                "UPDATE entries SET kind = 'string', text_value = 'plain text', int_value = NULL WHERE key = $k;" +
                "INSERT INTO entries VALUES ('a text key', 'string', X'0031', NULL);";
            // The key goes in as bytes because SQLite never treats a TEXT value as equal to a
            // BLOB.
            cmd.Parameters.AddWithValue("$k", ToBlob(CalcXor("starscount")));
            // One row updated and one inserted, which also proves that the key matched the
            // starscount entry.
            Assert.Equal(2, cmd.ExecuteNonQuery());
        }
        var output = new StringWriter();

        Assert.Equal(0, StoreDump.Run(dir, output, ["Maze"]));

        var text = output.ToString();
        Assert.Contains("starscount = (undecodable: its text is the TEXT \"plain text\", not the store's bytes)", text);
        Assert.Contains("undecodable entry: its key is the TEXT \"a text key\", not the store's bytes", text);
        Assert.Contains("Maze1star = \"1\"", text);
    }

    /// <summary>
    /// Two bytes for each UTF-16 unit, high byte first: 'A' becomes 00 41. This has to match how
    /// the store writes its keys, or the UPDATE above finds no row.
    /// </summary>
    private static byte[] ToBlob(string s) => s.SelectMany(ch => new[] { (byte)(ch >> 8), (byte)ch }).ToArray();

    /// <summary>
    /// A usable list, JSON that is cut short, JSON without "levels", and no file at all (null).
    /// </summary>
    [Theory]
    [InlineData("{\"levels\": [\"Maze\"], \"lessons\": []}", true)]
    [InlineData("{\"levels\": [\"Maze\"", false)]
    [InlineData("{\"lessons\": []}", false)]
    [InlineData(null, false)]
    public void TakesTheLevelListFromTheEnglishLanguageFile(string? languageFile, bool recognised)
    {
        WriteFixture();
        var data = Path.Combine(dir, "data");
        if (languageFile != null)
        {
            Directory.CreateDirectory(Path.Combine(data, "Languages"));
            File.WriteAllText(Path.Combine(data, "Languages", "en_US.json"), languageFile);
        }
        var output = new StringWriter();

        // The exit code is 0 in all four cases: without a usable list the dump still runs, but
        // opens with "no level list" and cannot name the Maze entries.
        Assert.Equal(0, StoreDump.Run(dir, output, new DiskDataFolder(data)));

        var text = output.ToString();
        Assert.Equal(recognised, text.Contains("Maze1star = \"1\""));
        Assert.Equal(!recognised, text.StartsWith("no level list", StringComparison.Ordinal));
    }
}
