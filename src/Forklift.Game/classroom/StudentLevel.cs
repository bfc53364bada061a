namespace Forklift.Game.Classroom;

/// <summary>
/// What a student's file says about one level: stars held, the fewest command blocks of a win (null before
/// one), runs judged, failed runs by outcome name, hints bought, seconds played, the last day played
/// ("yyyy-MM-dd", "" before any) and, only where the class collects programs, the best program.
/// </summary>
public sealed record StudentLevel(
    int Stars, int? Blocks, int Runs, IReadOnlyDictionary<string, int> Failures, int Hints, long Seconds, string LastDay, string? Program = null)
{
    public bool Finished => Stars > 0;

    /// <summary>The outcome that ended most failed runs (the first by name on a tie), null without any.</summary>
    public string? CommonFailure => Failures.Where(f => f.Value > 0).OrderByDescending(f => f.Value).ThenBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key).FirstOrDefault();
}

/// <summary>One student's file: the id it is written under, the name the student chose, and the levels played.</summary>
public sealed record StudentRecord(string Id, string Student, IReadOnlyDictionary<string, StudentLevel> Levels)
{
    /// <summary>Stars over the given levels (the shipped ones: a class level's stars stay outside the total, as an own level's do).</summary>
    public int StarsOver(IEnumerable<string> levels) => levels.Sum(l => Levels.TryGetValue(l, out var s) ? s.Stars : 0);

    public long Seconds => Levels.Values.Sum(l => l.Seconds);

    public int FinishedCount => Levels.Values.Count(l => l.Finished);
}
