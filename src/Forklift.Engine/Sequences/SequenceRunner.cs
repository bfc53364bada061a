using System.Runtime.CompilerServices;
using Forklift.Engine.Objects;

namespace Forklift.Engine.Sequences;

/// <summary>
/// Advances sequences once per frame, after the per-frame steps, in the order they were started.
/// A sequence that took a step during a frame (started, or resumed by another's end) is not advanced again in that frame.
/// When a sequence ends, the sequences waiting for it resume at once, in the same frame.
/// </summary>
public sealed class SequenceRunner
{
    private readonly List<Sequence> running = new();
    private bool ticking;
    private readonly World world;

    internal SequenceRunner(World world) => this.world = world;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in running) if (!s.IsDone) n++;
            return n;
        }
    }

    public IEnumerable<Sequence> OwnedBy(Behaviour owner) => running.Where(s => s.Owner == owner && !s.IsDone);

    internal Sequence Start(Behaviour owner, IEnumerator<Wait> routine)
    {
        var s = new Sequence(owner, routine);
        if (!owner.GameObject.ActiveInHierarchy || owner.GameObject.IsRemoved)
        {
            s.IsStopped = true;
            return s;
        }
        running.Add(s);
        Advance(s);
        return s;
    }

    internal void StopAll(Behaviour owner)
    {
        foreach (var s in running.Where(s => s.Owner == owner && !s.IsDone).ToList()) Stop(s);
    }

    internal void StopAllOn(GameObject o)
    {
        // Asked for every object switched off or removed: most own no sequence, and cost no list.
        List<Sequence>? owned = null;
        foreach (var s in running)
            if (s.Owner.GameObject == o && !s.IsDone) (owned ??= new()).Add(s);
        if (owned != null) foreach (var s in owned) Stop(s);
    }

    internal void Stop(Sequence s)
    {
        if (s.IsDone) return;
        s.IsStopped = true;
        // A stopped routine is disposed, so that its finally blocks run (not while it is mid-step).
        if (!s.Advancing) Dispose(s);
        Finish(s);
    }

    private void Dispose(Sequence s)
    {
        try { s.Routine.Dispose(); }
        catch (Exception e)
        {
            world.Services.Log.Write(Services.LogLevel.Error, $"sequence of {s.Owner.GetType().Name} on \"{s.Owner.GameObject.Name}\" failed when stopped: {e}");
        }
    }

    /// <summary>The sequence phase of one frame.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Tick(float dt)
    {
        long frame = world.Time.FrameCount;
        // Sequences started during the tick go to the end and have taken their step already; those that
        // end during it stay listed, marked done, until the tick is over.
        ticking = true;
        try
        {
            for (int i = 0, n = running.Count; i < n; i++)
            {
                var s = running[i];
                if (s.IsDone || s.LastAdvancedFrame == frame) continue;
                switch (s.Current)
                {
                    case null:
                    case Wait.FrameWait:
                        Advance(s);
                        break;
                    case Wait.SecondsWait w:
                        s.Elapsed += dt;
                        if (s.Elapsed >= w.Duration - 1e-6) Advance(s);
                        break;
                    case Wait.SequenceWait w:
                        if (w.Sequence.IsDone) Advance(s);
                        break;
                    case Wait.UntilWait w:
                        if (w.Condition()) Advance(s);
                        break;
                }
            }
        }
        finally
        {
            ticking = false;
            running.RemoveAll(static s => s.IsDone);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Advance(Sequence s)
    {
        while (true)
        {
            if (s.IsDone) return;
            s.LastAdvancedFrame = world.Time.FrameCount;
            bool more;
            s.Advancing = true;
            try
            {
                more = s.Routine.MoveNext();
            }
            catch (Exception e)
            {
                world.Services.Log.Write(Services.LogLevel.Error, $"sequence of {s.Owner.GetType().Name} on \"{s.Owner.GameObject.Name}\" failed: {e}");
                more = false;
            }
            finally
            {
                s.Advancing = false;
            }
            if (s.IsDone)
            {
                // Stopped from inside its own step: its finally blocks run now that the step is over.
                Dispose(s);
                return;
            }
            if (!more)
            {
                s.IsCompleted = true;
                Finish(s);
                return;
            }
            s.Current = s.Routine.Current;
            s.Elapsed = 0;
            if (s.Current is Wait.SequenceWait w)
            {
                if (w.Sequence.IsDone) continue;
                w.Sequence.Waiters.Add(s);
            }
            return;
        }
    }

    private void Finish(Sequence s)
    {
        if (!ticking) running.Remove(s);
        var waiters = s.Waiters.ToList();
        s.Waiters.Clear();
        foreach (var w in waiters)
            if (!w.IsDone && w.Current is Wait.SequenceWait sw && sw.Sequence == s)
                Advance(w);
    }
}
