using Forklift.Game.Program;

namespace Forklift.Game.Headless;

/// <summary>What a headless run ended with: positions in cells, rounded to thousandths.</summary>
public sealed record RunResult(
    string Level, long Frames, double Seconds, int Steps, bool Ended, bool Won, bool[] Stars, int Commands,
    RunResult.PlayerAt Player, bool HaveBox, IReadOnlyList<RunResult.BoxAt> Boxes, IReadOnlyList<RunResult.EnemyAt> Enemies, int Restarts)
{
    /// <summary>How the run ended, judged as the level screen judges it.</summary>
    public RunOutcome Outcome { get; init; }

    /// <summary>Every executed block, when the play was asked for a trace.</summary>
    public IReadOnlyList<RunTraceEntry>? Trace { get; init; }

    public sealed record PlayerAt(double X, double Z, int Heading);
    public sealed record BoxAt(double X, double Z, string Tag);
    public sealed record EnemyAt(double X, double Z, double Yaw);
}
