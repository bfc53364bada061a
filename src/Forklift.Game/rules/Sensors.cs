using System.Runtime.CompilerServices;

namespace Forklift.Game.Rules;

/// <summary>
/// What the forklift's sensors see and the conditions of "if" and "while" blocks. A sensor reports one status
/// for the cell it covers: a shelf before a box, a box before a pallet (a box on a pallet hides it); the
/// carried box reports nothing.
/// </summary>
public static class Sensors
{
    public const int Nothing = 0, Wall = 1, Box = 2, Pallet = 3;

    /// <summary>The sensors, numbered as the first digit of a condition; <see cref="Near"/> only the actions use.</summary>
    public const int Ahead = 0, Behind = 1, ToTheLeft = 2, ToTheRight = 3;

    /// <summary>The cell right ahead, where a carried box is: the ahead sensor looks one cell beyond it then.</summary>
    public const int Near = 4;

    /// <summary>A condition's second digit: the kind is there, or is not.</summary>
    public const int There = 0, NotThere = 1;

    /// <summary>A condition's third digit: an obstacle (shelf or box), a box, a pallet.</summary>
    public const int ObstacleKind = 0, BoxKind = 1, PalletKind = 2;

    /// <summary>What nothing may move into: a shelf or a box.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsObstacle(int status) => status is Wall or Box;

    /// <summary>Whether a condition's flag and kind hold for what a sensor reports; digits outside their choices never hold.</summary>
    public static bool Holds(int status, int flag, int kind) =>
        (flag, kind) switch
        {
            (There, ObstacleKind) => IsObstacle(status),
            (There, BoxKind) => status == Box,
            (There, PalletKind) => status == Pallet,
            (NotThere, ObstacleKind) => !IsObstacle(status),
            (NotThere, BoxKind) => status != Box,
            (NotThere, PalletKind) => status != Pallet,
            _ => false,
        };

    /// <summary>
    /// Where a sensor of a forklift with <paramref name="heading"/> looks, from the forklift's cell; (0, 0)
    /// for a sensor that is not one (a direction digit above 3).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static (int Dx, int Dz) Offset(int sensor, int heading, bool carrying)
    {
        int dx = Heading.Dx(heading), dz = Heading.Dz(heading);
        return sensor switch
        {
            Ahead => carrying ? (2 * dx, 2 * dz) : (dx, dz),
            Behind => (-dx, -dz),
            ToTheLeft => (-dz, dx), // left of +x is +z
            ToTheRight => (dz, -dx),
            Near => (dx, dz),
            _ => (0, 0),
        };
    }
}
