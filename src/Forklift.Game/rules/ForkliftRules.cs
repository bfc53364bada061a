using System.Runtime.CompilerServices;

namespace Forklift.Game.Rules;

/// <summary>
/// The forklift's six actions: which sensor each one asks, whether it may go ahead, and what it does. Moves
/// need a clear cell where they go (ahead, beyond a carried box, or behind); a turn with a box needs a clear
/// cell for the box on that side, one without a box always turns; a grab needs a free box right ahead and
/// empty forks; a release needs a box on the forks and no obstacle under it. A refused action does nothing.
/// </summary>
public static class ForkliftRules
{
    public const char Forward = '+', Back = '-', Left = 'L', Right = 'R', Grab = '^', Release = '_';

    /// <summary>The six actions in the order the searches try them.</summary>
    public static ReadOnlySpan<char> All => "+-LR^_";

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsAction(char c) => c is Forward or Back or Left or Right or Grab or Release;

    /// <summary>The sensor (see <see cref="Sensors"/>) whose status decides the action, or -1 when none does.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Consults(char action, bool carrying) => action switch
    {
        Forward => Sensors.Ahead,
        Back => Sensors.Behind,
        Left => carrying ? Sensors.ToTheLeft : -1,
        Right => carrying ? Sensors.ToTheRight : -1,
        Release => carrying ? Sensors.Near : -1,
        _ => -1,
    };

    /// <summary>
    /// Whether an action goes ahead: <paramref name="seen"/> is the status of the sensor it consults
    /// (<see cref="Consults"/>), <paramref name="boxAhead"/> whether a box that is not carried stands right ahead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Allowed(char action, bool carrying, int seen, bool boxAhead) => action switch
    {
        Forward or Back => !Sensors.IsObstacle(seen),
        Left or Right => !carrying || !Sensors.IsObstacle(seen),
        Grab => !carrying && boxAhead,
        Release => carrying && !Sensors.IsObstacle(seen),
        _ => false,
    };

    /// <summary>Cells a move takes the forklift along its heading: 1 forward, -1 back, 0 for any other action.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Travel(char action) => action switch { Forward => 1, Back => -1, _ => 0 };

    /// <summary>The heading after an action: a turn turns, anything else keeps it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int HeadingAfter(char action, int heading) => action switch
    {
        Left => Heading.Left(heading),
        Right => Heading.Right(heading),
        _ => heading,
    };
}
