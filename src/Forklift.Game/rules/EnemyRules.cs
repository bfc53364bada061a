using System.Runtime.CompilerServices;

namespace Forklift.Game.Rules;

/// <summary>
/// An enemy's turn, after every action of the forklift: it turns left when its sensor sees an obstacle in the
/// cell ahead, else it walks into that cell. Every enemy looks at the floor as the forklift left it, then all
/// move at once; they do not see each other or the forklift, and one that meets the forklift catches it.
/// </summary>
public static class EnemyRules
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Turns(int seen) => Sensors.IsObstacle(seen);

    /// <summary>The heading after a turn that turns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int TurnedHeading(int heading) => Heading.Left(heading);
}
