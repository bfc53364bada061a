using System.Text.Json;

namespace Forklift.Engine.Dialogue;

/// <summary>
/// An authored conversation: who speaks and a graph of lines. The file is "Dialogues/" + name + ".json":
///
///   { "speaker": "Mira",
///     "lines": [ { "id": "hi",  "text": "Hello!", "next": "ask" },
///                { "id": "ask", "text": "Shall I show you?", "choices": [ { "text": "Show me how", "next": "show" },
///                                                                       { "text": "I'll try myself", "next": "bye" } ] },
///                { "id": "show", "text": "…" },
///                { "id": "bye",  "text": "…" } ] }
///
/// The first line starts the conversation; a line with choices waits for one, a line with "next" goes on
/// to that line, and a line with neither ends it. A plain JSON array of texts is a conversation too: its
/// lines follow one another and nobody is named.
/// </summary>
public sealed class Conversation
{
    public sealed record Choice(string Text, string Next);

    public sealed record Line(string Id, string Text, string? Next, IReadOnlyList<Choice> Choices);

    public string Speaker { get; private init; } = "";
    public IReadOnlyList<Line> Lines { get; private init; } = [];

    public Line? Find(string id)
    {
        foreach (var l in Lines)
            if (l.Id == id) return l;
        return null;
    }

    /// <summary>Reads a conversation text; throws <see cref="FormatException"/> saying what is wrong.</summary>
    public static Conversation Parse(string json)
    {
        // A text that is not valid Unicode (a lone surrogate escape such as \uD800) only shows when it is read.
        try { return ParseJson(json); }
        catch (InvalidOperationException e) { throw new FormatException($"a text is not valid Unicode ({e.Message})", e); }
    }

    private static Conversation ParseJson(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}", e);
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Array)
            {
                var texts = root.EnumerateArray().Select(e => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException("a line of the list is not a text")).ToList();
                return new Conversation
                {
                    Lines = texts.Select((t, i) => new Line(i.ToString(System.Globalization.CultureInfo.InvariantCulture), t,
                        i + 1 < texts.Count ? (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) : null, [])).ToList(),
                };
            }
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a conversation is an object with \"lines\"");
            string speaker = root.TryGetProperty("speaker", out var sp) && sp.ValueKind == JsonValueKind.String ? sp.GetString()! : "";
            if (!root.TryGetProperty("lines", out var lines) || lines.ValueKind != JsonValueKind.Array)
                throw new FormatException("a conversation needs a \"lines\" list");
            var read = new List<Line>();
            foreach (var l in lines.EnumerateArray())
            {
                if (l.ValueKind != JsonValueKind.Object) throw new FormatException($"line {read.Count + 1} is not an object");
                string id = Text(l, "id") ?? throw new FormatException($"line {read.Count + 1} has no \"id\"");
                string text = Text(l, "text") ?? throw new FormatException($"line \"{id}\" has no \"text\"");
                var choices = new List<Choice>();
                if (l.TryGetProperty("choices", out var cs))
                {
                    if (cs.ValueKind != JsonValueKind.Array) throw new FormatException($"the choices of line \"{id}\" are not a list");
                    foreach (var c in cs.EnumerateArray())
                        choices.Add(new Choice(
                            (c.ValueKind == JsonValueKind.Object ? Text(c, "text") : null) ?? throw new FormatException($"a choice of line \"{id}\" has no \"text\""),
                            Text(c, "next") ?? throw new FormatException($"a choice of line \"{id}\" has no \"next\"")));
                }
                read.Add(new Line(id, text, Text(l, "next"), choices));
            }
            return new Conversation { Speaker = speaker, Lines = read };
        }
    }

    private static string? Text(JsonElement o, string key) =>
        o.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() : null;

    /// <summary>What is wrong with the conversation as authored data, one text per fault; empty when nothing is.</summary>
    public IReadOnlyList<string> Faults()
    {
        var faults = new List<string>();
        if (Lines.Count == 0) faults.Add("it has no lines");
        var ids = new HashSet<string>(StringComparer.Ordinal);
        foreach (var l in Lines)
        {
            if (!ids.Add(l.Id)) faults.Add($"two lines are called \"{l.Id}\"");
            if (string.IsNullOrWhiteSpace(l.Text)) faults.Add($"line \"{l.Id}\" says nothing");
            if (l.Next != null && l.Choices.Count > 0) faults.Add($"line \"{l.Id}\" has both a next line and choices");
            if (l.Choices.Count == 1) faults.Add($"line \"{l.Id}\" offers a single choice");
        }
        foreach (var l in Lines)
        {
            if (l.Next != null && !ids.Contains(l.Next)) faults.Add($"line \"{l.Id}\" goes on to \"{l.Next}\", which is not there");
            foreach (var c in l.Choices)
            {
                if (!ids.Contains(c.Next)) faults.Add($"a choice of line \"{l.Id}\" goes on to \"{c.Next}\", which is not there");
                if (string.IsNullOrWhiteSpace(c.Text)) faults.Add($"a choice of line \"{l.Id}\" says nothing");
            }
        }
        if (faults.Count > 0) return faults;
        // Every line is reached from the first, and every line leads to an end: no line is lost, no loop traps the player.
        var reached = new HashSet<string>();
        var todo = new Stack<string>();
        todo.Push(Lines[0].Id);
        while (todo.Count > 0)
        {
            var id = todo.Pop();
            if (!reached.Add(id)) continue;
            var l = Find(id)!;
            if (l.Next != null) todo.Push(l.Next);
            foreach (var c in l.Choices) todo.Push(c.Next);
        }
        foreach (var l in Lines)
            if (!reached.Contains(l.Id)) faults.Add($"line \"{l.Id}\" is never reached");
        var ends = new HashSet<string>(Lines.Where(l => l.Next == null && l.Choices.Count == 0).Select(l => l.Id));
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var l in Lines)
                if (!ends.Contains(l.Id) && ((l.Next != null && ends.Contains(l.Next)) || l.Choices.Any(c => ends.Contains(c.Next))))
                    grew = ends.Add(l.Id);
        }
        foreach (var l in Lines)
            if (!ends.Contains(l.Id)) faults.Add($"line \"{l.Id}\" never leads to an end");
        return faults;
    }
}
