using Forklift.Game.Levels.Format;

namespace Forklift.Game.Classroom;

/// <summary>
/// The teacher's levels of a class folder, "Levels/&lt;name&gt;.json" made with the level editor: in the order
/// of "Levels/order.txt" (one name a line; a name without a file, a repeat or a "#" line is passed over), the
/// rest by name. A name the game ships is always the shipped level, and one of the player's own levels stays
/// theirs, so both are left out here.
/// </summary>
public static class ClassLevels
{
    public const int MaxLevels = 500;

    public static IReadOnlyList<string> Names(IClassFolder files, string folder, IDataFolder data, ILog log) => Names(files, folder, data, null, log);

    /// <summary>As above; a name the player's own levels hold (<paramref name="own"/>) stays theirs too.</summary>
    public static IReadOnlyList<string> Names(IClassFolder files, string folder, GameServices services, ILog log) => Names(files, folder, services.Data, services.OwnLevels, log);

    private static IReadOnlyList<string> Names(IClassFolder files, string folder, IDataFolder data, IDataFolder? own, ILog log)
    {
        IReadOnlyList<ClassFolderFile> found;
        string? order;
        try
        {
            found = files.ReadLevels(folder);
            order = files.ReadLevelOrder(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"class \"{LogText.Escape(folder)}\": Levels/ cannot be read: {LogText.Escape(StudentFile.Fold(e.Message))}");
            return [];
        }
        var present = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in found)
            if (f.Bytes != null && LevelName.IsUsable(f.Name) && !data.Exists(LevelFile.PathOf(f.Name)) && own?.Exists(LevelFile.PathOf(f.Name)) != true) present.Add(f.Name);
        var names = new List<string>();
        if (order != null)
            foreach (var line in order.Split('\n'))
            {
                var name = line.Trim();
                if (name.Length == 0 || name.StartsWith('#') || !present.Remove(name)) continue;
                names.Add(name);
            }
        names.AddRange(present);
        return names.Count > MaxLevels ? names[..MaxLevels] : names;
    }

    /// <summary>The level file of a class level as a read-only data folder holding just "Levels/&lt;name&gt;.json", for the level's build.</summary>
    public static IDataFolder? FolderOf(IClassFolder files, string folder, string level)
    {
        try
        {
            foreach (var f in files.ReadLevels(folder))
                if (f.Name == level && f.Bytes != null) return new OneLevel(folder, LevelFile.PathOf(level), f.Bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return null;
    }

    private sealed class OneLevel(string root, string path, byte[] bytes) : IDataFolder
    {
        public string Root => root;
        public bool Exists(string relativePath) => relativePath == path;
        public string ReadText(string relativePath) => System.Text.Encoding.UTF8.GetString(ReadBytes(relativePath));
        public byte[] ReadBytes(string relativePath) => relativePath == path ? bytes : throw new FileNotFoundException($"there is no file \"{relativePath}\"");
        public void WriteText(string relativePath, string text) => throw new IOException("a class level is the teacher's: it is not written here");
    }
}
