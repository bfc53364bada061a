namespace Forklift.Game.Program;

/// <summary>Why the forklift did not do an action; the run goes on, the player is told which block it was.</summary>
public enum Refusal
{
    None,
    ShelfInTheWay,
    BoxInTheWay,
    TurnHitsShelf,
    TurnHitsBox,
    NothingToGrab,
    ForksFull,
    NothingToRelease,
    NoRoomToRelease,
}

/// <summary>One refused block of a run: its index in the program text, its symbol and why.</summary>
public readonly record struct RefusedBlock(int At, char Symbol, Refusal Why);
