using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Forklift.Engine.Services;

/// <summary>
/// The desktop preference store: one SQLite table in the save folder. Every write is its own
/// transaction in a WAL journal with full sync, so a crash or a kill in the middle of a write leaves
/// the last committed value. Keys and text values are kept as BLOBs of UTF-16 code units (big-endian,
/// so that byte order is ordinal key order), which keeps NUL, control characters and lone surrogates.
/// A file that is not a usable store is moved aside with a timestamp, never deleted, and a fresh
/// store is started.
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "forklift-prefs.db";

    private const string KindString = "string";
    private const string KindInt = "int";

    private readonly SqliteConnection connection;
    private readonly SqliteCommand select;
    private readonly SqliteCommand upsert;
    private readonly SqliteCommand list;
    private readonly ILog log;
    private bool readFailureLogged;
    private bool disposed;

    private SqlitePreferenceStore(SqliteConnection connection, string? filePath, ILog log)
    {
        this.connection = connection;
        this.log = log;
        FilePath = filePath;

        select = connection.CreateCommand();
        select.CommandText = "SELECT kind, text_value, int_value FROM entries WHERE key = $key";
        select.Parameters.Add("$key", SqliteType.Blob);

        // The WHERE clause skips rewriting an unchanged entry, so re-saving the same value costs no sync.
        upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO entries (key, kind, text_value, int_value) VALUES ($key, $kind, $text, $int) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, text_value = excluded.text_value, int_value = excluded.int_value " +
            "WHERE kind IS NOT excluded.kind OR text_value IS NOT excluded.text_value OR int_value IS NOT excluded.int_value";
        upsert.Parameters.Add("$key", SqliteType.Blob);
        upsert.Parameters.Add("$kind", SqliteType.Text);
        upsert.Parameters.Add("$text", SqliteType.Blob);
        upsert.Parameters.Add("$int", SqliteType.Integer);

        list = connection.CreateCommand();
        list.CommandText = "SELECT key, kind, text_value, int_value FROM entries ORDER BY key";
    }

    /// <summary>The database file, or null when the store fell back to memory because no file could be used.</summary>
    public string? FilePath { get; }

    /// <summary>
    /// Opens (or creates) <see cref="DefaultFileName"/> in <paramref name="directory"/>, creating the
    /// directory. Never throws for a bad file: a damaged one is moved aside and a fresh store started;
    /// when no file can be used at all the store lives in memory for this run. Either is logged in one line.
    /// </summary>
    public static SqlitePreferenceStore Open(string directory, ILog log, IClock clock)
    {
        string path;
        try
        {
            Directory.CreateDirectory(directory);
            path = Path.GetFullPath(Path.Combine(directory, DefaultFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"preference store: cannot use the save folder \"{directory}\" ({e.Message}); progress of this run is kept in memory only");
            return InMemory(log);
        }
        return OpenFile(path, log, clock);
    }

    /// <summary>As <see cref="Open"/>, for a database file at any path; its directory must exist.</summary>
    public static SqlitePreferenceStore OpenFile(string path, ILog log, IClock clock)
    {
        path = Path.GetFullPath(path);
        var (store, failure, damaged) = TryOpen(path, log);
        if (store != null) return store;

        if (!damaged)
        {
            log.Error($"preference store: cannot open \"{path}\" ({failure}); progress of this run is kept in memory only");
            return InMemory(log);
        }

        string aside;
        try
        {
            aside = MoveAside(path, clock.LocalNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"preference store: \"{path}\" is damaged ({failure}) and could not be moved aside ({e.Message}); progress of this run is kept in memory only");
            return InMemory(log);
        }

        (store, var second, _) = TryOpen(path, log);
        if (store != null)
        {
            log.Warn($"preference store: \"{path}\" is damaged ({failure}); moved it to \"{aside}\" and started a fresh store");
            return store;
        }
        log.Error($"preference store: \"{path}\" is damaged ({failure}); moved it to \"{aside}\", but a fresh store cannot be created ({second}); progress of this run is kept in memory only");
        return InMemory(log);
    }

    /// <summary>
    /// Every entry of the store file at <paramref name="path"/>, in key order, read without changing
    /// or creating anything. Throws <see cref="FileNotFoundException"/> when the file is absent and
    /// <see cref="InvalidDataException"/> when it is not a readable store.
    /// </summary>
    public static IReadOnlyList<PreferenceEntry> ReadEntries(string path)
    {
        path = Path.GetFullPath(path);
        if (!File.Exists(path)) throw new FileNotFoundException("no preference store", path);

        // A closed store has no WAL file; opening it as immutable keeps SQLite from creating one
        // (or the shared-memory file) next to it. With a WAL present, its files already exist.
        bool hasWal = File.Exists(path + "-wal");
        var uri = ToFileUri(path) + (hasWal ? "?mode=ro" : "?mode=ro&immutable=1");
        var cs = new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
        try
        {
            using var c = new SqliteConnection(cs);
            c.Open();
            var (problem, hasTable) = CheckShape(c);
            if (problem != null) throw new InvalidDataException(problem);
            if (!hasTable) throw new InvalidDataException("it has no entries table");
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT key, kind, text_value, int_value FROM entries ORDER BY key";
            return ReadList(cmd);
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    public bool HasKey(string key)
    {
        var row = Find(key);
        return row.HasValue;
    }

    public string GetString(string key)
    {
        var row = Find(key);
        return row is { Kind: PreferenceKind.String } r ? r.StringValue : "";
    }

    public void SetString(string key, string value) => Write(key, KindString, value, null);

    public int GetInt(string key)
    {
        var row = Find(key);
        return row is { Kind: PreferenceKind.Int } r ? r.IntValue : 0;
    }

    public void SetInt(string key, int value) => Write(key, KindInt, null, value);

    public IReadOnlyList<PreferenceEntry> Entries()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            return ReadList(list);
        }
        catch (SqliteException e)
        {
            LogReadFailure(e);
            return Array.Empty<PreferenceEntry>();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        select.Dispose();
        upsert.Dispose();
        list.Dispose();
        connection.Dispose();
    }

    private PreferenceEntry? Find(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            select.Parameters["$key"].Value = Utf16.Encode(key);
            using var r = select.ExecuteReader();
            if (!r.Read()) return null;
            return ToEntry(key, r.GetString(0), r, 1, 2);
        }
        catch (SqliteException e)
        {
            LogReadFailure(e);
            return null;
        }
    }

    private void Write(string key, string kind, string? text, int? number)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        try
        {
            using var tx = connection.BeginTransaction();
            upsert.Transaction = tx;
            upsert.Parameters["$key"].Value = Utf16.Encode(key);
            upsert.Parameters["$kind"].Value = kind;
            upsert.Parameters["$text"].Value = text == null ? DBNull.Value : Utf16.Encode(text);
            upsert.Parameters["$int"].Value = number.HasValue ? number.Value : DBNull.Value;
            upsert.ExecuteNonQuery();
            tx.Commit();
        }
        catch (SqliteException e)
        {
            // A failed write keeps the previous committed value; the game goes on.
            log.Error($"preference store: a write failed and was not kept ({e.Message})");
        }
        finally
        {
            upsert.Transaction = null;
        }
    }

    private void LogReadFailure(SqliteException e)
    {
        // Reads are polled every frame; one line is enough.
        if (readFailureLogged) return;
        readFailureLogged = true;
        log.Error($"preference store: reading failed, entries read as missing ({e.Message})");
    }

    private static (SqlitePreferenceStore? Store, string Failure, bool Damaged) TryOpen(string path, ILog log)
    {
        bool existed = File.Exists(path);
        var cs = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString();
        var c = new SqliteConnection(cs);
        try
        {
            c.Open();
            // Checked before anything is written, so a file that is not ours is moved aside untouched.
            var (problem, hasTable) = CheckShape(c);
            if (problem != null)
            {
                c.Dispose();
                return (null, problem, true);
            }
            Exec(c, "PRAGMA journal_mode = WAL");
            Exec(c, "PRAGMA synchronous = FULL");
            if (!hasTable) CreateTable(c);
            return (new SqlitePreferenceStore(c, path, log), "", false);
        }
        catch (SqliteException e)
        {
            c.Dispose();
            bool damaged = e.SqliteErrorCode is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT
                || (existed && e.SqliteErrorCode == SQLitePCL.raw.SQLITE_CANTOPEN && File.Exists(path));
            return (null, e.Message, damaged);
        }
    }

    /// <summary>What is wrong with the database (null when it is sound), and whether it already holds the entries table.</summary>
    private static (string? Problem, bool HasTable) CheckShape(SqliteConnection c)
    {
        using (var check = c.CreateCommand())
        {
            check.CommandText = "PRAGMA quick_check";
            var result = check.ExecuteScalar() as string;
            if (result != "ok") return ($"integrity check: {result ?? "no answer"}", false);
        }

        var columns = new List<string>();
        using (var info = c.CreateCommand())
        {
            info.CommandText = "SELECT name FROM pragma_table_info('entries') ORDER BY cid";
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(0));
        }
        if (columns.Count == 0) return (null, false);
        return columns.SequenceEqual(["key", "kind", "text_value", "int_value"])
            ? (null, true)
            : ($"its entries table has the columns {string.Join(", ", columns)}", true);
    }

    private static void CreateTable(SqliteConnection c) =>
        Exec(c,
            "CREATE TABLE entries (" +
            "key BLOB NOT NULL PRIMARY KEY, " +
            "kind TEXT NOT NULL CHECK (kind IN ('string', 'int')), " +
            "text_value BLOB, " +
            "int_value INTEGER) WITHOUT ROWID");

    private static IReadOnlyList<PreferenceEntry> ReadList(SqliteCommand cmd)
    {
        var result = new List<PreferenceEntry>();
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            var key = Utf16.Decode(r.IsDBNull(0) ? [] : (byte[])r.GetValue(0));
            result.Add(ToEntry(key, r.GetString(1), r, 2, 3));
        }
        return result;
    }

    private static PreferenceEntry ToEntry(string key, string kind, SqliteDataReader r, int textColumn, int intColumn)
    {
        if (kind == KindInt)
        {
            // Kept as a 64-bit integer by SQLite; only this store writes it, always from an int.
            long v = r.IsDBNull(intColumn) ? 0 : r.GetInt64(intColumn);
            return new PreferenceEntry(key, PreferenceKind.Int, "", unchecked((int)v));
        }
        var bytes = r.IsDBNull(textColumn) ? [] : (byte[])r.GetValue(textColumn);
        return new PreferenceEntry(key, PreferenceKind.String, Utf16.Decode(bytes), 0);
    }

    private static SqlitePreferenceStore InMemory(ILog log)
    {
        var c = new SqliteConnection("Data Source=:memory:;Pooling=False");
        c.Open();
        CreateTable(c);
        return new SqlitePreferenceStore(c, null, log);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Renames the database and its journal files to a timestamped name beside it; returns the new database path.</summary>
    private static string MoveAside(string path, DateTime now)
    {
        var dir = Path.GetDirectoryName(path)!;
        var stem = Path.GetFileNameWithoutExtension(path);
        var ext = Path.GetExtension(path);
        var stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string aside = Path.Combine(dir, $"{stem}-damaged-{stamp}{ext}");
        for (int n = 2; File.Exists(aside) || File.Exists(aside + "-wal") || File.Exists(aside + "-shm"); n++)
            aside = Path.Combine(dir, $"{stem}-damaged-{stamp}-{n}{ext}");

        File.Move(path, aside);
        foreach (var suffix in new[] { "-wal", "-shm" })
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
        return aside;
    }

    private static string ToFileUri(string fullPath)
    {
        var p = fullPath.Replace('\\', '/');
        if (!p.StartsWith('/')) p = "/" + p; // drive letter paths on Windows
        var sb = new System.Text.StringBuilder("file://");
        foreach (var ch in p)
        {
            if (ch is '%' or '?' or '#') sb.Append('%').Append(((int)ch).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>UTF-16 code units as big-endian bytes, one for one, so no character is replaced or lost.</summary>
    private static class Utf16
    {
        public static byte[] Encode(string s)
        {
            var b = new byte[s.Length * 2];
            for (int i = 0; i < s.Length; i++)
            {
                b[2 * i] = (byte)(s[i] >> 8);
                b[2 * i + 1] = (byte)s[i];
            }
            return b;
        }

        public static string Decode(byte[] b)
        {
            // An odd trailing byte cannot come from this store; it is dropped rather than failing the read.
            return string.Create(b.Length / 2, b, static (span, bytes) =>
            {
                for (int i = 0; i < span.Length; i++)
                    span[i] = (char)((bytes[2 * i] << 8) | bytes[2 * i + 1]);
            });
        }
    }
}
