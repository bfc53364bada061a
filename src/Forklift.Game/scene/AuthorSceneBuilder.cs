using Forklift.Engine.Maths;
using Forklift.Game.Levels.Authoring;
using Forklift.Game.Levels.Format;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>What the level editor is opened on: a level name and the folder its file lives in.</summary>
/// <param name="Level">The level being made; its file is "Levels/" + name + ".json" in <paramref name="Folder"/>.</param>
/// <param name="Folder">The game's data folder for a designer, the player's own levels folder for a player.</param>
/// <param name="Own">True for a player's own level: the editor refuses names of shipped levels.</param>
public sealed record AuthorRequest(string Level, IDataFolder Folder, bool Own);

/// <summary>
/// The authoring scene: the same level parents, templates and forklift as the main scene, seen straight
/// from above, with the level writer on the main camera.
/// </summary>
public static class AuthorSceneBuilder
{
    public const string SceneName = "AuthorScene";

    /// <summary>Height of the camera above the floor; far above the tallest shelf.</summary>
    public const float CameraHeight = 30f;

    /// <summary>Where the forklift waits until it is placed: far off the floor, as in the main scene.</summary>
    public static readonly Vector3 Parked = new(100, 100, 100);

    public static void Build(Scene scene, GameSession session, AuthorRequest request)
    {
        var stelages = scene.Create(SceneNames.Shelves);
        var boxes = scene.Create(SceneNames.Boxes);
        var palettes = scene.Create(SceneNames.Pallets);
        var plits = scene.Create(SceneNames.Tiles);
        var enemies = scene.Create(SceneNames.Enemies);
        var player = Prefabs.Forklift(scene);
        player.Transform.Position = Parked;

        // Looking straight down with +x up the screen, as the level view looks along +x.
        var cam = scene.Create(SceneNames.MainCamera);
        cam.Tag = SceneTags.MainCamera;
        cam.Transform.Position = new Vector3(0, CameraHeight, 0);
        cam.Transform.Rotation = Euler.ToQuaternion(90, 90, 0);
        var camera = cam.AddComponent(new Camera { Orthographic = true, OrthographicSize = 6f, Background = Look.Slate, Far = 100f });
        var writer = cam.AddComponent(new WriteJsonScene
        {
            Level = request.Level,
            Folder = request.Folder,
            Pal = palettes,
            Stel = stelages,
            Bo = boxes,
            Player = player,
            Pli = plits,
            Enemies = enemies,
            Session = session,
        });
        // The writer fills the goal check's pallet list as the loader does; here it never runs: it judges nothing, and there is no level screen to switch.
        writer.Check = cam.AddComponent(new PaletteCheck { Facts = LevelFacts.None, Screen = new LevelScreenSwitch() });
        writer.Check.Enabled = false;

        var canvas = scene.Create(SceneNames.Canvas);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent(new ScreenLayout { mainCamera = camera });
        var author = cam.AddComponent(new LevelAuthor { Writer = writer, Request = request, Replay = cam.AddComponent<TrialReplay>() });
        AuthorScreen.Build(scene, canvas, author);
        // A level that is already there opens as it is.
        if (request.Folder.Exists(LevelFile.PathOf(request.Level))) author.ReadLevel();
    }
}
