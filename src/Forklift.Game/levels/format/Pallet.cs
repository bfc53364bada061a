namespace Forklift.Game.Levels.Format;

/// <summary>A pallet: a place where a box must end.</summary>
public sealed record Pallet
{
    public float x;
    public float y;
    public float z;
}
