namespace Forklift.Engine.Objects;

/// <summary>The set of scene objects that is running. Roots keep their creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(World world, string name)
    {
        World = world;
        Name = name;
    }

    public World World { get; }
    public string Name { get; }
    public IReadOnlyList<GameObject> Roots => roots;

    /// <summary>Makes an empty object, under <paramref name="parent"/> or at the root, at the parent's origin.</summary>
    public GameObject Create(string name, Transform? parent = null)
    {
        var o = new GameObject(this, name);
        if (parent is null) roots.Add(o);
        else
        {
            roots.Add(o);
            o.Transform.SetParent(parent, keepWorld: false);
        }
        return o;
    }

    internal void AddRoot(GameObject o) => roots.Add(o);
    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    /// <summary>Every object, depth first in child order.</summary>
    public IEnumerable<GameObject> All() => roots.ToList().SelectMany(r => r.SelfAndDescendants());

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name) => All().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy && !o.IsRemoved);

    /// <summary>The first object with this name, active or not; for scene wiring.</summary>
    public GameObject? FindIncludingInactive(string name) => All().FirstOrDefault(o => o.Name == name && !o.IsRemoved);

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => All().FirstOrDefault(o => o.Tag == tag && o.ActiveInHierarchy && !o.IsRemoved);

    public IEnumerable<GameObject> FindAllWithTag(string tag) => All().Where(o => o.Tag == tag && o.ActiveInHierarchy && !o.IsRemoved);

    /// <summary>The first live component of a type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class => All().Where(o => !o.IsRemoved).Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null);

    /// <summary>Marks an object and everything below it for removal at the end of the frame.</summary>
    public void Remove(GameObject o) => World.MarkForRemoval(o);

    /// <summary>Makes an object tree from a template registered by resource path.</summary>
    public GameObject Instantiate(string resourcePath, Transform? parent = null) => World.Templates.Instantiate(this, resourcePath, parent);
}
