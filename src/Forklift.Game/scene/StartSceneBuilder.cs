using Forklift.Game.Persistence;
using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>
/// The start-up scene: the logo panel (title and a short animation while the cloud read runs) and the
/// error panel of a failed sign-in. Both stand in the middle of the canvas in either window shape;
/// every position of this screen is in this file.
/// </summary>
public static class StartSceneBuilder
{
    public const string SceneName = "StartScene";

    public static void Build(Scene scene, GameSession session)
    {
        var canvas = scene.Create(SceneNames.Canvas);
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<ScreenLayout>();
        canvas.AddComponent<TermTranslator>();
        var backdrop = UiBuild.Panel(scene, "Backdrop", canvas, 360, 640, 720, 1280, Look.Slate, 0);
        backdrop.GetComponent<UiImage>()!.RaycastTarget = false;
        ScreenLayout.Place(backdrop, Placement.Fill, Placement.Fill);
        var init = canvas.AddComponent(new InitUser { Session = session });

        // Everything of the logo lies between heights 520 and 840: the middle of the short landscape canvas holds it.
        var logo = UiBuild.Group(scene, "Logo", canvas, Placement.At(Anchor.Centre, 0, 0, 720, 1280));
        UiBuild.Label(scene, "LogoTitle", logo, 360, 780, 640, 130, "FORKLIFT", 96, Look.Yellow);
        var boxes = new List<UiImage>();
        for (int i = 0; i < LogoAnimation.Boxes; i++)
            boxes.Add(UiBuild.Panel(scene, $"LogoBox{i + 1}", logo, 240 + 60 * i, 640, 40, 40, Look.SlateLight, 8).GetComponent<UiImage>()!);
        logo.AddComponent(new LogoAnimation { Squares = boxes });
        UiBuild.Label(scene, "LogoText", logo, 360, 540, 640, 50, "Reading your progress…", 28, Look.SkyBlue).Term = "Reading your progress…";

        var error = UiBuild.Panel(scene, "Error", canvas, 360, 640, 640, 620, Look.SlateLight, 36);
        error.GetComponent<UiImage>()!.Outline = Look.Vermillion;
        UiBuild.Label(scene, "ErrorTitle", error, 360, 880, 580, 100, "Cloud save is not available", 38, Look.Yellow).Term = "Cloud save is not available";
        UiBuild.Label(scene, "ErrorText", error, 360, 790, 580, 70, "The cloud folder could not be used:", 26).Term = "The cloud folder could not be used:";
        var where = UiBuild.Label(scene, "ErrorFolder", error, 360, 720, 580, 60, "", 24, Look.SkyBlue);
        error.AddComponent(new CloudFolderLabel { Label = where, Session = session });
        UiBuild.Button(scene, "TryAgainBut", error, 360, 590, 420, 88, "Try again", Look.BluishGreen, init.TryAgain, icon: "restart");
        UiBuild.Button(scene, "OfflineBut", error, 360, 470, 420, 88, "Play offline", Look.SkyBlue, init.PlayOffline, icon: "play");
        ScreenLayout.PlaceLandscape(error, Placement.At(Anchor.Centre, 0, 0, 640, 620));
        error.SetActive(false);

        init.Logo = logo;
        init.Error = error;
    }
}

/// <summary>A row of boxes lit one after another, back and forth, while the start-up waits for the cloud.</summary>
public sealed class LogoAnimation : Behaviour
{
    public const int Boxes = 5;
    public const float StepSeconds = 0.18f;

    public List<UiImage> Squares = new();
    private float time;

    protected override void Step()
    {
        time += DeltaTime;
        int n = Squares.Count;
        if (n == 0) return;
        int period = Math.Max(1, 2 * n - 2);
        int k = (int)(time / StepSeconds) % period;
        int lit = k < n ? k : period - k;
        for (int i = 0; i < n; i++)
        {
            var colour = i == lit ? Look.Orange : Look.SlatePanel;
            if (Squares[i].Color != colour) Squares[i].Color = colour;
        }
    }
}

/// <summary>Shows where the cloud folder is, its end when the path is long.</summary>
public sealed class CloudFolderLabel : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public const int MaxLength = 44;

    public UiText? Label;

    protected override void OnEnabled()
    {
        if (Label == null) return;
        var where = Session.Cloud.Service?.Location ?? "";
        Label.Text = where.Length > MaxLength ? "…" + where[^(MaxLength - 1)..] : where;
    }
}
