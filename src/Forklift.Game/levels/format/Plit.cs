/*
 * Holds the coordinates LevelFile reads and writes; absent ones stay 0.
 */
namespace Forklift.Game.Levels.Format;

/// <summary>A floor tile.</summary>
public sealed record Plit
{
    public float x;
    public float y;
    public float z;
}
