namespace Forklift.Game.Program;

/// <summary>
/// Undo and redo over snapshots of whatever is being edited. The owner records the state from before each
/// change; undo hands back the last one recorded and keeps the current state for redo. A new change drops
/// what could be redone.
/// </summary>
public sealed class EditHistory<T>
{
    private readonly List<T> undos = new();
    private readonly List<T> redos = new();

    /// <param name="limit">How many changes undo can take back; the oldest go first. Null: no limit.</param>
    public EditHistory(int? limit = null)
    {
        if (limit is < 1) throw new ArgumentOutOfRangeException(nameof(limit), limit, "a history keeps at least one change");
        Limit = limit;
    }

    public int? Limit { get; }

    /// <summary>States that undo can go back to, oldest first.</summary>
    public IReadOnlyList<T> Undos => undos;

    /// <summary>States that redo can go forward to, the next one last.</summary>
    public IReadOnlyList<T> Redos => redos;

    public bool CanUndo => undos.Count > 0;
    public bool CanRedo => redos.Count > 0;

    /// <summary>Records a change: <paramref name="before"/> is the state it replaced.</summary>
    public void Record(T before)
    {
        undos.Add(before);
        if (undos.Count > Limit) undos.RemoveAt(0);
        redos.Clear();
    }

    /// <summary>The state before the last change, with <paramref name="current"/> kept for redo; false when there is none.</summary>
    public bool Undo(T current, out T previous) => Step(undos, redos, current, out previous);

    /// <summary>The state of the last change taken back, with <paramref name="current"/> kept for undo; false when there is none.</summary>
    public bool Redo(T current, out T next) => Step(redos, undos, current, out next);

    public void Clear()
    {
        undos.Clear();
        redos.Clear();
    }

    private static bool Step(List<T> from, List<T> to, T current, out T state)
    {
        if (from.Count == 0)
        {
            state = current;
            return false;
        }
        to.Add(current);
        state = from[^1];
        from.RemoveAt(from.Count - 1);
        return true;
    }
}
