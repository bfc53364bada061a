using Forklift.Game.Rules;

namespace Forklift.Game.Solver;

/// <summary>
/// A moment of a level on the grid: the forklift, the box it carries (-1 for none), every box and every enemy,
/// held in the compact form the rules play on (<see cref="Yard"/>).
/// </summary>
public sealed class GridState
{
    /// <summary>The state in the rules' layout.</summary>
    internal readonly int[] S;

    private readonly int boxes;

    internal GridState(int[] s, int boxes)
    {
        S = s;
        this.boxes = boxes;
    }

    public GridState(int x, int z, int heading, int carried, int[] boxX, int[] boxZ, int[] enemyX, int[] enemyZ, int[] enemyHeading)
        : this(new int[Yard.Length(boxX.Length, enemyX.Length)], boxX.Length)
    {
        (S[Yard.X], S[Yard.Z], S[Yard.H], S[Yard.C]) = (x, z, heading, carried);
        for (int i = 0; i < boxes; i++) (S[Yard.B + 2 * i], S[Yard.B + 2 * i + 1]) = (boxX[i], boxZ[i]);
        int e = Yard.B + 2 * boxes;
        for (int j = 0; j < enemyX.Length; j++) (S[e + 3 * j], S[e + 3 * j + 1], S[e + 3 * j + 2]) = (enemyX[j], enemyZ[j], enemyHeading[j]);
    }

    public int X => S[Yard.X];
    public int Z => S[Yard.Z];
    public int Heading => S[Yard.H];
    public int Carried => S[Yard.C];

    public int BoxCount => boxes;
    public int EnemyCount => (S.Length - Yard.B - 2 * boxes) / 3;

    public int BoxXAt(int i) => S[Yard.B + 2 * i];
    public int BoxZAt(int i) => S[Yard.B + 2 * i + 1];
    public int EnemyXAt(int j) => S[Yard.B + 2 * boxes + 3 * j];
    public int EnemyZAt(int j) => S[Yard.B + 2 * boxes + 3 * j + 1];
    public int EnemyHeadingAt(int j) => S[Yard.B + 2 * boxes + 3 * j + 2];

    public int[] BoxX => [.. Enumerable.Range(0, boxes).Select(BoxXAt)];
    public int[] BoxZ => [.. Enumerable.Range(0, boxes).Select(BoxZAt)];
    public int[] EnemyX => [.. Enumerable.Range(0, EnemyCount).Select(EnemyXAt)];
    public int[] EnemyZ => [.. Enumerable.Range(0, EnemyCount).Select(EnemyZAt)];
    public int[] EnemyHeading => [.. Enumerable.Range(0, EnemyCount).Select(EnemyHeadingAt)];

    /// <summary>Every pallet holds a released box.</summary>
    public bool Won => (S[Yard.F] & Yard.WonFlag) != 0;

    /// <summary>Set by the action that made this state: an enemy touched the forklift.</summary>
    public bool Caught => (S[Yard.F] & Yard.CaughtFlag) != 0;

    public GridState Copy() => new((int[])S.Clone(), boxes);
}
