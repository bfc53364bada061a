using Forklift.Game.Program;

namespace Forklift.Game.Levels;

/// <summary>
/// The rules of a level on whole cells, without the scene: what the forklift's and the enemies' sensors
/// would report, how the six actions and the enemies' turns change the floor, and when the level is won.
/// It is what the level solver searches, and a test keeps it in step with the real scene.
///
/// It covers the cases where the scene settles between actions, which is how a run at a fixed speed plays:
/// every move and box animation ends well inside the interpreter's wait, so the sensors are read on a
/// settled floor. It does not cover a speed change in the middle of a run, a level edited while it runs,
/// or objects placed off the cells (those levels are refused, with the reason).
/// </summary>
public sealed class GridModel
{
    public const int Nothing = DirectionPoint.Nothing, Wall = DirectionPoint.Wall, BoxSeen = DirectionPoint.BoxSeen, PalletSeen = DirectionPoint.PalletSeen;

    private readonly HashSet<(int X, int Z)> walls = new();
    private readonly HashSet<(int X, int Z)> floor = new();
    private readonly Dictionary<(int X, int Z), int> palletAt = new();

    public IReadOnlyList<(int X, int Z)> Pallets { get; }
    public GridState Start { get; }

    /// <summary>The smallest rectangle holding every tile, shelf cell, box, pallet, enemy and the start.</summary>
    public (int MinX, int MinZ, int MaxX, int MaxZ) Bounds { get; }

    public bool HasEnemies => Start.EnemyX.Length > 0;

    private GridModel(LevelScene lvl, List<(int, int)> pallets, GridState start)
    {
        Pallets = pallets;
        Start = start;
        for (int i = 0; i < pallets.Count; i++) palletAt.TryAdd(pallets[i], i);
        foreach (var t in lvl.Plits) floor.Add((Cell(t.x), Cell(t.z)));
        int minX = start.X, maxX = start.X, minZ = start.Z, maxZ = start.Z;
        void Grow(int x, int z) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minZ = Math.Min(minZ, z); maxZ = Math.Max(maxZ, z); }
        foreach (var c in floor) Grow(c.X, c.Z);
        foreach (var c in pallets) Grow(c.Item1, c.Item2);
        for (int i = 0; i < start.BoxX.Length; i++) Grow(start.BoxX[i], start.BoxZ[i]);
        for (int i = 0; i < start.EnemyX.Length; i++) Grow(start.EnemyX[i], start.EnemyZ[i]);
        foreach (var o in lvl.Obstacles)
            foreach (var c in ShelfCells(o))
            {
                walls.Add(c);
                Grow(c.X, c.Z);
            }
        Bounds = (minX, minZ, maxX, maxZ);
    }

    /// <summary>The model of a level, or null with the reason when the level lies off the cells.</summary>
    public static GridModel? From(LevelScene lvl, out string? refused)
    {
        refused = null;
        string? Off(string what, float x, float z) => OnCell(x) && OnCell(z) ? null : $"{what} at ({x}, {z}) is not on a cell";
        foreach (var o in lvl.Obstacles)
        {
            if (o.type is not (1 or 2)) { refused = $"a shelf of type {o.type}"; return null; }
            if (QuarterTurns(o.rot) is null) { refused = $"a shelf turned by {o.rot} degrees"; return null; }
        }
        var boxesX = new int[lvl.Boxes.Count];
        var boxesZ = new int[lvl.Boxes.Count];
        for (int i = 0; i < lvl.Boxes.Count; i++)
        {
            var b = lvl.Boxes[i];
            if ((refused = Off("a box", b.x, b.z)) != null) return null;
            boxesX[i] = Cell(b.x);
            boxesZ[i] = Cell(b.z);
        }
        var pallets = new List<(int, int)>();
        foreach (var p in lvl.Pallets)
        {
            if ((refused = Off("a pallet", p.x, p.z)) != null) return null;
            pallets.Add((Cell(p.x), Cell(p.z)));
        }
        var ex = new int[lvl.Enemies.Count];
        var ez = new int[lvl.Enemies.Count];
        var eh = new int[lvl.Enemies.Count];
        for (int i = 0; i < lvl.Enemies.Count; i++)
        {
            var e = lvl.Enemies[i];
            if ((refused = Off("an enemy", e.x, e.z)) != null) return null;
            if (QuarterTurns(e.rot) is not { } q) { refused = $"an enemy turned by {e.rot} degrees"; return null; }
            ex[i] = Cell(e.x);
            ez[i] = Cell(e.z);
            eh[i] = q + 1;
        }
        var p0 = lvl.player;
        if ((refused = Off("the forklift", p0.x, p0.z)) != null) return null;
        if (p0.status is < 1 or > 4) { refused = $"the forklift's heading {p0.status}"; return null; }
        var start = new GridState(Cell(p0.x), Cell(p0.z), p0.status, -1, boxesX, boxesZ, ex, ez, eh);
        var model = new GridModel(lvl, pallets, start);
        for (int i = 0; i < boxesX.Length; i++)
            if (model.walls.Contains((boxesX[i], boxesZ[i]))) { refused = "a box inside a shelf"; return null; }
        if (model.walls.Contains((start.X, start.Z))) { refused = "the forklift inside a shelf"; return null; }
        return model;
    }

    private static bool OnCell(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
    private static int Cell(float v) => (int)MathF.Round(v);

    /// <summary>0 to 3 quarter turns for a yaw that is a whole multiple of 90 degrees, else null.</summary>
    private static int? QuarterTurns(float yaw)
    {
        float q = yaw / 90f;
        if (MathF.Abs(q - MathF.Round(q)) > 1e-3f) return null;
        return (((int)MathF.Round(q)) % 4 + 4) % 4;
    }

    /// <summary>
    /// The cells whose sensor volume (0.8 of a cell, centred on it) meets the shelf's volume: a shelf n
    /// squares long is n − 0.2 long and 0.8 deep, centred on its position and turned by its yaw.
    /// </summary>
    public static IEnumerable<(int X, int Z)> ShelfCells(Obs o)
    {
        int length = o.type == 1 ? 3 : 4;
        bool across = QuarterTurns(o.rot) is 1 or 3;
        float hx = (length - 0.2f) / 2, hz = 0.4f;
        if (across) (hx, hz) = (hz, hx);
        const float sensor = 0.4f;
        for (int x = (int)MathF.Floor(o.x - hx - sensor); x <= (int)MathF.Ceiling(o.x + hx + sensor); x++)
            for (int z = (int)MathF.Floor(o.z - hz - sensor); z <= (int)MathF.Ceiling(o.z + hz + sensor); z++)
                if (MathF.Abs(x - o.x) < hx + sensor && MathF.Abs(z - o.z) < hz + sensor)
                    yield return (x, z);
    }

    public bool IsWall(int x, int z) => walls.Contains((x, z));
    public bool IsFloor(int x, int z) => floor.Contains((x, z));

    public static (int Dx, int Dz) Forward(int heading) => heading switch
    {
        1 => (1, 0),
        2 => (0, -1),
        3 => (-1, 0),
        _ => (0, 1),
    };

    public static int AfterLeft(int heading) => heading == 1 ? 4 : heading - 1;
    public static int AfterRight(int heading) => heading == 4 ? 1 : heading + 1;

    /// <summary>Index of the released box standing on a cell, or -1.</summary>
    private static int BoxAt(GridState s, int x, int z)
    {
        for (int i = 0; i < s.BoxX.Length; i++)
            if (i != s.Carried && s.BoxX[i] == x && s.BoxZ[i] == z) return i;
        return -1;
    }

    /// <summary>What a sensor over the cell reports: the carried box reports nothing, a box on a pallet hides the pallet.</summary>
    public int StatusAt(GridState s, int x, int z)
    {
        if (walls.Contains((x, z))) return Wall;
        if (BoxAt(s, x, z) >= 0) return BoxSeen;
        if (palletAt.ContainsKey((x, z))) return PalletSeen;
        return Nothing;
    }

    /// <summary>The cell a forklift sensor covers: 0 ahead (beyond the carried box while carrying), 1 behind, 2 left, 3 right.</summary>
    public static (int X, int Z)? SensorCell(GridState s, int direction)
    {
        var (dx, dz) = Forward(s.Heading);
        return direction switch
        {
            0 => s.Carried >= 0 ? (s.X + 2 * dx, s.Z + 2 * dz) : (s.X + dx, s.Z + dz),
            1 => (s.X - dx, s.Z - dz),
            2 => (s.X - dz, s.Z + dx), // left of +x is +z
            3 => (s.X + dz, s.Z - dx),
            _ => null,
        };
    }

    /// <summary>The condition test of the interpreter, on the model's sensors.</summary>
    public bool Check(GridState s, int direction, int flag, int kind)
    {
        if (SensorCell(s, direction) is not { } c) return false;
        return CodeInter.Holds(StatusAt(s, c.X, c.Z), flag, kind);
    }

    public bool IsWon(GridState s)
    {
        foreach (var p in Pallets)
            if (BoxAt(s, p.X, p.Z) < 0) return false;
        return true;
    }

    /// <summary>
    /// One action symbol followed by the enemies' turn. The state is copied; <see cref="GridState.Won"/>
    /// records a win reached after the action, <see cref="GridState.Caught"/> a contact with an enemy.
    /// </summary>
    public GridState Act(GridState s, char action)
    {
        var n = s.Copy();
        var (dx, dz) = Forward(n.Heading);
        bool carrying = n.Carried >= 0;
        bool Free(int direction) => SensorCell(n, direction) is { } c && StatusAt(n, c.X, c.Z) is not (Wall or BoxSeen);
        switch (action)
        {
            case CodeInter.ForwardSymbol:
                if (Free(0)) MoveForklift(n, dx, dz);
                break;
            case CodeInter.BackwardSymbol:
                if (Free(1)) MoveForklift(n, -dx, -dz);
                break;
            case CodeInter.LeftSymbol:
                if (!carrying || Free(2)) Turn(n, AfterLeft(n.Heading));
                break;
            case CodeInter.RightSymbol:
                if (!carrying || Free(3)) Turn(n, AfterRight(n.Heading));
                break;
            case CodeInter.GrabSymbol:
                if (!carrying && BoxAt(n, n.X + dx, n.Z + dz) is var b and >= 0) n.Carried = b;
                break;
            case CodeInter.ReleaseSymbol:
                // The carried box itself reports nothing, so the cell ahead is free unless another box is there.
                if (carrying && StatusAt(n, n.X + dx, n.Z + dz) is not (Wall or BoxSeen)) n.Carried = -1;
                break;
        }
        if (IsWon(n)) n.Won = true;
        if (Touches(n)) { n.Caught = true; return n; }
        EnemiesTurn(n);
        if (Touches(n)) n.Caught = true;
        return n;
    }

    private static void MoveForklift(GridState n, int dx, int dz)
    {
        n.X += dx;
        n.Z += dz;
        if (n.Carried >= 0)
        {
            n.BoxX[n.Carried] += dx;
            n.BoxZ[n.Carried] += dz;
        }
    }

    private static void Turn(GridState n, int heading)
    {
        n.Heading = heading;
        if (n.Carried < 0) return;
        var (dx, dz) = Forward(heading);
        n.BoxX[n.Carried] = n.X + dx;
        n.BoxZ[n.Carried] = n.Z + dz;
    }

    private static bool Touches(GridState n)
    {
        for (int i = 0; i < n.EnemyX.Length; i++)
            if (n.EnemyX[i] == n.X && n.EnemyZ[i] == n.Z) return true;
        return false;
    }

    /// <summary>Every enemy looks at the floor as the forklift left it, then all move at once; they do not see each other or the forklift.</summary>
    private void EnemiesTurn(GridState n)
    {
        int count = n.EnemyX.Length;
        if (count == 0) return;
        Span<bool> turn = stackalloc bool[count];
        for (int i = 0; i < count; i++)
        {
            var (dx, dz) = Forward(n.EnemyHeading[i]);
            turn[i] = StatusAt(n, n.EnemyX[i] + dx, n.EnemyZ[i] + dz) is Wall or BoxSeen;
        }
        for (int i = 0; i < count; i++)
        {
            if (turn[i])
            {
                n.EnemyHeading[i] = AfterLeft(n.EnemyHeading[i]);
                continue;
            }
            var (dx, dz) = Forward(n.EnemyHeading[i]);
            n.EnemyX[i] += dx;
            n.EnemyZ[i] += dz;
        }
    }

    /// <summary>What a whole run ended with, by the interpreter's reading of the program text.</summary>
    public sealed record RunOutcome(GridState Final, int Steps, bool Ended, bool Won, bool Caught, bool LeftFloor);

    /// <summary>
    /// Runs a program text as the interpreter does, symbol for symbol, up to <paramref name="maxSteps"/>
    /// actions (and as many block tests); a run that goes beyond is reported as not ended.
    /// </summary>
    public RunOutcome Run(string text, int maxSteps = 2000)
    {
        var s = Start;
        bool won = IsWon(s), leftFloor = false;
        int steps = 0, tests = 0, pointer = 0, nesting = 0, jump = -1;
        var points = new List<int>();
        while (pointer < text.Length)
        {
            char c = text[pointer];
            if (jump == -1)
            {
                if (ProgramText.IsAction(c))
                {
                    if (steps == maxSteps) return new RunOutcome(s, steps, false, won, false, leftFloor);
                    steps++;
                    s = Act(s, c);
                    won |= s.Won;
                    leftFloor |= !IsFloor(s.X, s.Z);
                    if (s.Caught) return new RunOutcome(s, steps, true, won, true, leftFloor);
                }
                else if (ProgramText.IsOpener(c))
                {
                    if (++tests > maxSteps * 4) return new RunOutcome(s, steps, false, won, false, leftFloor);
                    points.Add(pointer);
                    if (ProgramText.ConditionFault(text, pointer) != null)
                        return new RunOutcome(s, steps, true, won, false, leftFloor);
                    if (!Check(s, text[pointer + 1] - '0', text[pointer + 2] - '0', text[pointer + 3] - '0')) jump = nesting;
                    nesting++;
                    pointer += ProgramText.ConditionLength;
                }
                else if (ProgramText.IsCloser(c))
                {
                    if (points.Count == 0) return new RunOutcome(s, steps, true, won, false, leftFloor);
                    nesting--;
                    int opener = points[^1];
                    points.RemoveAt(points.Count - 1);
                    if (text[opener] == CodeInter.WhileSymbol) pointer = opener - 1;
                }
            }
            else if (ProgramText.IsOpener(c)) nesting++;
            else if (ProgramText.IsCloser(c) && --nesting == jump)
            {
                jump = -1;
                if (points.Count > 0) points.RemoveAt(points.Count - 1);
            }
            pointer++;
        }
        return new RunOutcome(s, steps, true, won, false, leftFloor);
    }
}

/// <summary>A moment of a level on the grid: the forklift, the box it carries (-1 for none), every box and every enemy.</summary>
public sealed class GridState(int x, int z, int heading, int carried, int[] boxX, int[] boxZ, int[] enemyX, int[] enemyZ, int[] enemyHeading)
{
    public int X = x, Z = z, Heading = heading, Carried = carried;
    public readonly int[] BoxX = boxX, BoxZ = boxZ, EnemyX = enemyX, EnemyZ = enemyZ, EnemyHeading = enemyHeading;

    /// <summary>Set by the action that made this state: every pallet held a released box after it.</summary>
    public bool Won;

    /// <summary>Set by the action that made this state: an enemy touched the forklift.</summary>
    public bool Caught;

    public GridState Copy() => new(X, Z, Heading, Carried, (int[])BoxX.Clone(), (int[])BoxZ.Clone(),
        (int[])EnemyX.Clone(), (int[])EnemyZ.Clone(), (int[])EnemyHeading.Clone());
}
