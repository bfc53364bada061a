namespace Forklift.Game.Levels.Format;

/// <summary>An enemy: position and yaw in degrees (0 faces +x, 90 −z, 180 −x, 270 +z).</summary>
public sealed record Enemy
{
    public float x;
    public float y;
    public float z;
    public float rot;
}
