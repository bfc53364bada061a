using System.Text;

namespace Forklift.Engine.Services;

/// <summary>
/// A data folder on disk. Reads are guarded against what a player's machine may hold in place of a data
/// file: links are followed before the check that the file lies inside the folder (so a link cannot reach
/// other files), a file of length 0 is not opened (a FIFO would wait for ever, a device such as /dev/zero
/// never ends; both report 0, as an empty file does), and a file above the size cap is refused.
/// </summary>
public sealed class DiskDataFolder : IDataFolder
{
    /// <summary>Largest text file read (levels, languages, terms, conversations are a few kilobytes).</summary>
    public const long MaxTextBytes = 1 << 20;

    /// <summary>Largest binary file read.</summary>
    public const long MaxBinaryBytes = 64L << 20;

    /// <summary>Links followed in a row before a path is taken for a loop.</summary>
    private const int MaxLinks = 40;

    private string? realRoot;

    public DiskDataFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>Resolves a relative path inside the folder, or throws when it would leave it (links are not followed here).</summary>
    public string Resolve(string relativePath)
    {
        if (relativePath.IndexOf('\0') >= 0)
            throw new IOException($"invalid path \"{relativePath}\"");
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        if (!IsInside(full, Root))
            throw new IOException($"path \"{relativePath}\" leaves the data folder");
        return full;
    }

    public bool Exists(string relativePath)
    {
        try { return File.Exists(ResolveForRead(relativePath)); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    public string ReadText(string relativePath) =>
        new UTF8Encoding(false).GetString(StripBom(Read(relativePath, MaxTextBytes)));

    public byte[] ReadBytes(string relativePath) => Read(relativePath, MaxBinaryBytes);

    /// <summary>
    /// Writes a file of the folder through a new file renamed over it (<see cref="SafeFile.WriteAtomically"/>):
    /// a link at the path is refused rather than written through, and so is a folder on the way that leads out.
    /// </summary>
    public void WriteText(string relativePath, string text)
    {
        var full = Resolve(relativePath);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        realRoot ??= RealPath(Root);
        if (!IsInside(Path.Combine(RealPath(dir), Path.GetFileName(full)), realRoot))
            throw new IOException($"path \"{relativePath}\" leads out of the data folder");
        SafeFile.WriteAtomically(full, new UTF8Encoding(false).GetBytes(text));
    }

    public IReadOnlyList<string> Files(string relativeFolder, string extension)
    {
        try
        {
            var dir = Resolve(relativeFolder);
            if (!Directory.Exists(dir)) return [];
            return Directory.EnumerateFiles(dir)
                .Select(f => Path.GetFileName(f))
                .Where(n => n.EndsWith(extension, StringComparison.Ordinal))
                .Order(StringComparer.Ordinal)
                .ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
    }

    /// <summary>The real file behind a relative path, links resolved, or an exception when it lies outside the folder.</summary>
    private string ResolveForRead(string relativePath)
    {
        var full = Resolve(relativePath);
        realRoot ??= RealPath(Root);
        var real = RealPath(full);
        if (!IsInside(real, realRoot))
            throw new IOException($"path \"{relativePath}\" leads out of the data folder");
        return real;
    }

    private byte[] Read(string relativePath, long cap)
    {
        var path = ResolveForRead(relativePath);
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            if (Directory.Exists(path)) throw new IOException($"\"{relativePath}\" is a folder, not a file");
            throw new FileNotFoundException($"there is no file \"{relativePath}\"", path);
        }
        if (info.Length == 0) throw new IOException($"\"{relativePath}\" is empty or not a regular file");
        if (info.Length > cap) throw new IOException($"\"{relativePath}\" is larger than {SafeFile.Size(cap)} ({info.Length} bytes)");

        // Opened without following a link and checked again as opened: what lies there may have changed since.
        try { return SafeFile.ReadAllBytes(path, cap); }
        catch (FileTooLargeException)
        {
            throw new IOException($"\"{relativePath}\" is larger than {SafeFile.Size(cap)}");
        }
    }

    private static bool IsInside(string full, string root)
    {
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal);
    }

    /// <summary>An absolute path with every link along it replaced by what it points to, as far as the path exists.</summary>
    internal static string RealPath(string full)
    {
        int links = 0;
        return RealPath(Path.GetFullPath(full), ref links);
    }

    private static string RealPath(string full, ref int links)
    {
        var root = Path.GetPathRoot(full) ?? "";
        var current = root;
        var parts = full[root.Length..].Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        foreach (var part in parts)
        {
            var next = Path.Combine(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > MaxLinks) throw new IOException($"\"{full}\": too many links in a row");
            // The folder holding the link is already real, so ".." in a relative target is taken from there.
            current = RealPath(Path.GetFullPath(Path.IsPathRooted(target) ? target : Path.Combine(current, target)), ref links);
        }
        return current;
    }

    private static byte[] StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b[3..] : b;
}
