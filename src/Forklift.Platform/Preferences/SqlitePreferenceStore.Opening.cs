using System.Globalization;
using Forklift.Engine.Services;
using Microsoft.Data.Sqlite;
using SQLitePCL;
using static Forklift.Platform.Preferences.StoreSchema;

namespace Forklift.Platform.Preferences;

// Opening the store, and what is done with a file that is damaged, locked or cannot be used.
public sealed partial class SqlitePreferenceStore
{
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
            return InMemory(log, clock, new StoreTrouble(e is UnauthorizedAccessException ? StoreTroubleKind.ReadOnly : TroubleOf(0, e.Message), directory));
        }
        return OpenFile(path, log, clock);
    }

    /// <summary>As <see cref="Open"/>, for a database file at any path; its directory must exist.</summary>
    public static SqlitePreferenceStore OpenFile(string path, ILog log, IClock clock) => OpenFile(path, log, clock, besideAllowed: true);

    /// <summary>Where the game keeps its progress when the store's own name holds something that is not its store.</summary>
    public static string BesidePath(string path) =>
        Path.Combine(Path.GetDirectoryName(path)!, Path.GetFileNameWithoutExtension(path) + "-own" + Path.GetExtension(path));

    private static SqlitePreferenceStore OpenFile(string path, ILog log, IClock clock, bool besideAllowed)
    {
        path = Path.GetFullPath(path);
        // SQLite would wait for ever on a FIFO and follow a link: neither is opened.
        var kind = SafeFile.KindOf(path);
        if (kind is not (SafeFile.Kind.Missing or SafeFile.Kind.File))
            return Beside(path, Refusal(path, kind), log, clock, besideAllowed);
        var (store, outcome, failure) = TryOpen(path, log, clock);
        switch (outcome)
        {
            case Outcome.Ready:
                return store!;
            case Outcome.Foreign:
                return Beside(path, failure, log, clock, besideAllowed);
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
            return InMemory(log, clock, new StoreTrouble(TroubleOf(0, e.Message), Path.GetDirectoryName(path)!));
        }

        (store, outcome, var second) = TryOpen(path, log, clock);
        if (outcome == Outcome.Ready)
        {
            log.Warn($"preference store: \"{path}\" is damaged ({failure}); moved it to \"{aside}\" and started a fresh store");
            return store!;
        }
        store?.Dispose();
        log.Error($"preference store: \"{path}\" is damaged ({failure}); moved it to \"{aside}\", but a fresh store cannot be created ({second}); progress of this run is kept in memory only");
        return InMemory(log, clock, new StoreTrouble(TroubleOf(0, second), Path.GetDirectoryName(path)!));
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
        var kind = SafeFile.KindOf(path);
        if (kind == SafeFile.Kind.Missing) throw new FileNotFoundException("no preference store", path);
        if (kind != SafeFile.Kind.File) throw new InvalidDataException(Refusal(path, kind));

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

    private static string Refusal(string path, SafeFile.Kind kind)
    {
        try { SafeFile.RefuseUnlessFile(path, kind); }
        catch (IOException e) { return e.Message.Replace($"\"{path}\" ", "", StringComparison.Ordinal); }
        return "";
    }

    /// <summary>The file at the store's name is left untouched and said in one line; the game keeps its progress in a store of its own beside it.</summary>
    private static SqlitePreferenceStore Beside(string path, string failure, ILog log, IClock clock, bool besideAllowed)
    {
        if (!besideAllowed)
        {
            log.Error($"preference store: cannot use \"{path}\" ({failure}) either; the file is left as it is, and progress of this run is kept in memory only");
            return InMemory(log, clock, new StoreTrouble(TroubleOf(0, failure), Path.GetDirectoryName(path)!));
        }
        var beside = BesidePath(path);
        log.Warn($"preference store: \"{path}\" is not the game's store ({failure}); it is left as it is, and progress is kept in \"{beside}\"");
        return OpenFile(beside, log, clock, besideAllowed: false);
    }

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

    private static SqlitePreferenceStore InMemory(ILog log, IClock clock, StoreTrouble? trouble = null)
    {
        var c = new SqliteConnection("Data Source=:memory:;Pooling=False");
        c.Open();
        var store = new SqlitePreferenceStore(c, null, log, clock);
        if (store.Prepare().Item1 != Outcome.Ready) throw new InvalidOperationException("an in-memory store cannot be made");
        store.ready = true;
        store.memoryTrouble = trouble;
        return store;
    }

    /// <summary>The run goes on in memory, from the entries that could be read from the file, which is left as it is.</summary>
    private static SqlitePreferenceStore CopyIntoMemory(string path, string failure, ILog log, IClock clock)
    {
        var store = InMemory(log, clock, new StoreTrouble(TroubleOf(0, failure), Path.GetDirectoryName(path)!));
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
}
