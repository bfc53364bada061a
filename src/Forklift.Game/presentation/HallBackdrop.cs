namespace Forklift.Game.Presentation;

/// <summary>
/// Keeps the warehouse hall (a drawn backdrop of walls and windows) centred under the level's floor, and
/// hidden while there is no floor (the menu). Follows the tiles only when their number changes.
/// </summary>
[ShownOnly]
public sealed class HallBackdrop : Behaviour
{
    public GameObject? Tiles;

    /// <summary>Cells of open ground between the floor's edge and a wall.</summary>
    public const float Margin = 3f;

    private int seen = -1;

    /// <summary>Half the hall's size along x and z: the floor's half size and the margin.</summary>
    public Vector2 HalfSize { get; private set; } = new(8, 8);

    protected override void Step()
    {
        if (Tiles == null || GetComponent<Model>() is not { } model) return;
        int count = Tiles.Transform.ChildCount;
        if (count == seen) return;
        seen = count;
        model.Visible = count > 0;
        if (count == 0) return;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;
        for (int i = 0; i < count; i++)
        {
            var p = Tiles.Transform.GetChild(i).Position;
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minZ, maxZ) = (MathF.Min(minZ, p.Z), MathF.Max(maxZ, p.Z));
        }
        Transform.Position = new Vector3((minX + maxX) / 2, 0, (minZ + maxZ) / 2);
        HalfSize = new Vector2((maxX - minX) / 2 + 0.5f + Margin, (maxZ - minZ) / 2 + 0.5f + Margin);
    }
}
