using System.Numerics;
using Forklift.Engine.Maths;

namespace Forklift.Engine.Objects;

/// <summary>
/// Placement of a scene object: local position and rotation relative to the parent (no scale).
/// World position = parent position + parent rotation applied to the local position;
/// world rotation = parent rotation after the local rotation.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;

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
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? localPosition : Parent.Position + Vector3.Transform(localPosition, Parent.Rotation);
        set => localPosition = Parent is null ? value : Vector3.Transform(value - Parent.Position, Quaternion.Inverse(Parent.Rotation));
    }

    public Quaternion Rotation
    {
        get => Parent is null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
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
