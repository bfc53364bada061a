using Forklift.Engine.Services;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using static Forklift.Platform.Preferences.StoreSchema;

namespace Forklift.Platform.Preferences;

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
public sealed partial class SqlitePreferenceStore : IPreferenceStore, IDisposable
{
    public const string DefaultFileName = "forklift-prefs.db";

    /// <summary>Entries that cannot be decoded named one by one in the log; the rest read as their defaults silently.</summary>
    public const int UndecodableNamed = 3;

    /// <summary>The longest one statement waits for a lock held by another program.</summary>
    public const int BusyTimeoutMs = 5;

    /// <summary>The longest the last flush at disposal waits for such a lock.</summary>
    public const int QuitBusyTimeoutMs = 2000;

    /// <summary>After the file was found locked, the time before it is tried again.</summary>
    public static readonly TimeSpan RetryInterval = TimeSpan.FromSeconds(1);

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

    /// <summary>
    /// What keeps this run's changes from the file: the reason the run went on in memory, or the last failed
    /// write while changes wait; null once they are saved.
    /// </summary>
    public StoreTrouble? Trouble
    {
        get
        {
            // Asked every frame: nothing is made while all is well, and a trouble is made once.
            if (memoryTrouble != null) return memoryTrouble;
            if (!unusable && (pending.Count == 0 || failedRc == raw.SQLITE_OK)) return null;
            var kind = unusable ? StoreTroubleKind.CannotUse : TroubleOf(failedRc, "");
            if (lastTrouble?.Kind != kind) lastTrouble = new StoreTrouble(kind, Path.GetDirectoryName(FilePath) ?? "");
            return lastTrouble;
        }
    }

    /// <summary>Why the run went on in memory, for a store that could not use its file at all.</summary>
    private StoreTrouble? memoryTrouble;

    private int failedRc;
    private StoreTrouble? lastTrouble;

    internal static StoreTroubleKind TroubleOf(int rc, string failure) =>
        (rc & 0xFF) switch
        {
            raw.SQLITE_READONLY or raw.SQLITE_PERM or raw.SQLITE_CANTOPEN => StoreTroubleKind.ReadOnly,
            raw.SQLITE_FULL => StoreTroubleKind.DiskFull,
            raw.SQLITE_BUSY or raw.SQLITE_LOCKED => StoreTroubleKind.Locked,
            _ => failure.Contains("readonly", StringComparison.OrdinalIgnoreCase) || failure.Contains("read-only", StringComparison.OrdinalIgnoreCase)
                || failure.Contains("denied", StringComparison.OrdinalIgnoreCase) || failure.Contains("unable to open", StringComparison.OrdinalIgnoreCase)
                ? StoreTroubleKind.ReadOnly
                : failure.Contains("disk is full", StringComparison.OrdinalIgnoreCase) || failure.Contains("No space", StringComparison.OrdinalIgnoreCase)
                    ? StoreTroubleKind.DiskFull
                    : StoreTroubleKind.CannotUse,
        };

    /// <summary>Writes of this run that are not in the file yet (it was locked or failed).</summary>
    public int UnsavedChanges => pending.Count;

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
        // A store tampered with wholesale gives a few lines, not one per entry.
        if (found is { Problem: { } problem } && undecodableLogged.Add(key) && undecodableLogged.Count <= UndecodableNamed)
            log.Warn($"preference store: an entry cannot be decoded ({LogText.Escape(problem)}); it reads as its default"
                + (undecodableLogged.Count == UndecodableNamed ? "; further entries that cannot be decoded read as their defaults without a line each" : ""));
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
            failedRc = rc;
            if (!lockLogged)
            {
                lockLogged = true;
                var why = IsBusy(rc) ? "is locked by another program" : "cannot be written";
                log.Warn($"preference store: \"{FilePath}\" {why} ({Message(db, rc)}); {pending.Count} changes are kept in memory and saved when it can be written");
            }
            return;
        }
        retryAt = null;
        failedRc = raw.SQLITE_OK;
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

    /// <summary>
    /// Checks the file before anything is written (so a file that is not ours is moved aside untouched),
    /// then sets the journal and creates the table if it is not there; another game starting at the same
    /// moment may have created it first, which is fine.
    /// </summary>
    private (Outcome, string) Prepare()
    {
        var (rc, problem, hasTable) = CheckShape(db);
        if (rc != raw.SQLITE_OK) return (Classify(rc), Message(db, rc));
        // A failed integrity check is damage; an entries table without the store's columns is another
        // program's: that file is left as it is.
        if (problem != null) return (hasTable ? Outcome.Foreign : Outcome.Damaged, problem);
        // Another program's database is neither given the table nor switched to WAL: it is left as it is.
        if (!hasTable && ForeignTables(db) is { Count: > 0 } foreign)
            return (Outcome.Foreign, $"it holds tables of another program ({LogText.Escape(string.Join(", ", foreign))})");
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
        if (rc == raw.SQLITE_ERROR) return (Outcome.Foreign, $"its entries table does not fit ({Message(db, rc)})");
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
}
