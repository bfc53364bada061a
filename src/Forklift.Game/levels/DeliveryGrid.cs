using System.Text;
using Forklift.Game.Program;

namespace Forklift.Game.Levels;

/// <summary>
/// A level without enemies as a flat grid for the solver: a node is where the boxes stand and how the
/// forklift stands after setting one down; its successors are every grab of a box followed by a drop
/// anywhere the box can be carried, each with the shortest moves between. The rules are those of
/// <see cref="GridModel"/>, on arrays; every program the solver returns is replayed on the model.
/// </summary>
internal sealed class DeliveryGrid
{
    private readonly int minX, minZ, h, cells;
    private readonly bool[] wall, floor, pallet;
    private readonly int[] palletCells;
    private readonly int[] step = new int[5];
    private readonly int[] dist, from, queue;
    private readonly char[] by;
    private readonly int[] cdist, cfrom;
    private readonly char[] cby;
    private readonly bool[] blocked;
    private readonly GridModel model;

    public sealed record Node(int[] Boxes, int Pose)
    {
        public string Key()
        {
            var sb = new StringBuilder(2 + 2 * Boxes.Length);
            sb.Append((char)(Pose >> 16)).Append((char)(Pose & 0xFFFF));
            foreach (var b in Boxes) sb.Append((char)(b >> 16)).Append((char)(b & 0xFFFF));
            return sb.ToString();
        }
    }

    public DeliveryGrid(GridModel model)
    {
        this.model = model;
        var (x0, z0, x1, z1) = model.Bounds;
        minX = x0 - 2;
        minZ = z0 - 2;
        h = z1 - z0 + 5;
        int w = x1 - x0 + 5;
        cells = w * h;
        wall = new bool[cells];
        floor = new bool[cells];
        pallet = new bool[cells];
        for (int c = 0; c < cells; c++)
        {
            var (x, z) = XZ(c);
            wall[c] = model.IsWall(x, z);
            floor[c] = model.IsFloor(x, z);
        }
        palletCells = model.Pallets.Select(p => CellOf(p.X, p.Z)).ToArray();
        foreach (var p in palletCells) pallet[p] = true;
        step[1] = h;   // +x
        step[2] = -1;  // -z
        step[3] = -h;  // -x
        step[4] = 1;   // +z
        int poses = cells * 4;
        dist = new int[poses];
        from = new int[poses];
        by = new char[poses];
        cdist = new int[poses];
        cfrom = new int[poses];
        cby = new char[poses];
        queue = new int[poses];
        blocked = new bool[cells];
    }

    private int CellOf(int x, int z) => (x - minX) * h + (z - minZ);
    private (int X, int Z) XZ(int c) => (c / h + minX, c % h + minZ);
    private static int Pose(int cell, int heading) => cell * 4 + heading - 1;

    public Node StartNode()
    {
        var s = model.Start;
        var boxes = new int[s.BoxX.Length];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = CellOf(s.BoxX[i], s.BoxZ[i]);
        Array.Sort(boxes);
        return new Node(boxes, Pose(CellOf(s.X, s.Z), s.Heading));
    }

    public bool IsWon(Node n)
    {
        foreach (var p in palletCells)
            if (Array.BinarySearch(n.Boxes, p) < 0) return false;
        return true;
    }

    /// <summary>The solver's lower bound, on this node's boxes and forklift.</summary>
    public int Estimate(Node n)
    {
        var s = model.Start.Copy();
        for (int i = 0; i < n.Boxes.Length; i++) (s.BoxX[i], s.BoxZ[i]) = XZ(n.Boxes[i]);
        (s.X, s.Z) = XZ(n.Pose / 4);
        s.Heading = n.Pose % 4 + 1;
        return LevelSolver.LowerBound(model, s);
    }

    public IEnumerable<(Node Next, string Moves)> Deliveries(Node n)
    {
        Array.Fill(blocked, false);
        for (int c = 0; c < cells; c++) blocked[c] = wall[c];
        foreach (var b in n.Boxes) blocked[b] = true;
        Walk(n.Pose, -1, dist, from, by);
        var results = new List<(Node, string)>();
        int poses = cells * 4;
        for (int p = 0; p < poses; p++)
        {
            if (dist[p] < 0) continue;
            int cell = p / 4, heading = p % 4 + 1;
            int ahead = cell + step[heading];
            int bi = Array.BinarySearch(n.Boxes, ahead);
            if (bi < 0) continue;
            blocked[ahead] = false; // the carried box reports nothing
            Walk(p, bi, cdist, cfrom, cby);
            string walk = Moves(from, by, p);
            for (int q = 0; q < poses; q++)
            {
                if (cdist[q] < 0) continue;
                int qc = q / 4, qh = q % 4 + 1;
                int drop = qc + step[qh];
                if (blocked[drop]) continue; // never the case: the carried box's cell was free to move into
                var boxes = (int[])n.Boxes.Clone();
                boxes[bi] = drop;
                Array.Sort(boxes);
                results.Add((new Node(boxes, q), walk + CodeInter.GrabSymbol + Moves(cfrom, cby, q) + CodeInter.ReleaseSymbol));
            }
            blocked[ahead] = true;
        }
        return results;
    }

    /// <summary>Shortest moves and turns from a pose, on the floor, carrying nothing (carried &lt; 0) or a box ahead.</summary>
    private void Walk(int p0, int carried, int[] d, int[] fromPose, char[] via)
    {
        Array.Fill(d, -1);
        int head = 0, tail = 0;
        d[p0] = 0;
        fromPose[p0] = -1;
        queue[tail++] = p0;
        bool carrying = carried >= 0;
        while (head < tail)
        {
            int p = queue[head++];
            int c = p / 4, hd = p % 4 + 1;
            int f = step[hd];
            int left = hd == 1 ? 4 : hd - 1, right = hd == 4 ? 1 : hd + 1;
            // forward: the sensor ahead (beyond the carried box) must see no wall or box
            if (!blocked[c + (carrying ? 2 * f : f)] && floor[c + f]) Visit(Pose(c + f, hd), CodeInter.ForwardSymbol);
            if (!blocked[c - f] && floor[c - f]) Visit(Pose(c - f, hd), CodeInter.BackwardSymbol);
            if (!carrying || !blocked[c + step[left]]) Visit(Pose(c, left), CodeInter.LeftSymbol);
            if (!carrying || !blocked[c + step[right]]) Visit(Pose(c, right), CodeInter.RightSymbol);

            void Visit(int np, char a)
            {
                if (d[np] >= 0) return;
                d[np] = d[p] + 1;
                fromPose[np] = p;
                via[np] = a;
                queue[tail++] = np;
            }
        }
    }

    private static string Moves(int[] fromPose, char[] via, int p)
    {
        var sb = new StringBuilder();
        for (; fromPose[p] >= 0; p = fromPose[p]) sb.Insert(0, via[p]);
        return sb.ToString();
    }
}
