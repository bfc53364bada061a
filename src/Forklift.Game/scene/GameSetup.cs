using Forklift.Game.Levels.Building;
using Forklift.Game.Persistence;

namespace Forklift.Game.Scenes;

/// <summary>Installs the game into a world: a fresh session, the templates and the scenes.</summary>
public static class GameSetup
{
    public const string MainScene = InitUser.MainSceneName;

    /// <summary>
    /// Makes the session of a new game over the world's services, registers every template and scene with
    /// it and opens the start-up scene, which signs in when the player asked for it and then loads the main
    /// scene. Everything the game keeps lives in the returned session.
    /// </summary>
    public static GameSession Start(World world)
    {
        var session = new GameSession(world.Services);
        Prefabs.Register(world.Templates, session);
        world.RegisterScene(StartSceneBuilder.SceneName, s => StartSceneBuilder.Build(s, session));
        world.RegisterScene(MainScene, s => MainSceneBuilder.Build(s, session));
        world.LoadSceneNow(StartSceneBuilder.SceneName);
        return session;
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
        // From inside a level (a script, the headless host, a test) the menu's way would build over the open
        // level's objects: that level is saved and cleared first, as Next level does.
        if (loader.NowLevel != "" && loader.Screen.State != LevelScreenState.Menu)
        {
            loader.Session.SavePoint();
            loader.Simulation(levelName, 2, SimulateLevel.ClearOnArrival);
        }
        // As its menu button does, locked or not: the press action itself does not look at the lock.
        else if (MenuButton(world, levelName) is { } button) button.GenerateLevel();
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
    public static void OpenAuthoring(World world, GameSession session, AuthorRequest request, bool now = false)
    {
        world.RegisterScene(AuthorSceneBuilder.SceneName, s => AuthorSceneBuilder.Build(s, session, request));
        if (now) world.LoadSceneNow(AuthorSceneBuilder.SceneName);
        else world.LoadScene(AuthorSceneBuilder.SceneName);
    }
}
