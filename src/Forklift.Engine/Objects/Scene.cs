using System.Runtime.CompilerServices;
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
        World.StructureChanged();
        if (parent is null) roots.Add(o);
        else
        {
            roots.Add(o);
            o.Transform.SetParent(parent, keepWorld: false);
        }
        return o;
    }

    internal void AddRoot(GameObject o)
    {
        roots.Add(o);
        World.StructureChanged();
    }
    internal void RemoveRoot(GameObject o) => roots.Remove(o);

    /// <summary>Every object, depth first in child order.</summary>
    public IEnumerable<GameObject> All() => roots.ToList().SelectMany(r => r.SelfAndDescendants());

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with every object, depth first in child order, as
    /// <see cref="All"/> lists them; a caller that keeps the list walks the scene without allocating.
    /// </summary>
    public void CollectAll(List<GameObject> into)
    {
        into.Clear();
        for (int i = 0; i < roots.Count; i++) Collect(roots[i].Transform, into);
    }

    private static void Collect(Transform t, List<GameObject> into)
    {
        into.Add(t.GameObject);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], into);
    }

    // The searches below are polled every frame by displays: they walk the tree in place, in the order of
    // All(), without allocating.

    /// <summary>The first active object with this name, or null.</summary>
    public GameObject? Find(string name) => First(static (o, n) => o.Name == n && o.ActiveInHierarchy && !o.IsRemoved, name);

    /// <summary>The first object with this name, active or not; for scene wiring.</summary>
    public GameObject? FindIncludingInactive(string name) => First(static (o, n) => o.Name == n && !o.IsRemoved, name);

    /// <summary>The first active object with this tag, or null.</summary>
    public GameObject? FindWithTag(string tag) => First(static (o, t) => o.Tag == t && o.ActiveInHierarchy && !o.IsRemoved, tag);

    /// <summary>Every active object with this tag, depth first in child order (a list made at the call).</summary>
    public IEnumerable<GameObject> FindAllWithTag(string tag)
    {
        var found = new List<GameObject>();
        for (int i = 0; i < roots.Count; i++) AddTagged(roots[i].Transform, tag, found);
        return found;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AddTagged(Transform t, string tag, List<GameObject> found)
    {
        var o = t.GameObject;
        if (o.Tag == tag && o.ActiveInHierarchy && !o.IsRemoved) found.Add(o);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) AddTagged(children[i], tag, found);
    }

    /// <summary>The first live component of a type anywhere in the scene.</summary>
    public T? FindComponent<T>() where T : class
    {
        T? found = null;
        First((o, _) => !o.IsRemoved && (found = o.GetComponent<T>()) != null, "");
        return found;
    }

    private GameObject? First(Func<GameObject, string, bool> match, string key)
    {
        for (int i = 0; i < roots.Count; i++)
        {
            var hit = FirstIn(roots[i].Transform, match, key);
            if (hit != null) return hit;
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static GameObject? FirstIn(Transform t, Func<GameObject, string, bool> match, string key)
    {
        if (match(t.GameObject, key)) return t.GameObject;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var hit = FirstIn(children[i], match, key);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>Marks an object and everything below it for removal at the end of the frame.</summary>
    public void Remove(GameObject o) => World.MarkForRemoval(o);

    /// <summary>Makes an object tree from a template registered by resource path.</summary>
    public GameObject Instantiate(string resourcePath, Transform? parent = null) => World.Templates.Instantiate(this, resourcePath, parent);
}
