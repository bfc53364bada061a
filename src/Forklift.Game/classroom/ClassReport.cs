using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Forklift.Game.Classroom;

/// <summary>The class's figures for the command line: one JSON line per student, the table as CSV, the heat map as a picture.</summary>
public static class ClassReport
{
    /// <summary>One line per student, by name: <c>{"student":…,"id":…,"stars":N,"levels":{"&lt;name&gt;":{"stars":…,"blocks":…,"runs":…,"failures":{…},"hints":…,"seconds":…}}}</c>.</summary>
    public static void JsonLines(ClassView view, TextWriter output)
    {
        var buffer = new MemoryStream();
        foreach (var s in view.Sorted(ClassOrder.Name))
        {
            buffer.SetLength(0);
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                w.WriteStartObject();
                w.WriteString("student", s.Student);
                w.WriteString("id", s.Id);
                w.WriteNumber("stars", view.Stars(s));
                w.WriteStartObject("levels");
                foreach (var level in view.Levels)
                {
                    if (!s.Levels.TryGetValue(level, out var l)) continue;
                    w.WriteStartObject(level);
                    StudentFile.WriteLevel(w, l, withDay: false);
                    w.WriteEndObject();
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            output.WriteLine(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        }
    }

    /// <summary>
    /// The table: a row per student (name, id, stars, finished levels, seconds, then the stars of each level,
    /// empty where it was never played), by name, with a header row. A name that a spreadsheet would take for a
    /// formula is written as text.
    /// </summary>
    public static string Csv(ClassView view)
    {
        var sb = new StringBuilder();
        sb.Append("student,id,stars,finished,seconds");
        foreach (var l in view.Levels) sb.Append(',').Append(Cell(l));
        sb.Append("\r\n");
        foreach (var s in view.Sorted(ClassOrder.Name))
        {
            sb.Append(Cell(s.Student)).Append(',').Append(s.Id).Append(',').Append(Number(view.Stars(s)))
                .Append(',').Append(Number(s.FinishedCount)).Append(',').Append(s.Seconds.ToString(CultureInfo.InvariantCulture));
            foreach (var l in view.Levels)
            {
                sb.Append(',');
                if (s.Levels.TryGetValue(l, out var lv)) sb.Append(Number(lv.Stars));
            }
            sb.Append("\r\n");
        }
        return sb.ToString();
    }

    /// <summary>A CSV field: quoted when it holds a comma, a quote or a line break; a leading = + - @ (a formula to a spreadsheet) gets a quote mark before it.</summary>
    public static string Cell(string text)
    {
        if (text.Length > 0 && text[0] is '=' or '+' or '-' or '@' or '\t' or '\r') text = "'" + text;
        return text.IndexOfAny([',', '"', '\n', '\r']) < 0 ? text : "\"" + text.Replace("\"", "\"\"", StringComparison.Ordinal) + "\"";
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
