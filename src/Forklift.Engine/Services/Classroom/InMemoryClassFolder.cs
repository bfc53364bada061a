/*
 * Keeps each class folder as a sorted map from relative path to bytes, looked up by the folder's
 * name. The interface's writes all go through Write, which can be made to fail and counts what it
 * stores; Put goes around both, so a test can plant files without touching the count. A folder
 * comes into being with its first file, and reads never create one.
 */
namespace Forklift.Engine.Services;

/// <summary>Class folders in memory, for tests: files by folder and relative path ("Students/x.json").</summary>
public sealed class InMemoryClassFolder : IClassFolder
{
    private readonly Dictionary<string, SortedDictionary<string, byte[]>> folders = new(StringComparer.Ordinal);
    private int made;

    /// <summary>When set, every write fails with this message.</summary>
    public string? WriteFails { get; set; }

    public int Writes { get; private set; }

    /// <summary>
    /// Counts up in 16 hex digits, so ids are predictable: the first ends in 1, the tenth in a.
    /// </summary>
    public string NewStudentId() => (++made).ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    public bool Exists(string folder) => folders.ContainsKey(folder);

    /// <summary>The file at <paramref name="path"/> in <paramref name="folder"/>, null when there is none.</summary>
    public byte[]? File(string folder, string path) => folders.TryGetValue(folder, out var f) && f.TryGetValue(path, out var b) ? b : null;

    /// <summary>Puts a file in place as another computer (or a sync tool) would.</summary>
    public void Put(string folder, string path, byte[] bytes) => Files(folder)[path] = bytes;

    public byte[]? ReadClassFile(string folder) => File(folder, "class.json");

    public bool CreateClassFile(string folder, byte[] bytes)
    {
        // Tested before Write, so an existing file gives false even while WriteFails is set.
        if (File(folder, "class.json") != null) return false;
        Write(folder, "class.json", bytes);
        return true;
    }

    public void WriteClassFile(string folder, byte[] bytes) => Write(folder, "class.json", bytes);

    public void WriteStudent(string folder, string id, byte[] bytes) => Write(folder, "Students/" + id + ".json", bytes);

    public IReadOnlyList<ClassFolderFile> ReadStudents(string folder) => In(folder, "Students/");

    public IReadOnlyList<ClassFolderFile> ReadLevels(string folder) => In(folder, "Levels/");

    public string? ReadLevelOrder(string folder) => File(folder, "Levels/order.txt") is { } b ? System.Text.Encoding.UTF8.GetString(b) : null;

    /// <summary>
    /// With prefix "Students/", the key "Students/ab.json" gives the name "ab"; the map's ordinal
    /// sorting supplies the order.
    /// </summary>
    private List<ClassFolderFile> In(string folder, string prefix) =>
        folders.TryGetValue(folder, out var f)
            ? f.Where(p => p.Key.StartsWith(prefix, StringComparison.Ordinal) && p.Key.EndsWith(".json", StringComparison.Ordinal))
                .Select(p => new ClassFolderFile(p.Key[prefix.Length..^".json".Length], p.Value, null)).ToList()
            : [];

    private void Write(string folder, string path, byte[] bytes)
    {
        // Thrown before anything changes, so a failed write leaves the count and files as they
        // were.
        if (WriteFails != null) throw new IOException(WriteFails);
        Writes++;
        // Stores a copy, so the caller may reuse its array afterwards.
        Files(folder)[path] = bytes.ToArray();
    }

    private SortedDictionary<string, byte[]> Files(string folder)
    {
        if (!folders.TryGetValue(folder, out var f)) folders[folder] = f = new(StringComparer.Ordinal);
        return f;
    }
}
