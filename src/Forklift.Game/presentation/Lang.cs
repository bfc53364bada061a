using System.Text.Json;
using Forklift.Game.Levels.Format;

namespace Forklift.Game.Presentation;

/// <summary>
/// The language record: condition labels, the level list in play order and a lesson per level.
/// Members a file lacks keep these initial values.
/// </summary>
public sealed class Lang
{
    public List<string> conditiondirection = new();
    public List<string> conditionis = new();
    public List<string> conditionobj = new();
    /// <summary>The three kinds as they read after the "is not" sense (Russian wants the genitive: "нет ящика"); empty where they read as <see cref="conditionobj"/>.</summary>
    public List<string> conditionobjnot = new();
    public List<string> levels = Enumerable.Repeat("", 20).ToList();
    public List<string> lessons = new();

    /// <summary>A copy of this record with another level list.</summary>
    public Lang WithLevels(IEnumerable<string> names) => new()
    {
        conditiondirection = conditiondirection,
        conditionis = conditionis,
        conditionobj = conditionobj,
        conditionobjnot = conditionobjnot,
        levels = names.ToList(),
        lessons = lessons,
    };

    /// <summary>The kinds of cell to show after sense <paramref name="sense"/> (0 "is", 1 "is not").</summary>
    public List<string> KindsAfter(int sense) => sense == 1 && conditionobjnot.Count >= conditionobj.Count ? conditionobjnot : conditionobj;

    /// <summary>
    /// Reads a language file. Members are matched by exact name; unknown members are ignored and a null
    /// member is as if absent. Throws <see cref="FormatException"/> saying why a text is not a language record.
    /// </summary>
    public static Lang Parse(string json) =>
        JsonText.Read(json, ReadLang, (message, inner) => new FormatException(message, inner));

    private static Lang ReadLang(JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object)
            throw new FormatException($"the language record is {JsonText.Describe(root)}, not an object");

        var lang = new Lang();
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "conditiondirection": lang.conditiondirection = Texts(p) ?? lang.conditiondirection; break;
                case "conditionis": lang.conditionis = Texts(p) ?? lang.conditionis; break;
                case "conditionobj": lang.conditionobj = Texts(p) ?? lang.conditionobj; break;
                case "conditionobjnot": lang.conditionobjnot = Texts(p) ?? lang.conditionobjnot; break;
                case "levels": lang.levels = Texts(p) ?? lang.levels; break;
                case "lessons": lang.lessons = Texts(p) ?? lang.lessons; break;
            }
        }
        return lang;
    }

    private static List<string>? Texts(JsonProperty p)
    {
        var v = p.Value;
        if (v.ValueKind == JsonValueKind.Null) return null;
        if (v.ValueKind != JsonValueKind.Array)
            throw new FormatException($"\"{p.Name}\" is {JsonText.Describe(v)}, not a list of texts");
        var list = new List<string>();
        int i = 0;
        foreach (var item in v.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
                throw new FormatException($"\"{p.Name}[{i}]\" is {JsonText.Describe(item)}, not a text");
            list.Add(item.GetString()!);
            i++;
        }
        return list;
    }
}
