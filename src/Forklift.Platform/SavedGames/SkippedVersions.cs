using Forklift.Engine.Services;

namespace Forklift.Platform.SavedGames;

/// <summary>
/// The version files of one saved game that could not be read: the first few are named in the log, the
/// rest summed up in one line, so a folder filled with junk does not flood the log at every sign-in.
/// Names and reasons come from outside and are escaped and cut.
/// </summary>
internal sealed class SkippedVersions(string game)
{
    private int count;
    private string first = "";

    public void Add(string fileName, string reason, ILog log)
    {
        count++;
        var line = $"\"{LogText.Escape(fileName)}\": {LogText.Escape(Fold(reason))}";
        if (count == 1) first = line;
        if (count <= CloudFolderSavedGames.SkipsNamed) log.Warn($"cloud save \"{game}\": the version {line} is skipped");
    }

    public void Summarise(ILog log)
    {
        if (count > CloudFolderSavedGames.SkipsNamed)
            log.Warn($"cloud save \"{game}\": {count} files are not saved games and are skipped; first: {first}");
    }

    /// <summary>A message of several lines as one.</summary>
    internal static string Fold(string message) =>
        string.Join(" ", message.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
}
