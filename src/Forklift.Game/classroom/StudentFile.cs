/*
 * Turns a student's record into the JSON bytes of a class folder file and back. Write lays out the
 * root fields and calls WriteLevel for the figures of each level. Read hands the bytes to
 * ReadJson, which checks the root and passes each level to Level; both fetch numbers through
 * Number and required texts through Text. Data that breaks a rule ends in a FormatException with
 * its reason, so a caller gets a whole record or none. Write does not check the ranges that Read
 * enforces, so a record has to meet them already.
 */
using System.Globalization;
using System.Text.Json;
using Forklift.Game.Program;

namespace Forklift.Game.Classroom;

/// <summary>
/// The file "Students/&lt;id&gt;.json" of a class folder: a small JSON object with the format, the id, the
/// student's name and one entry per level played. Reading checks every field, so a damaged, cut or forged file
/// is refused with the reason rather than shown as progress.
/// </summary>
public static class StudentFile
{
    public const int Format = 1;
    /// <summary>
    /// Counted in UTF-16 units, so a character outside the basic plane, such as an emoji, takes two
    /// of the 40.
    /// </summary>
    public const int MaxNameLength = 40;
    public const int MaxLevels = 1000;
    public const int MaxProgramChars = ProgramText.MaxLength;

    /// <summary>A hundred years of play: the most a file may claim.</summary>
    public const long MaxSeconds = 100L * 366 * 24 * 3600;

    /// <summary>The outcomes that end a failed run, by their names in the headless report.</summary>
    public static readonly IReadOnlyList<string> FailureNames =
    [
        RunVerdict.Name(RunOutcome.PalletsEmpty), RunVerdict.Name(RunOutcome.LeftFloor), RunVerdict.Name(RunOutcome.Caught),
        RunVerdict.Name(RunOutcome.EndlessLoop), RunVerdict.Name(RunOutcome.EmptyProgram), RunVerdict.Name(RunOutcome.BlockLimit),
    ];

    /// <summary>Null for a name a student may be shown by, otherwise why not.</summary>
    public static string? NameProblem(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return "the name is empty";
        if (name.Length > MaxNameLength) return $"the name is longer than {MaxNameLength} characters";
        // Trim removes any white space, so a name ending in a tab is refused here with the same
        // reason.
        if (name != name.Trim()) return "the name begins or ends with a space";
        if (name.Any(char.IsControl)) return "the name holds a control character";
        return null;
    }

    public static byte[] Write(StudentRecord record)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("id", record.Id);
            w.WriteString("student", record.Student);
            w.WriteStartObject("levels");
            // Sorted by ordinal value, so the order in the file depends neither on the dictionary
            // nor on the machine's culture.
            foreach (var (name, l) in record.Levels.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                w.WriteStartObject(name);
                WriteLevel(w, l, withDay: true);
                if (l.Program != null) w.WriteString("program", l.Program);
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        // The writer must be disposed by now: it buffers, and only its flush puts the last bytes
        // into the stream.
        return ms.ToArray();
    }

    /// <summary>The figures of one level, in the order of the report.</summary>
    internal static void WriteLevel(Utf8JsonWriter w, StudentLevel l, bool withDay)
    {
        w.WriteNumber("stars", l.Stars);
        // A level without a block count gets an explicit null, because Level refuses an entry
        // where "blocks" is missing.
        if (l.Blocks is int b) w.WriteNumber("blocks", b);
        else w.WriteNull("blocks");
        w.WriteNumber("runs", l.Runs);
        w.WriteStartObject("failures");
        foreach (var (kind, n) in l.Failures.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(kind, n);
        w.WriteEndObject();
        w.WriteNumber("hints", l.Hints);
        w.WriteNumber("seconds", l.Seconds);
        // Level requires "last day", so output written without it cannot be read back as a student
        // file.
        if (withDay) w.WriteString("last day", l.LastDay);
    }

    /// <summary>The record a file holds; throws <see cref="FormatException"/> saying what is wrong with it.</summary>
    public static StudentRecord Read(byte[] bytes)
    {
        // A text that is not valid Unicode (a lone surrogate escape) only shows when it is read.
        try { return ReadJson(bytes); }
        catch (InvalidOperationException e) { throw new FormatException($"a text is not valid Unicode ({e.Message})"); }
    }

    private static StudentRecord ReadJson(byte[] bytes)
    {
        JsonDocument doc;
        // The format nests four deep (root, levels, one level, its failures), so a limit of 8
        // leaves room and still stops deeply nested input early.
        try { doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e) { throw new FormatException("not JSON (" + Fold(e.Message) + ")"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a student file");
            // The bounds 1 and 1 already refuse another number, so a new format means changing
            // them along with the constant.
            if (Number(root, "format", 1, 1) != Format) throw new FormatException("unknown format");
            var id = Text(root, "id");
            // One to 64 lower-case hex digits, so an id cannot hold a slash or a dot.
            if (id.Length is 0 or > 64 || !id.All(char.IsAsciiHexDigitLower)) throw new FormatException("the id is not a student id");
            var student = Text(root, "student");
            if (NameProblem(student) is { } problem) throw new FormatException(problem);
            if (!root.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Object) throw new FormatException("no \"levels\"");
            var read = new Dictionary<string, StudentLevel>(StringComparer.Ordinal);
            foreach (var p in levels.EnumerateObject())
            {
                // Tested before adding: the 1000th level is read, and one more entry refuses the
                // whole file.
                if (read.Count == MaxLevels) throw new FormatException($"more than {MaxLevels} levels");
                if (!Levels.Format.LevelName.IsUsable(p.Name)) throw new FormatException($"\"{LogText.Escape(p.Name)}\" is not a level name");
                if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException($"level \"{LogText.Escape(p.Name)}\" is not an object");
                // The level's name is put before the reason: stars of 4 in "A" gives: level "A":
                // "stars" 4 is out of range. A repeated name replaces the earlier entry.
                try { read[p.Name] = Level(p.Value); }
                catch (FormatException e) { throw new FormatException($"level \"{LogText.Escape(p.Name)}\": {e.Message}"); }
            }
            // The id is only what the file claims; the file's name is not known here, so comparing
            // them is left to the caller.
            return new StudentRecord(id, student, read);
        }
    }

    private static StudentLevel Level(JsonElement o)
    {
        int stars = (int)Number(o, "stars", 0, 3);
        // Only an explicit null means no count; a missing "blocks" goes on to Number, which
        // throws.
        int? blocks = o.TryGetProperty("blocks", out var b) && b.ValueKind == JsonValueKind.Null ? null : (int)Number(o, "blocks", 0, 1_000_000);
        int runs = (int)Number(o, "runs", 0, int.MaxValue);
        if (!o.TryGetProperty("failures", out var f) || f.ValueKind != JsonValueKind.Object) throw new FormatException("no \"failures\"");
        var failures = new SortedDictionary<string, int>(StringComparer.Ordinal);
        foreach (var k in f.EnumerateObject())
        {
            if (!FailureNames.Contains(k.Name)) throw new FormatException($"\"{LogText.Escape(k.Name)}\" is not an outcome");
            // Looked up by name again, so the last value of a repeated outcome counts.
            failures[k.Name] = (int)Number(f, k.Name, 0, int.MaxValue);
        }
        // Summed as long because several counts near int.MaxValue would overflow an int sum, and
        // that exception is not one Read converts. With 5 runs, failures of 3 and 2 pass; 3 and 3
        // are refused.
        if (failures.Values.Sum(v => (long)v) > runs) throw new FormatException("more failed runs than runs");
        int hints = (int)Number(o, "hints", 0, 3);
        // Stays a long: MaxSeconds is 3,162,240,000, above int.MaxValue.
        long seconds = Number(o, "seconds", 0, MaxSeconds);
        var day = Text(o, "last day");
        if (day != "" && !DateOnly.TryParseExact(day, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out _))
            throw new FormatException("\"last day\" is not a day");
        string? program = null;
        // Optional, unlike the other fields: leaving it out gives null, but a JSON null is refused
        // as not a text.
        if (o.TryGetProperty("program", out var pr))
        {
            program = pr.ValueKind == JsonValueKind.String ? pr.GetString()! : throw new FormatException("\"program\" is not a text");
            if (program.Length > MaxProgramChars) throw new FormatException("the program is too long");
        }
        return new StudentLevel(stars, blocks, runs, failures, hints, seconds, day, program);
    }

    private static string Text(JsonElement o, string name) =>
        o.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.String ? p.GetString()! : throw new FormatException($"no \"{name}\"");

    /// <summary>
    /// Both bounds are inclusive, and the int casts in Level lose nothing because their upper
    /// bounds fit an int. A fraction such as 2.5, or a number too big for a long, is reported like
    /// a missing field.
    /// </summary>
    private static long Number(JsonElement o, string name, long min, long max)
    {
        if (!o.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.Number || !p.TryGetInt64(out var v)) throw new FormatException($"no \"{name}\"");
        if (v < min || v > max) throw new FormatException($"\"{name}\" {v} is out of range");
        return v;
    }

    /// <summary>
    /// Makes a message one line for logs and reasons: "a", a line break and "  b" become "a b".
    /// </summary>
    internal static string Fold(string message) =>
        string.Join(" ", message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
