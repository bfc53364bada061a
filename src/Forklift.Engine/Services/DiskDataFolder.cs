using System.Text;

namespace Forklift.Engine.Services;

/// <summary>A data folder on disk.</summary>
public sealed class DiskDataFolder : IDataFolder
{
    public DiskDataFolder(string root) => Root = Path.GetFullPath(root);

    public string Root { get; }

    /// <summary>Resolves a relative path inside the folder, or throws when it would leave it.</summary>
    public string Resolve(string relativePath)
    {
        if (relativePath.IndexOf('\0') >= 0)
            throw new IOException($"invalid path \"{relativePath}\"");
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
            throw new IOException($"path \"{relativePath}\" leaves the data folder");
        return full;
    }

    public bool Exists(string relativePath)
    {
        try { return File.Exists(Resolve(relativePath)); }
        catch (IOException) { return false; }
    }

    public string ReadText(string relativePath) => new UTF8Encoding(false).GetString(StripBom(File.ReadAllBytes(Resolve(relativePath))));

    public byte[] ReadBytes(string relativePath) => File.ReadAllBytes(Resolve(relativePath));

    public void WriteText(string relativePath, string text)
    {
        var full = Resolve(relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text, new UTF8Encoding(false));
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

    private static byte[] StripBom(byte[] b) =>
        b.Length >= 3 && b[0] == 0xEF && b[1] == 0xBB && b[2] == 0xBF ? b[3..] : b;
}
