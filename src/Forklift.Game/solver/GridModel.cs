using Forklift.Game.Levels.Format;
using Forklift.Game.Program;
using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

/// <summary>
/// A level on whole cells, without the scene, played by the rules (<see cref="Yard"/>): what the forklift's
/// and the enemies' sensors would report, how the six actions and the enemies' turns change the floor, and
/// when the level is won. It is what the level solver searches, and a test keeps it in step with the real scene.
///
/// It covers the cases where the scene settles between actions, which is how a run at a fixed speed plays:
/// every move and box animation ends well inside the interpreter's wait, so the sensors are read on a
/// settled floor. It does not cover a speed change in the middle of a run, a level edited while it runs,
/// or objects placed off the cells (those levels are refused, with the reason).
/// </summary>
public sealed class GridModel
{
    public const int Nothing = Sensors.Nothing, Wall = Sensors.Wall, BoxSeen = Sensors.Box, PalletSeen = Sensors.Pallet;

    /// <summary>Cells kept around everything, so that a sensor of the forklift on the floor never looks outside.</summary>
    private const int Margin = 3;

    /// <summary>The still part of the level, as the rules read it.</summary>
    internal YardFloor Floor { get; }

    public IReadOnlyList<(int X, int Z)> Pallets { get; }
    public GridState Start { get; }

    /// <summary>The smallest rectangle holding every tile, shelf cell, box, pallet, enemy and the start.</summary>
    public (int MinX, int MinZ, int MaxX, int MaxZ) Bounds { get; }

    public bool HasEnemies => Start.EnemyCount > 0;

    private GridModel(LevelScene lvl, List<(int, int)> pallets, int[] start, int boxes, int enemies)
    {
        Pallets = pallets;
        var floor = lvl.Plits.Select(t => (Cell(t.x), Cell(t.z))).ToList();
        var walls = new List<(int, int)>();
        foreach (var o in lvl.Obstacles)
            walls.AddRange(Shelf.Cells(Shelf.LengthOf(o.type), o.x, o.z, Heading.QuarterTurns(o.rot)!.Value));
        int minX = start[Yard.X], maxX = minX, minZ = start[Yard.Z], maxZ = minZ;
        void Grow(int x, int z) { minX = Math.Min(minX, x); maxX = Math.Max(maxX, x); minZ = Math.Min(minZ, z); maxZ = Math.Max(maxZ, z); }
        foreach (var (x, z) in floor) Grow(x, z);
        foreach (var (x, z) in pallets) Grow(x, z);
        for (int i = 0; i < boxes; i++) Grow(start[Yard.B + 2 * i], start[Yard.B + 2 * i + 1]);
        int e = Yard.B + 2 * boxes;
        for (int j = 0; j < enemies; j++) Grow(start[e + 3 * j], start[e + 3 * j + 1]);
        foreach (var (x, z) in walls) Grow(x, z);
        Bounds = (minX, minZ, maxX, maxZ);
        Floor = new YardFloor(minX - Margin, minZ - Margin, maxX + Margin, maxZ + Margin, walls, floor, pallets, boxes, enemies);
        if (Yard.IsWon(Floor, start)) start[Yard.F] |= Yard.WonFlag;
        Start = new GridState(start, boxes);
    }

    /// <summary>The model of a level, or null with the reason when the level lies off the cells.</summary>
    public static GridModel? From(LevelScene lvl, out string? refused)
    {
        refused = null;
        string? Off(string what, float x, float z) => OnCell(x) && OnCell(z) ? null : $"{what} at ({x}, {z}) is not on a cell";
        foreach (var o in lvl.Obstacles)
        {
            if (o.type is not (1 or 2)) { refused = $"a shelf of type {o.type}"; return null; }
            if (Heading.QuarterTurns(o.rot) is null) { refused = $"a shelf turned by {o.rot} degrees"; return null; }
        }
        int boxes = lvl.Boxes.Count, enemies = lvl.Enemies.Count;
        var start = new int[Yard.Length(boxes, enemies)];
        for (int i = 0; i < boxes; i++)
        {
            var b = lvl.Boxes[i];
            if ((refused = Off("a box", b.x, b.z)) != null) return null;
            (start[Yard.B + 2 * i], start[Yard.B + 2 * i + 1]) = (Cell(b.x), Cell(b.z));
        }
        var pallets = new List<(int, int)>();
        foreach (var p in lvl.Pallets)
        {
            if ((refused = Off("a pallet", p.x, p.z)) != null) return null;
            pallets.Add((Cell(p.x), Cell(p.z)));
        }
        int e = Yard.B + 2 * boxes;
        for (int j = 0; j < enemies; j++)
        {
            var en = lvl.Enemies[j];
            if ((refused = Off("an enemy", en.x, en.z)) != null) return null;
            if (Heading.FromYaw(en.rot) is not { } h) { refused = $"an enemy turned by {en.rot} degrees"; return null; }
            (start[e + 3 * j], start[e + 3 * j + 1], start[e + 3 * j + 2]) = (Cell(en.x), Cell(en.z), h);
        }
        var p0 = lvl.player;
        if ((refused = Off("the forklift", p0.x, p0.z)) != null) return null;
        if (!Heading.IsValid(p0.status)) { refused = $"the forklift's heading {p0.status}"; return null; }
        (start[Yard.X], start[Yard.Z], start[Yard.H], start[Yard.C]) = (Cell(p0.x), Cell(p0.z), p0.status, -1);
        var model = new GridModel(lvl, pallets, start, boxes, enemies);
        for (int i = 0; i < boxes; i++)
            if (model.IsWall(start[Yard.B + 2 * i], start[Yard.B + 2 * i + 1])) { refused = "a box inside a shelf"; return null; }
        if (model.IsWall(start[Yard.X], start[Yard.Z])) { refused = "the forklift inside a shelf"; return null; }
        return model;
    }

    private static bool OnCell(float v) => MathF.Abs(v - MathF.Round(v)) < 1e-3f;
    private static int Cell(float v) => (int)MathF.Round(v);

    public bool IsWall(int x, int z) => Floor.IsWall(x, z);
    public bool IsFloor(int x, int z) => Floor.IsFloor(x, z);

    /// <summary>What a sensor over the cell reports: the carried box reports nothing, a box on a pallet hides the pallet.</summary>
    public int StatusAt(GridState s, int x, int z) => Yard.StatusAt(Floor, s.S, x, z);

    /// <summary>The cell a forklift sensor covers: 0 ahead (beyond the carried box while carrying), 1 behind, 2 left, 3 right.</summary>
    public static (int X, int Z)? SensorCell(GridState s, int direction) =>
        direction is >= Sensors.Ahead and <= Sensors.ToTheRight ? Yard.SensorCell(s.S, direction) : null;

    /// <summary>The condition test of the interpreter, on the model's sensors.</summary>
    public bool Check(GridState s, int direction, int flag, int kind) =>
        SensorCell(s, direction) is { } c && Sensors.Holds(StatusAt(s, c.X, c.Z), flag, kind);

    public bool IsWon(GridState s) => Yard.IsWon(Floor, s.S);

    /// <summary>
    /// One action symbol followed by the enemies' turn. The state is copied; <see cref="GridState.Won"/>
    /// says whether every pallet is full after the action, <see cref="GridState.Caught"/> records a contact with an enemy.
    /// </summary>
    public GridState Act(GridState s, char action)
    {
        var n = s.Copy();
        Yard.Step(Floor, n.S, action);
        return n;
    }

    /// <summary>What a whole run ended with, by the interpreter's reading of the program text; a run that drives off the floor ends there.</summary>
    public sealed record RunOutcome(GridState Final, int Steps, bool Ended, bool Won, bool Caught, bool LeftFloor);

    /// <summary>
    /// Runs a program text as the interpreter does (<see cref="ProgramWalk"/>), up to <paramref name="maxSteps"/>
    /// actions (and four times as many block tests); a run that goes beyond is reported as not ended.
    /// </summary>
    public RunOutcome Run(string text, int maxSteps = 2000)
    {
        var s = Start;
        bool won = IsWon(s);
        int steps = 0, tests = 0;
        var walk = new ProgramWalk(text);
        Func<int, int, int, bool> test = (direction, flag, kind) => Check(s, direction, flag, kind);
        for (; !walk.AtEnd; walk.Next())
        {
            if (walk.Executing && ProgramText.IsOpener(walk.Current) && ++tests > maxSteps * 4)
                return new RunOutcome(s, steps, false, won, false, false);
            switch (walk.Read(test))
            {
                case ProgramWalk.Step.Action:
                    if (steps == maxSteps) return new RunOutcome(s, steps, false, won, false, false);
                    steps++;
                    s = Act(s, walk.Current);
                    won |= s.Won;
                    if (s.Caught) return new RunOutcome(s, steps, true, won, true, false);
                    // A forklift that leaves the floor ends the run there.
                    if (!IsFloor(s.X, s.Z)) return new RunOutcome(s, steps, true, won, false, true);
                    break;
                case ProgramWalk.Step.Fault:
                    return new RunOutcome(s, steps, true, won, false, false);
            }
        }
        return new RunOutcome(s, steps, true, won, false, false);
    }
}
