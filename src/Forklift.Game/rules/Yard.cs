using System.Runtime.CompilerServices;

namespace Forklift.Game.Rules;

/// <summary>
/// The rules of the floor on whole cells, over a compact state: one int array holding the forklift's x, z,
/// heading and carried box (-1 for none), a flags slot (<see cref="WonFlag"/>, <see cref="CaughtFlag"/>), a
/// slot the searches may use as a cache (cleared by every action), then x and z of every box, then x, z and
/// heading of every enemy. The still part of the level is a <see cref="YardFloor"/>.
/// </summary>
public static class Yard
{
    public const int X = 0, Z = 1, H = 2, C = 3, F = 4, M = 5, B = 6;

    /// <summary>Bits of the flags slot: every pallet holds a released box; an enemy met the forklift in the last step.</summary>
    public const int WonFlag = 1, CaughtFlag = 2;

    public static int Length(int boxes, int enemies) => B + 2 * boxes + 3 * enemies;

    // The rules read into tables once, so that the searches' millions of steps look them up instead of asking
    // the functions that define them (which a build without optimisation calls one by one). Headings index 0 to 5.
    private const int Headings = 6;

    /// <summary>One step forward, by heading.</summary>
    private static readonly int[] StepX = Table(Headings, h => Heading.Dx(h)), StepZ = Table(Headings, h => Heading.Dz(h));

    /// <summary>Where a sensor looks, by (sensor × 2 + carrying) × headings + heading.</summary>
    private static readonly int[] LookX = Table(10 * Headings, i => Sensors.Offset(i / Headings / 2, i % Headings, i / Headings % 2 == 1).Dx),
        LookZ = Table(10 * Headings, i => Sensors.Offset(i / Headings / 2, i % Headings, i / Headings % 2 == 1).Dz);

    private static int[] Table(int count, Func<int, int> of) => [.. Enumerable.Range(0, count).Select(of)];

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int EnemyBase(YardFloor f) => B + 2 * f.Boxes;

    /// <summary>Index of the released box standing on a cell, or -1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int BoxAt(YardFloor f, int[] st, int x, int z)
    {
        for (int i = 0; i < f.Boxes; i++)
            if (i != st[C] && st[B + 2 * i] == x && st[B + 2 * i + 1] == z) return i;
        return -1;
    }

    /// <summary>What a sensor over the cell reports (see <see cref="Sensors"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int StatusAt(YardFloor f, int[] st, int x, int z)
    {
        byte c = f.At(x, z);
        if ((c & YardFloor.WallBit) != 0) return Sensors.Wall;
        if (BoxAt(f, st, x, z) >= 0) return Sensors.Box;
        if ((c & YardFloor.PalletBit) != 0) return Sensors.Pallet;
        return Sensors.Nothing;
    }

    /// <summary>Index in the look tables of a sensor of the forklift in a state (the heading is one of the game's).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Look(int[] st, int sensor) => (sensor * 2 + (st[C] >= 0 ? 1 : 0)) * Headings + st[H];

    /// <summary>The cell one of the forklift's sensors covers (see <see cref="Sensors.Offset"/>).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (int X, int Z) SensorCell(int[] st, int sensor)
    {
        int i = Look(st, sensor);
        return (st[X] + LookX[i], st[Z] + LookZ[i]);
    }

    /// <summary>What one of the forklift's sensors reports.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Seen(YardFloor f, int[] st, int sensor)
    {
        int i = (sensor * 2 + (st[C] >= 0 ? 1 : 0)) * Headings + st[H];
        return StatusAt(f, st, st[X] + LookX[i], st[Z] + LookZ[i]);
    }

    /// <summary>
    /// The forklift's part of an action, in place: false when the action is refused and nothing changed. Which
    /// sensor decides and whether the action may go are <see cref="ForkliftRules"/>'s.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Act(YardFloor f, int[] n, char a)
    {
        bool carrying = n[C] >= 0;
        int heading = n[H];
        int sensor = ForkliftRules.Consults(a, carrying);
        int seen = sensor < 0 ? Sensors.Nothing : Seen(f, n, sensor);
        int box = a == ForkliftRules.Grab && !carrying ? BoxAt(f, n, n[X] + StepX[heading], n[Z] + StepZ[heading]) : -1;
        if (!ForkliftRules.Allowed(a, carrying, seen, box >= 0)) return false;
        switch (a)
        {
            case ForkliftRules.Forward:
            case ForkliftRules.Back:
                int t = ForkliftRules.Travel(a);
                Move(n, t * StepX[heading], t * StepZ[heading]);
                break;
            case ForkliftRules.Left:
            case ForkliftRules.Right:
                Turn(n, ForkliftRules.HeadingAfter(a, heading));
                break;
            case ForkliftRules.Grab:
                n[C] = box;
                break;
            default:
                n[C] = -1;
                break;
        }
        return true;
    }

    /// <summary>The forklift moves, and the box on its forks with it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Move(int[] n, int dx, int dz)
    {
        n[X] += dx;
        n[Z] += dz;
        if (n[C] < 0) return;
        n[B + 2 * n[C]] += dx;
        n[B + 2 * n[C] + 1] += dz;
    }

    /// <summary>The forklift turns on its cell; the box on its forks goes to the cell ahead of the new heading.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Turn(int[] n, int heading)
    {
        n[H] = heading;
        if (n[C] < 0) return;
        n[B + 2 * n[C]] = n[X] + StepX[heading];
        n[B + 2 * n[C] + 1] = n[Z] + StepZ[heading];
    }

    /// <summary>Brings the won flag up to date after an action: only a box lifted or set down changes whether every pallet holds one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void NoteWon(YardFloor f, int[] n, char a, bool acted)
    {
        if (acted && a is ForkliftRules.Grab or ForkliftRules.Release)
            n[F] = IsWon(f, n) ? n[F] | WonFlag : n[F] & ~WonFlag;
    }

    /// <summary>The enemies' turn after an action, in place; true when an enemy meets the forklift, before it or after it (it is then not played).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool EnemiesTurn(YardFloor f, int[] n)
    {
        if (f.Enemies == 0) return false;
        if (Touches(f, n)) return true;
        int e = EnemyBase(f);
        Span<bool> turn = stackalloc bool[f.Enemies];
        for (int j = 0; j < f.Enemies; j++)
        {
            int h = n[e + 3 * j + 2];
            turn[j] = EnemyRules.Turns(StatusAt(f, n, n[e + 3 * j] + StepX[h], n[e + 3 * j + 1] + StepZ[h]));
        }
        for (int j = 0; j < f.Enemies; j++)
        {
            int h = n[e + 3 * j + 2];
            if (turn[j])
            {
                n[e + 3 * j + 2] = EnemyRules.TurnedHeading(h);
                continue;
            }
            n[e + 3 * j] += StepX[h];
            n[e + 3 * j + 1] += StepZ[h];
        }
        return Touches(f, n);
    }

    /// <summary>
    /// One action and the enemies' turn, in place, as a run plays them: false when the action was refused.
    /// The flags say whether every pallet is full after it and whether an enemy met the forklift.
    /// </summary>
    public static bool Step(YardFloor f, int[] n, char a)
    {
        n[M] = 0;
        bool acted = Act(f, n, a);
        NoteWon(f, n, a, acted);
        n[F] = EnemiesTurn(f, n) ? n[F] | CaughtFlag : n[F] & ~CaughtFlag;
        return acted;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Touches(YardFloor f, int[] n)
    {
        int e = EnemyBase(f);
        for (int j = 0; j < f.Enemies; j++)
            if (n[e + 3 * j] == n[X] && n[e + 3 * j + 1] == n[Z]) return true;
        return false;
    }

    /// <summary>How many pallets hold a released box.</summary>
    public static int Filled(YardFloor f, int[] st)
    {
        int n = 0;
        foreach (var (px, pz) in f.Pallets)
            if (BoxAt(f, st, px, pz) >= 0) n++;
        return n;
    }

    public static bool IsWon(YardFloor f, int[] st)
    {
        foreach (var (px, pz) in f.Pallets)
            if (BoxAt(f, st, px, pz) < 0) return false;
        return true;
    }
}
