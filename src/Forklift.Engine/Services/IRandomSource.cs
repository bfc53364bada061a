namespace Forklift.Engine.Services;

/// <summary>Random numbers for decoration. Seeded, so a headless run repeats.</summary>
public interface IRandomSource
{
    /// <summary>A float in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>An int in [min, max).</summary>
    int Range(int min, int max);
}

/// <summary>Xorshift generator: small, deterministic, the same on every platform.</summary>
public sealed class SeededRandom(uint seed = 2463534242u) : IRandomSource
{
    private uint state = seed == 0 ? 2463534242u : seed;

    private uint Next()
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }

    public float Range(float min, float max) => min + (max - min) * (Next() / (float)uint.MaxValue);

    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (uint)(max - min));
}
