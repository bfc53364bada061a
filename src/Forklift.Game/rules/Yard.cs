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

    /// <summary>The cell one of the forklift's sensors covers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (int X, int Z) SensorCell(int[] st, int sensor)
    {
        var (dx, dz) = Sensors.Offset(sensor, st[H], st[C] >= 0);
        return (st[X] + dx, st[Z] + dz);
    }

    /// <summary>What one of the forklift's sensors reports.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Seen(YardFloor f, int[] st, int sensor)
    {
        var (x, z) = SensorCell(st, sensor);
        return StatusAt(f, st, x, z);
    }

    /// <summary>The forklift's part of an action, in place: false when the action is refused and nothing changed.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Act(YardFloor f, int[] n, char a)
    {
        bool carrying = n[C] >= 0;
        int heading = n[H];
        int sensor = ForkliftRules.Consults(a, carrying);
        int seen = sensor < 0 ? Sensors.Nothing : Seen(f, n, sensor);
        int box = a == ForkliftRules.Grab && !carrying ? BoxAt(f, n, n[X] + Heading.Dx(heading), n[Z] + Heading.Dz(heading)) : -1;
        if (!ForkliftRules.Allowed(a, carrying, seen, box >= 0)) return false;
        switch (a)
        {
            case ForkliftRules.Forward:
            case ForkliftRules.Back:
                int t = ForkliftRules.Travel(a);
                Move(n, t * Heading.Dx(heading), t * Heading.Dz(heading));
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
        n[B + 2 * n[C]] = n[X] + Heading.Dx(heading);
        n[B + 2 * n[C] + 1] = n[Z] + Heading.Dz(heading);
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
            turn[j] = EnemyRules.Turns(StatusAt(f, n, n[e + 3 * j] + Heading.Dx(h), n[e + 3 * j + 1] + Heading.Dz(h)));
        }
        for (int j = 0; j < f.Enemies; j++)
        {
            int h = n[e + 3 * j + 2];
            if (turn[j])
            {
                n[e + 3 * j + 2] = EnemyRules.TurnedHeading(h);
                continue;
            }
            n[e + 3 * j] += Heading.Dx(h);
            n[e + 3 * j + 1] += Heading.Dz(h);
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
