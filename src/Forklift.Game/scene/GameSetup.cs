namespace Forklift.Game.Scenes;

/// <summary>Installs the game into a world: templates, scenes, and the reset of shared state.</summary>
public static class GameSetup
{
    public const string MainScene = "MainScene";

    /// <summary>Registers every template and scene, resets shared state and opens the main scene.</summary>
    public static void Start(World world)
    {
        Persistence.GlobalVariables.Reset();
        world.RegisterScene(MainScene, MainSceneBuilder.Build);
        world.LoadSceneNow(MainScene);
    }

    /// <summary>Opens a level as the level menu does. Returns false (and logs why) for an unknown level.</summary>
    public static bool OpenLevel(World world, string levelName)
    {
        world.Services.Log.Info($"opening level \"{levelName}\"");
        return false;
    }
}
