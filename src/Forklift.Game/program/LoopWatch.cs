namespace Forklift.Game.Program;

/// <summary>
/// Notices a run that can only go on for ever. The floor is deterministic, so a run that reads a while opener
/// again with everything as it was the last time there (forklift, boxes, robots, carried box) repeats itself
/// without end. Only while openers are watched: every endless run passes one of them again and again.
/// </summary>
public sealed class LoopWatch
{
    private readonly Dictionary<(int At, string State), int> seen = new();
    private readonly Dictionary<int, int> loopedBack = new();

    /// <summary>A while block's closer sent the run back to <paramref name="opener"/> as block <paramref name="block"/> ran.</summary>
    public void LoopedBack(int opener, int block) => loopedBack[opener] = block;

    /// <summary>
    /// The while opener at <paramref name="at"/> is checked as the <paramref name="block"/>-th block, with the floor in
    /// <paramref name="state"/>. Null while the run may still end; otherwise the loop to blame: the outermost of
    /// those that went round since the same place and state were last seen.
    /// </summary>
    public int? Checked(int at, string state, int block)
    {
        if (!seen.TryGetValue((at, state), out int first))
        {
            seen[(at, state)] = block;
            return null;
        }
        int blame = at;
        foreach (var (opener, when) in loopedBack)
            if (when >= first && opener < blame) blame = opener;
        return blame;
    }
}
