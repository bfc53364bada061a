using Forklift.Game.Levels.Format;
using Forklift.Game.Progression;
using Forklift.Game.Solver;

namespace Forklift.Game.Headless;

/// <summary>
/// The level solver for designers: the fewest command blocks of a winning program of plain moves, the fewest of
/// one that may use blocks (never more than the plain one, which stands when nothing shorter is found), and the
/// level's two star limits. A part that is not found in time is null.
/// </summary>
public static class LevelSolve
{
    /// <summary>
    /// The answers, with the work each search did (<see cref="LevelSolver.States"/>) and whether the clock, an
    /// outer guard, stopped one before its budget did: only then may the answers differ between runs.
    /// </summary>
    public sealed record Answer(string Level, LevelSolver.Found? Plain, LevelSolver.Found? Blocks, (int Second, int Third)? Limits,
        long PlainStates = 0, long BlockStates = 0, bool TimedOut = false);

    /// <summary>
    /// Solves a level of the data folder; null with a one-line reason when it cannot be read or modelled.
    /// <paramref name="startClock"/> is called as each of the two searches starts and gives the test of its time
    /// being up: the time limit is the host's, on its own clock.
    /// </summary>
    public static Answer? Solve(IDataFolder data, string level, Func<Func<bool>> startClock, out string error)
    {
        error = "";
        var log = new MemoryLog();
        var lvl = LevelFile.TryLoad(data, level, log);
        if (lvl is null)
        {
            error = $"cannot open level \"{level}\": {log.Messages(LogLevel.Warning).LastOrDefault()}";
            return null;
        }
        var model = GridModel.From(lvl, out var refused);
        if (model is null)
        {
            error = $"level \"{level}\" cannot be solved on the grid: {refused}";
            return null;
        }
        var limits = LevelFacts.Load(data, log).Limits(level) is { } own ? (own.ComandCount, own.TimeC) : ((int, int)?)null;
        var plainSearch = new LevelSolver(model) { OutOfTime = startClock() };
        var plain = plainSearch.Plain();
        // A plain program is a program with blocks too: the search looks for a shorter one, and the plain one stands when none is found.
        var blockSearch = new LevelSolver(model) { OutOfTime = startClock() };
        var blocks = blockSearch.WithBlocks(plain?.Commands ?? int.MaxValue) ?? plain;
        return new Answer(level, plain, blocks, limits, plainSearch.States, blockSearch.States, plainSearch.TimedOut || blockSearch.TimedOut);
    }
}
