namespace Forklift.Game.Presentation;

/// <summary>Lets the code that clears a level remove any of its objects the same way.</summary>
public sealed class Bye : Behaviour
{
    /// <summary>Removes this object and everything below it at the end of the frame.</summary>
    public void Kill() => Scene.Remove(GameObject);

    /// <summary>Removes a level object through its <see cref="Bye"/>, or directly when it has none.</summary>
    public static void Remove(GameObject o)
    {
        if (o.GetComponent<Bye>() is { } bye) bye.Kill();
        else o.Scene.Remove(o);
    }
}
