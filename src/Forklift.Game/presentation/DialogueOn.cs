using Forklift.Engine.Dialogue;

namespace Forklift.Game.Presentation;

/// <summary>Starts the English or the Russian version of a conversation, by the localization package's language.</summary>
public sealed class DialogueOn : Behaviour
{
    /// <summary>Name of the English conversation.</summary>
    public string ENDialogue = "";

    /// <summary>Name of the Russian conversation.</summary>
    public string RUDialogue = "";

    /// <summary>The object that carries the conversation manager.</summary>
    public GameObject? DialogueManager;

    public void ActivateDialogue()
    {
        var conversation = World.Services.Localization.CurrentLanguageName == "English" ? ENDialogue : RUDialogue;
        DialogueManager?.GetComponent<ConversationManager>()?.StartConversation(conversation);
    }
}
