namespace Forklift.Engine.Services;

/// <summary>A file of a class folder as it was read: its bytes, or why it could not be read (one line).</summary>
public sealed record ClassFolderFile(string Name, byte[]? Bytes, string? Problem);

/// <summary>
/// A class's shared folder (kept in sync by a tool the school already uses): "class.json", one file per
/// student in "Students/", and the teacher's levels in "Levels/". Every operation names the folder, so one
/// service serves whichever folder the player joins. Reads refuse links, special files and oversized files;
/// writes go through a new file renamed over the old one and never through a link. Failures are
/// <see cref="IOException"/>s with a one-line message.
/// </summary>
public interface IClassFolder
{
    /// <summary>A new student id nobody else can have made: random, lowercase hex.</summary>
    string NewStudentId();

    /// <summary>Whether <paramref name="folder"/> is there as a plain folder.</summary>
    bool Exists(string folder);

    /// <summary>"class.json", or null when the folder has none.</summary>
    byte[]? ReadClassFile(string folder);

    /// <summary>Makes "class.json" (and the folder with its "Students/") unless one is there: false when it was.</summary>
    bool CreateClassFile(string folder, byte[] bytes);

    /// <summary>Replaces "class.json".</summary>
    void WriteClassFile(string folder, byte[] bytes);

    /// <summary>Writes "Students/&lt;id&gt;.json": the only file a student's game ever writes there.</summary>
    void WriteStudent(string folder, string id, byte[] bytes);

    /// <summary>Every "*.json" of "Students/" (name without ".json"), in ordinal order; none without the folder.</summary>
    IReadOnlyList<ClassFolderFile> ReadStudents(string folder);

    /// <summary>Every "*.json" of "Levels/" (name without ".json"), in ordinal order; none without the folder.</summary>
    IReadOnlyList<ClassFolderFile> ReadLevels(string folder);

    /// <summary>"Levels/order.txt", or null when there is none.</summary>
    string? ReadLevelOrder(string folder);
}
