using Forklift.Engine.Objects;

namespace Forklift.Engine.Sequences;

/// <summary>A running timed routine: a C# iterator of <see cref="Wait"/>s owned by a behaviour.</summary>
public sealed class Sequence
{
    internal readonly IEnumerator<Wait> Routine;
    internal Wait? Current;
    internal double Elapsed;
    internal long LastAdvancedFrame;
    internal bool Advancing;
    internal readonly List<Sequence> Waiters = new();

    internal Sequence(Behaviour owner, IEnumerator<Wait> routine)
    {
        Owner = owner;
        Routine = routine;
    }

    public Behaviour Owner { get; }

    /// <summary>Ran to its end.</summary>
    public bool IsCompleted { get; internal set; }

    /// <summary>Ended by a stop: its owner stopped it, or its owner's object was removed or deactivated.</summary>
    public bool IsStopped { get; internal set; }

    public bool IsDone => IsCompleted || IsStopped;
}
