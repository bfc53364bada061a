namespace Forklift.Engine.Objects;

/// <summary>A piece of data or behaviour attached to a scene object.</summary>
public abstract class Component
{
    private GameObject? gameObject;

    // The throw stands in a method of its own, so that this getter, read everywhere every frame, can be inlined.
    public GameObject GameObject => gameObject ?? NotAttached();

    private static GameObject NotAttached() => throw new InvalidOperationException("component is not attached");
    public Transform Transform => GameObject.Transform;
    public Scene Scene => GameObject.Scene;
    public World World => GameObject.Scene.World;

    internal void Attach(GameObject owner) => gameObject = owner;

    /// <summary>The owner, or null before the component is attached.</summary>
    internal GameObject? Owner => gameObject;

    public bool IsAttached => gameObject != null;

    /// <summary>Shorthand for the owner's component of another type.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
}
