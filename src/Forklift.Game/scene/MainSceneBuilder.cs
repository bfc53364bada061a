namespace Forklift.Game.Scenes;

/// <summary>The main scene: the level menu and every level, assembled in code.</summary>
public static class MainSceneBuilder
{
    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0, 10, 0);
        cam.Transform.Rotation = Engine.Maths.Euler.ToQuaternion(90, 90, 0);
        var canvas = scene.Create("Canvas");
        canvas.AddComponent<UiCanvas>();
    }
}
