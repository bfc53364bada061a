using System.Runtime.CompilerServices;
using System.Numerics;
using Forklift.Engine.Maths;

namespace Forklift.Engine.Objects;

/// <summary>
/// Placement of a scene object: local position and rotation relative to the parent (no scale).
/// World position = parent position + parent rotation applied to the local position;
/// world rotation = parent rotation after the local rotation.
/// The world placement is kept once computed until this transform or one above it changes (a change marks
/// the subtree below it), so an object at rest costs nothing to read however deep it sits.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;

    // The kept world placement; while this one is current so are all above it, so a stale one has only stale ones below.
    private Vector3 worldPosition;
    private Quaternion worldRotation = Quaternion.Identity;
    private bool stale = true;
    private long placement;

    // Taken out of its parent's children for removal: no change above reaches it, so it is computed afresh each time.
    private bool detached;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }

    /// <summary>Children in order. A child removed during this frame stays listed until the frame ends.</summary>
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (detached) return Parent is null ? localPosition : Parent.Position + Vector3.Transform(localPosition, Parent.Rotation);
            Refresh();
            return worldPosition;
        }
        set => LocalPosition = Parent is null ? value : Vector3.Transform(value - Parent.Position, Quaternion.Inverse(Parent.Rotation));
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent is null) return localRotation;
            if (detached) return Quaternion.Normalize(Parent.Rotation * localRotation);
            Refresh();
            return worldRotation;
        }
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Computes the world placement if it is stale, by the same formulas as reading it afresh.</summary>
    // This and the few other engine primitives read for every object every frame are compiled fully at once:
    // a batch of headless runs never pauses compiling long enough for the runtime to optimise them later.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Refresh()
    {
        if (!stale) return;
        if (Parent is null)
        {
            worldPosition = localPosition;
            worldRotation = localRotation;
        }
        else
        {
            var parentPosition = Parent.Position;
            var parentRotation = Parent.Rotation;
            worldPosition = parentPosition + Vector3.Transform(localPosition, parentRotation);
            worldRotation = Quaternion.Normalize(parentRotation * localRotation);
        }
        stale = false;
        placement++;
    }

    /// <summary>
    /// Changes whenever the world placement is computed afresh (after a change here or above): what a reader
    /// derived from the placement still holds while this stays the same.
    /// </summary>
    public long PlacementStamp
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (detached) return ++placement;
            Refresh();
            return placement;
        }
    }

    /// <summary>Marks this placement and every one below it stale.</summary>
    private void Changed()
    {
        if (stale) return;
        stale = true;
        for (int i = 0; i < children.Count; i++) children[i].Changed();
    }

    /// <summary>World rotation as Euler angles (pitch x, yaw y, roll z) in degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Euler.FromQuaternion(Rotation);
        set => Rotation = Euler.ToQuaternion(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Euler.FromQuaternion(localRotation);
        set => LocalRotation = Euler.ToQuaternion(value);
    }

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Moves the object under a new parent (none for the scene root). With <paramref name="keepWorld"/>
    /// the world placement stays and the local one is recomputed; otherwise the local values stay.
    /// </summary>
    /// <summary>Moves this object to the end of its parent's children: drawn last, over its siblings.</summary>
    public void SetAsLastSibling()
    {
        if (Parent is null || Parent.children[^1] == this) return;
        Parent.children.Remove(this);
        Parent.children.Add(this);
        GameObject.Scene.World.StructureChanged();
    }

    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own descendant");

        var worldPos = Position;
        var worldRot = Rotation;
        bool wasActive = GameObject.ActiveInHierarchy;

        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Parent.children.Remove(this);
        GameObject.Scene.World.StructureChanged();

        Parent = parent;
        if (parent is null) GameObject.Scene.AddRoot(GameObject);
        else parent.children.Add(this);
        // Once more with the new parent in place: what was read of the tree in between is out of date.
        GameObject.Scene.World.StructureChanged();
        Changed();

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        if (wasActive != GameObject.ActiveInHierarchy)
            GameObject.Scene.World.HierarchyActivationChanged(GameObject, GameObject.ActiveInHierarchy);
    }

    internal void DetachForRemoval()
    {
        detached = true;
        GameObject.Scene.World.StructureChanged();
        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Parent.children.Remove(this);
    }

    /// <summary>A direct child by name, or null.</summary>
    /// <summary>True for this transform and every transform below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t == ancestor) return true;
        return false;
    }

    public Transform? Find(string name) => children.FirstOrDefault(c => c.GameObject.Name == name);

    /// <summary>A descendant by name (depth first), or null.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    /// <summary>Turns a point from this object's local space into world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local, Rotation);
}
