using Forklift.Engine.Dialogue;
using Forklift.Engine.Maths;
using Forklift.Game.Cameras;
using Forklift.Game.Levels.Building;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// The main scene: the level menu and every level, assembled in code. With <see cref="LevelScreen"/> and
/// <see cref="ScreenLayout"/> the only place that knows where things stand on the screen, in portrait
/// (the floor above, the run controls across the middle, the editor below) and in landscape (the floor
/// on the left, the run controls and the editor in a column on the right).
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>
    /// Where the level view looks from until a level is framed: high behind the floor's −x edge, pitched
    /// down 70° (steep, so that tall shelves hide little of the cells behind them). <see cref="LevelFraming"/>
    /// moves it for each level and window so the whole floor fits the part of the screen left for it.
    /// </summary>
    public static readonly Vector3 CamPointPosition = new(-11.82f, 15.98f, 0f);
    public static readonly Quaternion CamPointRotation = Euler.ToQuaternion(70, 90, 0) * Quaternion.Inverse(Euler.Yaw(90));

    /// <summary>The first overview position: straight above the middle of the floor.</summary>
    public static readonly Vector3 OverviewStart = new(0f, 14f, 0f);

    public static void Build(Scene scene, GameSession session)
    {
        var background = scene.Create(SceneNames.Background);
        var camPoint = scene.Create(SceneNames.CamPoint);
        camPoint.Transform.Position = CamPointPosition;
        camPoint.Transform.Rotation = CamPointRotation;
        var scenePoint = scene.Create("ScenePoint");
        var secondCamera = scene.Create("SecondCamera");
        secondCamera.Transform.Position = OverviewStart;

        var stelages = scene.Create(SceneNames.Shelves);
        var boxes = scene.Create(SceneNames.Boxes);
        var palettes = scene.Create(SceneNames.Pallets);
        var plits = scene.Create(SceneNames.Tiles);
        var enemies = scene.Create(SceneNames.Enemies);
        var hall = scene.Create("Backdrop");
        hall.AddComponent(new Model { Template = ModelKeys.Backdrop, Visible = false });
        hall.AddComponent(new HallBackdrop { Tiles = plits });
        var player = Prefabs.Forklift(scene);
        player.Transform.Position = new Vector3(100, 100, 100);
        var (lane, streams) = BuildCubes(scene, background);

        // The camera waits in the menu pose: under "Background" at height 10, yaw 90.
        var cam = scene.Create(SceneNames.MainCamera, background.Transform);
        cam.Tag = SceneTags.MainCamera;
        cam.Transform.LocalPosition = new Vector3(0, 10, 0);
        cam.Transform.LocalRotation = Euler.ToQuaternion(0, 90, 0);
        var camera = cam.AddComponent(new Camera { FieldOfView = 60f, Background = Look.Slate });

        var canvas = scene.Create(SceneNames.Canvas);
        canvas.AddComponent<UiCanvas>();
        // First of the canvas's behaviours: every other one sees this frame's layout.
        var layout = canvas.AddComponent(new ScreenLayout { mainCamera = camera });
        var lang = canvas.AddComponent(new LangSystem { Session = session });
        // The screen's controls are made with their actions, so the components they act on exist (unattached) first.
        // The one owner of what the screen shows; it gets the screen's parts once they are made.
        var screen = new LevelScreenSwitch { ChosenSpeed = () => RunPreferences.Speed(scene.World.Services.Preferences) };
        var sim = new SimulateLevel
        {
            Session = session, Screen = screen, ParentPoint = camPoint, Backgr = background, Obst = stelages, Boxes = boxes, Palt = palettes,
            pl = player, Plit = plits, Ene = enemies,
        };
        var code = new CodeInter { Session = session, Screen = screen };
        var moving = new MovingCamera { SecondCamera = secondCamera, Session = session, Screen = screen };
        // Per-level keys follow the level this scene's interpreter has loaded; none once the scene is gone.
        session.Progress.CurrentLevel = () => code.IsAttached && !code.GameObject.IsRemoved ? code.LoadedLevel : "";
        var ui = LevelScreen.Build(scene, canvas, new LevelScreen.Controls(sim, code, moving, lang, secondCamera, session, screen));
        lang.flags = ["flag-ru", "flag-en"];
        (lane.camera, lane.layout) = (camera, layout);
        foreach (var cube in streams) cube.camera = cam;
        lang.langButtonImg = ui.LangFlag;

        // Components in the order their hooks should run each frame: the loader, the interpreter, the turns, the goal check.
        cam.AddComponent(sim);
        cam.AddComponent(code);
        var turns = cam.AddComponent<TurnSystem>();
        var check = cam.AddComponent(new PaletteCheck { Facts = session.Facts, Screen = screen });
        cam.AddComponent(moving);
        cam.AddComponent<LetterboxFit>();
        cam.AddComponent<CameraConstantWidth>();
        cam.AddComponent(new SeeThroughShelves { Stelages = stelages, Player = player, Watched = [boxes, palettes, enemies] });
        cam.AddComponent(new LevelFraming
        {
            ParentPoint = camPoint,
            SecondCamera = secondCamera,
            ScenePoint = scenePoint,
            Viewport = () => layout.InWindow(layout.LevelRect),
            OverviewViewport = () => layout.InWindow(layout.OverviewRect),
        });
        var sound = SoundSetup.Install(scene, cam, session);
        foreach (var star in new[] { ui.Win.FStar, ui.Win.SStar, ui.Win.TStar }) star?.AddComponent<Pop>();
        ui.Win._KeysWonText?.GameObject.AddComponent<Pop>();
        canvas.AddComponent(new WinCelebration { WinPanel = ui.WinUI, Win = ui.Win, Layout = layout });
        ui.Win.Check = check;
        ui.Win.Sound = sound;
        ui.Win.Gates = ui.MenuParts.Gates;
        // The banner first, so that the open settings panel is drawn over it.
        BannerStrip.Build(scene, ui.Menu, session);
        var settings = SettingsPanel.Build(scene, ui.Menu, sound, ui.LangBut);
        if (scene.World.Services.OwnLevels != null)
            settings.AddEntry(OwnLevelsSection.SettingsEntryName, "Level editor", () => OwnLevelsSection.OpenNew(scene.World, session), half: true);
        AddShowBuildEntry(scene, settings, sound);
        var quit = QuitDialog.Build(scene, ui.Menu, sound);

        sim.Shadow = ui.Shadow;
        sim.Dial = ui.Dial;
        sim.StBut = ui.StBut;
        sim.x1But = ui.x1But;
        sim.x3But = ui.x3But;
        sim.x5But = ui.x5But;
        sim.Hint1Text = ui.Hint1Text;
        sim.Hint2Text = ui.Hint2Text;

        code.Player = player;
        code.FFrontPoint = player.Transform.Find(SceneNames.FirstFrontSensor)?.GameObject;
        code.SFrontPoint = player.Transform.Find(SceneNames.SecondFrontSensor)?.GameObject;
        code.FrontPoint = code.FFrontPoint;
        code.BackPoint = player.Transform.Find(SceneNames.BackSensor)?.GameObject;
        code.LeftPoint = player.Transform.Find(SceneNames.LeftSensor)?.GameObject;
        code.RightPoint = player.Transform.Find(SceneNames.RightSensor)?.GameObject;
        code.ForkObj = player.Transform.Find(SceneNames.Fork)?.GameObject;
        code.Floor = player.Transform.Find(SceneNames.DropSpot)?.GameObject;
        code.BoxParent = boxes;
        code.Pli = plits;
        code.Pal = palettes;
        code.Bo = boxes;
        code.Stel = stelages;
        code.Backgr = background;
        code.Ene = enemies;
        foreach (var o in player.SelfAndDescendants())
            if (o.GetComponent<DirectionPoint>() is { } sensor) sensor.code = code;
        code.TCount = ui.TCount;
        Editor.EditorBuilder.Build(scene, ui.ComIn, code);
        ui.PlaceBlockCount(code.CCount);
        var lesson = UiBuild.Label(scene, "WinLesson", ui.ComIn, 360, 300, 600, 320, "", 28, Look.SkyBlue);
        var lessonText = lesson.GameObject.AddComponent(new LessonText { Text = lesson, Loader = sim, Session = session });
        BuildLessonButton(scene, ui.ComIn, lessonText);
        foreach (var button in ui.MenuParts.Buttons) button.WinLesson = lesson;

        turns.Enemies = enemies;
        check.WinUI = ui.WinUI;
        check.Enabled = false;

        moving.ParentPoint = camPoint;
        moving.ScenePoint = scenePoint;

        cam.GetComponent<LevelFraming>()!.Pan = ui.OverviewDrag;
        ui.OverviewDrag.MainCamera = cam;
        // Over everything, shown only while a level is built or cleared: a click or Space or Enter skips the wait.
        var skip = UiBuild.Group(scene, "SkipSurface", canvas);
        skip.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 0) });
        var skipper = skip.AddComponent(new BuildSkip { Loader = sim });
        // Says that the wait can be skipped, low on the screen where the floor is not being built: where the editor
        // stands (hidden while building), clear of the run message over the floor.
        const float skipY = 160, skipLandscapeY = 64;
        var skipBacking = UiBuild.Panel(scene, "SkipCaption", skip, 360, skipY, 690, 56, Look.SlatePanel, 22);
        skipBacking.GetComponent<UiImage>()!.RaycastTarget = false;
        ScreenLayout.PlaceLandscape(skipBacking, Placement.InColumn(360, skipLandscapeY, 690, 56));
        var skipText = UiBuild.Label(scene, "SkipCaption Text", skipBacking, 360, skipY, 670, 56, SkipTerm, 24, Look.Paper);
        skipText.Term = SkipTerm;
        ScreenLayout.PlaceLandscape(skipText.GameObject, Placement.InColumn(360, skipLandscapeY, 670, 56));
        skip.SetActive(false);
        screen.Bind(new LevelScreenSwitch.Parts(canvas, ui.Menu, ui.CamSel, ui.ComIn, ui.Li, ui.Dial, ui.CamRec, ui.WinUI, skip,
            ui.StBut, ui.ReBut, ui.x1But, ui.x3But, ui.x5But));
        screen.PauseBut = ui.PauseBut;
        screen.StepBut = ui.StepBut;
        screen.Run = () => (code.IsRunning, code.IsPaused);
        canvas.AddComponent(new RunKeys { Screen = screen, Skip = skipper, StBut = ui.StBut, PauseBut = ui.PauseBut, StepBut = ui.StepBut });
        BuildRunMessage(scene, canvas, ui, sim, code, check);
        BuildKeyboardFocus(scene, canvas, ui, code, skipper);
        BuildTooltip(scene, canvas, layout);
        canvas.AddComponent(new BackKey { Screen = screen, Loader = sim, Hints = ui.HintsPanel, Talk = ui.Dial.GetComponent<Forklift.Engine.Dialogue.ConversationManager>(),
            Menu = ui.Menu, Settings = settings, Quit = quit });
        NoticeScreen.Build(scene, session);
        if (SignInScreen.Build(scene, ui.Menu, session).Button is { } logIn)
            ScreenLayout.PlaceLandscape(logIn.GameObject, Placement.At(Anchor.BottomRight, -290, MenuScreen.LandscapeButtonRowY, 236, 80));
        if (scene.World.Services.ClassFolder != null) Classroom.ClassPanelBuilder.Build(scene, ui.Menu, session, settings);
    }

    /// <summary>The keyboard's focus over the editor and the run bar: its ring and the line where Enter inserts.</summary>
    private static void BuildKeyboardFocus(Scene scene, GameObject canvas, LevelScreen ui, CodeInter code, BuildSkip skip)
    {
        var ring = UiBuild.Element(scene, "FocusRing", canvas, 360, 640, 100, 100);
        ring.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 0), Outline = Look.Yellow, Radius = 16, RaycastTarget = false });
        ring.SetActive(false);
        var cursor = UiBuild.Element(scene, "FocusCursor", canvas, 360, 640, 194, 8);
        cursor.AddComponent(new UiImage { Color = Look.Yellow, Radius = 4, RaycastTarget = false });
        cursor.SetActive(false);
        var focus = canvas.AddComponent(new Editor.KeyboardFocus
        {
            CI = code, Editor = ui.ComIn, Skip = skip, Palette = ui.ComIn.Transform.Find("Palette")?.GameObject, Content = code.Content,
            RunBar = [ui.StBut, ui.PauseBut, ui.StepBut, ui.ReBut, ui.HintBut, ui.x1But, ui.x3But, ui.x5But],
            Ring = ring.GetComponent<UiRect>(), Cursor = cursor.GetComponent<UiRect>(),
        });
        if (code.Content?.Transform.Parent?.GameObject.GetComponent<Editor.ProgramShortcuts>() is { } shortcuts) shortcuts.Focus = focus;
    }

    /// <summary>The panel of the tooltips, last of the canvas so that it is drawn over everything.</summary>
    private static void BuildTooltip(Scene scene, GameObject canvas, ScreenLayout layout)
    {
        var panel = UiBuild.Panel(scene, "Tooltip", canvas, 360, 640, 640, 84, Look.SlateLight, 18);
        var image = panel.GetComponent<UiImage>()!;
        image.Outline = Look.Yellow;
        image.RaycastTarget = false;
        var text = UiBuild.Label(scene, "Tooltip Text", panel, 360, 640, 612, 80, "", 24, Look.Paper);
        panel.SetActive(false);
        canvas.AddComponent(new TooltipView { Panel = panel, Text = text, CanvasSize = () => layout.CanvasSize });
    }

    public const string SkipTerm = "Click or press Space to skip";
    public const string ShowBuildTerm = "Show the build on restart";
    public const string ShowBuildEntryName = "ShowBuildBut";

    /// <summary>The settings' switch of the build on restart: a tick when it plays, a cross when a restart is instant.</summary>
    private static void AddShowBuildEntry(Scene scene, SettingsPanel settings, MusicSoundCont sound)
    {
        var prefs = scene.World.Services.Preferences;
        static string Icon(bool on) => on ? "check" : "close";
        settings.AddEntry(ShowBuildEntryName, ShowBuildTerm, () =>
        {
            sound.PlaySound();
            bool on = !RunPreferences.ShowBuildOnRestart(prefs);
            RunPreferences.SetShowBuildOnRestart(prefs, on);
            if (scene.FindIncludingInactive(ShowBuildEntryName + " Icon")?.GetComponent<UiImage>() is { } icon) icon.Sprite = Icon(on);
        }, Icon(RunPreferences.ShowBuildOnRestart(prefs)));
    }

    /// <summary>
    /// How a run ended without a win, over the lower part of the floor where the player watches the forklift,
    /// with a button to try again; and the mark at the forklift after a refused action.
    /// </summary>
    private static void BuildRunMessage(Scene scene, GameObject canvas, LevelScreen ui, SimulateLevel sim, CodeInter code, PaletteCheck check)
    {
        const float y = 800;
        var panel = UiBuild.Panel(scene, "RunMessage", canvas, 360, y, 680, 150, Look.SlatePanel, 26);
        panel.GetComponent<UiImage>()!.Outline = Look.Orange;
        panel.GetComponent<UiImage>()!.RaycastTarget = false; // a click beside the button still reaches the floor
        // Two lines of room: a long message wraps on the narrower landscape panel instead of running past its edges.
        var text = UiBuild.Label(scene, "RunMessage Text", panel, 360, y + 32, 640, 64, "", 26, Look.Paper);
        var retry = UiBuild.Button(scene, "TryAgainBut", panel, 360, y - 38, 300, 60, "Try again", Look.Orange, code.RestartLvl, icon: "restart", fontSize: 26);
        const float landscapeY = 110, inset = 20;
        ScreenLayout.PlaceLandscape(panel, Placement.Across(Anchor.BottomLeft, inset, Anchor.BottomRight, -ScreenLayout.ColumnWidth - inset, landscapeY, 150));
        ScreenLayout.PlaceLandscape(text.GameObject, Placement.Across(Anchor.BottomLeft, 2 * inset, Anchor.BottomRight, -ScreenLayout.ColumnWidth - 2 * inset, landscapeY + 32, 64));
        panel.SetActive(false);
        var message = canvas.AddComponent(new RunMessage
        {
            CI = code, Loader = sim, Goal = check, WinUI = ui.WinUI, Screen = sim.Screen,
            Panel = panel, Text = text, TryAgain = retry,
        });
        if (code.View.Marks != null) code.View.Marks.Message = message;
        canvas.AddComponent(new Classroom.ClassWatch { Session = sim.Session, Screen = sim.Screen, Message = message });

        var mark = scene.Create("RefusedMark", code.Player!.Transform);
        var model = mark.AddComponent<Model>();
        var colour = Look.Vermillion;
        // a glowing outline of the forklift's cell, just above the floor, and a bar of alarm above the mast
        foreach (var (offset, size) in new[]
        {
            (new Vector3(0.46f, 0.04f, 0), new Vector3(0.08f, 0.04f, 1f)), (new Vector3(-0.46f, 0.04f, 0), new Vector3(0.08f, 0.04f, 1f)),
            (new Vector3(0, 0.04f, 0.46f), new Vector3(1f, 0.04f, 0.08f)), (new Vector3(0, 0.04f, -0.46f), new Vector3(1f, 0.04f, 0.08f)),
        })
            model.Add(Shape.Box, offset, size, colour, glow: true);
        model.Add(Shape.Box, new Vector3(0, 1.55f, 0), new Vector3(0.1f, 0.34f, 0.1f), colour, glow: true);
        model.Add(Shape.Box, new Vector3(0, 1.28f, 0), new Vector3(0.1f, 0.1f, 0.1f), colour, glow: true);
        model.Visible = false;
        mark.AddComponent(new RefusedMark { CI = code });
        if (code.Player.GetComponent<RefusedBump>() is { } bump) bump.CI = code;

        scene.Create("RunPath").AddComponent(new RunPath { CI = code });
        scene.Create("GhostDemo").AddComponent(new GhostDemo { Talk = ui.Dial.GetComponent<ConversationManager>(), Loader = sim, Forklift = code.Player });
    }

    /// <summary>The lesson within reach once the program holds blocks: a button in the program area's bottom-right corner, left of the guide's button and clear of the condition boxes of the first rows.</summary>
    private static void BuildLessonButton(Scene scene, GameObject comIn, LessonText lesson)
    {
        var panel = UiBuild.Panel(scene, "LessonPanel", comIn, 360, 270, 708, 516, Look.Slate, 20);
        panel.GetComponent<UiImage>()!.Outline = Look.SkyBlue;
        panel.AddComponent(new UiButton { ShowsHover = false }).AddListener(lesson.Toggle);
        lesson.PanelText = UiBuild.Label(scene, "LessonPanel Text", panel, 360, 280, 620, 440, "", 28, Look.SkyBlue);
        panel.SetActive(false);
        var button = UiBuild.Button(scene, "LessonBut", comIn, 548, 60, 64, 64, "", Look.SkyBlue, lesson.Toggle, icon: "book");
        button.SetActive(false);
        lesson.Panel = panel;
        lesson.Button = button;
    }

    /// <summary>Decorative cubes streaming past the menu view, far beyond the floor.</summary>
    private static (CubeLane Lane, List<SpawnCubes> Streams) BuildCubes(Scene scene, GameObject background)
    {
        var cubes = scene.Create("Cubes", background.Transform);
        cubes.Transform.LocalPosition = new Vector3(16, 6.5f, 0);
        var lane = cubes.AddComponent(new CubeLane { background = background });
        var streams = new List<SpawnCubes>();
        var colours = new[] { Look.Orange, Look.SkyBlue, Look.BluishGreen, Look.Yellow, Look.ReddishPurple };
        for (int i = 0; i < 18; i++)
        {
            var c = scene.Create("Cube", cubes.Transform);
            var colour = colours[i % colours.Length];
            c.AddComponent<Model>().Add(Shape.Box, Vector3.Zero, new Vector3(0.6f), colour, glow: true);
            c.AddComponent(new Trail { Color = colour, Width = 0.3f, MaxPoints = 40 });
            streams.Add(c.AddComponent(new SpawnCubes { background = background }));
        }
        return (lane, streams);
    }
}
