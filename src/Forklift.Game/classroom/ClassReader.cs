namespace Forklift.Game.Classroom;

/// <summary>
/// Reads a class folder for the teacher: every student file is verified; one that does not is skipped with a
/// line (the first few named, the rest summed up), and one whose id is not the name it is filed under, or whose
/// name is not the one the class's record holds for its id, is a conflict.
/// </summary>
public static class ClassReader
{
    /// <summary>Skipped files named one by one in the log; more are summed up in one line.</summary>
    public const int SkipsNamed = 5;

    public static ClassView Read(IClassFolder files, string folder, IReadOnlyList<string> shipped, IReadOnlyList<string> classLevels, ILog log)
    {
        ClassFile? record = null;
        try
        {
            if (files.ReadClassFile(folder) is { } bytes) record = ClassFile.Read(bytes);
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"class \"{LogText.Escape(folder)}\": class.json is skipped: {LogText.Escape(StudentFile.Fold(e.Message))}");
        }
        var students = new List<StudentRecord>();
        var conflicts = new List<ClassConflict>();
        int skipped = 0;
        string first = "";
        IReadOnlyList<ClassFolderFile> found;
        try { found = files.ReadStudents(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"class \"{LogText.Escape(folder)}\": Students/ cannot be read: {LogText.Escape(StudentFile.Fold(e.Message))}");
            found = [];
        }
        foreach (var f in found)
        {
            // The record is tested for null after the read rather than assigned only in the try: the mutation
            // tool cannot compile its changes of a catch that leaves the variable unassigned.
            StudentRecord? s = null;
            string problem = "";
            try { s = StudentFile.Read(f.Bytes ?? throw new FormatException(f.Problem ?? "not readable")); }
            catch (FormatException e) { problem = e.Message; }
            if (s == null)
            {
                var line = $"\"Students/{LogText.Escape(f.Name)}.json\": {LogText.Escape(StudentFile.Fold(problem))}";
                if (++skipped == 1) first = line;
                if (skipped <= SkipsNamed) log.Warn($"class: the student file {line} is skipped");
                continue;
            }
            if (s.Id != f.Name) conflicts.Add(new ClassConflict(f.Name, s, ClassConflict.OtherIdTerm, s.Id));
            else if (record != null && record.Students.TryGetValue(s.Id, out var known) && known != s.Student)
                conflicts.Add(new ClassConflict(f.Name, s, ClassConflict.OtherNameTerm, known));
            else students.Add(s);
        }
        if (skipped > SkipsNamed) log.Warn($"class: {skipped} student files are skipped; first: {first}");
        // The columns are the game's levels and the class's: a level a file names beyond them (a forged file's
        // thousand names, a class level taken away) is kept in the file but gets no column.
        var levels = new List<string>(shipped);
        var seen = new HashSet<string>(shipped, StringComparer.Ordinal);
        foreach (var l in classLevels)
            if (seen.Add(l)) levels.Add(l);
        var name = record?.Name ?? Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
        return new ClassView
        {
            Name = name, Students = students, Conflicts = conflicts, Levels = levels,
            Shipped = new HashSet<string>(shipped, StringComparer.Ordinal), Skipped = skipped,
        };
    }

    /// <summary>
    /// Adds every student of <paramref name="view"/> that the class's record does not know yet (first come: the
    /// id and the name it came with), so that a later file under that id with another name shows as a conflict.
    /// The teacher's screen does it; the report only reads. False when nothing was added or it could not be written.
    /// </summary>
    public static bool Record(IClassFolder files, string folder, ClassView view, ILog log)
    {
        try
        {
            var bytes = files.ReadClassFile(folder);
            var record = bytes == null ? ClassFile.New(view.Name) : ClassFile.Read(bytes);
            var known = new SortedDictionary<string, string>((IDictionary<string, string>)record.Students.ToDictionary(p => p.Key, p => p.Value), StringComparer.Ordinal);
            bool added = false;
            foreach (var s in view.Students)
                if (known.TryAdd(s.Id, s.Student)) added = true;
            if (!added) return false;
            var updated = record with { Students = known };
            if (bytes == null) files.CreateClassFile(folder, updated.Write());
            else files.WriteClassFile(folder, updated.Write());
            return true;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            log.Warn($"class \"{LogText.Escape(folder)}\": the record of the students could not be kept: {LogText.Escape(StudentFile.Fold(e.Message))}");
            return false;
        }
    }
}
