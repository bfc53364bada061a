using System.Runtime.CompilerServices;
using System.Numerics;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Physics;

/// <summary>
/// Trigger volumes. Each physics step compares the overlapping (trigger, body) pairs with those of the
/// previous step and reports, to the enabled behaviours of the trigger's object and then of the body's
/// object, each with the other object:
/// first the ends (pairs that no longer overlap, or whose side was switched off, deactivated or removed,
/// in the order they were listed in the step before), then for each current pair, ordered by trigger
/// and then body registration, a begin when it is new followed by a continue (so a new pair gets both
/// in its first step).
/// Two triggers never report each other; colliders of the same object never pair.
/// Boxes are oriented boxes; touching faces do not count as an overlap.
/// Candidate pairs come from a uniform grid over the floor (x and z), so a step costs in proportion to
/// the objects rather than to their square; the exact test and the order are those of testing every pair.
/// A step allocates nothing once its buffers have grown to the scene.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Grid cells are one floor cell wide.</summary>
    private const float CellSize = 1f;

    /// <summary>A body covering more cells than this is tested against every trigger instead of being gridded.</summary>
    private const int MaxGridCells = 64;

    /// <summary>
    /// Below this many trigger-body combinations the grid costs more than it saves: a combination whose bounds
    /// lie apart is turned down in a few comparisons, while the grid looks up cells for every box every step.
    /// </summary>
    private const int BroadPhaseThreshold = 512;

    /// <summary>An overlapping trigger and body, with the versions of their boxes when it was found.</summary>
    internal readonly record struct Pair(BoxCollider T, BoxCollider B, long TVersion = 0, long BVersion = 0);

    internal readonly record struct Box(Vector3 C, Vector3 X, Vector3 Y, Vector3 Z, Vector3 H)
    {
        /// <summary>Half the size of the box's bounds on the world axes, found once with the box.</summary>
        public Vector3 E { get; } = Vector3.Abs(X) * H.X + Vector3.Abs(Y) * H.Y + Vector3.Abs(Z) * H.Z;
    }

    private readonly List<BoxCollider> colliders = new();
    private List<Pair> previous = new();
    private List<Pair> current = new();
    private readonly List<BoxCollider> triggers = new();
    private readonly List<BoxCollider> bodies = new();
    private Box[] triggerBoxes = [];
    private Box[] bodyBoxes = [];
    private readonly Dictionary<long, List<int>> grid = new();
    private readonly List<List<int>> usedCells = new();
    private readonly List<int> largeBodies = new();
    private readonly List<int> candidates = new();
    private int[] bodyStamp = [];
    private int stamp;
    private readonly List<Behaviour> receivers = new();
    private bool delivering;
    private readonly World world;
    private long order;

    internal PhysicsWorld(World world) => this.world = world;

    public IReadOnlyList<BoxCollider> Colliders => colliders;

    /// <summary>Off: every trigger is tested against every body. For tests that compare the two.</summary>
    internal bool BroadPhase { get; set; } = true;

    /// <summary>Sees every report as it is delivered: 0 end, 1 begin, 2 continue. For tests.</summary>
    internal Action<int, BoxCollider, BoxCollider>? Observer { get; set; }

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
        grid.Clear();
        usedCells.Clear();
    }

    // The steps run every fixed step from the first frame: compiled fully at once rather than first quickly.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Step()
    {
        triggers.Clear();
        bodies.Clear();
        foreach (var c in colliders)
        {
            if (!c.IsLive) continue;
            (c.IsTrigger ? triggers : bodies).Add(c);
        }
        Fill(triggers, ref triggerBoxes);
        Fill(bodies, ref bodyBoxes);

        current.Clear();
        known = 0;
        if (BroadPhase && triggers.Count * bodies.Count > BroadPhaseThreshold) FindPairsInGrid();
        else FindAllPairs();

        // Both lists run in the order of testing every pair (trigger, then body, by registration), so what is
        // new and what has ended are found by walking them side by side.
        int j = 0;
        foreach (var pair in previous)
        {
            while (j < current.Count && Before(current[j], pair)) j++;
            if (j < current.Count && Same(current[j], pair)) continue;
            Deliver(0, pair, static (b, other) => b.InvokeOverlapEnd(other));
        }
        int k = 0;
        foreach (var pair in current)
        {
            if (!pair.T.IsLive || !pair.B.IsLive) continue;
            while (k < previous.Count && Before(previous[k], pair)) k++;
            if (k >= previous.Count || !Same(previous[k], pair)) Deliver(1, pair, static (b, other) => b.InvokeOverlapBegin(other));
            Deliver(2, pair, static (b, other) => b.InvokeOverlapContinue(other));
        }
        (previous, current) = (current, previous);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Fill(List<BoxCollider> list, ref Box[] boxes)
    {
        if (boxes.Length < list.Count) boxes = new Box[Math.Max(list.Count, boxes.Length * 2)];
        for (int i = 0; i < list.Count; i++) boxes[i] = list[i].WorldBoxOnce();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindAllPairs()
    {
        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            for (int bi = 0; bi < bodies.Count; bi++)
                TestPair(t, ti, bi);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindPairsInGrid()
    {
        foreach (var cell in usedCells) cell.Clear();
        usedCells.Clear();
        largeBodies.Clear();
        if (bodyStamp.Length < bodies.Count) bodyStamp = new int[Math.Max(bodies.Count, bodyStamp.Length * 2)];
        Array.Clear(bodyStamp, 0, bodies.Count);
        stamp = 0;

        for (int bi = 0; bi < bodies.Count; bi++)
        {
            var (x0, z0, x1, z1) = Cells(bodyBoxes[bi]);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxGridCells)
            {
                largeBodies.Add(bi);
                continue;
            }
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                {
                    long key = Key(x, z);
                    if (!grid.TryGetValue(key, out var cell)) grid[key] = cell = new List<int>();
                    if (cell.Count == 0) usedCells.Add(cell);
                    cell.Add(bi);
                }
        }

        for (int ti = 0; ti < triggers.Count; ti++)
        {
            var t = triggers[ti];
            var (x0, z0, x1, z1) = Cells(triggerBoxes[ti]);
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxGridCells)
            {
                for (int bi = 0; bi < bodies.Count; bi++) TestPair(t, ti, bi);
                continue;
            }
            stamp++;
            candidates.Clear();
            foreach (int bi in largeBodies) Candidate(bi);
            for (int x = x0; x <= x1; x++)
                for (int z = z0; z <= z1; z++)
                    if (grid.TryGetValue(Key(x, z), out var cell))
                        foreach (int bi in cell) Candidate(bi);
            // Bodies are listed in registration order, so sorted indices give the order of testing every pair.
            candidates.Sort();
            foreach (int bi in candidates) TestPair(t, ti, bi);
        }
    }

    private static bool Before(in Pair a, in Pair b) => a.T.Order < b.T.Order || (a.T.Order == b.T.Order && a.B.Order < b.B.Order);

    private static bool Same(in Pair a, in Pair b) => ReferenceEquals(a.T, b.T) && ReferenceEquals(a.B, b.B);

    private void Candidate(int bi)
    {
        if (bodyStamp[bi] == stamp) return;
        bodyStamp[bi] = stamp;
        candidates.Add(bi);
    }

    // Pairs are tested in the order the step before listed its overlaps: one cursor finds each among them.
    private int known;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TestPair(BoxCollider t, int ti, int bi)
    {
        var b = bodies[bi];
        if (b.GameObject == t.GameObject) return;
        var pair = new Pair(t, b, t.BoxVersion, b.BoxVersion);
        while (known < previous.Count && Before(previous[known], pair)) known++;
        // Two boxes that kept their places since they were last found overlapping still overlap.
        bool still = known < previous.Count && previous[known] == pair;
        if (still || Overlaps(triggerBoxes[ti], bodyBoxes[bi])) current.Add(pair);
    }

    private static long Key(int x, int z) => ((long)x << 32) ^ (uint)z;

    /// <summary>The grid cells that the box's bounds on the floor touch, with a margin for rounding.</summary>
    private static (int X0, int Z0, int X1, int Z1) Cells(in Box b)
    {
        var ext = b.E;
        const float margin = 1e-3f;
        return (CellOf(b.C.X - ext.X - margin), CellOf(b.C.Z - ext.Z - margin),
            CellOf(b.C.X + ext.X + margin), CellOf(b.C.Z + ext.Z + margin));
    }

    private static int CellOf(float v)
    {
        float c = MathF.Floor(v / CellSize);
        return c < int.MinValue / 2 ? int.MinValue / 2 : c > int.MaxValue / 2 ? int.MaxValue / 2 : (int)c;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Deliver(int kind, Pair pair, Action<Behaviour, GameObject> report)
    {
        Observer?.Invoke(kind, pair.T, pair.B);
        Send(pair.T.GameObject, pair.B.GameObject, report);
        Send(pair.B.GameObject, pair.T.GameObject, report);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Send(GameObject receiver, GameObject other, Action<Behaviour, GameObject> report)
    {
        if (receiver.IsRemoved || !receiver.ActiveInHierarchy) return;
        // A report may add components; the receivers are those present when it starts.
        var list = delivering ? new List<Behaviour>() : receivers;
        bool outer = !delivering;
        delivering = true;
        try
        {
            list.Clear();
            var components = receiver.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Behaviour b) list.Add(b);
            foreach (var b in list)
            {
                if (!b.Enabled) continue;
                try { report(b, other); }
                catch (Exception e)
                {
                    world.Services.Log.Write(Services.LogLevel.Error, $"{b.GetType().Name} on \"{receiver.Name}\" failed in an overlap report: {e}");
                }
            }
        }
        finally
        {
            if (outer)
            {
                delivering = false;
                receivers.Clear();
            }
        }
    }

    internal static bool Overlaps((Vector3 C, Vector3 X, Vector3 Y, Vector3 Z, Vector3 H) a, (Vector3 C, Vector3 X, Vector3 Y, Vector3 Z, Vector3 H) b) =>
        Overlaps(new Box(a.C, a.X, a.Y, a.Z, a.H), new Box(b.C, b.X, b.Y, b.Z, b.H));

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static bool Overlaps(in Box a, in Box b)
    {
        // Boxes whose bounds on the world axes lie clearly apart cannot overlap: one of the fifteen axes below
        // separates them too, so this quick look changes no answer (the margin covers rounding).
        const float apart = 1e-3f;
        var gap = Vector3.Abs(b.C - a.C) - a.E - b.E;
        if (gap.X > apart || gap.Y > apart || gap.Z > apart) return false;
        // The fifteen axes in turn, the faces' first: no list of them is made, and the first that separates ends the test.
        var d = b.C - a.C;
        return !(Separates(a, b, d, a.X) || Separates(a, b, d, a.Y) || Separates(a, b, d, a.Z)
            || Separates(a, b, d, b.X) || Separates(a, b, d, b.Y) || Separates(a, b, d, b.Z)
            || SeparatesAcross(a, b, d, a.X, b.X) || SeparatesAcross(a, b, d, a.X, b.Y) || SeparatesAcross(a, b, d, a.X, b.Z)
            || SeparatesAcross(a, b, d, a.Y, b.X) || SeparatesAcross(a, b, d, a.Y, b.Y) || SeparatesAcross(a, b, d, a.Y, b.Z)
            || SeparatesAcross(a, b, d, a.Z, b.X) || SeparatesAcross(a, b, d, a.Z, b.Y) || SeparatesAcross(a, b, d, a.Z, b.Z));
    }

    /// <summary>The axis across two edge directions, unless they are parallel (then a face axis stands for it).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool SeparatesAcross(in Box a, in Box b, Vector3 d, Vector3 u, Vector3 v)
    {
        var c = Vector3.Cross(u, v);
        return c.LengthSquared() > 1e-8f && Separates(a, b, d, Vector3.Normalize(c));
    }

    /// <summary>Whether the boxes' shadows on <paramref name="ax"/> lie apart; touching counts as apart.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Separates(in Box a, in Box b, Vector3 d, Vector3 ax)
    {
        const float eps = 1e-5f;
        float ra = a.H.X * MathF.Abs(Vector3.Dot(a.X, ax)) + a.H.Y * MathF.Abs(Vector3.Dot(a.Y, ax)) + a.H.Z * MathF.Abs(Vector3.Dot(a.Z, ax));
        float rb = b.H.X * MathF.Abs(Vector3.Dot(b.X, ax)) + b.H.Y * MathF.Abs(Vector3.Dot(b.Y, ax)) + b.H.Z * MathF.Abs(Vector3.Dot(b.Z, ax));
        return MathF.Abs(Vector3.Dot(d, ax)) >= ra + rb - eps;
    }
}
