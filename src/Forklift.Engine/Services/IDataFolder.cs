namespace Forklift.Engine.Services;

/// <summary>
/// The game's read-only data folder. Paths are relative, with "/" as separator; a path that would
/// leave the folder is refused, so a name taken from outside (a level name on the command line)
/// cannot reach other files.
/// </summary>
public interface IDataFolder
{
    /// <summary>Absolute path of the folder, for messages and for tools that write into it.</summary>
    string Root { get; }

    bool Exists(string relativePath);

    /// <summary>Whole-file UTF-8 read. Throws <see cref="FileNotFoundException"/> or <see cref="IOException"/>.</summary>
    string ReadText(string relativePath);

    byte[] ReadBytes(string relativePath);

    /// <summary>Plain file write, for the authoring tool.</summary>
    void WriteText(string relativePath, string text);

    /// <summary>Names of the files directly in a folder of this one that end in <paramref name="extension"/>, in ordinal order; none when there is no such folder.</summary>
    IReadOnlyList<string> Files(string relativeFolder, string extension) => [];
}
