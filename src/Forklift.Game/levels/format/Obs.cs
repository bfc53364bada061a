namespace Forklift.Game.Levels.Format;

/// <summary>A shelf of a level: grid position, resting height, yaw in degrees and template (1: three cells long, 2: four).</summary>
public sealed record Obs
{
    public float x;
    public float y;
    public float z;
    public float rot;
    public int type;
}
