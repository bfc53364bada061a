using System.Security.Cryptography;
using Forklift.Engine.Services;

namespace Forklift.Platform.Classroom;

/// <summary>
/// A class folder on disk, read and written as the cloud folder is (<see cref="SafeFile"/>): nothing is
/// opened through a link, a FIFO or a device is refused, every read stops at a size cap, and every write is
/// a new file with a random name renamed over the old one. The folders on the way ("Students/",
/// "Levels/") must be plain folders, not links.
/// </summary>
public sealed class ClassFolderFiles : IClassFolder
{
    public const string ClassFileName = "class.json";
    public const string StudentsFolder = "Students";
    public const string LevelsFolder = "Levels";
    public const string OrderFileName = "order.txt";

    /// <summary>
    /// Largest file of the folder read: a student's sixty levels with their programs are a few tens of kilobytes
    /// and a level a few, so a class of two thousand cannot make the teacher's game read gigabytes.
    /// </summary>
    public const long MaxFileBytes = 256 << 10;

    /// <summary>Files of one kind read at most: a folder stuffed with junk is read no further.</summary>
    public const int MaxFiles = 10_000;

    public string NewStudentId() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));

    /// <summary>The folder itself is the player's choice: a link there is theirs and is followed; nothing inside it is.</summary>
    public bool Exists(string folder) => Directory.Exists(Full(folder));

    public byte[]? ReadClassFile(string folder)
    {
        var path = Path.Combine(Full(folder), ClassFileName);
        return SafeFile.KindOf(path) == SafeFile.Kind.Missing ? null : SafeFile.ReadAllBytes(path, MaxFileBytes);
    }

    public bool CreateClassFile(string folder, byte[] bytes)
    {
        var root = Full(folder);
        Directory.CreateDirectory(root);
        PlainFolder(SubFolder(root, StudentsFolder, create: true));
        var path = Path.Combine(root, ClassFileName);
        if (SafeFile.KindOf(path) != SafeFile.Kind.Missing) return false;
        // Written under a random name, then moved into place only where nothing is: two first students never overwrite each other.
        var temp = SafeFile.TempPath(root, ClassFileName);
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: false);
            return true;
        }
        catch (IOException) when (SafeFile.KindOf(path) != SafeFile.Kind.Missing)
        {
            return false;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    public void WriteClassFile(string folder, byte[] bytes)
    {
        SafeFile.WriteAtomically(Path.Combine(Full(folder), ClassFileName), bytes);
    }

    public void WriteStudent(string folder, string id, byte[] bytes)
    {
        if (!IsId(id)) throw new IOException($"\"{LogText.Escape(id)}\" is not a student id");
        var root = Full(folder);
        // A class folder that went away is never made again by a write: nothing would sync what lands there.
        if (!Directory.Exists(root)) throw new DirectoryNotFoundException($"the class folder \"{root}\" is not there");
        SafeFile.WriteAtomically(Path.Combine(SubFolder(root, StudentsFolder, create: true), id + ".json"), bytes);
    }

    public IReadOnlyList<ClassFolderFile> ReadStudents(string folder) => ReadJsonFiles(folder, StudentsFolder);

    public IReadOnlyList<ClassFolderFile> ReadLevels(string folder) => ReadJsonFiles(folder, LevelsFolder);

    public string? ReadLevelOrder(string folder)
    {
        var dir = SubFolder(Full(folder), LevelsFolder, create: false);
        if (SafeFile.KindOf(dir) != SafeFile.Kind.Folder) return null;
        var path = Path.Combine(dir, OrderFileName);
        return SafeFile.KindOf(path) == SafeFile.Kind.Missing ? null : SafeFile.ReadAllText(path, MaxFileBytes);
    }

    /// <summary>Whether <paramref name="id"/> is an id this class makes: 16 lowercase hex digits.</summary>
    public static bool IsId(string id) => id.Length == 16 && id.All(char.IsAsciiHexDigitLower);

    private static List<ClassFolderFile> ReadJsonFiles(string folder, string sub)
    {
        var dir = SubFolder(Full(folder), sub, create: false);
        var kind = SafeFile.KindOf(dir);
        if (kind == SafeFile.Kind.Missing) return [];
        if (kind != SafeFile.Kind.Folder) SafeFile.RefuseUnlessFile(dir, kind == SafeFile.Kind.File ? SafeFile.Kind.Special : kind);
        var files = new List<ClassFolderFile>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.json").Order(StringComparer.Ordinal))
        {
            var fileName = Path.GetFileName(file);
            // Hidden and "~" files are temporary files of this game or of sync tools.
            if (!fileName.EndsWith(".json", StringComparison.Ordinal) || fileName.StartsWith('.') || fileName.StartsWith('~')) continue;
            var name = fileName[..^".json".Length];
            if (files.Count == MaxFiles)
            {
                files.Add(new ClassFolderFile(name, null, $"more than {MaxFiles} files in \"{sub}/\"; the rest are not read"));
                break;
            }
            try { files.Add(new ClassFolderFile(name, SafeFile.ReadAllBytes(file, MaxFileBytes), null)); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                files.Add(new ClassFolderFile(name, null, e.Message.Replace(dir + Path.DirectorySeparatorChar, sub + "/", StringComparison.Ordinal)));
            }
        }
        return files;
    }

    private static string SubFolder(string root, string sub, bool create)
    {
        var dir = Path.Combine(root, sub);
        if (create && SafeFile.KindOf(dir) == SafeFile.Kind.Missing) Directory.CreateDirectory(dir);
        if (create) PlainFolder(dir);
        return dir;
    }

    private static void PlainFolder(string dir)
    {
        var kind = SafeFile.KindOf(dir);
        if (kind != SafeFile.Kind.Folder) SafeFile.RefuseUnlessFile(dir, kind == SafeFile.Kind.File ? SafeFile.Kind.Special : kind);
    }

    private static string Full(string folder)
    {
        var f = folder.Trim();
        if (f == "~" || f.StartsWith("~/", StringComparison.Ordinal))
            f = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), f.Length > 2 ? f[2..] : "");
        return Path.TrimEndingDirectorySeparator(Path.GetFullPath(f));
    }
}
