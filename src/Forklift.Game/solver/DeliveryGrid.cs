using System.Runtime.CompilerServices;
using System.Text;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

/// <summary>
/// A level without enemies as a flat grid for the solver. Boxes move only on the fork, so a shortest plain
/// program is a row of deliveries: walk by a shortest way to a box, grab it, carry it by a shortest way and
/// set it down. A node is where the boxes stand and how the forklift stands after setting one down; the
/// search branches only on which box goes where. Its moves are the rules' (<see cref="ForkliftRules"/>), read
/// into tables of cell steps once; every program the solver returns is replayed on the model.
/// </summary>
internal sealed partial class DeliveryGrid
{
    private readonly int minX, minZ, h, cells, poses;
    private readonly bool[] wall, floor;
    private readonly int[] palletCells;
    private readonly int[] step = new int[5];
    private readonly bool boxOverFloor;
    private readonly bool[] isPallet;
    private readonly GridModel model;

    // Scratch for the searches of one expansion: distances by pose, stamped so that no search clears them.
    private readonly int[] walkDist, walkStamp, carryDist, carryStamp, queue, reached;
    private int walkRun, carryRun, grabRun;
    private readonly int[] dropStamp, dropPart, boundStamp, dropBound;
    private readonly bool[] boxAt;

    // Two independent keys per box cell and per pose: a node is known by the pair, which two different nodes share with a chance of about 2^-128.
    private readonly ulong[] boxKeyA, boxKeyB, poseKeyA, poseKeyB;

    /// <summary>Cells around everything, so that every look ahead from the floor stays inside the arrays.</summary>
    private const int Margin = 3;

    /// <summary>Stands for "no way there" in sums of costs that stay far below int.MaxValue.</summary>
    private const int Unreachable = 1_000_000;

    public DeliveryGrid(GridModel model, bool boxOverFloor)
    {
        this.boxOverFloor = boxOverFloor;
        this.model = model;
        var (x0, z0, x1, z1) = model.Bounds;
        minX = x0 - Margin;
        minZ = z0 - Margin;
        h = z1 - z0 + 1 + 2 * Margin;
        int w = x1 - x0 + 1 + 2 * Margin;
        cells = w * h;
        poses = cells * 4;
        wall = new bool[cells];
        floor = new bool[cells];
        for (int c = 0; c < cells; c++)
        {
            var (x, z) = (c / h + minX, c % h + minZ);
            wall[c] = model.IsWall(x, z);
            floor[c] = model.IsFloor(x, z);
        }
        palletCells = model.Pallets.Select(p => CellOf(p.X, p.Z)).Distinct().ToArray();
        isPallet = new bool[cells];
        foreach (var pc in palletCells) isPallet[pc] = true;
        for (int hd = 1; hd <= 4; hd++)
        {
            step[hd] = Heading.Dx(hd) * h + Heading.Dz(hd);
            for (int k = 0; k < 2; k++)
                for (int m = 0; m < Steps.Length; m++)
                {
                    int sensor = ForkliftRules.Consults(Steps[m], carrying: k == 1);
                    var (dx, dz) = Sensors.Offset(sensor, hd, carrying: k == 1);
                    sensorStep[Look(k, m, hd)] = sensor < 0 ? NoSensor : dx * h + dz;
                }
        }
        walkDist = new int[poses];
        walkStamp = new int[poses];
        carryDist = new int[poses];
        carryStamp = new int[poses];
        queue = new int[poses];
        reached = new int[poses];
        boxAt = new bool[cells];
        dropStamp = new int[cells];
        dropPart = new int[cells];
        boundStamp = new int[cells];
        cellPrice = new int[cells];
        priceStamp = new int[cells];
        dropBound = new int[cells];
        ulong seed = 0x9E3779B97F4A7C15UL ^ (ulong)cells;
        boxKeyA = Keys(cells, ref seed);
        boxKeyB = Keys(cells, ref seed);
        poseKeyA = Keys(poses, ref seed);
        poseKeyB = Keys(poses, ref seed);
        approach = Approach();
        carryFrom = new int[cells][];
        facingFrom = new int[cells][];
        walksFromPallet = new int[]?[palletCells.Length];
        chainPallets = new int[palletCells.Length];
        chainPairs = new int[palletCells.Length * palletCells.Length];
        chainRows = new int[]?[cells];
        boxCount = model.Start.BoxCount;
        movedBoxes = new int[boxCount];
        (emptyMoves, emptySensors) = MoveTable(carrying: false);
        (carryMoves, carrySensors) = MoveTable(carrying: true);
    }

    /// <summary>A fixed sequence (splitmix64): the same keys on every run, so searches repeat exactly.</summary>
    private static ulong[] Keys(int count, ref ulong seed)
    {
        var keys = new ulong[count];
        for (int i = 0; i < count; i++)
        {
            ulong z = seed += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            keys[i] = z ^ (z >> 31);
        }
        return keys;
    }

    private int CellOf(int x, int z) => (x - minX) * h + (z - minZ);
    private static int Pose(int cell, int heading) => cell * 4 + heading - 1;

    /// <summary>The moves and turns, in the order the walks try them.</summary>
    private static readonly char[] Steps = [ForkliftRules.Forward, ForkliftRules.Back, ForkliftRules.Left, ForkliftRules.Right];

    private const int NoSensor = int.MinValue;

    /// <summary>For empty forks (0) and a carried box (1), each of <see cref="Steps"/> and each heading: the cell step to the sensor the move asks, or <see cref="NoSensor"/>.</summary>
    private readonly int[] sensorStep = new int[2 * 4 * 5];

    /// <summary>Index in <see cref="sensorStep"/>: a move's entries are 5 apart, empty forks' and a carried box's 20.</summary>
    private static int Look(int carrying, int m, int hd) => (carrying * 4 + m) * 5 + hd;

    /// <summary>
    /// Whether move <paramref name="m"/> from cell <paramref name="c"/> may go ahead: the sensor it asks sees no
    /// shelf, nor a box of <see cref="boxAt"/> when <paramref name="boxes"/> are in the way.
    /// </summary>
    private bool Clear(int carrying, int m, int hd, int c, bool boxes)
    {
        int d = sensorStep[Look(carrying, m, hd)];
        if (d == NoSensor) return true;
        int cell = c + d;
        return Inner(cell) && !wall[cell] && !(boxes && boxAt[cell]);
    }
    private bool Inner(int c) => c >= 0 && c < cells;
    private bool BoxFits(int cell) => !boxOverFloor || floor[cell];

    /// <summary>
    /// What a search found: the program, or none; <c>Exhausted</c> when no program within the cap wins at all,
    /// <c>Proven</c> when no shorter program than the one found wins.
    /// </summary>
    public sealed record Outcome(string? Program, int Commands, bool Exhausted, bool Proven, int AtLeast = 0);

    /// <summary>Nodes stored by the searches so far: the work done, the same on every machine.</summary>
    public long States { get; private set; }

    /// <summary>Set when the clock, not the budget, stopped a search.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>Every node's boxes, sorted, one after another in one array: millions of small arrays would keep the collector busy.</summary>
    private int[] nodeBoxes = [];
    private int nodeCount;
    private readonly int boxCount;
    private readonly int[] movedBoxes;

    private ReadOnlySpan<int> BoxesOf(int id) => new(nodeBoxes, id * boxCount, boxCount);
    /// <summary>Each node's <see cref="Chain"/>, -1 until the node first comes up.</summary>
    private readonly List<int> nodeChain = new();
    private readonly List<int> nodePose = new(), nodeG = new(), nodeParent = new(), nodeGrab = new(), nodeDrop = new();
    private readonly List<(ulong, ulong)> nodeBoxKey = new();
    private readonly KeyTable index = new();
    private readonly KeyTable boxParts = new();
    private readonly PriorityQueue<(int Id, int G), long> open = new();

    /// <summary>Box parts cached at most, so that a long search does not fill the memory with them.</summary>
    private const int BoxPartCache = 4_000_000;

    /// <summary>
    /// The shortest plain program of at most <paramref name="cap"/> actions. A quick greedy search that sets boxes
    /// down only on pallets finds a first program; then a best-first (A*) search over every delivery looks for a
    /// shorter one, which proves the first the shortest when it finds none. The budget of stored nodes and the
    /// time are shared; when they run out before the proof, the first program is reported unproven.
    /// </summary>
    public Outcome Search(int cap, int nodeBudget, Func<bool>? outOfTime)
    {
        var s = model.Start;
        var startBoxes = new int[s.BoxX.Length];
        for (int i = 0; i < startBoxes.Length; i++) startBoxes[i] = CellOf(s.BoxX[i], s.BoxZ[i]);
        Array.Sort(startBoxes);
        int startPose = Pose(CellOf(s.X, s.Z), s.Heading);
        if (IsWon(startBoxes)) return new Outcome("", 0, false, true);
        if (BoxPart(startBoxes) >= Unreachable) return new Outcome(null, 0, true, false);

        int bound = cap == int.MaxValue ? int.MaxValue : cap + 1;
        (string? Program, int Cost, bool Complete, int AtLeast) quick = (null, 0, false, 0);
        // Greedier first, then less and less greedy, each below the best so far: a short program soon.
        foreach (var halves in QuickWeights)
        {
            var r = Run(startBoxes, startPose, bound, halves, palletsOnly: true, nodeBudget / 8, outOfTime);
            if (r.Program != null) (quick, bound) = (r, r.Cost);
            if (Late(outOfTime)) break;
        }
        var exact = Late(outOfTime) ? (null, 0, false, 0)
            : Run(startBoxes, startPose, bound, 2, palletsOnly: false, nodeBudget, outOfTime);
        if (exact.Program != null) return new Outcome(exact.Program, exact.Cost, false, exact.Complete, exact.AtLeast);
        if (quick.Program != null) return new Outcome(quick.Program, quick.Cost, false, exact.Complete, Math.Min(exact.AtLeast, quick.Cost));
        return new Outcome(null, 0, exact.Complete, false, exact.AtLeast);
    }

    /// <summary>The outer guard: the clock stops a search only where its budget has not.</summary>
    private bool Late(Func<bool>? outOfTime) => TimedOut |= outOfTime?.Invoke() == true;

    /// <summary>How much more the quick searches trust their estimate than the distance so far, in halves.</summary>
    private static readonly int[] QuickWeights = [10, 8, 6, 5, 4, 3];

    /// <summary>
    /// One best-first search for a program cheaper than <paramref name="bound"/>, the estimate weighed by
    /// <paramref name="halves"/> / 2: with weight 1 an A* search that is complete when it ends without running
    /// out; with a greater weight a greedy one that stops at its first program. The A* search also says how many
    /// actions a winning program below the bound needs at least, as far as it has looked.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private (string? Program, int Cost, bool Complete, int AtLeast) Run(int[] startBoxes, int startPose, int bound, int halves,
        bool palletsOnly, int nodeBudget, Func<bool>? outOfTime)
    {
        nodeCount = 0;
        nodeBoxKey.Clear();
        nodePose.Clear();
        nodeG.Clear();
        nodeParent.Clear();
        nodeGrab.Clear();
        nodeDrop.Clear();
        nodeChain.Clear();
        nodeSameBoxes.Clear();
        index.Clear();
        expandedBoxes.Clear();
        open.Clear();
        (ulong, ulong) startKey = (0, 0);
        foreach (var b in startBoxes) startKey = (startKey.Item1 ^ boxKeyA[b], startKey.Item2 ^ boxKeyB[b]);
        int root = Add(startBoxes, startKey, startPose, 0, -1, -1, -1);
        index.Set((startKey.Item1 ^ poseKeyA[startPose], startKey.Item2 ^ poseKeyB[startPose]), root);
        var search = new Expansion(this, bound, halves, palletsOnly);
        open.Enqueue((root, 0), Priority(halves * Estimate(BoxPart(startBoxes), startBoxes, startPose, 0), 0));
        bool exact = halves == 2;
        int expanded = 0;
        while (open.TryDequeue(out var item, out long priority))
        {
            if (nodeG[item.Id] < item.G) continue;
            // The chain of walks is worked out only for the nodes that come up: most nodes stored never do.
            if (nodeChain[item.Id] < 0)
            {
                nodeChain[item.Id] = Chain(BoxesOf(item.Id), nodePose[item.Id], nodeParent[item.Id] < 0 ? 0 : 1);
                long sharper = Priority(2 * item.G + halves * nodeChain[item.Id], item.G);
                if (sharper > priority)
                {
                    open.Enqueue(item, sharper);
                    continue;
                }
            }
            // With weight 1 the queue's order is the estimate's, which never says too much: nothing left can beat the best.
            if (exact && priority >> 20 >= 2L * search.BestCost) break;
            if (++expanded % 16 == 0 && (nodeCount > nodeBudget || Late(outOfTime)))
            {
                States += nodeCount;
                // Every node left costs at least what the one taken does, by the estimate that never says too much.
                int atLeast = exact ? (int)Math.Min(search.BestCost, (priority >> 20) / 2) : 0;
                return search.BestId < 0 ? (null, 0, false, atLeast) : (Program(search.BestId), search.BestCost, false, atLeast);
            }
            search.Expand(item.Id);
            if (!exact && search.BestId >= 0) break;
        }
        States += nodeCount;
        int floor = exact ? search.BestCost : 0;
        if (search.BestId < 0) return (null, 0, exact, floor);
        return (Program(search.BestId), search.BestCost, exact, floor);
    }

    private int Add(ReadOnlySpan<int> boxes, (ulong, ulong) boxKey, int pose, int g, int parent, int grab, int drop)
    {
        if ((nodeCount + 1) * boxCount > nodeBoxes.Length) Array.Resize(ref nodeBoxes, Math.Max(1024, 2 * nodeBoxes.Length));
        boxes.CopyTo(nodeBoxes.AsSpan(nodeCount * boxCount, boxCount));
        nodeCount++;
        nodeBoxKey.Add(boxKey);
        nodePose.Add(pose);
        nodeG.Add(g);
        nodeParent.Add(parent);
        nodeGrab.Add(grab);
        nodeDrop.Add(drop);
        nodeChain.Add(-1);
        nodeSameBoxes.Add(-2);
        return nodeCount - 1;
    }

    /// <summary>Lower estimates first, and among equal ones the node farther along.</summary>
    private static long Priority(int f, int g) => ((long)f << 20) + ((1 << 20) - 1 - g);

    private bool IsWon(ReadOnlySpan<int> boxes)
    {
        foreach (var p in palletCells)
            if (boxes.BinarySearch(p) < 0) return false;
        return true;
    }

    /// <summary>The successors of nodes for one search, and the best program it has met.</summary>
    private sealed class Expansion(DeliveryGrid grid, int bound, int halves, bool palletsOnly)
    {
        public int BestId = -1, BestCost = bound;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Expand(int id)
        {
            var boxes = grid.BoxesOf(id);
            var key = grid.nodeBoxKey[id];
            int g = grid.nodeG[id];
            var boxAt = grid.boxAt;
            var step = grid.step;
            foreach (var b in boxes) boxAt[b] = true;
            // A grab, a carry and a release at least follow the walk.
            int walks = grid.Walk(grid.nodePose[id], false, grid.walkDist, grid.walkStamp, ref grid.walkRun, grid.reached, BestCost - g - 4);
            if (grid.Dominated(id, key, g))
            {
                foreach (var b in boxes) boxAt[b] = false;
                return;
            }
            grid.Price(boxes);
            // After a delivery the forklift faces the box it set down: taking it up again at once undoes the release.
            for (int w = grid.nodeParent[id] < 0 ? 0 : 1; w < walks; w++)
            {
                int p = grid.reached[w];
                int ahead = p / 4 + step[p % 4 + 1];
                if (!boxAt[ahead]) continue;
                int g1 = g + grid.walkDist[p] + 1;
                if (g1 + 2 >= BestCost) continue;
                int bi = boxes.BinarySearch(ahead);
                // Every place the box may go to costs its carry and release and what the estimate then says at least.
                if (g1 + 1 + grid.LeastAfterGrab(bi, ahead) >= BestCost) continue;
                int grabs = ++grid.grabRun;
                boxAt[ahead] = false;
                var without = (key.Item1 ^ grid.boxKeyA[ahead], key.Item2 ^ grid.boxKeyB[ahead]);
                int carries = grid.Walk(p, true, grid.carryDist, grid.carryStamp, ref grid.carryRun, grid.queue, BestCost - g1 - 2 - grid.LeastBeyondCarry(bi));
                // The carry search leaves its poses in the queue nearest first, the grab's own first:
                // setting the box down where it was taken up changes nothing.
                for (int k = 1; k < carries; k++)
                {
                    int q = grid.queue[k];
                    int g2 = g1 + grid.carryDist[q] + 1;
                    if (g2 >= BestCost) continue;
                    int drop = q / 4 + step[q % 4 + 1];
                    if (palletsOnly && !grid.isPallet[drop]) continue;
                    var boxKey = (without.Item1 ^ grid.boxKeyA[drop], without.Item2 ^ grid.boxKeyB[drop]);
                    int part;
                    // The parent's prices bound the boxes' part from below at no cost: most drops go no further.
                    if (grid.boundStamp[drop] != grabs)
                    {
                        grid.boundStamp[drop] = grabs;
                        grid.dropBound[drop] = grid.PartAtLeast(bi, drop);
                    }
                    if (g2 + Math.Max(0, grid.dropBound[drop] - FirstWalkSaving) >= BestCost) continue;
                    var moved = grid.movedBoxes;
                    if (movedTo != drop || movedGrab != grabs) (movedTo, movedGrab) = (Moved(boxes, bi, drop, moved), grabs);
                    // Up to four poses set the box down on the same cell: one look-up for them all.
                    if (grid.dropStamp[drop] == grabs) part = grid.dropPart[drop];
                    else
                    {
                        if (!grid.boxParts.TryGetValue(boxKey, out part))
                        {
                            part = grid.BoxPart(moved);
                            // A full cache starts again: the sets of boxes near the search's front come back soonest.
                            if (grid.boxParts.Count >= BoxPartCache) grid.boxParts.Clear();
                            grid.boxParts.Set(boxKey, part);
                        }
                        grid.dropStamp[drop] = grabs;
                        grid.dropPart[drop] = part;
                    }
                    if (part >= Unreachable || g2 + (part == 0 ? 0 : part - FirstWalkSaving) >= BestCost) continue;
                    var nodeKey = (boxKey.Item1 ^ grid.poseKeyA[q], boxKey.Item2 ^ grid.poseKeyB[q]);
                    bool seen = grid.index.TryGetValue(nodeKey, out int known);
                    if (seen && grid.nodeG[known] <= g2) continue;
                    int estimate = grid.Estimate(part, moved, q, 1);
                    if (g2 + estimate >= BestCost) continue;
                    if (part == 0)
                    {
                        // Every pallet holds a box: the best program so far; nothing after it can be cheaper.
                        BestCost = g2;
                        BestId = grid.Add(moved, boxKey, q, g2, id, p, q);
                        continue;
                    }
                    long priority = Priority(2 * g2 + halves * estimate, g2);
                    if (seen)
                    {
                        grid.nodeG[known] = g2;
                        grid.nodeParent[known] = id;
                        grid.nodeGrab[known] = p;
                        grid.nodeDrop[known] = q;
                        if (grid.nodeChain[known] > estimate) priority = Priority(2 * g2 + halves * grid.nodeChain[known], g2);
                        grid.open.Enqueue((known, g2), priority);
                        continue;
                    }
                    int created = grid.Add(moved, boxKey, q, g2, id, p, q);
                    grid.index.Set(nodeKey, created);
                    grid.open.Enqueue((created, g2), priority);
                }
                boxAt[ahead] = true;
            }
            foreach (var b in boxes) boxAt[b] = false;
        }

        // The drop and the grab that movedBoxes was last filled for.
        private int movedTo = -1, movedGrab = -1;
    }

    /// <summary>Fills <paramref name="into"/> with the boxes, the one at <paramref name="index"/> moved to <paramref name="to"/>, still sorted; returns <paramref name="to"/>.</summary>
    private static int Moved(ReadOnlySpan<int> boxes, int index, int to, int[] into)
    {
        boxes.CopyTo(into);
        int i = index;
        for (; i > 0 && into[i - 1] > to; i--) into[i] = into[i - 1];
        for (; i < into.Length - 1 && into[i + 1] < to; i++) into[i] = into[i + 1];
        into[i] = to;
        return to;
    }

    /// <summary>The program of a node: its deliveries from the start, each walk and carry found again by a shortest way.</summary>
    private string Program(int id)
    {
        var chain = new List<int>();
        for (int n = id; nodeParent[n] >= 0; n = nodeParent[n]) chain.Add(n);
        chain.Reverse();
        var text = new StringBuilder();
        foreach (int n in chain)
        {
            int from = nodeParent[n];
            foreach (var b in BoxesOf(from)) boxAt[b] = true;
            text.Append(Moves(nodePose[from], nodeGrab[n], false));
            text.Append(ForkliftRules.Grab);
            int ahead = nodeGrab[n] / 4 + step[nodeGrab[n] % 4 + 1];
            boxAt[ahead] = false;
            text.Append(Moves(nodeGrab[n], nodeDrop[n], true));
            text.Append(ForkliftRules.Release);
            foreach (var b in BoxesOf(from)) boxAt[b] = false;
        }
        return text.ToString();
    }

    /// <summary>A shortest row of moves and turns between two poses, by the rules of <see cref="Walk"/>.</summary>
    private string Moves(int from, int to, bool carrying)
    {
        var way = (From: new int[poses], By: new char[poses]);
        var stamp = new int[poses];
        int run = 0;
        Walk(from, carrying, new int[poses], stamp, ref run, new int[poses], way: way);
        if (stamp[to] != run) throw new InvalidOperationException("a delivery's way cannot be found again");
        var moves = new StringBuilder();
        for (int p = to; p != from; p = way.From[p]) moves.Insert(0, way.By[p]);
        return moves.ToString();
    }
}
