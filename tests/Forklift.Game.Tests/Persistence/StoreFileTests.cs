/*
 * Writes a game's progress through the SQLite preference store into a temporary folder, closes the
 * store, then reads the database back with the separate sqlite3 client. The rows the client lists
 * must equal what the store reported, while protected names and values must not be readable in the
 * dump or the raw bytes. The attribute finds the client on the PATH and skips the test where there
 * is none, so the helper that starts it can rely on the path being set.
 */
using System.Diagnostics;
using System.Text;
using Forklift.Engine.Services;
using Forklift.Game.Persistence;
using static Forklift.Game.Persistence.GlobalVariables;
using Forklift.Platform.Preferences;

namespace Forklift.Game.Tests.Persistence;

/// <summary>Runs only where Debian's sqlite3 client is installed (CI installs it).</summary>
public sealed class NeedsSqlite3FactAttribute : FactAttribute
{
    public NeedsSqlite3FactAttribute()
    {
        if (Sqlite3Path == null) Skip = "sqlite3 is not installed (apt-get install sqlite3)";
    }

    /// <summary>
    /// Evaluated once: the first PATH folder holding a file named exactly "sqlite3" wins. An unset
    /// PATH becomes an empty list, so the result is null and the test is skipped.
    /// </summary>
    public static string? Sqlite3Path { get; } =
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(d => Path.Combine(d, "sqlite3"))
            .FirstOrDefault(File.Exists);
}

/// <summary>The progress file on disk, seen from outside the game.</summary>
public sealed class StoreFileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "forklift-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created raises DirectoryNotFoundException, which is an
        // IOException, so it is ignored here too.
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [NeedsSqlite3Fact]
    public void Sqlite3ListsTheEntriesButNothingReadsInTheClear()
    {
        IReadOnlyList<PreferenceEntry> written;
        using (var store = SqlitePreferenceStore.Open(dir, new MemoryLog(), new FixedClock(new DateTime(2026, 1, 1))))
        {
            var progress = new GlobalVariables(store) { CurrentLevel = () => "Maze" };
            progress.fstar = true;
            progress.stars = 1;
            progress.gkeys = 17;
            progress.SaveCode("++R");
            progress.SaveStars();
            progress.SaveKeys();
            progress.SaveLanguage("en_US");
            // Must be read before the block ends, because the store is disposed there; the client
            // opens the file only afterwards.
            written = store.Entries();
        }
        var db = Path.Combine(dir, SqlitePreferenceStore.DefaultFileName);

        // Hex keeps any '|' or newline inside a key or value from breaking the split into rows and
        // fields. The order matters, since the comparison with the store's entries goes position
        // by position.
        var rows = Sqlite3(db, "SELECT hex(key), kind, hex(text_value) FROM entries ORDER BY key")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => line.Split('|'))
            .Select(f => new PreferenceEntry(FromHex(f[0]), PreferenceKind.String, FromHex(f[2]), 0))
            .ToList();
        Assert.Equal(8, rows.Count);
        Assert.Equal(written, rows);
        Assert.Contains(rows, r => r.Key == "Language" && r.StringValue == "en_US"); // plain entries stay plain

        var dump = Sqlite3(db, ".dump");
        var file = File.ReadAllBytes(db);
        foreach (var secret in new[] { "++R", "Maze", "code", "1star", "gkeys", GetStringSha256Hash("++R") })
        {
            // Each secret is sought in three forms: as plain text, as the hex of its UTF-16
            // big-endian bytes ("++R" gives 002B002B0052), and as those bytes in the file.
            Assert.DoesNotContain(secret, dump);
            Assert.DoesNotContain(Convert.ToHexString(Encoding.BigEndianUnicode.GetBytes(secret)), dump, StringComparison.OrdinalIgnoreCase);
            Assert.False(Contains(file, Encoding.BigEndianUnicode.GetBytes(secret)), $"\"{secret}\" is readable in the file");
        }
    }

    private static string Sqlite3(string db, string sql)
    {
        var psi = new ProcessStartInfo(NeedsSqlite3FactAttribute.Sqlite3Path!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("-readonly");
        psi.ArgumentList.Add(db);
        psi.ArgumentList.Add(sql);
        using var p = Process.Start(psi)!;
        // Stderr is drained in the background while stdout is read; otherwise a full stderr pipe
        // could block the client and this read would never end.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"sqlite3 failed: {stderr.Result}");
        return stdout;
    }

    private static string FromHex(string hex) => Encoding.BigEndianUnicode.GetString(Convert.FromHexString(hex.Trim()));

    private static bool Contains(byte[] haystack, byte[] needle) => haystack.AsSpan().IndexOf(needle) >= 0;
}
