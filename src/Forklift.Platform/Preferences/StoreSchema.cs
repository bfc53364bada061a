using System.Globalization;
using Forklift.Engine.Services;
using SQLitePCL;

namespace Forklift.Platform.Preferences;

/// <summary>
/// The form of the store's file: its one table, the check that a file is a sound store, and how a row is
/// read back into an entry.
/// </summary>
internal static class StoreSchema
{
    public const string KindString = "string";
    public const string KindInt = "int";

    public enum Outcome { Ready, Locked, Damaged, CannotUse, Foreign }

    /// <summary>Only SQLite's own verdict that the file is not a sound database counts as damage.</summary>
    public static Outcome Classify(int rc) => (rc & 0xFF) switch
    {
        raw.SQLITE_NOTADB or raw.SQLITE_CORRUPT => Outcome.Damaged,
        raw.SQLITE_BUSY or raw.SQLITE_LOCKED => Outcome.Locked,
        _ => Outcome.CannotUse,
    };

    public static bool IsBusy(int rc) => (rc & 0xFF) is raw.SQLITE_BUSY or raw.SQLITE_LOCKED;

    /// <summary>The columns this store reads and writes, by name.</summary>
    public static readonly IReadOnlyList<string> StoreColumns = ["key", "kind", "text_value", "int_value"];

    public const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS entries (" +
        "key BLOB NOT NULL PRIMARY KEY, " +
        "kind TEXT NOT NULL CHECK (kind IN ('string', 'int')), " +
        "text_value BLOB, " +
        "int_value INTEGER) WITHOUT ROWID";

    /// <summary>Tables of the database that are not the store's (another program's data), in name order; none for a store or an empty file.</summary>
    public static List<string> ForeignTables(sqlite3 h)
    {
        var names = new List<string>();
        if (raw.sqlite3_prepare_v2(h, "SELECT name FROM sqlite_master WHERE type = 'table' AND name <> 'entries' AND name NOT LIKE 'sqlite~_%' ESCAPE '~' ORDER BY name", out var q) != raw.SQLITE_OK)
        {
            q.Dispose();
            return names;
        }
        using (q)
            while (raw.sqlite3_step(q) == raw.SQLITE_ROW) names.Add(raw.sqlite3_column_text(q, 0).utf8_to_string());
        return names;
    }

    /// <summary>SQLite's result of the checks, what is wrong with the database (null when it is sound), and whether it already holds the entries table.</summary>
    public static (int Rc, string? Problem, bool HasTable) CheckShape(sqlite3 h)
    {
        int rc = raw.sqlite3_prepare_v2(h, "PRAGMA quick_check", out var check);
        using (check)
        {
            if (rc != raw.SQLITE_OK) return (rc, null, false);
            rc = raw.sqlite3_step(check);
            if (rc != raw.SQLITE_ROW) return (rc == raw.SQLITE_DONE ? raw.SQLITE_CORRUPT : rc, null, false);
            var result = raw.sqlite3_column_type(check, 0) == raw.SQLITE_TEXT ? raw.sqlite3_column_text(check, 0).utf8_to_string() : null;
            // SQLite's report spans lines ("*** in database main ***", a line per page): one line in the log.
            if (result != "ok") return (raw.SQLITE_OK, $"integrity check: {(result ?? "no answer").ReplaceLineEndings(" ")}", false);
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
        // A newer game may add columns (or tables): the store reads and writes its own four by name and
        // ignores the rest. Only a table that lacks one of them does not fit.
        var missing = StoreColumns.Where(c => !columns.Contains(c)).ToList();
        return missing.Count == 0
            ? (raw.SQLITE_OK, null, true)
            : (raw.SQLITE_OK, $"its entries table has the columns {string.Join(", ", columns)}, without {string.Join(", ", missing)}", true);
    }

    public static int ReadAll(sqlite3 h, List<PreferenceEntry> into)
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
    public static PreferenceEntry Decode(sqlite3_stmt s, int at, string? key)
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

    public static int Exec(sqlite3 h, string sql)
    {
        int rc = raw.sqlite3_prepare_v2(h, sql, out var s);
        using (s)
        {
            if (rc != raw.SQLITE_OK) return rc;
            while ((rc = raw.sqlite3_step(s)) == raw.SQLITE_ROW) { }
            return rc == raw.SQLITE_DONE ? raw.SQLITE_OK : rc;
        }
    }

    public static string Message(sqlite3 h, int rc)
    {
        var m = raw.sqlite3_errmsg(h).utf8_to_string();
        return string.IsNullOrEmpty(m) || m == "not an error" ? raw.sqlite3_errstr(rc).utf8_to_string() : m;
    }

    /// <summary>UTF-16 code units as big-endian bytes, one for one, so no character is replaced or lost.</summary>
    public static class Utf16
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
