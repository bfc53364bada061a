using System.Runtime.CompilerServices;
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

    public bool IsLive
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get => Enabled && !GameObject.IsRemoved && GameObject.ActiveInHierarchy;
    }

    // The world box last computed, and what it was computed from: an object at rest costs nothing to test again.
    private PhysicsWorld.Box box;
    private long boxPlacement = -1;
    private Vector3 boxCenter, boxSize;

    /// <summary>Grows each time the world box is computed anew: a pair whose two boxes kept theirs overlaps as it did.</summary>
    internal long BoxVersion { get; private set; }

    /// <summary>The world box, reading the object's world placement once (or not at all while it and the box's size stay).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal PhysicsWorld.Box WorldBoxOnce()
    {
        long placement = Transform.PlacementStamp;
        if (placement == boxPlacement && Center == boxCenter && Size == boxSize) return box;
        var rot = Transform.Rotation;
        var pos = Transform.Position;
        box = new PhysicsWorld.Box(pos + Vector3.Transform(Center, rot),
            Vector3.Transform(Vector3.UnitX, rot),
            Vector3.Transform(Vector3.UnitY, rot),
            Vector3.Transform(Vector3.UnitZ, rot),
            Size / 2f);
        (boxPlacement, boxCenter, boxSize) = (placement, Center, Size);
        BoxVersion++;
        return box;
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
