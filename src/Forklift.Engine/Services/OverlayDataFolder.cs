namespace Forklift.Engine.Services;

/// <summary>
/// A data folder with some files replaced or added in memory, for a run that must see a file that is not
/// (or not yet) on disk. Writes stay in memory too.
/// </summary>
public sealed class OverlayDataFolder(IDataFolder inner) : IDataFolder
{
    private readonly Dictionary<string, string> files = new(StringComparer.Ordinal);

    public string Root => inner.Root;

    public OverlayDataFolder With(string relativePath, string text)
    {
        files[relativePath] = text;
        return this;
    }

    public bool Exists(string relativePath) => files.ContainsKey(relativePath) || inner.Exists(relativePath);

    public string ReadText(string relativePath) => files.TryGetValue(relativePath, out var t) ? t : inner.ReadText(relativePath);

    public byte[] ReadBytes(string relativePath) =>
        files.TryGetValue(relativePath, out var t) ? System.Text.Encoding.UTF8.GetBytes(t) : inner.ReadBytes(relativePath);

    public void WriteText(string relativePath, string text) => files[relativePath] = text;

    public IReadOnlyList<string> Files(string relativeFolder, string extension)
    {
        var prefix = relativeFolder.TrimEnd('/') + "/";
        return inner.Files(relativeFolder, extension)
            .Concat(files.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal) && k.IndexOf('/', prefix.Length) < 0 && k.EndsWith(extension, StringComparison.Ordinal)).Select(k => k[prefix.Length..]))
            .Distinct().Order(StringComparer.Ordinal).ToList();
    }
}
