/*
 * Converts level JSON to a LevelScene and back, and loads levels from a data folder. TryLoad
 * checks the name, reads the text and gives it to Parse, which runs ReadLevel inside JsonText.Read
 * so that syntax and Unicode errors become LevelFormatException. ReadLevel sends each known key
 * through ReadList or ReadRecord, which check the JSON kind before a record reader picks out the
 * fields with ReadFloat, ReadInt or ReadText. Write builds its text by hand. No state is kept
 * between calls, but a new field needs its key on both the reading and the writing side.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Forklift.Game.Levels.Format;

/// <summary>
/// Reads and writes level files. Reading accepts any JSON layout and maps keys onto the record fields by
/// exact, case-sensitive name; absent keys, unknown keys and JSON nulls leave the defaults. Writing gives
/// the one fixed form that the level writer produces.
/// </summary>
public static class LevelFile
{
    /// <summary>The level file of a level, relative to the data folder.</summary>
    public static string PathOf(string levelName) => "Levels/" + levelName + ".json";

    /// <summary>
    /// The level record of <paramref name="levelName"/>, or null when its file is missing or is not a level;
    /// the log then holds one line naming the file and the reason. A level without a pallet is refused too.
    /// </summary>
    public static LevelScene? TryLoad(IDataFolder data, string levelName, ILog log)
    {
        // Checked before the path is built, because PathOf only joins strings: "../x" would
        // otherwise point outside "Levels/".
        if (LevelName.Problem(levelName) is { } bad)
        {
            // The reason can quote the name with a line break in it: "a\n" already fails the trim
            // check, which comes before the one for control characters.
            log.Warn($"cannot open a level: {LogText.Escape(bad)}");
            return null;
        }
        var path = PathOf(levelName);
        string reason = "";
        try
        {
            // Reading and parsing share one try, so a failure of either ends in the single log
            // line below; exception types not listed in the filters go on to the caller.
            var level = Parse(data.ReadText(path));
            // Every pallet holding a box is the goal: a floor without one would be won by any program, as the editor already says.
            if (level.Pallets.Count > 0) return level;
            // No return here: control falls out of the try to the same warning as the caught
            // failures.
            reason = "the level has no pallet, so it could never be played to a goal";
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both types derive from IOException, so this clause must stay ahead of the next one,
            // or a missing file would be logged with the exception's own message.
            reason = "there is no such file";
        }
        catch (Exception e) when (e is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            reason = e.Message;
        }
        log.Warn($"level file \"{path}\" could not be read: {reason}");
        return null;
    }

    /// <summary>Turns a level text into its record. Throws <see cref="LevelFormatException"/> saying why a text is not a level.</summary>
    public static LevelScene Parse(string json) =>
        JsonText.Read(json, ReadLevel, (message, inner) => new LevelFormatException(message, inner));

    /// <summary>
    /// A key that occurs twice is applied twice: the later list or record replaces the earlier one
    /// whole, while a later null keeps it.
    /// </summary>
    private static LevelScene ReadLevel(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new LevelFormatException($"the level is {JsonText.Describe(root)}, not an object");

        var level = new LevelScene();
        foreach (var p in root.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // The readers return null only for a JSON null, and ?? then keeps the present
                // value, so no member of the scene becomes null.
                case "Obstacles": level.Obstacles = ReadList(v, p.Name, ReadObs) ?? level.Obstacles; break;
                case "Boxes": level.Boxes = ReadList(v, p.Name, ReadBox) ?? level.Boxes; break;
                case "player": level.player = ReadRecord(v, p.Name, ReadPlayer) ?? level.player; break;
                case "Pallets": level.Pallets = ReadList(v, p.Name, ReadPallet) ?? level.Pallets; break;
                case "Plits": level.Plits = ReadList(v, p.Name, ReadPlit) ?? level.Plits; break;
                case "Help": level.Help = ReadRecord(v, p.Name, ReadHint) ?? level.Help; break;
                case "Enemies": level.Enemies = ReadList(v, p.Name, ReadEnemy) ?? level.Enemies; break;
            }
        }
        return level;
    }

    /// <summary>
    /// The written form: one line, keys in the order Obstacles, Boxes, player, Pallets, Plits, Enemies, Help.
    /// Texts are escaped where JSON needs it (quote, backslash, control characters), so every text reads back.
    /// </summary>
    public static string Write(LevelScene level)
    {
        var s = new StringBuilder();
        s.Append("{\"Obstacles\":[");
        // Each entry ends in a comma, the last one too; EndList or DropComma must follow the loop
        // before anything else is appended.
        foreach (var o in level.Obstacles)
            s.Append("{\"x\":").Append(N(o.x)).Append(",\"y\":").Append(N(o.y)).Append(",\"z\":").Append(N(o.z))
             .Append(",\"rot\":").Append(N(o.rot)).Append(",\"type\":").Append(I(o.type)).Append("},");
        EndList(s, "Boxes");
        foreach (var b in level.Boxes) Point(s, b.x, b.y, b.z);
        // EndList does not fit here, since it would open another list, while the next key, player,
        // holds an object.
        DropComma(s);
        var pl = level.player;
        s.Append("],\"player\":{\"x\":").Append(N(pl.x)).Append(",\"y\":").Append(N(pl.y)).Append(",\"z\":").Append(N(pl.z))
         .Append(",\"status\":").Append(I(pl.status)).Append("},\"Pallets\":[");
        foreach (var p in level.Pallets) Point(s, p.x, p.y, p.z);
        EndList(s, "Plits");
        foreach (var t in level.Plits) Point(s, t.x, t.y, t.z);
        EndList(s, "Enemies");
        foreach (var e in level.Enemies)
            s.Append("{\"x\":").Append(N(e.x)).Append(",\"y\":").Append(N(e.y)).Append(",\"z\":").Append(N(e.z))
             .Append(",\"rot\":").Append(N(e.rot)).Append("},");
        DropComma(s);
        var h = level.Help;
        s.Append("],\"Help\":{\"hintru1\":").Append(Quoted(h.hintru1)).Append(",\"hintru2\":").Append(Quoted(h.hintru2))
         .Append(",\"hinten1\":").Append(Quoted(h.hinten1)).Append(",\"hinten2\":").Append(Quoted(h.hinten2))
         .Append(",\"solution\":").Append(Quoted(h.solution)).Append("}}");
        return s.ToString();
    }

    /// <summary>
    /// Seven significant digits are kept, so 1234.5678 is written as 1234.568 and reads back
    /// slightly changed.
    /// </summary>
    private static string N(float v) => LevelNumber.Format(v);

    /// <summary>
    /// The invariant culture keeps the minus sign a plain "-", as JSON demands, whatever the
    /// player's culture.
    /// </summary>
    private static string I(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Point(StringBuilder s, float x, float y, float z) =>
        s.Append("{\"x\":").Append(N(x)).Append(",\"y\":").Append(N(y)).Append(",\"z\":").Append(N(z)).Append("},");

    /// <summary>Drops the comma after the last entry; an empty list stays "[]".</summary>
    private static void DropComma(StringBuilder s)
    {
        // The last character is either the "[" of an empty list or the comma of an entry. Without
        // the test, an empty list would lose its bracket.
        if (s[^1] != '[') s.Length--;
    }

    /// <summary>
    /// Closes the current list and opens the next: after a box, "…}," becomes "…}],\"Plits\":["
    /// when nextKey is Plits.
    /// </summary>
    private static void EndList(StringBuilder s, string nextKey)
    {
        DropComma(s);
        s.Append("],\"").Append(nextKey).Append("\":[");
    }

    private static string Quoted(string text)
    {
        // The capacity covers the text and its two quotes; escapes make the builder grow.
        var s = new StringBuilder(text.Length + 2).Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"': s.Append("\\\""); break;
                case '\\': s.Append("\\\\"); break;
                case '\n': s.Append("\\n"); break;
                case '\r': s.Append("\\r"); break;
                case '\t': s.Append("\\t"); break;
                default:
                    if (c < ' ') s.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else s.Append(c);
                    break;
            }
        }
        return s.Append('"').ToString();
    }

    // ---- reading ----

    private static List<T>? ReadList<T>(JsonElement v, string where, Func<JsonElement, string, T> read)
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array)
            throw new LevelFormatException($"\"{where}\" is {JsonText.Describe(v)}, not a list");
        var list = new List<T>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            // Counts from 0 and becomes the prefix of field errors: a bad x in the third box is
            // reported as "Boxes[2].x".
            var at = $"{where}[{i++}]";
            // A null entry is refused, unlike a null in place of the whole list, so the list holds
            // only real records.
            if (item.ValueKind != JsonValueKind.Object)
                throw new LevelFormatException($"\"{at}\" is {JsonText.Describe(item)}, not an object");
            list.Add(read(item, at));
        }
        return list;
    }

    /// <summary>
    /// The counterpart of ReadList for a single object, with the same null rule.
    /// </summary>
    private static T? ReadRecord<T>(JsonElement v, string where, Func<JsonElement, string, T> read) where T : class
    {
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Object)
            throw new LevelFormatException($"\"{where}\" is {JsonText.Describe(v)}, not an object");
        return read(v, where);
    }

    private static Obs ReadObs(JsonElement o, string at)
    {
        // Starts from the record's defaults, so a shelf without "rot" or "type" gets 0 for them.
        var r = new Obs();
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "x": r.x = ReadFloat(p, at, r.x); break;
                case "y": r.y = ReadFloat(p, at, r.y); break;
                case "z": r.z = ReadFloat(p, at, r.z); break;
                case "rot": r.rot = ReadFloat(p, at, r.rot); break;
                case "type": r.type = ReadInt(p, at, r.type); break;
            }
        }
        return r;
    }

    private static Box ReadBox(JsonElement o, string at)
    {
        var (x, y, z) = ReadPoint(o, at);
        return new Box { x = x, y = y, z = z };
    }

    private static Pallet ReadPallet(JsonElement o, string at)
    {
        var (x, y, z) = ReadPoint(o, at);
        return new Pallet { x = x, y = y, z = z };
    }

    private static Plit ReadPlit(JsonElement o, string at)
    {
        var (x, y, z) = ReadPoint(o, at);
        return new Plit { x = x, y = y, z = z };
    }

    /// <summary>
    /// Shared by boxes, pallets and tiles, which have the same three keys but no common base type;
    /// hence the tuple that each caller copies into its own record.
    /// </summary>
    private static (float X, float Y, float Z) ReadPoint(JsonElement o, string at)
    {
        float x = 0, y = 0, z = 0;
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "x": x = ReadFloat(p, at, x); break;
                case "y": y = ReadFloat(p, at, y); break;
                case "z": z = ReadFloat(p, at, z); break;
            }
        }
        return (x, y, z);
    }

    private static Player ReadPlayer(JsonElement o, string at)
    {
        var r = new Player();
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "x": r.x = ReadFloat(p, at, r.x); break;
                case "y": r.y = ReadFloat(p, at, r.y); break;
                case "z": r.z = ReadFloat(p, at, r.z); break;
                case "status": r.status = ReadInt(p, at, r.status); break;
            }
        }
        return r;
    }

    private static Enemy ReadEnemy(JsonElement o, string at)
    {
        var r = new Enemy();
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "x": r.x = ReadFloat(p, at, r.x); break;
                case "y": r.y = ReadFloat(p, at, r.y); break;
                case "z": r.z = ReadFloat(p, at, r.z); break;
                case "rot": r.rot = ReadFloat(p, at, r.rot); break;
            }
        }
        return r;
    }

    private static Hint ReadHint(JsonElement o, string at)
    {
        var r = new Hint();
        foreach (var p in o.EnumerateObject())
        {
            switch (p.Name)
            {
                case "hintru1": r.hintru1 = ReadText(p, at, r.hintru1); break;
                case "hintru2": r.hintru2 = ReadText(p, at, r.hintru2); break;
                case "hinten1": r.hinten1 = ReadText(p, at, r.hinten1); break;
                case "hinten2": r.hinten2 = ReadText(p, at, r.hinten2); break;
                case "solution": r.solution = ReadText(p, at, r.solution); break;
            }
        }
        return r;
    }

    /// <summary>
    /// Gives back current for null, so the field keeps its default or the value of an earlier
    /// duplicate key.
    /// </summary>
    private static float ReadFloat(JsonProperty p, string at, float current)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Null) return current;
        // Out variables assigned before the test: the mutation tool cannot compile its changes of a condition
        // that declares one, and then measures none of them.
        float f = float.NaN;
        // The kind is tested first because TryGetSingle throws on anything but a number. A failed
        // call has still overwritten f, so NaN is put back; otherwise its 0 would pass as a finite
        // value.
        if (v.ValueKind == JsonValueKind.Number && !v.TryGetSingle(out f)) f = float.NaN;
        // One test refuses both the NaN of a wrong kind, such as the text "3", and an infinity
        // from a number too large for a float, such as 1e40.
        if (float.IsFinite(f)) return f;
        throw new LevelFormatException($"\"{at}.{p.Name}\" is {JsonText.Describe(v)}, not a number of the level's range");
    }

    private static int ReadInt(JsonProperty p, string at, int current)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Null) return current;
        if (v.ValueKind == JsonValueKind.Number)
        {
            // Takes plain integers. Forms such as 3.0 or 1e3 fail here and go through the double
            // below, giving 3 and 1000; 3.5 and 3000000000 fail that test too and are refused.
            if (v.TryGetInt32(out var i)) return i;
            // 3.0 is the same whole number as 3.
            if (v.TryGetDouble(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
        }
        throw new LevelFormatException($"\"{at}.{p.Name}\" is {JsonText.Describe(v)}, not a whole number");
    }

    private static string ReadText(JsonProperty p, string at, string current)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Null) return current;
        // GetString returns null only for a JSON null, handled above. It throws
        // InvalidOperationException on a lone surrogate, which JsonText.Read turns into a
        // LevelFormatException.
        if (v.ValueKind == JsonValueKind.String) return v.GetString()!;
        throw new LevelFormatException($"\"{at}.{p.Name}\" is {JsonText.Describe(v)}, not a text");
    }
}
