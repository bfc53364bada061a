namespace Forklift.Engine.Sequences;

/// <summary>What a sequence waits for before its next step.</summary>
public abstract class Wait
{
    /// <summary>Resume at the next frame's sequence phase.</summary>
    public static readonly Wait NextFrame = new FrameWait();

    /// <summary>
    /// Resume on the first frame at which the frame times added up since this wait began reach
    /// <paramref name="seconds"/>. Time left over beyond the mark is dropped, not carried into the next wait.
    /// Zero or less resumes on the next frame.
    /// </summary>
    public static Wait Seconds(float seconds) => new SecondsWait(seconds);

    /// <summary>Resume as soon as <paramref name="sequence"/> has finished or been stopped (at once if it already has).</summary>
    public static Wait For(Sequence sequence) => new SequenceWait(sequence);

    /// <summary>Resume on the first frame at which <paramref name="condition"/> holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);

    internal sealed class FrameWait : Wait;

    internal sealed class SecondsWait(float seconds) : Wait
    {
        public float Duration { get; } = seconds;
    }

    internal sealed class SequenceWait(Sequence sequence) : Wait
    {
        public Sequence Sequence { get; } = sequence;
    }

    internal sealed class UntilWait(Func<bool> condition) : Wait
    {
        public Func<bool> Condition { get; } = condition;
    }
}
