using Forklift.Engine.Maths;

namespace Forklift.Game.Cameras;

/// <summary>Switches the camera between the level view and an overview straight down on the floor.</summary>
public sealed class MovingCamera : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    /// <summary>The screen's one owner of what shows: the overview hides the level, leaving it shows the level again.</summary>
    public required Scenes.LevelScreenSwitch Screen { get; init; }

    public GameObject? SecondCamera;
    public GameObject? ParentPoint;
    public GameObject? ScenePoint;

    /// <summary>The scene's start creates the advertising banner and shows it.</summary>
    protected override void Started()
    {
        Session.Progress.InitBanAd();
        Session.Progress.Banad?.Show();
    }

    /// <summary>Enters the overview: hides the interface and looks straight down from the remembered position.</summary>
    public void Increase()
    {
        Screen.Show(Scenes.LevelScreenState.Overview);
        Transform.SetParent(ScenePoint?.Transform, keepWorld: true);
        if (SecondCamera != null) Transform.Position = SecondCamera.Transform.Position;
        Transform.Rotation = LevelFraming.OverviewRotation;
    }

    /// <summary>Leaves the overview for the level view, remembering where the overview ended.</summary>
    public void Remote()
    {
        Screen.Show(Screen.AfterOverview);
        if (SecondCamera != null) SecondCamera.Transform.Position = Transform.Position;
        Transform.SetParent(ParentPoint?.Transform, keepWorld: true);
        Transform.LocalPosition = Vector3.Zero;
        SetStartRotation(GameObject);
    }

    public static void SetStartRotation(GameObject obj) => obj.Transform.LocalRotation = Euler.ToQuaternion(0, 90, 0);
}
