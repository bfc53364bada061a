using Forklift.Engine.Objects;

namespace Forklift.Engine.Dialogue;

/// <summary>
/// The dialogue package's conversation manager: answers whether a conversation is active and starts one.
/// A conversation is authored data, "Dialogues/" + name + ".json", a JSON array of lines; one without data
/// is logged and ends at once, so nothing waits on it.
/// </summary>
public sealed class ConversationManager : Behaviour
{
    private List<string> lines = new();

    public string? ActiveConversation { get; private set; }

    public bool IsConversationActive => ActiveConversation != null;

    /// <summary>The line being shown, while a conversation is active.</summary>
    public string? CurrentLine => IsConversationActive && Line < lines.Count ? lines[Line] : null;

    public int Line { get; private set; }

    public void StartConversation(string conversation)
    {
        var path = "Dialogues/" + conversation + ".json";
        List<string>? authored = null;
        try
        {
            if (conversation != "" && World.Services.Data.Exists(path))
                authored = System.Text.Json.JsonSerializer.Deserialize<List<string>>(World.Services.Data.ReadText(path));
        }
        catch (Exception e) when (e is IOException or System.Text.Json.JsonException or UnauthorizedAccessException or ArgumentException or InvalidOperationException)
        {
            World.Services.Log.Write(Services.LogLevel.Warning, $"conversation \"{conversation}\" could not be read: {e.Message}");
        }
        if (authored is not { Count: > 0 })
        {
            World.Services.Log.Write(Services.LogLevel.Info, $"conversation \"{conversation}\" has no lines; nothing to show");
            EndConversation();
            return;
        }
        lines = authored;
        Line = 0;
        ActiveConversation = conversation;
    }

    /// <summary>Shows the next line; after the last one the conversation ends.</summary>
    public void Advance()
    {
        if (!IsConversationActive) return;
        if (++Line >= lines.Count) EndConversation();
    }

    public void EndConversation()
    {
        ActiveConversation = null;
        lines = new();
        Line = 0;
    }
}
