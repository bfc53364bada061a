using System.Globalization;
using System.Text.Json;

namespace Forklift.Game.Classroom;

/// <summary>
/// What the game counts per level for a class beyond what the progress keeps (stars and hints are read from
/// the progress itself): runs judged, failed runs by outcome, seconds in the level, the last day played, the
/// fewest blocks of a win and that win's program. Kept as one protected store entry, so it outlives a change
/// of class and counts from the first day, joined or not.
/// </summary>
public sealed class ClassStats
{
    public sealed class Level
    {
        public int Runs;
        public SortedDictionary<string, int> Failures = new(StringComparer.Ordinal);
        public double Seconds;
        public string LastDay = "";
        public int? Blocks;
        public string? Program;
    }

    private readonly SortedDictionary<string, Level> levels = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Level> Levels => levels;

    public Level For(string level)
    {
        if (!levels.TryGetValue(level, out var l)) levels[level] = l = new Level();
        return l;
    }

    public string Write()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (name, l) in levels)
            {
                w.WriteStartObject(name);
                w.WriteNumber("runs", l.Runs);
                w.WriteStartObject("failures");
                foreach (var (k, n) in l.Failures) w.WriteNumber(k, n);
                w.WriteEndObject();
                w.WriteNumber("seconds", Math.Round(l.Seconds, 3));
                w.WriteString("last day", l.LastDay);
                if (l.Blocks is int b) w.WriteNumber("blocks", b);
                if (l.Program != null) w.WriteString("program", l.Program);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>The stats a stored entry holds; "" or a damaged entry gives none, and a damaged level is left out.</summary>
    public static ClassStats Read(string text, ILog log)
    {
        var stats = new ClassStats();
        if (text == "") return stats;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new FormatException("not an object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var o = p.Value;
                if (o.ValueKind != JsonValueKind.Object) continue;
                var l = stats.For(p.Name);
                l.Runs = Int(o, "runs");
                if (o.TryGetProperty("failures", out var f) && f.ValueKind == JsonValueKind.Object)
                    foreach (var k in f.EnumerateObject())
                        if (StudentFile.FailureNames.Contains(k.Name)) l.Failures[k.Name] = Int(f, k.Name);
                l.Seconds = o.TryGetProperty("seconds", out var s) && s.ValueKind == JsonValueKind.Number ? Math.Max(0, s.GetDouble()) : 0;
                l.LastDay = o.TryGetProperty("last day", out var d) && d.ValueKind == JsonValueKind.String ? d.GetString()! : "";
                l.Blocks = o.TryGetProperty("blocks", out var b) && b.ValueKind == JsonValueKind.Number ? Int(o, "blocks") : null;
                l.Program = o.TryGetProperty("program", out var pr) && pr.ValueKind == JsonValueKind.String ? pr.GetString() : null;
            }
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            log.Warn($"class: the stored run counts could not be read ({LogText.Escape(StudentFile.Fold(e.Message))}); they start again");
            return new ClassStats();
        }
        return stats;
    }

    private static int Int(JsonElement o, string name) =>
        o.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out var n) && n >= 0 ? n : 0;

    public static string Day(DateTime local) => local.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
