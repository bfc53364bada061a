using System.Globalization;
using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Forklift.Engine.Services;

/// <summary>
/// The desktop preference store: one SQLite table in the save folder. Every write is its own
/// transaction in a WAL journal with full sync, so a crash or a kill in the middle of a write leaves
/// the last committed value. Keys and text values are kept as BLOBs of UTF-16 code units (big-endian,
/// so that byte order is ordinal key order), which keeps NUL, control characters and lone surrogates.
/// <para>
/// Another program may hold the file (an open sqlite3 shell, a backup tool): no call waits for it more
/// than <see cref="BusyTimeoutMs"/>. A write that cannot go through stays in memory, is retried at most
/// once every <see cref="RetryInterval"/> and at disposal, and reads always give it back. Statements run
/// through SQLite itself rather than the ADO.NET layer, whose own busy loop waits for up to 30 s.
/// </para>
/// <para>
/// Only a file that SQLite finds corrupt (or that holds another program's table) is moved aside, with a
/// timestamp, never deleted, and a fresh store started. A file that cannot be used for any other reason
/// (no permission, a folder where its journal goes, a read-only folder) is left where it is, and the run
/// goes on in memory from a copy of what could be read. Entries in a form this store does not write
/// read as their default and are logged once.
/// </para>
/// </summary>
public sealed class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "forklift-prefs.db";

    /// <summary>The longest one statement waits for a lock held by another program.</summary>
    public const int BusyTimeoutMs = 5;

    /// <summary>The longest the last flush at disposal waits for such a lock.</summary>
    public const int QuitBusyTimeoutMs = 2000;

    /// <summary>After the file was found locked, the time before it is tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

    private const string KindString = "string";
    private const string KindInt = "int";

    private readonly SqliteConnection connection;
    private readonly sqlite3 db;
    private readonly ILog log;
    private readonly IClock clock;

    /// <summary>Writes of this run not yet committed to the file; they win over what the file holds.</summary>
    private readonly SortedDictionary<string, PreferenceEntry> pending = new(StringComparer.Ordinal);

    /// <summary>What the file last gave for a key (null: no entry), answered while the file is locked.</summary>
    private readonly Dictionary<string, PreferenceEntry?> known = new(StringComparer.Ordinal);

    private readonly HashSet<string> undecodableLogged = new(StringComparer.Ordinal);
    private sqlite3_stmt? select;
    private sqlite3_stmt? upsert;
    private bool ready;
    private bool unusable;
    private DateTime? retryAt;
    private bool lockLogged;
    private bool readFailureLogged;
    private bool disposed;

    private SqlitePreferenceStore(SqliteConnection connection, string? filePath, ILog log, IClock clock)
    {
        this.connection = connection;
        db = connection.Handle!;
        this.log = log;
        this.clock = clock;
        FilePath = filePath;
        raw.sqlite3_busy_timeout(db, BusyTimeoutMs);
    }

    /// <summary>The database file, or null when the store lives in memory because the file could not be used.</summary>
    public string? FilePath { get; }

    /// <summary>Writes of this run that are not in the file yet (it was locked or failed).</summary>
    public int UnsavedChanges => pending.Count;

    /// <summary>
    /// Opens (or creates) <see cref="DefaultFileName"/> in <paramref name="directory"/>, creating the
    /// directory. Never throws and never waits for a lock: see the class summary for each kind of trouble,
    /// each of which is logged in one line.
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
            return InMemory(log, clock);
        }
        return OpenFile(path, log, clock);
    }

    /// <summary>As <see cref="Open"/>, for a database file at any path; its directory must exist.</summary>
    public static SqlitePreferenceStore OpenFile(string path, ILog log, IClock clock)
    {
        path = Path.GetFullPath(path);
        var (store, outcome, failure) = TryOpen(path, log, clock);
        switch (outcome)
        {
            case Outcome.Ready:
                return store!;
            case Outcome.Locked:
                store!.lockLogged = true;
                log.Warn($"preference store: \"{path}\" is locked by another program ({failure}); stored progress shows as soon as it can be read, and changes are kept in memory until they can be saved");
                return store;
            case Outcome.CannotUse:
                return CopyIntoMemory(path, failure, log, clock);
        }

        string aside;
        try
        {
            aside = MoveAside(path, clock.LocalNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"preference store: \"{path}\" is damaged ({failure}) and could not be moved aside ({e.Message}); progress of this run is kept in memory only");
            return InMemory(log, clock);
        }

        (store, outcome, var second) = TryOpen(path, log, clock);
        if (outcome == Outcome.Ready)
        {
            log.Warn($"preference store: \"{path}\" is damaged ({failure}); moved it to \"{aside}\" and started a fresh store");
            return store!;
        }
        store?.Dispose();
        log.Error($"preference store: \"{path}\" is damaged ({failure}); moved it to \"{aside}\", but a fresh store cannot be created ({second}); progress of this run is kept in memory only");
        return InMemory(log, clock);
    }

    /// <summary>
    /// Every entry of the store file at <paramref name="path"/>, in key order, read without changing
    /// or creating anything; entries this store cannot decode are listed with their problem. Throws
    /// <see cref="FileNotFoundException"/> when the file is absent and <see cref="InvalidDataException"/>
    /// when it is not a readable store.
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
            var h = c.Handle!;
            raw.sqlite3_busy_timeout(h, QuitBusyTimeoutMs);
            var (rc, problem, hasTable) = CheckShape(h);
            if (rc != raw.SQLITE_OK) throw new InvalidDataException(Message(h, rc));
            if (problem != null) throw new InvalidDataException(problem);
            if (!hasTable) throw new InvalidDataException("it has no entries table");
            var list = new List<PreferenceEntry>();
            rc = ReadAll(h, list);
            if (rc != raw.SQLITE_OK) throw new InvalidDataException(Message(h, rc));
            return list;
        }
        catch (SqliteException e)
        {
            throw new InvalidDataException(e.Message, e);
        }
    }

    public bool HasKey(string key) => Find(key).HasValue;

    public string GetString(string key) =>
        Find(key) is { Kind: PreferenceKind.String, Undecodable: false } r ? r.StringValue : "";

    public void SetString(string key, string value) => Write(new PreferenceEntry(key, PreferenceKind.String, value, 0));

    public int GetInt(string key) =>
        Find(key) is { Kind: PreferenceKind.Int, Undecodable: false } r ? r.IntValue : 0;

    public void SetInt(string key, int value) => Write(new PreferenceEntry(key, PreferenceKind.Int, "", value));

    public IReadOnlyList<PreferenceEntry> Entries()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        var byKey = new SortedDictionary<string, PreferenceEntry>(StringComparer.Ordinal);
        var undecodableKeys = new List<PreferenceEntry>();
        if (FileDue() && EnsureReady())
        {
            var list = new List<PreferenceEntry>();
            int rc = ReadAll(db, list);
            if (rc == raw.SQLITE_OK)
            {
                retryAt = null;
                foreach (var e in list)
                    if (e.Problem != null && e.Key.Length == 0) undecodableKeys.Add(e);
                    else byKey[e.Key] = e;
            }
            else ReadFailed(rc);
        }
        foreach (var (k, e) in pending) byKey[k] = e;
        return undecodableKeys.Concat(byKey.Values).ToList();
    }

    /// <summary>Tries once more to save the kept writes; true when nothing is left unsaved.</summary>
    public bool Flush()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pending.Count > 0 && EnsureReady()) TryCommit();
        return pending.Count == 0;
    }

    public void Dispose()
    {
        if (disposed) return;
        if (pending.Count > 0 && !unusable)
        {
            // Quitting: this one flush may wait for the other program a little longer.
            raw.sqlite3_busy_timeout(db, QuitBusyTimeoutMs);
            if (EnsureReady()) TryCommit();
            if (pending.Count > 0)
                log.Error($"preference store: {pending.Count} changes of this run could not be saved: \"{FilePath}\" stayed locked or unwritable ({raw.sqlite3_errmsg(db).utf8_to_string()})");
        }
        disposed = true;
        select?.Dispose();
        upsert?.Dispose();
        connection.Dispose();
    }

    // ---- reading and writing ----

    private PreferenceEntry? Find(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (pending.TryGetValue(key, out var p)) return p;
        // One running game owns the save folder, so what this run has read or written stays true: displays
        // that poll an entry every frame are answered from memory, without a query or an allocation.
        if (known.TryGetValue(key, out var k)) return k;
        if (!FileDue() || !EnsureReady()) return known.GetValueOrDefault(key);
        if (pending.Count > 0) TryCommit();

        var s = select!;
        raw.sqlite3_reset(s);
        raw.sqlite3_bind_blob(s, 1, Utf16.Encode(key));
        int rc = raw.sqlite3_step(s);
        PreferenceEntry? found = null;
        if (rc == raw.SQLITE_ROW) found = Decode(s, 0, key);
        raw.sqlite3_reset(s);
        if (rc != raw.SQLITE_ROW && rc != raw.SQLITE_DONE)
        {
            ReadFailed(rc);
            return known.GetValueOrDefault(key);
        }
        retryAt = null;
        known[key] = found;
        if (found is { Problem: { } problem } && undecodableLogged.Add(key))
            log.Warn($"preference store: an entry cannot be decoded ({problem}); it reads as its default");
        return found;
    }

    private void Write(PreferenceEntry entry)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        pending[entry.Key] = entry;
        if (FileDue() && EnsureReady()) TryCommit();
    }

    /// <summary>Commits every kept write in one transaction; on failure they stay kept and the file rests a while.</summary>
    private void TryCommit()
    {
        int rc = raw.sqlite3_exec(db, "BEGIN IMMEDIATE");
        if (rc == raw.SQLITE_OK)
        {
            var s = upsert!;
            foreach (var (key, e) in pending)
            {
                raw.sqlite3_reset(s);
                raw.sqlite3_bind_blob(s, 1, Utf16.Encode(key));
                raw.sqlite3_bind_text(s, 2, e.Kind == PreferenceKind.Int ? KindInt : KindString);
                if (e.Kind == PreferenceKind.Int)
                {
                    raw.sqlite3_bind_null(s, 3);
                    raw.sqlite3_bind_int64(s, 4, e.IntValue);
                }
                else
                {
                    raw.sqlite3_bind_blob(s, 3, Utf16.Encode(e.StringValue));
                    raw.sqlite3_bind_null(s, 4);
                }
                rc = raw.sqlite3_step(s);
                raw.sqlite3_reset(s);
                if (rc != raw.SQLITE_DONE) break;
                rc = raw.SQLITE_OK;
            }
            if (rc == raw.SQLITE_OK) rc = raw.sqlite3_exec(db, "COMMIT");
            if (rc != raw.SQLITE_OK) raw.sqlite3_exec(db, "ROLLBACK");
        }
        if (rc != raw.SQLITE_OK)
        {
            Rest();
            if (!lockLogged)
            {
                lockLogged = true;
                var why = IsBusy(rc) ? "is locked by another program" : "cannot be written";
                log.Warn($"preference store: \"{FilePath}\" {why} ({Message(db, rc)}); {pending.Count} changes are kept in memory and saved when it can be written");
            }
            return;
        }
        retryAt = null;
        if (lockLogged)
        {
            lockLogged = false;
            log.Info($"preference store: the {pending.Count} changes kept in memory are saved");
        }
        foreach (var (k, e) in pending) known[k] = e;
        pending.Clear();
    }

    private void ReadFailed(int rc)
    {
        Rest();
        // Reads are polled every frame; one line is enough.
        if (readFailureLogged) return;
        readFailureLogged = true;
        log.Error($"preference store: reading \"{FilePath}\" failed ({Message(db, rc)}); entries read as last seen until it can be read");
    }

    /// <summary>Whether the file may be tried now: not while it rests after a lock, unless the clock jumped back.</summary>
    private bool FileDue()
    {
        if (unusable) return false;
        if (retryAt is not { } at) return true;
        var now = clock.LocalNow;
        return now >= at || at - now > RetryInterval;
    }

    private void Rest() => retryAt = clock.LocalNow + RetryInterval;

    /// <summary>Checks the file and creates the table the first time it can; false while it cannot.</summary>
    private bool EnsureReady()
    {
        if (ready) return true;
        if (unusable) return false;
        var (outcome, failure) = Prepare();
        switch (outcome)
        {
            case Outcome.Ready:
                ready = true;
                retryAt = null;
                return true;
            case Outcome.Locked:
                Rest();
                return false;
            default:
                // Found only after a lock went away; the file is left alone for this run.
                unusable = true;
                log.Error($"preference store: cannot use \"{FilePath}\" ({failure}); progress of this run is kept in memory only");
                return false;
        }
    }

    private enum Outcome { Ready, Locked, Damaged, CannotUse }

    private static (SqlitePreferenceStore? Store, Outcome Outcome, string Failure) TryOpen(string path, ILog log, IClock clock)
    {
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
        }
        catch (SqliteException e)
        {
            c.Dispose();
            return (null, Classify(e.SqliteErrorCode), e.Message);
        }
        var store = new SqlitePreferenceStore(c, path, log, clock);
        var (outcome, failure) = store.Prepare();
        if (outcome == Outcome.Ready) store.ready = true;
        if (outcome is Outcome.Ready or Outcome.Locked) return (store, outcome, failure);
        store.Dispose();
        return (null, outcome, failure);
    }

    /// <summary>
    /// Checks the file before anything is written (so a file that is not ours is moved aside untouched),
    /// then sets the journal and creates the table if it is not there; another game starting at the same
    /// moment may have created it first, which is fine.
    /// </summary>
    private (Outcome, string) Prepare()
    {
        var (rc, problem, hasTable) = CheckShape(db);
        if (rc != raw.SQLITE_OK) return (Classify(rc), Message(db, rc));
        if (problem != null) return (Outcome.Damaged, problem);
        foreach (var sql in new[]
        {
            "PRAGMA journal_mode = WAL",
            "PRAGMA synchronous = FULL",
            hasTable ? "" : CreateTableSql,
        })
        {
            if (sql == "") continue;
            rc = Exec(db, sql);
            if (rc != raw.SQLITE_OK) return (Classify(rc), Message(db, rc));
        }

        rc = PrepareStatement("SELECT kind, text_value, int_value FROM entries WHERE key = ?1", ref select);
        // The WHERE clause skips rewriting an unchanged entry, so re-saving the same value costs no sync.
        if (rc == raw.SQLITE_OK)
            rc = PrepareStatement(
                "INSERT INTO entries (key, kind, text_value, int_value) VALUES (?1, ?2, ?3, ?4) " +
                "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, text_value = excluded.text_value, int_value = excluded.int_value " +
                "WHERE kind IS NOT excluded.kind OR text_value IS NOT excluded.text_value OR int_value IS NOT excluded.int_value",
                ref upsert);
        if (rc == raw.SQLITE_ERROR) return (Outcome.Damaged, $"its entries table does not fit ({Message(db, rc)})");
        if (rc != raw.SQLITE_OK) return (Classify(rc), Message(db, rc));
        return (Outcome.Ready, "");
    }

    private int PrepareStatement(string sql, ref sqlite3_stmt? statement)
    {
        if (statement != null) return raw.SQLITE_OK;
        int rc = raw.sqlite3_prepare_v2(db, sql, out var s);
        if (rc == raw.SQLITE_OK) statement = s;
        else s.Dispose();
        return rc;
    }

    /// <summary>Only SQLite's own verdict that the file is not a sound database counts as damage.</summary>
    private static Outcome Classify(int rc) => (rc & 0xFF) switch
    {
        raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT => Outcome.Damaged,
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => Outcome.Locked,
        _ => Outcome.CannotUse,
    };

    private static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    private const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS entries (" +
        "key BLOB NOT NULL PRIMARY KEY, " +
        "kind TEXT NOT NULL CHECK (kind IN ('string', 'int')), " +
        "text_value BLOB, " +
        "int_value INTEGER) WITHOUT ROWID";

    /// <summary>SQLite's result of the checks, what is wrong with the database (null when it is sound), and whether it already holds the entries table.</summary>
    private static (int Rc, string? Problem, bool HasTable) CheckShape(sqlite3 h)
    {
        int rc = raw.sqlite3_prepare_v2(h, "PRAGMA quick_check", out var check);
        using (check)
        {
            if (rc != raw.SQLITE_OK) return (rc, null, false);
            rc = raw.sqlite3_step(check);
            if (rc != raw.SQLITE_ROW) return (rc == raw.SQLITE_DONE ? raw.SQLITE_CORRUPT : rc, null, false);
            var result = raw.sqlite3_column_type(check, 0) == raw.SQLITE_TEXT ? raw.sqlite3_column_text(check, 0).utf8_to_string() : null;
            if (result != "ok") return (raw.SQLITE_OK, $"integrity check: {result ?? "no answer"}", false);
        }

        var columns = new List<string>();
        rc = raw.sqlite3_prepare_v2(h, "SELECT name FROM pragma_table_info('entries') ORDER BY cid", out var info);
        using (info)
        {
            if (rc != raw.SQLITE_OK) return (rc, null, false);
            while ((rc = raw.sqlite3_step(info)) == raw.SQLITE_ROW) columns.Add(raw.sqlite3_column_text(info, 0).utf8_to_string());
            if (rc != raw.SQLITE_DONE) return (rc, null, false);
        }
        if (columns.Count == 0) return (raw.SQLITE_OK, null, false);
        return columns.SequenceEqual(["key", "kind", "text_value", "int_value"])
            ? (raw.SQLITE_OK, null, true)
            : (raw.SQLITE_OK, $"its entries table has the columns {string.Join(", ", columns)}", true);
    }

    private static int ReadAll(sqlite3 h, List<PreferenceEntry> into)
    {
        int rc = raw.sqlite3_prepare_v2(h, "SELECT kind, text_value, int_value, key FROM entries ORDER BY key", out var s);
        using (s)
        {
            if (rc != raw.SQLITE_OK) return rc;
            while ((rc = raw.sqlite3_step(s)) == raw.SQLITE_ROW) into.Add(Decode(s, 0, null));
            return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
        }
    }

    /// <summary>
    /// One row as an entry. Columns from <paramref name="at"/>: kind, text value, int value, then the key
    /// unless <paramref name="key"/> is given. Anything this store does not write (another SQLite type,
    /// an odd number of bytes, an integer beyond 32 bits, an unknown kind) gives an entry with its problem.
    /// </summary>
    private static PreferenceEntry Decode(sqlite3_stmt s, int at, string? key)
    {
        if (key == null)
        {
            if (raw.sqlite3_column_type(s, at + 3) != raw.SQLITE_BLOB || raw.sqlite3_column_bytes(s, at + 3) % 2 != 0)
                return new PreferenceEntry("", PreferenceKind.String, "", 0, $"its key is {Describe(s, at + 3)}, not the store's bytes");
            key = Utf16.Decode(raw.sqlite3_column_blob(s, at + 3));
        }
        var kind = raw.sqlite3_column_type(s, at) == raw.SQLITE_TEXT ? raw.sqlite3_column_text(s, at).utf8_to_string() : null;
        if (kind == KindInt)
        {
            if (raw.sqlite3_column_type(s, at + 2) == raw.SQLITE_INTEGER)
            {
                long v = raw.sqlite3_column_int64(s, at + 2);
                if (v is >= int.MinValue and <= int.MaxValue) return new PreferenceEntry(key, PreferenceKind.Int, "", (int)v);
                return new PreferenceEntry(key, PreferenceKind.Int, "", 0, $"its number {v} is beyond 32 bits");
            }
            return new PreferenceEntry(key, PreferenceKind.Int, "", 0, $"its number is {Describe(s, at + 2)}, not an integer");
        }
        if (kind == KindString)
        {
            if (raw.sqlite3_column_type(s, at + 1) == raw.SQLITE_BLOB && raw.sqlite3_column_bytes(s, at + 1) % 2 == 0)
                return new PreferenceEntry(key, PreferenceKind.String, Utf16.Decode(raw.sqlite3_column_blob(s, at + 1)), 0);
            return new PreferenceEntry(key, PreferenceKind.String, "", 0, $"its text is {Describe(s, at + 1)}, not the store's bytes");
        }
        return new PreferenceEntry(key, PreferenceKind.String, "", 0, $"its kind is {Describe(s, at)}");
    }

    /// <summary>A stored value's SQLite type, with a short sample, for a message.</summary>
    private static string Describe(sqlite3_stmt s, int column)
    {
        switch (raw.sqlite3_column_type(s, column))
        {
            case raw.SQLITE_NULL: return "NULL";
            case raw.SQLITE_INTEGER: return "the INTEGER " + raw.sqlite3_column_int64(s, column).ToString(CultureInfo.InvariantCulture);
            case raw.SQLITE_FLOAT: return "the REAL " + raw.sqlite3_column_double(s, column).ToString("R", CultureInfo.InvariantCulture);
            case raw.SQLITE_TEXT:
                var t = raw.sqlite3_column_text(s, column).utf8_to_string();
                return $"the TEXT \"{LogText.Escape(t.Length > 40 ? t[..40] + "…" : t)}\"";
            default: return $"a BLOB of {raw.sqlite3_column_bytes(s, column)} bytes";
        }
    }

    private static int Exec(sqlite3 h, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(h, sql, out var s);
        using (s)
        {
            if (rc != raw.SQLITE_OK) return rc;
            while ((rc = raw.sqlite3_step(s)) == raw.SQLITE_ROW) { }
            return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
        }
    }

    private static string Message(sqlite3 h, int rc)
    {
        var m = raw.sqlite3_errmsg(h).utf8_to_string();
        return string.IsNullOrEmpty(m) || m == "not an error" ? raw.sqlite3_errstr(rc).utf8_to_string() : m;
    }

    private static SqlitePreferenceStore InMemory(ILog log, IClock clock)
    {
        var c = new SqliteConnection("Data Source=:memory:;Pooling=False");
        c.Open();
        var store = new SqlitePreferenceStore(c, null, log, clock);
        if (store.Prepare().Item1 != Outcome.Ready) throw new InvalidOperationException("an in-memory store cannot be made");
        store.ready = true;
        return store;
    }

    /// <summary>The run goes on in memory, from the entries that could be read from the file, which is left as it is.</summary>
    private static SqlitePreferenceStore CopyIntoMemory(string path, string failure, ILog log, IClock clock)
    {
        var store = InMemory(log, clock);
        int copied = 0;
        string read;
        try
        {
            foreach (var e in ReadEntriesAnyWay(path))
            {
                if (e.Undecodable) continue;
                if (e.Kind == PreferenceKind.Int) store.SetInt(e.Key, e.IntValue);
                else store.SetString(e.Key, e.StringValue);
                copied++;
            }
            read = $"{copied} entries read from it";
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            read = "nothing could be read from it";
        }
        log.Error($"preference store: cannot use \"{path}\" ({failure}); the file is left as it is, and progress of this run is kept in memory only ({read})");
        return store;
    }

    /// <summary>Reads the file as it is, and when its journal cannot be opened, the database file alone.</summary>
    private static IReadOnlyList<PreferenceEntry> ReadEntriesAnyWay(string path)
    {
        try
        {
            return ReadEntries(path);
        }
        catch (InvalidDataException)
        {
            var uri = ToFileUri(path) + "?mode=ro&immutable=1";
            var cs = new SqliteConnectionStringBuilder { DataSource = uri, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString();
            try
            {
                using var c = new SqliteConnection(cs);
                c.Open();
                var list = new List<PreferenceEntry>();
                int rc = ReadAll(c.Handle!, list);
                if (rc != raw.SQLITE_OK) throw new InvalidDataException(Message(c.Handle!, rc));
                return list;
            }
            catch (SqliteException e)
            {
                throw new InvalidDataException(e.Message, e);
            }
        }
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

        public static string Decode(ReadOnlySpan<byte> b)
        {
            var chars = new char[b.Length / 2];
            for (int i = 0; i < chars.Length; i++)
                chars[i] = (char)((b[2 * i] << 8) | b[2 * i + 1]);
            return new string(chars);
        }
    }
}
