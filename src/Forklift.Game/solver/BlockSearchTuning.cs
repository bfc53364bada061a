namespace Forklift.Game.Solver;

/// <summary>
/// The numbers that steer the block search, found by timing it on the shipped levels. They bound how far each
/// look goes; changing one changes which answers the search reaches in its time, not whether an answer wins.
/// </summary>
internal sealed record BlockSearchTuning
{
    /// <summary>Longest run of a drive before it counts as one that never ends.</summary>
    public int DriveCap { get; init; } = 64;

    /// <summary>Longest run of a loop, in rounds, before it counts as one that never ends.</summary>
    public int RoundCap { get; init; } = 64;

    /// <summary>How much more the look for long loops counts the commands before a loop.</summary>
    public int Prefix { get; init; } = 2;

    /// <summary>Actions a look may spend before the next takes its turn (the two cheapest-first looks twice as many).</summary>
    public long Slice { get; init; } = 20_000;

    /// <summary>Longest body of a sweep.</summary>
    public int SweepLength { get; init; } = 20;

    /// <summary>Most commands in a sweep's body besides its errands.</summary>
    public int SweepOthers { get; init; } = 4;

    /// <summary>Errands are tried in bodies of this many commands or more.</summary>
    public int ErrandBodies { get; init; } = 8;

    /// <summary>Most errands tried at one place.</summary>
    public int ErrandsAtAPlace { get; init; } = 6;

    /// <summary>The lengths of errands, in actions.</summary>
    public int[] ErrandLengths { get; init; } = [4, 6];

    /// <summary>Longest trip looked for, in actions.</summary>
    public int TripLength { get; init; } = 48;

    /// <summary>Most states the look for trips (and the walks of deliveries) may keep.</summary>
    public int TripStates { get; init; } = 20_000;

    /// <summary>Most trips made loops.</summary>
    public int TripsTried { get; init; } = 16;

    /// <summary>How many deliveries of the box ahead are made loops.</summary>
    public int DeliveriesTried { get; init; } = 4;

    /// <summary>How many walks after each delivery are made loops.</summary>
    public int WalksTried { get; init; } = 3;

    /// <summary>How many runs of a lifted trip are tried both as drives and as plain moves.</summary>
    public int LiftChoices { get; init; } = 4;

    /// <summary>
    /// Bodies of this many commands must fill a pallet in their first round, and longer ones hold at most two
    /// drives or ifs, none taken in the first round: the form of the loops that repeat a trip from box to pallet.
    /// Without it the bodies of eight or nine commands those levels need are out of reach in a fraction of a second.
    /// </summary>
    public int LongBody { get; init; } = 6;
}
