using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Forklift.Engine.Services;

namespace Forklift.Platform.SavedGames;

/// <summary>
/// One version file of a saved game: a small JSON object with the name, description, total played
/// time, time of writing, device name and the content (Base64, with its SHA-256 so that a damaged or
/// cut-off file is recognised rather than read as progress).
/// </summary>
internal static class SavedGameFile
{
    public const int Format = 1;

    /// <summary>A hundred years of play: the most a version may claim.</summary>
    public const long MaxPlayedMilliseconds = 100L * 366 * 24 * 3600 * 1000;

    public static byte[] Write(SavedGameMetadata game)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", Format);
            w.WriteString("name", game.Name);
            w.WriteString("description", game.Description);
            w.WriteNumber("playedMilliseconds", (long)game.TotalPlayedTime.TotalMilliseconds);
            w.WriteString("writtenUtc", game.WrittenUtc.ToString("o", CultureInfo.InvariantCulture));
            w.WriteString("device", game.Device);
            w.WriteString("contentSha256", Convert.ToHexString(SHA256.HashData(game.Content)));
            w.WriteString("content", Convert.ToBase64String(game.Content));
            w.WriteEndObject();
        }
        return ms.ToArray();
    }

    /// <summary>The version a file holds; throws <see cref="FormatException"/> saying what is wrong with it.</summary>
    public static SavedGameMetadata Read(byte[] bytes, string expectedName)
    {
        // A text that is not valid Unicode (a lone surrogate escape such as \uD800) only shows when it is read.
        try { return ReadJson(bytes, expectedName); }
        catch (InvalidOperationException e) { throw new FormatException($"a text is not valid Unicode ({e.Message})"); }
    }

    private static SavedGameMetadata ReadJson(byte[] bytes, string expectedName)
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(bytes); }
        catch (JsonException e) { throw new FormatException("not a saved game (" + e.Message + ")"); }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("not a saved game");
            if (Number(root, "format") != Format) throw new FormatException("unknown format");
            var name = Text(root, "name");
            if (name != expectedName) throw new FormatException($"it belongs to \"{LogText.Escape(name)}\"");
            long played = Number(root, "playedMilliseconds");
            if (played < 0) throw new FormatException("negative played time");
            // Far more than a life of play is a damaged or forged file, and would overflow the sums of played time.
            if (played > MaxPlayedMilliseconds) throw new FormatException($"played time {played} ms is out of range");
            if (!DateTime.TryParse(Text(root, "writtenUtc"), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var written))
                throw new FormatException("no time of writing");
            byte[] content;
            try { content = Convert.FromBase64String(Text(root, "content")); }
            catch (FormatException) { throw new FormatException("the content is not Base64"); }
            if (!string.Equals(Text(root, "contentSha256"), Convert.ToHexString(SHA256.HashData(content)), StringComparison.OrdinalIgnoreCase))
                throw new FormatException("the content does not match its digest");
            return new SavedGameMetadata
            {
                Name = name,
                Description = Text(root, "description"),
                TotalPlayedTime = TimeSpan.FromMilliseconds(played),
                WrittenUtc = written.ToUniversalTime(),
                Device = Text(root, "device"),
                Content = content,
            };
        }
    }

    // Plain statements rather than conditions declaring variables, so that the mutation tool can change each test.
    private static string Text(JsonElement o, string name)
    {
        var p = Field(o, name);
        if (p.ValueKind != JsonValueKind.String) throw Missing(name);
        return p.GetString()!;
    }

    private static long Number(JsonElement o, string name)
    {
        var p = Field(o, name);
        if (p.ValueKind != JsonValueKind.Number) throw Missing(name);
        if (!p.TryGetInt64(out long v)) throw Missing(name);
        return v;
    }

    /// <summary>The field <paramref name="name"/>; one of kind Undefined when the object has none.</summary>
    private static JsonElement Field(JsonElement o, string name)
    {
        _ = o.TryGetProperty(name, out var p);
        return p;
    }

    private static FormatException Missing(string name) => new($"no \"{name}\"");
}
