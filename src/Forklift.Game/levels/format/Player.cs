namespace Forklift.Game.Levels.Format;

/// <summary>The forklift's start: position and heading (1 +x, 2 −z, 3 −x, 4 +z).</summary>
public sealed record Player
{
    public float x;
    public float y;
    public float z;
    public int status;
}
