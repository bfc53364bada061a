using Forklift.Engine.Objects;

namespace Forklift.Engine.Dialogue;

/// <summary>
/// The dialogue package's conversation manager: answers whether a conversation is active and starts one.
/// Conversations are authored data; until any exist a started conversation ends at once.
/// </summary>
public sealed class ConversationManager : Behaviour
{
    public string? ActiveConversation { get; private set; }

    public bool IsConversationActive => ActiveConversation != null;

    public void StartConversation(string conversation) => ActiveConversation = conversation;

    public void EndConversation() => ActiveConversation = null;
}
