namespace Forklift.Game.Levels.Format;

/// <summary>
/// The in-memory form of a level file. Never holds a missing list or record, so every consumer may
/// walk all lists without checks. Field names are the file's keys.
/// </summary>
public sealed class LevelScene
{
    public List<Obs> Obstacles = new();
    public List<Box> Boxes = new();
    public Player player = new();
    public List<Pallet> Pallets = new();
    public List<Plit> Plits = new();
    public Hint Help = new();
    public List<Enemy> Enemies = new();
}
