using Forklift.Engine.Services;
using Forklift.Game.Classroom;
using Forklift.Game.Progression;
using Forklift.Platform.Classroom;

namespace Forklift.Desktop;

/// <summary>
/// `--class-report DIR`: reads the class folder as the teacher's screen does and prints one JSON line per
/// student that verifies; skipped files and conflicts are told on standard error, one line each. With
/// `--csv FILE` and `--png FILE` it also writes the table and the heat map. Nothing in the class folder is written.
/// </summary>
public static class ClassReportRunner
{
    public static int Run(Options o, TextWriter stdout, TextWriter stderr)
    {
        string dataDir = o.DataDir ?? Path.Combine(AppContext.BaseDirectory, "data");
        if (!Directory.Exists(dataDir))
        {
            stderr.WriteLine($"data folder \"{dataDir}\" not found");
            return ExitStatus.BadOption;
        }
        var files = new ClassFolderFiles();
        var folder = o.ClassReport!;
        if (!files.Exists(folder))
        {
            stderr.WriteLine($"class folder \"{LogText.Escape(folder)}\" not found");
            return ExitStatus.BadOption;
        }
        var log = new TextLog(stderr);
        var data = new DiskDataFolder(dataDir);
        var view = ClassReader.Read(files, folder, LevelFacts.Load(data, log).Order, ClassLevels.Names(files, folder, data, log), log);
        ClassReport.JsonLines(view, stdout);
        foreach (var c in view.Conflicts)
            stderr.WriteLine($"[Warning] class: \"Students/{LogText.Escape(c.File)}.json\" ({LogText.Escape(c.Record.Student)}) is a conflict: {LogText.Escape(c.Why)}; it is not merged");
        try
        {
            if (o.Csv != null) SafeFile.WriteAtomically(Path.GetFullPath(o.Csv), System.Text.Encoding.UTF8.GetBytes(ClassReport.Csv(view)));
            if (o.Png != null) SafeFile.WriteAtomically(Path.GetFullPath(o.Png), HeatMapPicture.Png(view));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"the class's table or picture could not be written: {LogText.Escape(e.Message)}");
            return ExitStatus.Failed;
        }
        return 0;
    }
}
