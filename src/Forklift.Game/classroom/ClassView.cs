namespace Forklift.Game.Classroom;

/// <summary>A student file that verified but does not match the class's record of it (or the name it is filed under): shown apart, never merged.</summary>
public sealed record ClassConflict(string File, StudentRecord Record, string WhyTerm, string Value)
{
    public const string OtherIdTerm = "the file says it is \"{0}\"";
    public const string OtherNameTerm = "the class knows this student as \"{0}\"";

    /// <summary>Why, in English, for the log and the report.</summary>
    public string Why => WhyTerm.Replace("{0}", Value, StringComparison.Ordinal);
}

/// <summary>The figures of one level over the class: how many finished it, the median runs of those who did, the most common failure.</summary>
public sealed record LevelColumn(string Level, int Finished, double? MedianRuns, string? CommonFailure);

/// <summary>Sort orders of the class screen and the report.</summary>
public enum ClassOrder { Name, Progress }

/// <summary>
/// Everything the class folder says, read once: the class's name, every student file that verifies and matches
/// the class's record, the conflicts, the number of files skipped, and the levels to show (shipped ones in their
/// order, then the class's own).
/// </summary>
public sealed class ClassView
{
    public required string Name { get; init; }
    public required IReadOnlyList<StudentRecord> Students { get; init; }
    public required IReadOnlyList<ClassConflict> Conflicts { get; init; }
    public required IReadOnlyList<string> Levels { get; init; }
    public required IReadOnlySet<string> Shipped { get; init; }
    public int Skipped { get; init; }

    /// <summary>A student's stars total: the shipped levels only.</summary>
    public int Stars(StudentRecord s) => s.StarsOver(Shipped);

    /// <summary>Names as a person sorts them: letters without case, numbers by their value ("Student 2" before "Student 10").</summary>
    public static StringComparer NameOrder => StringComparer.Create(System.Globalization.CultureInfo.InvariantCulture,
        System.Globalization.CompareOptions.IgnoreCase | System.Globalization.CompareOptions.NumericOrdering);

    public IReadOnlyList<StudentRecord> Sorted(ClassOrder order) => order == ClassOrder.Name
        ? Students.OrderBy(s => s.Student, NameOrder).ThenBy(s => s.Id, StringComparer.Ordinal).ToList()
        : Students.OrderByDescending(Stars).ThenByDescending(s => s.FinishedCount)
            .ThenBy(s => s.Student, NameOrder).ThenBy(s => s.Id, StringComparer.Ordinal).ToList();

    public LevelColumn Column(string level)
    {
        var runs = new List<int>();
        var failures = new Dictionary<string, long>(StringComparer.Ordinal);
        foreach (var s in Students)
        {
            if (!s.Levels.TryGetValue(level, out var l)) continue;
            if (l.Finished) runs.Add(l.Runs);
            foreach (var (k, n) in l.Failures) failures[k] = failures.GetValueOrDefault(k) + n;
        }
        runs.Sort();
        double? median = runs.Count == 0 ? null : runs.Count % 2 == 1 ? runs[runs.Count / 2] : (runs[runs.Count / 2 - 1] + runs[runs.Count / 2]) / 2.0;
        var common = failures.Where(f => f.Value > 0).OrderByDescending(f => f.Value).ThenBy(f => f.Key, StringComparer.Ordinal).Select(f => f.Key).FirstOrDefault();
        return new LevelColumn(level, runs.Count, median, common);
    }
}
