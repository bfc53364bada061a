namespace Forklift.Game.Presentation;

/// <summary>What an element says of itself when the pointer rests on it: a term of the interface texts.</summary>
public sealed class Tooltip : Component
{
    public string Term = "";
}
