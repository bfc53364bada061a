using Forklift.Game.Levels.Format;

namespace Forklift.Game.Levels.Authoring;

/// <summary>A reason the editor refuses to save or try a level, and the cell it is about, if one.</summary>
public sealed record AuthorRefusal(string Text, (int X, int Z)? Cell = null);

public sealed partial class LevelAuthor
{
    /// <summary>The refusal the floor shows at its cell: set when Save or Try it was refused, cleared by the next change.</summary>
    public AuthorRefusal? ProblemAt { get; private set; }

    /// <summary>
    /// Everything that keeps the level from being played, in the order a designer would mend it: what the writer
    /// cannot write, the pallets, the forklift, robots off the floor and boxes inside shelves, each at its cell.
    /// </summary>
    public List<AuthorRefusal> Refusals()
    {
        var w = Writer!;
        var level = w.Gather(out var problems, out _);
        var refusals = problems.Select(p => new AuthorRefusal(p)).ToList();
        if (level.Pallets.Count == 0) refusals.Add(new AuthorRefusal(T("There is no pallet.")));
        if (level.Pallets.Count > level.Boxes.Count)
            refusals.Add(new AuthorRefusal(F("There are more pallets ({0}) than boxes ({1}).", level.Pallets.Count, level.Boxes.Count)));
        var player = level.player;
        bool placed = w.Player != null && w.Player.Transform.Position != Scenes.AuthorSceneBuilder.Parked;
        if (!placed) refusals.Add(new AuthorRefusal(T("There is no forklift.")));
        else if (!OnFloor(level, player.x, player.z))
            refusals.Add(new AuthorRefusal(T("The forklift is off the floor: put a floor tile under it."), Cell(player.x, player.z)));
        foreach (var e in level.Enemies)
            if (!OnFloor(level, e.x, e.z))
                refusals.Add(new AuthorRefusal(T("A robot is off the floor: put a floor tile under it."), Cell(e.x, e.z)));
        foreach (var b in level.Boxes)
        {
            var (x, z) = Cell(b.x, b.z);
            if (Find(w.Stel, x, z) != null) refusals.Add(new AuthorRefusal(T("A box stands inside a shelf: move the box or the shelf."), (x, z)));
        }
        return refusals;
    }

    private static bool OnFloor(LevelScene level, float x, float z) =>
        level.Plits.Any(t => MathF.Abs(t.x - x) < 0.5f && MathF.Abs(t.z - z) < 0.5f);

    private static (int X, int Z) Cell(float x, float z) => ((int)MathF.Round(x), (int)MathF.Round(z));
}
