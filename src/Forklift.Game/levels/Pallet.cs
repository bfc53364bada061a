namespace Forklift.Game.Levels;

/// <summary>A pallet: a place where a box must end.</summary>
public sealed record Pallet
{
    public float x;
    public float y;
    public float z;
}
