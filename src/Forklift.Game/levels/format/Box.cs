namespace Forklift.Game.Levels.Format;

/// <summary>A box to be carried onto a pallet.</summary>
public sealed record Box
{
    public float x;
    public float y;
    public float z;
}
