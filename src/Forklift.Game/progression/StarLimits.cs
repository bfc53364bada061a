namespace Forklift.Game.Progression;

/// <summary>
/// The two star limits of a level: the most command blocks a winning program may have for the second star
/// (<see cref="ComandCount"/>) and for the third (<see cref="TimeC"/>). A shipped level's come from its
/// facts (<see cref="LevelFacts"/>).
/// </summary>
public readonly record struct StarLimits(int ComandCount, int TimeC)
{
    /// <summary>The limits of a level without facts (a player's own level): those the result panel starts with.</summary>
    public static StarLimits OutsideTable => new(15, 10);
}
