namespace Forklift.Engine.Services;

/// <summary>
/// Completions waiting for the main thread. <see cref="Run"/> runs those posted before it was called;
/// a completion posted while they run waits for the next call, so a chain of requests takes a frame per step.
/// </summary>
public sealed class CompletionQueue
{
    private List<Action> pending = new();
    private List<Action> running = new();

    public int Count => pending.Count;

    public void Post(Action completion) => pending.Add(completion);

    /// <summary>Runs the pending completions; one that throws is passed to <paramref name="failed"/> and the rest still run.</summary>
    public void Run(Action<Exception>? failed = null)
    {
        if (pending.Count == 0) return;
        (running, pending) = (pending, running);
        try
        {
            foreach (var c in running)
            {
                try { c(); }
                catch (Exception e) when (failed != null) { failed(e); }
            }
        }
        finally { running.Clear(); }
    }
}
