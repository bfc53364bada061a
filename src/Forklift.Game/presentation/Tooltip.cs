namespace Forklift.Game.Presentation;

/// <summary>
/// What an element says of itself when the pointer rests on it: a term of the interface texts. A button that is
/// not interactable says <see cref="DisabledTerm"/> instead, why a press does nothing. <see cref="Args"/> fill the
/// term's {0}, {1} … (each is translated: a level's name reads in the player's language).
/// </summary>
public sealed class Tooltip : Component
{
    public string Term = "";
    public string DisabledTerm = "";
    public string[] Args = [];

    /// <summary>The term to show now: the disabled one while the element's button cannot be pressed, else <see cref="Term"/>.</summary>
    public string Current => DisabledTerm.Length > 0 && GetComponent<UiButton>() is { Interactable: false } ? DisabledTerm : Term;
}
