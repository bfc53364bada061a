namespace Forklift.Game.Rules;

/// <summary>
/// A shelf's footprint. A shelf of type 1 is 3 cells long, of type 2 4 cells; it lies along x at 0 and 2
/// quarter turns and along z at 1 and 3. Its anchor is its first-but-one cell: the middle of a short shelf,
/// the second of a long one, whose centre is then half a cell further along.
/// </summary>
public static class Shelf
{
    public static int LengthOf(int type) => type == 1 ? 3 : 4;

    public static int TypeOf(int length) => length == 4 ? 2 : 1;

    public static bool AlongZ(int quarterTurns) => (quarterTurns & 1) == 1;

    /// <summary>
    /// The cells whose sensor volume (0.8 of a cell, centred on it) meets the shelf's volume: a shelf n cells
    /// long is n − 0.2 long and 0.8 deep, centred on (<paramref name="x"/>, <paramref name="z"/>) and turned by
    /// <paramref name="quarterTurns"/>. These are the cells that see a wall and that nothing may enter.
    /// </summary>
    public static IEnumerable<(int X, int Z)> Cells(int length, float x, float z, int quarterTurns)
    {
        float hx = (length - 0.2f) / 2, hz = 0.4f;
        if (AlongZ(quarterTurns)) (hx, hz) = (hz, hx);
        const float sensor = 0.4f;
        for (int cx = (int)MathF.Floor(x - hx - sensor); cx <= (int)MathF.Ceiling(x + hx + sensor); cx++)
            for (int cz = (int)MathF.Floor(z - hz - sensor); cz <= (int)MathF.Ceiling(z + hz + sensor); cz++)
                if (MathF.Abs(cx - x) < hx + sensor && MathF.Abs(cz - z) < hz + sensor)
                    yield return (cx, cz);
    }

    /// <summary>Where a shelf with its anchor on a cell stands.</summary>
    public static (float X, float Z) Centre((int X, int Z) anchor, int quarterTurns, int length)
    {
        float shift = length == 4 ? 0.5f : 0f;
        return AlongZ(quarterTurns) ? (anchor.X, anchor.Z + shift) : (anchor.X + shift, anchor.Z);
    }

    /// <summary>The anchor cell of a shelf standing at (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public static (int X, int Z) Anchor(float x, float z, int quarterTurns, int length)
    {
        float shift = length == 4 ? 0.5f : 0f;
        return AlongZ(quarterTurns)
            ? ((int)MathF.Round(x), (int)MathF.Round(z - shift))
            : ((int)MathF.Round(x - shift), (int)MathF.Round(z));
    }
}
