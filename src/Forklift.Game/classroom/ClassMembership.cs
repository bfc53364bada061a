using Forklift.Game.Persistence;
using Forklift.Game.Program;

namespace Forklift.Game.Classroom;

/// <summary>
/// This player's place in a class: the class folder, the name they chose to be shown by and the random id
/// their file is written under, all kept in the store. It counts runs, failures and time per level, and at
/// every save point writes the student's one file, "Students/&lt;id&gt;.json", and nothing else. Nothing about
/// the person but the chosen name is ever written.
/// </summary>
public sealed class ClassMembership
{
    public const string FolderKey = "ClassFolder";
    public const string StudentKey = "ClassStudent";
    public const string IdKey = "ClassId";
    public const string StatsKey = "classstats";

    private readonly GlobalVariables progress;
    private readonly IClassFolder? files;
    private readonly IClock clock;
    private readonly ILog log;
    private ClassStats? stats;
    private string lastProblem = "";

    public ClassMembership(GlobalVariables progress, IClassFolder? files, IClock clock, ILog log)
    {
        this.progress = progress;
        this.files = files;
        this.clock = clock;
        this.log = log;
    }

    /// <summary>The class levels in the menu's order; the session wires it to the class folder's "Levels/".</summary>
    public Func<IReadOnlyList<string>> ClassLevels = () => [];

    /// <summary>Where the class level <paramref name="level"/> is read from; null when it is not one of the class joined.</summary>
    public IDataFolder? LevelFolder(string level)
    {
        if (!Joined || level == "" || !ClassLevels().Contains(level)) return null;
        return Classroom.ClassLevels.FolderOf(files!, Folder, level);
    }

    /// <summary>The service behind the class folder; null when the host has none.</summary>
    public IClassFolder? Files => files;

    public string Folder => progress.Store.GetString(FolderKey);
    public string Student => progress.Store.GetString(StudentKey);
    public string Id => progress.Store.GetString(IdKey);

    public bool Joined => files != null && Folder != "" && Student != "" && Id != "";

    public ClassStats Stats => stats ??= ClassStats.Read(progress.LoadString(StatsKey), log);

    /// <summary>
    /// Joins the class in <paramref name="folder"/> as <paramref name="student"/>: the id is made once and kept
    /// (a change of name or of class keeps it), "class.json" is made when the folder has none, and the student's
    /// file is written at once. Null when joined; otherwise why not, as a term the settings show.
    /// </summary>
    public string? Join(string folder, string student)
    {
        if (files == null) return NoFolderTerm;
        folder = folder.Trim();
        student = student.Trim();
        if (folder == "") return NoFolderTerm;
        if (StudentFile.NameProblem(student) != null) return BadNameTerm;
        try
        {
            if (files.ReadClassFile(folder) == null)
            {
                var name = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder));
                files.CreateClassFile(folder, ClassFile.New(name == "" ? folder : name).Write());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warn($"class: the folder \"{LogText.Escape(folder)}\" cannot be used: {LogText.Escape(StudentFile.Fold(e.Message))}");
            return UnusableTerm;
        }
        var store = progress.Store;
        store.SetString(FolderKey, folder);
        store.SetString(StudentKey, student);
        if (Id == "") store.SetString(IdKey, files.NewStudentId());
        lastProblem = "";
        WriteFile();
        return null;
    }

    /// <summary>Leaves the class: nothing more is written to its folder (the file there stays, the counts here too).</summary>
    public void Leave()
    {
        progress.Store.SetString(FolderKey, "");
        progress.Store.SetString(StudentKey, "");
    }

    public const string NoFolderTerm = "Type the class folder first";
    public const string BadNameTerm = "Type your name: 1 to 40 letters";
    public const string UnusableTerm = "That folder cannot be used";

    /// <summary>A win of <paramref name="level"/> with <paramref name="blocks"/> command blocks: a run, and the best program when it is the fewest blocks yet.</summary>
    public void NoteWin(string level, int blocks, string program)
    {
        if (level == "") return;
        var l = Touch(level);
        l.Runs++;
        if (l.Blocks is not int best || blocks < best)
        {
            l.Blocks = blocks;
            l.Program = program;
        }
    }

    /// <summary>A run of <paramref name="level"/> judged <paramref name="outcome"/>; a win is told by <see cref="NoteWin"/>.</summary>
    public void NoteFailure(string level, RunOutcome outcome)
    {
        if (level == "" || outcome is RunOutcome.Won or RunOutcome.None) return;
        var l = Touch(level);
        l.Runs++;
        var kind = RunVerdict.Name(outcome);
        l.Failures[kind] = l.Failures.GetValueOrDefault(kind) + 1;
    }

    /// <summary>Time spent in <paramref name="level"/>, its editor or its floor; called every frame, so it allocates nothing (the day is set at the save point).</summary>
    public void AddSeconds(string level, double seconds)
    {
        if (level == "" || !(seconds > 0)) return;
        Stats.For(level).Seconds += seconds;
        if (!ReferenceEquals(level, timed)) timedLevels.Add(timed = level);
    }

    private readonly HashSet<string> timedLevels = new(StringComparer.Ordinal);
    private string? timed;

    private ClassStats.Level Touch(string level)
    {
        var l = Stats.For(level);
        l.LastDay = ClassStats.Day(clock.LocalNow);
        return l;
    }

    /// <summary>Drops the counts held in memory (a store put back to an earlier state holds its own): they are read from the store again.</summary>
    public void Forget()
    {
        stats = null;
        timedLevels.Clear();
        timed = null;
    }

    /// <summary>The save point: the counts go to the store, and the student's file to the class folder when joined.</summary>
    public void SavePoint()
    {
        foreach (var level in timedLevels) Touch(level);
        timedLevels.Clear();
        timed = null;
        if (stats != null) progress.Save(StatsKey, stats.Write());
        if (Joined) WriteFile();
    }

    /// <summary>What the student's file says now: every shipped and class level that was played, had a star or a hint.</summary>
    public StudentRecord Record(bool collectPrograms)
    {
        var levels = new SortedDictionary<string, StudentLevel>(StringComparer.Ordinal);
        foreach (var level in progress.ShippedLevels.Concat(ClassLevels()).Distinct(StringComparer.Ordinal))
        {
            int stars = 0, hints = 0;
            for (int s = 1; s <= 3; s++)
            {
                if (progress.LoadBool(GlobalVariables.StarKey(level, s))) stars++;
                if (progress.LoadBool(GlobalVariables.HintKey(s, level))) hints++;
            }
            Stats.Levels.TryGetValue(level, out var l);
            if (stars == 0 && hints == 0 && l == null) continue;
            levels[level] = new StudentLevel(stars, l?.Blocks, l?.Runs ?? 0,
                l?.Failures ?? new SortedDictionary<string, int>(), hints, (long)(l?.Seconds ?? 0), l?.LastDay ?? "",
                collectPrograms ? l?.Program : null);
        }
        return new StudentRecord(Id, Student, levels);
    }

    private void WriteFile()
    {
        if (files == null) return;
        var folder = Folder;
        try
        {
            bool collect = false;
            if (files.ReadClassFile(folder) is { } classBytes)
            {
                try { collect = ClassFile.Read(classBytes).CollectPrograms; }
                catch (FormatException e) { Problem($"the class file of \"{folder}\" is damaged ({e.Message}); no program is handed in"); }
            }
            files.WriteStudent(folder, Id, StudentFile.Write(Record(collect)));
            lastProblem = "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Problem($"the student file could not be written to \"{folder}\": {e.Message}");
        }
    }

    /// <summary>One line for each new problem: a folder that stays away does not fill the log at every save point.</summary>
    private void Problem(string message)
    {
        if (message == lastProblem) return;
        lastProblem = message;
        log.Warn("class: " + LogText.Escape(StudentFile.Fold(message)));
    }
}
