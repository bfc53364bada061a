using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>
/// The way out of the game from the menu: the <c>QuitBut</c> button ends the game at once (the host saves on
/// the way out, as a close of the window does), and Escape on the bare menu asks "Quit the game?" first, since
/// Escape is also the key that goes back. Yes ends the game; No, Escape or a tap beside the box closes the question.
/// </summary>
public sealed class QuitDialog : Behaviour
{
    public const string ButtonName = "QuitBut", YesName = "QuitYesBut", NoName = "QuitNoBut";
    public const string QuestionTerm = "Quit the game?";
    /// <summary>Portrait: in the top bar, left of the gear; landscape: left of the cloud button in the menu's button row.</summary>
    public const float ButtonX = 554, ButtonY = 1200, ButtonWidth = 90, ButtonHeight = 80;
    public static readonly Placement ButtonLandscape = Placement.At(Anchor.BottomRight, -488, MenuScreen.LandscapeButtonRowY, 120, 80);
    private const float BoxWidth = 560, BoxHeight = 300, CenterY = 640;

    public GameObject? Panel;
    private long openedFrame = -1;

    public bool IsOpen => Panel is { ActiveSelf: true };

    public static QuitDialog Build(Scene scene, GameObject menu, MusicSoundCont sound)
    {
        var world = scene.World;
        var button = UiBuild.Button(scene, ButtonName, menu, ButtonX, ButtonY, ButtonWidth, ButtonHeight, "", Look.SlateLight,
            () => { sound.PlaySound(); world.RequestExit(); }, Look.Paper, icon: "exit");
        ScreenLayout.PlaceLandscape(button, ButtonLandscape);

        var root = UiBuild.Group(scene, "QuitRoot", menu);
        var dialog = root.AddComponent(new QuitDialog());
        var group = UiBuild.Group(scene, "QuitDialog", root, Placement.At(Anchor.Centre, 0, 0, 720, 1280));
        dialog.Panel = group;
        var shade = UiBuild.Panel(scene, "QuitShade", group, 360, 640, 720, 1280, new Color4(0, 0, 0, 0.6f), 0);
        ScreenLayout.PlaceLandscape(shade, Placement.Fill);
        shade.AddComponent(new UiButton { ShowsHover = false }).AddListener(dialog.Close);
        var box = UiBuild.Panel(scene, "QuitBox", group, 360, CenterY, BoxWidth, BoxHeight, Look.SlateLight, 36);
        ScreenLayout.PlaceLandscape(box, InCentre(360, CenterY, BoxWidth, BoxHeight));
        box.GetComponent<UiImage>()!.Outline = Look.SkyBlue;
        box.AddComponent(new UiButton { ShowsHover = false }); // a tap on the box itself stays on it
        var question = UiBuild.Label(scene, "QuitQuestion", box, 360, CenterY + 70, BoxWidth - 40, 70, QuestionTerm, 38, Look.Yellow);
        question.Term = QuestionTerm;
        ScreenLayout.PlaceLandscape(question.GameObject, InCentre(360, CenterY + 70, BoxWidth - 40, 70));
        var yes = UiBuild.Button(scene, YesName, box, 360 - 130, CenterY - 60, 220, 80, "Yes", Look.Orange,
            () => { sound.PlaySound(); world.RequestExit(); }, icon: "exit");
        ScreenLayout.PlaceLandscape(yes, InCentre(360 - 130, CenterY - 60, 220, 80));
        var no = UiBuild.Button(scene, NoName, box, 360 + 130, CenterY - 60, 220, 80, "No", Look.SkyBlue,
            () => { sound.PlaySound(); dialog.Close(); }, icon: "close");
        ScreenLayout.PlaceLandscape(no, InCentre(360 + 130, CenterY - 60, 220, 80));
        group.SetActive(false);
        return dialog;
    }

    /// <summary>The landscape place of an element built at portrait (x, y) in the group centred on the canvas.</summary>
    private static Placement InCentre(float x, float y, float w, float h) => Placement.At(Anchor.Centre, x - 360, y - 640, w, h);

    public void Open()
    {
        // Over whatever else the menu holds.
        Transform.SetAsLastSibling();
        Panel?.SetActive(true);
        openedFrame = World.Time.FrameCount;
    }

    public void Close() => Panel?.SetActive(false);

    /// <summary>The question belongs to the menu: leaving the menu takes it away.</summary>
    protected override void OnDisabled() => Close();

    protected override void Step()
    {
        // The Escape that opened the question is not also the one that closes it.
        if (!IsOpen || openedFrame == World.Time.FrameCount) return;
        if (World.Input.WasPressed(Key.Escape)) Close();
        else if (World.Input.WasPressed(Key.Enter)) World.RequestExit();
    }
}
