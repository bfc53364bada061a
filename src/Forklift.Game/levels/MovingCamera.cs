using Forklift.Engine.Maths;

namespace Forklift.Game.Levels;

/// <summary>Switches the camera between the level view and an overview straight down on the floor.</summary>
public sealed class MovingCamera : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public GameObject? SecondCamera;
    public GameObject? ParentPoint;
    public GameObject? ScenePoint;
    public GameObject? CamRec;
    public GameObject? _Canvas;
    public GameObject? WinObj;
    public GameObject? _Menu;

    /// <summary>The scene's start creates the advertising banner and shows it.</summary>
    protected override void Started()
    {
        Session.Progress.InitBanAd();
        Session.Progress.Banad?.Show();
    }

    /// <summary>Enters the overview: hides the interface and looks straight down from the remembered position.</summary>
    public void Increase()
    {
        if (_Canvas != null)
            foreach (var child in _Canvas.Transform.Children.ToList())
                child.GameObject.SetActive(false);
        CamRec?.SetActive(true);
        Transform.SetParent(ScenePoint?.Transform, keepWorld: true);
        if (SecondCamera != null) Transform.Position = SecondCamera.Transform.Position;
        Transform.Rotation = Euler.ToQuaternion(90, 180, 0);
    }

    /// <summary>Leaves the overview for the level view, remembering where the overview ended.</summary>
    public void Remote()
    {
        if (_Canvas != null)
            foreach (var child in _Canvas.Transform.Children.ToList())
                child.GameObject.SetActive(true);
        CamRec?.SetActive(false);
        WinObj?.SetActive(false);
        _Menu?.SetActive(false);
        if (SecondCamera != null) SecondCamera.Transform.Position = Transform.Position;
        Transform.SetParent(ParentPoint?.Transform, keepWorld: true);
        Transform.LocalPosition = Vector3.Zero;
        SetStartRotation(GameObject);
    }

    public static void SetStartRotation(GameObject obj) => obj.Transform.LocalRotation = Euler.ToQuaternion(0, 90, 0);
}
