using System.Numerics;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Physics;

/// <summary>
/// A box volume in its object's local space. A trigger reports overlaps with bodies; a body only
/// gets reported. Switching <see cref="Enabled"/> off ends its overlaps at the next physics step.
/// </summary>
public sealed class BoxCollider : Component
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;
    public bool IsTrigger { get; set; }
    public bool Enabled { get; set; } = true;

    internal long Order;

    public bool IsLive => Enabled && !GameObject.IsRemoved && GameObject.ActiveInHierarchy;

    /// <summary>The world box, reading the object's world placement once.</summary>
    internal PhysicsWorld.Box WorldBoxOnce()
    {
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        return new PhysicsWorld.Box(pos + Vector3.Transform(Center, rot),
            Vector3.Transform(Vector3.UnitX, rot),
            Vector3.Transform(Vector3.UnitY, rot),
            Vector3.Transform(Vector3.UnitZ, rot),
            Size / 2f);
    }

    /// <summary>World centre, axes and half sizes of the oriented box.</summary>
    public (Vector3 Center, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half) WorldBox()
    {
        var rot = Transform.Rotation;
        return (Transform.TransformPoint(Center),
            Vector3.Transform(Vector3.UnitX, rot),
            Vector3.Transform(Vector3.UnitY, rot),
            Vector3.Transform(Vector3.UnitZ, rot),
            Size / 2f);
    }
}
