namespace Forklift.Game.Levels.Building;

/// <summary>How many cells long a shelf is (3 or 4), as its template made it.</summary>
public sealed class ShelfLength : Component
{
    public int Cells;
}
