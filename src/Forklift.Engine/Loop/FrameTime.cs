namespace Forklift.Engine;

/// <summary>Time as the game sees it. Inside a physics step, <see cref="DeltaTime"/> is the fixed step.</summary>
public sealed class FrameTime
{
    public const float FixedStep = 0.02f;

    public float DeltaTime { get; internal set; }

    /// <summary>Game time in seconds since the host started.</summary>
    public double Time { get; internal set; }

    /// <summary>Frames completed since the host started.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>Physics steps completed since the host started.</summary>
    public long PhysicsSteps { get; internal set; }
}
