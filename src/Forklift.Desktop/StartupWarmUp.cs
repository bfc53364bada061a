using Forklift.Engine;
using Forklift.Engine.Services;
using Forklift.Game.Scenes;

namespace Forklift.Desktop;

/// <summary>
/// Plays the game's start once, headless, on another thread while the main thread opens the store, the sound
/// and the window: the start scene, the hand-over and a few frames of the menu, in a world of its own with
/// in-memory services over the same read-only data folder. The main thread then finds that code compiled and
/// the menu's music read, so its start scene and first menu frame wait for neither. Nothing of this world is
/// kept or written: no store, no save folder, no cloud or class folder.
/// </summary>
internal static class StartupWarmUp
{
    /// <summary>Frames of the menu played after the hand-over: the music starts in the second.</summary>
    public const int MenuFrames = 3;

    public static Task Start(string dataDir) => Task.Run(() => Run(dataDir));

    private static void Run(string dataDir)
    {
        try
        {
            var data = new DiskDataFolder(dataDir);
            var log = new MemoryLog();
            var host = new HeadlessHost(new GameServices
            {
                Data = data,
                Log = log,
                Localization = new LocalizationPackage("en_US", new InMemoryPreferenceStore(), data, log),
            });
            GameSetup.Start(host.World);
            if (host.RunUntil(() => GameSetup.InMainScene(host.World), 600)) host.Frames(MenuFrames);
        }
        catch (Exception)
        {
            // Only a head start: the real start does the same work on the main thread and reports what fails there.
        }
    }
}
