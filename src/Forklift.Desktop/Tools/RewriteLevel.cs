using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Scenes;

namespace Forklift.Desktop.Tools;

/// <summary>
/// --rewrite-level: reads a level of the data folder into the level editor and saves it again, without a
/// window, and prints one line. Exit 0 when the file was written, 2 with the reason when not.
/// </summary>
public static class RewriteLevel
{
    public static int Run(string level, string dataDir, TextWriter output)
    {
        if (!Directory.Exists(dataDir))
        {
            output.WriteLine($"not written: data folder \"{dataDir}\" not found");
            return 2;
        }
        var data = new DiskDataFolder(dataDir);
        var log = new MemoryLog();
        var store = new InMemoryPreferenceStore();
        var host = new HeadlessHost(new GameServices
        {
            Data = data,
            Preferences = store,
            Localization = new LocalizationPackage("en-US", store, data, log),
            Log = log,
        });
        var session = GameSetup.Start(host.World);
        bool written = LevelRewrite.Run(host, session, new AuthorRequest(level, data, Own: false), out var line);
        output.WriteLine(written ? line : "not written: " + line);
        return written ? 0 : 2;
    }
}
