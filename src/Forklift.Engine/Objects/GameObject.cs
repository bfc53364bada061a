using System.Runtime.CompilerServices;
using System.Diagnostics.CodeAnalysis;

namespace Forklift.Engine.Objects;

/// <summary>A scene object: a name, a tag, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;

    internal GameObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
        Id = scene.World.NextObjectId();
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public Scene Scene { get; }

    /// <summary>Creation order; stable for a run.</summary>
    public long Id { get; }

    /// <summary>Marked for removal; taken away at the end of the frame.</summary>
    public bool IsRemovePending { get; internal set; }

    /// <summary>Removed from the scene. A reference to a removed object counts as none.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>True for a reference that still points at a live object.</summary>
    public static bool Alive([NotNullWhen(true)] GameObject? o) => o is not null && !o.IsRemoved;

    public bool ActiveSelf => activeSelf;

    /// <summary>
    /// Active itself and under active parents. Asked for every behaviour and collider every frame, so the answer is
    /// kept until the scene tree changes (every activation and every move under another parent changes it).
    /// </summary>
    public bool ActiveInHierarchy
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            long version = Scene.World.StructureVersion;
            if (activeAt == version) return activeKept;
            bool active = activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
            (activeAt, activeKept) = (version, active);
            return active;
        }
    }

    private long activeAt = -1;
    private bool activeKept;

    public IReadOnlyList<Component> Components => components;

    public void SetActive(bool value)
    {
        if (activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        activeSelf = value;
        Scene.World.StructureChanged();
        if (wasActive != ActiveInHierarchy) Scene.World.HierarchyActivationChanged(this, ActiveInHierarchy);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        components.Add(component);
        Scene.World.ComponentAdded(component);
        return component;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class => components.OfType<T>();

    /// <summary>This object's component or the first found below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every object of the subtree, this one first, depth first.</summary>
    public IEnumerable<GameObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var child in Transform.Children.ToList())
            foreach (var d in child.GameObject.SelfAndDescendants())
                yield return d;
    }

    public override string ToString() => $"{Name} ({Tag})";
}
