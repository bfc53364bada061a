using Forklift.Engine.Objects;

namespace Forklift.Engine.Dialogue;

/// <summary>
/// The dialogue package's conversation manager: answers whether a conversation is active and starts one.
/// A conversation is authored data, "Dialogues/" + name + ".json" (format: <see cref="Conversation"/>); one
/// that is missing or broken is logged and ends at once, so nothing waits on it.
/// </summary>
public sealed class ConversationManager : Behaviour
{
    private Conversation? conversation;
    private Conversation.Line? line;

    public string? ActiveConversation { get; private set; }

    public bool IsConversationActive => ActiveConversation != null;

    /// <summary>Who speaks, while a conversation is active ("" when its file names nobody).</summary>
    public string Speaker => IsConversationActive ? conversation?.Speaker ?? "" : "";

    /// <summary>The line being shown, while a conversation is active.</summary>
    public string? CurrentLine => IsConversationActive ? line?.Text : null;

    /// <summary>The id of the line being said, or null.</summary>
    public string? CurrentLineId => IsConversationActive ? line?.Id : null;

    /// <summary>The answers the current line offers; empty when it simply goes on.</summary>
    public IReadOnlyList<string> Choices => choices;

    // Kept per line, so that a panel reading it every frame allocates nothing.
    private readonly List<string> choices = new();

    private void Show(Conversation.Line? l)
    {
        line = l;
        choices.Clear();
        if (l != null)
            foreach (var c in l.Choices) choices.Add(c.Text);
    }

    /// <summary>Lines shown since the conversation started, the first counted as 0.</summary>
    public int Line { get; private set; }

    /// <summary>The answer chosen last in this conversation, or -1.</summary>
    public int LastChoice { get; private set; } = -1;

    public void StartConversation(string name)
    {
        var path = "Dialogues/" + name + ".json";
        Conversation? authored = null;
        try
        {
            if (name != "" && World.Services.Data.Exists(path))
                authored = Conversation.Parse(World.Services.Data.ReadText(path));
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException or ArgumentException)
        {
            World.Services.Log.Write(Services.LogLevel.Warning, $"conversation \"{name}\" could not be read: {e.Message}");
        }
        if (authored is not { Lines.Count: > 0 })
        {
            World.Services.Log.Write(Services.LogLevel.Info, $"conversation \"{name}\" has no lines; nothing to show");
            EndConversation();
            return;
        }
        conversation = authored;
        Show(authored.Lines[0]);
        Line = 0;
        LastChoice = -1;
        ActiveConversation = name;
    }

    /// <summary>Shows the next line; after the last one the conversation ends. A line that asks a question waits for <see cref="Choose"/>.</summary>
    public void Advance()
    {
        if (!IsConversationActive || line == null || line.Choices.Count > 0) return;
        GoTo(line.Next);
    }

    /// <summary>Answers the current line's question with its choice <paramref name="index"/>; anything else is ignored.</summary>
    public void Choose(int index)
    {
        if (!IsConversationActive || line == null || index < 0 || index >= line.Choices.Count) return;
        LastChoice = index;
        GoTo(line.Choices[index].Next);
    }

    private void GoTo(string? id)
    {
        var next = id == null ? null : conversation?.Find(id);
        if (next == null)
        {
            EndConversation();
            return;
        }
        Show(next);
        Line++;
    }

    /// <summary>Ends the conversation where it stands: the player skipped it, or it is over.</summary>
    public void EndConversation()
    {
        ActiveConversation = null;
        conversation = null;
        Show(null);
        Line = 0;
    }
}
