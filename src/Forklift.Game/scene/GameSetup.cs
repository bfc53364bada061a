using Forklift.Game.Levels;
using Forklift.Game.Persistence;

namespace Forklift.Game.Scenes;

/// <summary>Installs the game into a world: templates, scenes, and the reset of shared state.</summary>
public static class GameSetup
{
    public const string MainScene = InitUser.MainSceneName;

    /// <summary>
    /// Registers every template and scene, resets shared state and opens the start-up scene, which signs in
    /// when the player asked for it and then loads the main scene.
    /// </summary>
    public static void Start(World world)
    {
        // One store for the whole game: the host's preference service is where progress goes.
        GlobalVariables.UseStore(world.Services.Preferences);
        GlobalVariables.Reset();
        Presentation.LangSystem.Reset();
        GlobalVariables.UseCloudSources(world.Services.Data, world.Services.Log);
        GPGSManager.Use(world.Services.SavedGames, world.Services.Clock, world.Services.Log);
        GlobalVariables.Banad = null;
        GlobalVariables.UseAdvertising(world.Services.Advertising);
        Presentation.MusicSoundCont.Muted = false;
        Program.EnemySystem.Contacts = 0;
        Prefabs.Register(world.Templates);
        world.RegisterScene(StartSceneBuilder.SceneName, StartSceneBuilder.Build);
        world.RegisterScene(MainScene, MainSceneBuilder.Build);
        world.LoadSceneNow(StartSceneBuilder.SceneName);
        GlobalVariables.CurrentLevel = () => Loader(world)?.GetComponent<Program.CodeInter>()?.LoadedLevel ?? "";
    }

    /// <summary>Whether the main scene is loaded (it is built as soon as the start-up scene hands over).</summary>
    public static bool InMainScene(World world) => world.Scene.Name == MainScene && Loader(world) != null;

    /// <summary>The level loader on the main camera of the current scene.</summary>
    public static SimulateLevel? Loader(World world) =>
        world.Scene?.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<SimulateLevel>();

    /// <summary>
    /// Opens a level as the level menu does. Returns false (and logs why) for a level without a readable file.
    /// </summary>
    public static bool OpenLevel(World world, string levelName)
    {
        var loader = Loader(world);
        if (loader == null)
        {
            world.Services.Log.Warn($"cannot open level \"{levelName}\": the main scene is not loaded");
            return false;
        }
        // As its menu button does, locked or not: the press action itself does not look at the lock.
        if (MenuButton(world, levelName) is { } button) button.GenerateLevel();
        else loader.Simulation(levelName, 1, SimulateLevel.BuildOnArrival);
        return loader.lvl != null && loader.NowLevel == levelName;
    }

    /// <summary>The menu's button of a level, or null when the menu has none for it.</summary>
    public static Progression.MenuLevels? MenuButton(World world, string levelName)
    {
        var map = world.Scene?.FindIncludingInactive("LevelMap");
        if (map == null) return null;
        foreach (var child in map.Transform.Children)
            if (child.GameObject.GetComponent<Progression.MenuLevels>() is { } b && b.Level == levelName) return b;
        return null;
    }

    /// <summary>
    /// Opens the level editor on <paramref name="request"/>: at once before the first frame, otherwise at the
    /// end of the current frame, as any scene change.
    /// </summary>
    public static void OpenAuthoring(World world, AuthorRequest request, bool now = false)
    {
        world.RegisterScene(AuthorSceneBuilder.SceneName, s => AuthorSceneBuilder.Build(s, request));
        if (now) world.LoadSceneNow(AuthorSceneBuilder.SceneName);
        else world.LoadScene(AuthorSceneBuilder.SceneName);
    }
}
