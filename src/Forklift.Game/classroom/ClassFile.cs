using System.Text.Json;

namespace Forklift.Game.Classroom;

/// <summary>
/// "class.json": the class's name, whether the students' games hand in their best programs
/// (<c>"collect programs": true</c>, set by the teacher) and the teacher's record of the students seen,
/// id → name, against which every student file is checked.
/// </summary>
public sealed record ClassFile(string Name, bool CollectPrograms, IReadOnlyDictionary<string, string> Students)
{
    public const int MaxStudents = 10_000;

    public static ClassFile New(string name) => new(name, false, new SortedDictionary<string, string>(StringComparer.Ordinal));

    public byte[] Write()
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("name", Name);
            w.WriteBoolean("collect programs", CollectPrograms);
            w.WriteStartObject("students");
            foreach (var (id, name) in Students.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(id, name);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>The class file; throws <see cref="FormatException"/> saying what is wrong. Only the name is required.</summary>
    public static ClassFile Read(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a class file");
            var name = root.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : throw new FormatException("no \"name\"");
            bool collect = root.TryGetProperty("collect programs", out var c) && c.ValueKind == JsonValueKind.True;
            var students = new SortedDictionary<string, string>(StringComparer.Ordinal);
            if (root.TryGetProperty("students", out var s) && s.ValueKind == JsonValueKind.Object)
                foreach (var p in s.EnumerateObject())
                {
                    if (students.Count == MaxStudents) break;
                    if (p.Value.ValueKind == JsonValueKind.String) students[p.Name] = p.Value.GetString()!;
                }
            return new ClassFile(name, collect, students);
        }
        catch (JsonException e) { throw new FormatException("not JSON (" + StudentFile.Fold(e.Message) + ")"); }
        catch (InvalidOperationException e) { throw new FormatException($"a text is not valid Unicode ({e.Message})"); }
    }
}
