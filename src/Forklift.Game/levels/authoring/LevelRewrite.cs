using Forklift.Game.Levels.Format;
using Forklift.Game.Scenes;

namespace Forklift.Game.Levels.Authoring;

/// <summary>
/// The scripted round trip of the level editor: the level is read into the authoring scene and saved
/// again, exactly as setting the writer's Read and then its Save flag does.
/// </summary>
public static class LevelRewrite
{
    /// <summary>
    /// Runs the round trip in <paramref name="host"/>, whose game <paramref name="session"/> is set up; true when the file was written.
    /// <paramref name="line"/> is the one line to show: what was written, or why nothing was.
    /// </summary>
    public static bool Run(HeadlessHost host, GameSession session, AuthorRequest request, out string line)
    {
        GameSetup.OpenAuthoring(host.World, session, request, now: true);
        var writer = host.Scene.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<WriteJsonScene>();
        if (writer == null)
        {
            line = "the authoring scene has no level writer";
            return false;
        }

        writer.Read = true;
        host.WaitUntil(() => !writer.Read, 10, "the level was read");
        if (writer.Failed)
        {
            line = writer.Message;
            return false;
        }
        writer.Save = true;
        host.WaitUntil(() => !writer.Save, 10, "the level was saved");
        line = writer.Failed ? writer.Message : $"wrote \"{request.Folder.Root}/{LevelFile.PathOf(request.Level)}\": {writer.Message}";
        return !writer.Failed;
    }
}
