namespace Forklift.Game.Presentation;

/// <summary>Lets the code that clears a level remove any of its objects the same way.</summary>
public sealed class Bye : Behaviour
{
    /// <summary>Removes this object and everything below it at the end of the frame.</summary>
    public void Kill() => Scene.Remove(GameObject);
}
