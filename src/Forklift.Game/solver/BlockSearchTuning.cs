namespace Forklift.Game.Solver;

/// <summary>
/// The numbers that steer the block search, found by timing it on the shipped levels. They bound how far each
/// look goes; changing one changes which answers the search reaches in its time, not whether an answer wins.
/// Fields rather than properties: the search reads them in its innermost loops.
/// </summary>
internal sealed record BlockSearchTuning
{
    /// <summary>
    /// The share of the budget the exact part (cheapest first, then the sweeps) may spend before the guided looks
    /// are asked instead. A level whose answer is short is settled within it; one whose tree is far wider below
    /// its best answer would spend the whole budget there and reach nothing long.
    /// </summary>
    public readonly double ExactShare = 0.25;

    /// <summary>Longest run of a drive before it counts as one that never ends.</summary>
    public readonly int DriveCap = 64;

    /// <summary>Longest run of a loop, in rounds, before it counts as one that never ends.</summary>
    public readonly int RoundCap = 64;

    /// <summary>How much more the look for long loops counts the commands before a loop.</summary>
    public readonly int Prefix = 2;

    /// <summary>Actions a look may spend before the next takes its turn (the two cheapest-first looks twice as many).</summary>
    public readonly long Slice = 20_000;

    /// <summary>Longest body of a sweep.</summary>
    public readonly int SweepLength = 20;

    /// <summary>Most commands in a sweep's body besides its errands.</summary>
    public readonly int SweepOthers = 4;

    /// <summary>Errands are tried in bodies of this many commands or more.</summary>
    public readonly int ErrandBodies = 8;

    /// <summary>Most errands tried at one place.</summary>
    public readonly int ErrandsAtAPlace = 6;

    /// <summary>The lengths of errands, in actions.</summary>
    public readonly int[] ErrandLengths = [4, 6];

    /// <summary>Longest trip looked for, in actions.</summary>
    public readonly int TripLength = 48;

    /// <summary>Most states the look for trips (and the walks of deliveries) may keep.</summary>
    public readonly int TripStates = 20_000;

    /// <summary>Most trips made loops.</summary>
    public readonly int TripsTried = 16;

    /// <summary>How many deliveries of the box ahead are made loops.</summary>
    public readonly int DeliveriesTried = 4;

    /// <summary>How many walks after each delivery are made loops.</summary>
    public readonly int WalksTried = 3;

    /// <summary>How many runs of a lifted trip are tried both as drives and as plain moves.</summary>
    public readonly int LiftChoices = 4;

    /// <summary>
    /// Bodies of this many commands must fill a pallet in their first round, and longer ones hold at most two
    /// drives or ifs, none taken in the first round: the form of the loops that repeat a trip from box to pallet.
    /// Without it the bodies of eight or nine commands those levels need are out of reach in a fraction of a second.
    /// </summary>
    public readonly int LongBody = 6;
}
