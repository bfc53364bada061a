using System.Numerics;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Physics;

/// <summary>
/// Trigger volumes. Each physics step compares the overlapping (trigger, body) pairs with those of the
/// previous step and reports, to the enabled behaviours of the trigger's object and then of the body's
/// object, each with the other object:
/// first the ends (pairs that no longer overlap, or whose side was switched off, deactivated or removed,
/// in the order they began), then for each current pair in registration order a begin when it is new
/// followed by a continue (so a new pair gets both in its first step).
/// Two triggers never report each other; colliders of the same object never pair.
/// Boxes are oriented boxes; touching faces do not count as an overlap.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly List<BoxCollider> colliders = new();
    private List<(BoxCollider T, BoxCollider B)> previous = new();
    private readonly World world;
    private long order;

    internal PhysicsWorld(World world) => this.world = world;

    public IReadOnlyList<BoxCollider> Colliders => colliders;

    internal void Register(BoxCollider c)
    {
        c.Order = ++order;
        colliders.Add(c);
    }

    internal void Unregister(BoxCollider c) => colliders.Remove(c);

    internal void Clear()
    {
        colliders.Clear();
        previous.Clear();
    }

    internal void Step()
    {
        var live = colliders.Where(c => c.IsLive).ToList();
        var triggers = live.Where(c => c.IsTrigger).ToList();
        var bodies = live.Where(c => !c.IsTrigger).ToList();
        var current = new List<(BoxCollider T, BoxCollider B)>();
        foreach (var t in triggers)
        {
            var tb = t.WorldBox();
            foreach (var b in bodies)
            {
                if (b.GameObject == t.GameObject) continue;
                if (Overlaps(tb, b.WorldBox())) current.Add((t, b));
            }
        }

        var currentSet = new HashSet<(BoxCollider, BoxCollider)>(current);
        var previousSet = new HashSet<(BoxCollider, BoxCollider)>(previous);
        foreach (var pair in previous)
            if (!currentSet.Contains(pair))
                Deliver(pair, (b, other) => b.InvokeOverlapEnd(other));
        foreach (var pair in current)
        {
            if (!pair.T.IsLive || !pair.B.IsLive) continue;
            if (!previousSet.Contains(pair)) Deliver(pair, (b, other) => b.InvokeOverlapBegin(other));
            Deliver(pair, (b, other) => b.InvokeOverlapContinue(other));
        }
        previous = current;
    }

    private void Deliver((BoxCollider T, BoxCollider B) pair, Action<Behaviour, GameObject> report)
    {
        Send(pair.T.GameObject, pair.B.GameObject, report);
        Send(pair.B.GameObject, pair.T.GameObject, report);
    }

    private void Send(GameObject receiver, GameObject other, Action<Behaviour, GameObject> report)
    {
        if (receiver.IsRemoved || !receiver.ActiveInHierarchy) return;
        foreach (var b in receiver.GetComponents<Behaviour>().ToList())
        {
            if (!b.Enabled) continue;
            try { report(b, other); }
            catch (Exception e)
            {
                world.Services.Log.Write(Services.LogLevel.Error, $"{b.GetType().Name} on \"{receiver.Name}\" failed in an overlap report: {e}");
            }
        }
    }

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    internal static bool Overlaps((Vector3 C, Vector3 X, Vector3 Y, Vector3 Z, Vector3 H) a, (Vector3 C, Vector3 X, Vector3 Y, Vector3 Z, Vector3 H) b)
    {
        const float eps = 1e-5f;
        Span<Vector3> axes = stackalloc Vector3[15];
        axes[0] = a.X; axes[1] = a.Y; axes[2] = a.Z;
        axes[3] = b.X; axes[4] = b.Y; axes[5] = b.Z;
        int n = 6;
        Vector3[] aa = [a.X, a.Y, a.Z];
        Vector3[] ba = [b.X, b.Y, b.Z];
        foreach (var u in aa)
            foreach (var v in ba)
            {
                var c = Vector3.Cross(u, v);
                if (c.LengthSquared() > 1e-8f) axes[n++] = Vector3.Normalize(c);
            }
        var d = b.C - a.C;
        for (int i = 0; i < n; i++)
        {
            var ax = axes[i];
            float ra = a.H.X * MathF.Abs(Vector3.Dot(a.X, ax)) + a.H.Y * MathF.Abs(Vector3.Dot(a.Y, ax)) + a.H.Z * MathF.Abs(Vector3.Dot(a.Z, ax));
            float rb = b.H.X * MathF.Abs(Vector3.Dot(b.X, ax)) + b.H.Y * MathF.Abs(Vector3.Dot(b.Y, ax)) + b.H.Z * MathF.Abs(Vector3.Dot(b.Z, ax));
            if (MathF.Abs(Vector3.Dot(d, ax)) >= ra + rb - eps) return false;
        }
        return true;
    }
}
