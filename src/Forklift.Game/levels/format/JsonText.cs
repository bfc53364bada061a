using System.Text.Json;

namespace Forklift.Game.Levels.Format;

/// <summary>Small helpers shared by the readers of the data files, for clear messages about bad input.</summary>
internal static class JsonText
{
    /// <summary>Parses a whole text, or gives the reason it is not JSON, with its line.</summary>
    public static JsonDocument Parse(string json, Func<string, Exception, Exception> fail)
    {
        try
        {
            return JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            var reason = e.Message;
            int cut = reason.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) reason = reason[..cut];
            var where = e.LineNumber != null
                ? $" at line {e.LineNumber.Value + 1}, position {(e.BytePositionInLine ?? 0) + 1}"
                : "";
            throw fail($"not valid JSON{where}: {reason}", e);
        }
    }

    /// <summary>
    /// Parses a whole text and reads it into a record. Besides syntax errors, a text value or member name
    /// that is not valid Unicode (a lone surrogate escape such as \uDC00) only shows when it is read;
    /// both give the reader's own exception, so every caller has one kind of failure to handle.
    /// </summary>
    public static T Read<T>(string json, Func<JsonElement, T> read, Func<string, Exception, Exception> fail)
    {
        using var doc = Parse(json, fail);
        try
        {
            return read(doc.RootElement);
        }
        catch (InvalidOperationException e)
        {
            throw fail($"a text in it is not valid Unicode ({e.Message.TrimEnd('.')})", e);
        }
    }

    /// <summary>A short description of a value for a message: the number or text itself, or its kind.</summary>
    public static string Describe(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.Null => "null",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => Shorten(value.GetRawText()),
    };

    private static string Shorten(string raw) => raw.Length <= 40 ? raw : raw[..37] + "...";
}
