using System.Diagnostics.CodeAnalysis;
using Forklift.Engine.Dialogue;
using Forklift.Game.Cameras;
using Forklift.Game.Levels.Building;
using Forklift.Game.Presentation;
using Forklift.Game.Program;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// The interface of the main scene: the menu backdrop, the level screen's groups, the overview surface and
/// the result panel, built at portrait coordinates (720 × 1280) with a landscape place for everything that
/// does not simply move into the column (see <see cref="ScreenLayout"/>). Canvas children are drawn in
/// order, last on top.
/// </summary>
public sealed class LevelScreen
{
    /// <summary>
    /// Bar centres in portrait coordinates, with y counted upward. The top bar is 88 high, so it
    /// spans 1184 to 1272 and leaves 8 below the canvas top at 1280.
    /// </summary>
    public const float TopBarY = 1228;
    /// <summary>
    /// The run bar is 96 high and spans 624 to 720. Its lower edge meets the top of the hint panel,
    /// 326 + 596 / 2 = 624, so moving this row alone would open a gap or an overlap.
    /// </summary>
    public const float RunRowY = 672;

    /// <summary>The opaque backing of the editor and the run controls: the lower part of the portrait canvas, the whole landscape column.</summary>
    public const string ColumnBackName = "ColumnBack";
    public const float ColumnBackHeight = 720;

    public const string StepTip = "Step: runs one block, then waits (key S)";
    public const string StartTip = "Start or go on (Space)";
    public const string PauseTip = "Pause after this block (Space)";
    /// <summary>What Pause and Step say while they cannot be pressed: the run is over.</summary>
    public const string RunOverTip = "The program has ended: press Restart to run it again";

    /// <summary>What the screen's controls act on: the main camera's components, the language switch, the overview camera and the game.</summary>
    public sealed record Controls(SimulateLevel Loader, CodeInter Code, MovingCamera Camera, LangSystem Language, GameObject SecondCamera, GameSession Session, LevelScreenSwitch Screen);

    public GameObject Menu { get; private set; }
    public GameObject CamSel { get; }
    public GameObject ComIn { get; }
    public GameObject Li { get; }
    public GameObject Dial { get; }
    public GameObject Shadow { get; }
    public GuideScreen GuideUi { get; }
    public GameObject CamRec { get; private set; }
    public GameObject WinUI { get; private set; }
    public GameObject StBut { get; private set; }
    public GameObject ReBut { get; private set; }
    public GameObject PauseBut { get; private set; }
    public GameObject StepBut { get; private set; }
    public GameObject x1But { get; private set; }
    public GameObject x3But { get; private set; }
    public GameObject x5But { get; private set; }
    public GameObject TCount { get; private set; }
    public GameObject Hint1Text { get; private set; }
    public GameObject Hint2Text { get; private set; }
    public GameObject MenuBut { get; private set; }
    public GameObject OverviewBut { get; }
    public GameObject WinMenuBut { get; private set; }
    public GameObject WinAgainBut { get; private set; }
    public GameObject WinNextBut { get; private set; }
    public GameObject LevelList { get; private set; }
    public GameObject LangBut { get; private set; }
    public GameObject HintBut { get; private set; }
    public GameObject HintsPanel { get; private set; }
    public HintsWindow Hints { get; private set; }
    public MenuScreen.Parts MenuParts { get; private set; }

    /// <summary>The result panel's award and buttons.</summary>
    public Win Win { get; private set; }
    public UiImage LangFlag { get; private set; }

    /// <summary>The drag on the overview surface that turns the camera.</summary>
    public DragRotation OverviewDrag { get; private set; }

    private readonly Scene scene;

    public static LevelScreen Build(Scene scene, GameObject canvas, Controls controls) => new(scene, canvas, controls);

    private LevelScreen(Scene scene, GameObject canvas, Controls controls)
    {
        this.scene = scene;
        BuildMenu(canvas, controls);
        // The editor and the run controls form the column of the landscape screen.
        ComIn = UiBuild.Group(scene, "ComIn", canvas, ScreenLayout.ColumnFrame);
        // Drawn first in the column: the hall behind it must not show through the gaps between its bars.
        var back = UiBuild.Panel(scene, ColumnBackName, ComIn, 360, ColumnBackHeight / 2, 720, ColumnBackHeight, Look.Slate, radius: 0);
        var backImage = back.GetComponent<UiImage>()!;
        backImage.RaycastTarget = false;
        backImage.Shadow = false;
        Li = UiBuild.Group(scene, "Li", canvas, ScreenLayout.ColumnFrame);
        BuildLevelBar(controls);
        CamSel = UiBuild.Group(scene, "CamSel", canvas);
        OverviewBut = UiBuild.Button(scene, "OverviewBut", CamSel, 614, TopBarY, 184, 72, "Overview", Look.SkyBlue, controls.Camera.Increase, icon: "eye", fontSize: 22);
        ScreenLayout.PlaceLandscape(OverviewBut, Placement.At(Anchor.TopRight, ScreenLayout.LandscapeBarRight - 8 - 80, ScreenLayout.LandscapeBarY, 160, 64));
        Dial = UiBuild.Group(scene, "Dial", canvas);
        Dial.AddComponent<ConversationManager>();
        Shadow = UiBuild.Panel(scene, "Shadow", canvas, 360, 640, 720, 1280, new Color4(0, 0, 0, 0.55f), 0);
        ScreenLayout.Place(Shadow, Placement.Fill, Placement.Fill);
        // The guide speaks over the shade; her button sits in the program area.
        GuideUi = GuideScreen.Build(scene, canvas, Li, Dial);
        var guide = Dial.AddComponent(new Guide
        {
            Loader = controls.Loader,
            Talk = Dial.AddComponent(new DialogueOn { DialogueManager = Dial }),
            GuideBut = GuideUi.GuideBut,
            Panel = GuideUi.Panel.GetComponent<GuidePanel>(),
        });
        GuideUi.GuideBut.GetComponent<UiButton>()!.AddListener(guide.Replay);
        BuildOverview(canvas, controls);
        BuildWinPanel(canvas, controls);
        BuildHints(controls);
        HintsPanel.SetActive(false);
        foreach (var g in new[] { CamSel, ComIn, Li, Dial, Shadow, CamRec, WinUI })
            g.SetActive(false);
        Choose(1);
    }

    [MemberNotNull(nameof(Menu), nameof(MenuParts), nameof(LevelList), nameof(LangBut), nameof(LangFlag))]
    private void BuildMenu(GameObject canvas, Controls controls)
    {
        Menu = UiBuild.Group(scene, "Menu", canvas);
        MenuParts = MenuScreen.Build(scene, Menu, controls.Session, controls.Loader);
        LevelList = MenuParts.Scroll;
        // The language switch: its flag shows the language in use; a press gives the other one.
        LangBut = UiBuild.Panel(scene, "LangBut", Menu, 620, MenuScreen.TopBarY, 120, 80, Look.SlateLight, 20);
        LangBut.AddComponent<UiButton>().AddListener(controls.Language.SwitchLanguage);
        LangFlag = UiBuild.Element(scene, "LangFlag", LangBut, 620, MenuScreen.TopBarY, 84, 56).AddComponent(new UiImage { Sprite = "flag-en", RaycastTarget = false });
        ScreenLayout.PlaceLandscape(LangBut, Placement.At(Anchor.BottomRight, -80, MenuScreen.LandscapeButtonRowY, 120, 80));
    }

    [MemberNotNull(nameof(MenuBut), nameof(TCount), nameof(StBut), nameof(ReBut), nameof(PauseBut), nameof(StepBut), nameof(HintBut), nameof(x1But), nameof(x3But), nameof(x5But))]
    private void BuildLevelBar(Controls controls)
    {
        var code = controls.Code;
        // Portrait: across the top of the screen. Landscape: a slim bar over the floor, left of the column.
        var bar = UiBuild.Panel(scene, "TopBar", Li, 360, TopBarY, 704, 88, Look.SlatePanel, 22);
        ScreenLayout.PlaceLandscape(bar, Placement.Across(Anchor.TopLeft, ScreenLayout.LandscapeBarMargin, Anchor.TopRight,
            ScreenLayout.LandscapeBarRight, ScreenLayout.LandscapeBarY, ScreenLayout.LandscapeBarHeight));
        MenuBut = UiBuild.Button(scene, "MenuBut", Li, 84, TopBarY, 140, 72, "Menu", Look.SkyBlue, code.MenuLvl, icon: "menu", fontSize: 24);
        ScreenLayout.PlaceLandscape(MenuBut, OnBar(82, 132));
        var steps = UiBuild.Label(scene, "StepsCaption", Li, 250, TopBarY + 14, 150, 30, "Steps", 22, Look.SkyBlue);
        steps.Term = "Steps";
        ScreenLayout.PlaceLandscape(steps.GameObject, OnBar(205, 110, 14, 30));
        TCount = UiBuild.Label(scene, "TCount", Li, 250, TopBarY - 16, 150, 40, "0", CountFontSize, Look.Paper).GameObject;
        ScreenLayout.PlaceLandscape(TCount, OnBar(205, 110, -16, 40));

        UiBuild.Panel(scene, "RunBar", Li, 360, RunRowY, 704, 96, Look.SlatePanel, 22);
        // Start, and in its place during a run Pause (and Start again, to resume, while paused); Step beside it;
        // Restart during a run; the hints; the three speeds.
        StBut = UiBuild.Button(scene, "StBut", Li, 88, RunRowY, 152, 76, "Start", Look.BluishGreen, () => Start(controls), icon: "play", fontSize: 24);
        PauseBut = UiBuild.Button(scene, "PauseBut", Li, 88, RunRowY, 152, 76, "Pause", Look.Yellow, code.PauseCode, icon: "pause", fontSize: 24);
        PauseBut.SetActive(false);
        StepBut = UiBuild.Button(scene, "StepBut", Li, 208, RunRowY, 80, 76, "", Look.SkyBlue, () => Step(controls), icon: "step");
        StepBut.AddComponent(new Tooltip { Term = StepTip, DisabledTerm = RunOverTip });
        StBut.AddComponent(new Tooltip { Term = StartTip });
        PauseBut.AddComponent(new Tooltip { Term = PauseTip, DisabledTerm = RunOverTip });
        ReBut = UiBuild.Button(scene, "ReBut", Li, 328, RunRowY, 152, 76, "Restart", Look.Vermillion, code.RestartLvl, icon: "restart", fontSize: 20);
        ReBut.SetActive(false);
        // Opens the hint panel over the editor; the panel is built later, so that it is drawn over the run bar.
        HintBut = UiBuild.Button(scene, "HintBut", Li, 444, RunRowY, 72, 76, "", Look.Yellow, () => Hints.Toggle(), icon: "bulb");
        x1But = SpeedButton("x1But", 520, "1×", () => { code.Speed1x(); Choose(1); });
        x3But = SpeedButton("x3But", 596, "3×", () => { code.Speed3x(); Choose(3); });
        x5But = SpeedButton("x5But", 672, "5×", () => { code.Speed5x(); Choose(5); });
    }

    /// <summary>Start: a new run, or the paused one going on.</summary>
    private static void Start(Controls controls)
    {
        if (controls.Code.IsPaused) controls.Code.ResumeCode();
        else controls.Code.StartCode();
        controls.Screen.Show(LevelScreenState.Running);
    }

    /// <summary>Step: one block, then a pause; before a run it starts one that way.</summary>
    private static void Step(Controls controls)
    {
        if (!controls.Code.IsRunning && controls.Screen.ShowsRestart) return;
        controls.Code.StepCode();
        controls.Screen.Show(LevelScreenState.Running);
    }

    /// <summary>A landscape place on the slim bar: <paramref name="x"/> from the canvas's left edge, <paramref name="dy"/> from the bar's middle.</summary>
    public static Placement OnBar(float x, float w, float dy = 0, float h = 64) =>
        Placement.At(Anchor.TopLeft, x, ScreenLayout.LandscapeBarY + dy, w, h);

    private GameObject SpeedButton(string name, float x, string caption, Action choose)
    {
        var b = UiBuild.Button(scene, name, Li, x, RunRowY, 72, 72, caption, ChangeColor.NotChosen, choose, fontSize: 30);
        // the chosen speed: a short green bar under the button, in the run bar's margin
        var mark = UiBuild.Element(scene, name + " Chosen", b, x, RunRowY - 42, 56, 8)
            .AddComponent(new UiImage { Color = ChangeColor.Chosen, Radius = 4, RaycastTarget = false, Visible = false });
        b.AddComponent(new ChangeColor { Indicator = mark });
        return b;
    }

    [MemberNotNull(nameof(HintsPanel), nameof(Hints), nameof(Hint1Text), nameof(Hint2Text))]
    private void BuildHints(Controls controls)
    {
        var hints = HintsScreen.Build(scene, Li, controls.Session);
        HintsPanel = hints.Panel;
        Hints = hints.Window;
        Hints.Loader = controls.Loader;
        Hint1Text = hints.Hint1Text;
        Hint2Text = hints.Hint2Text;
    }

    [MemberNotNull(nameof(CamRec), nameof(OverviewDrag))]
    private void BuildOverview(GameObject canvas, Controls controls)
    {
        CamRec = UiBuild.Group(scene, "CamRec", canvas);
        // A clear surface over the whole screen that takes the drag.
        CamRec.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 0) });
        OverviewDrag = CamRec.AddComponent(new DragRotation { Pop = true, SecondCamera = controls.SecondCamera });
        // Created after the clear surface and as its child, so it is drawn on top of it.
        var back = UiBuild.Button(scene, "BackBut", CamRec, 110, TopBarY, 180, 72, "Back", Look.SkyBlue, controls.Camera.Remote, icon: "arrow-left", fontSize: 24);
        ScreenLayout.PlaceLandscape(back, OnBar(98, 180));
    }

    [MemberNotNull(nameof(WinUI), nameof(Win), nameof(WinAgainBut), nameof(WinMenuBut), nameof(WinNextBut))]
    private void BuildWinPanel(GameObject canvas, Controls controls)
    {
        // Over the palette and the program area whole, below the run bar: the floor with the delivered boxes stays
        // in view, Restart stays at hand, and no block of the editor peeks out beside the panel.
        WinUI = UiBuild.Panel(scene, "Win", canvas, 360, WinPanelY, 712, WinPanelHeight, Look.SlateLight, 20);
        ScreenLayout.PlaceLandscape(WinUI, Placement.InColumn(360, WinPanelY, 712, WinPanelHeight));
        WinUI.GetComponent<UiImage>()!.Outline = Look.Yellow;
        UiBuild.Label(scene, "WinTitle", WinUI, 360, 586, 560, 56, "Level complete", 44, Look.Yellow).Term = "Level complete";
        var win = Win = WinUI.AddComponent(new Win { Session = controls.Session, Code = controls.Code });
        win.FStar = Star("FStar", 220, 470, 110);
        win.SStar = Star("SStar", 360, 490, 130);
        win.TStar = Star("TStar", 500, 470, 110);
        win.Chal = UiBuild.Element(scene, "Chal", WinUI, 360, 380, 56, 56);
        win.Chal.AddComponent(new UiImage { Sprite = "flag", Color = Win.Missing, RaycastTarget = false });
        UiBuild.Label(scene, "Star2Caption", WinUI, 250, 310, 260, 34, "★★ ≤", 28, Look.SkyBlue);
        win._ComandCount = UiBuild.Label(scene, "ComandCount", WinUI, 250, 268, 200, 48, "", 40, Look.Paper).GameObject;
        UiBuild.Label(scene, "Star3Caption", WinUI, 470, 310, 260, 34, "★★★ ≤", 28, Look.SkyBlue);
        win._TimeC = UiBuild.Label(scene, "TimeC", WinUI, 470, 268, 200, 48, "", 40, Look.Paper).GameObject;
        UiBuild.Label(scene, "BlocksCaption", WinUI, 360, 214, 560, 30, "Blocks", 22, Look.SkyBlue).Term = "Blocks";
        var keyIcon = UiBuild.Element(scene, "KeysWonIcon", WinUI, 440, 380, 44, 44);
        keyIcon.AddComponent(new UiImage { Sprite = "key", Color = Look.Orange, RaycastTarget = false });
        var keysWon = UiBuild.Label(scene, "KeysWon", keyIcon, 568, 380, 200, 48, "", 30, Look.Orange, TextAlign.Left);
        win._KeysWon = keyIcon;
        win._KeysWonText = keysWon;
        WinAgainBut = UiBuild.Button(scene, "WinAgainBut", WinUI, 158, 146, 188, 80, "Again", Look.SkyBlue, win.Again, icon: "restart", fontSize: 24);
        WinMenuBut = UiBuild.Button(scene, "WinMenuBut", WinUI, 360, 146, 188, 80, "Menu", Look.Yellow, win.MenuLvl, icon: "menu", fontSize: 24);
        WinNextBut = UiBuild.Button(scene, "WinNextBut", WinUI, 562, 146, 188, 80, "Next level", Look.BluishGreen, win.NextLvl, icon: "arrow-right", fontSize: 22);
        win.NextBut = WinNextBut;
        win.AgainBut = WinAgainBut;
        win.MenuBut = WinMenuBut;
    }

    /// <summary>
    /// Needs WinUI to be set already, as it is the parent. Each star starts in the colour for one
    /// not earned.
    /// </summary>
    private GameObject Star(string name, float x, float y, float size)
    {
        var s = UiBuild.Element(scene, name, WinUI, x, y, size, size);
        s.AddComponent(new UiImage { Sprite = "star", Color = Win.Missing, RaycastTarget = false });
        return s;
    }

    /// <summary>The result panel spans the column from its foot to the run bar.</summary>
    private const float WinPanelY = 312, WinPanelHeight = 616;

    /// <summary>The size of the step and block counts: one line of it stands in their 40 units high.</summary>
    private const float CountFontSize = 32;

    /// <summary>The command count sits in the top bar beside the steps, clear of the program's rows.</summary>
    public void PlaceBlockCount(GameObject? count)
    {
        if (count == null) return;
        // Drawn over the top bar, so it moves into the bar's group (both groups cover the whole canvas).
        count.Transform.SetParent(Li.Transform, keepWorld: false);
        var rect = count.GetComponent<UiRect>()!;
        rect.Size = new Vector2(150, 40);
        rect.CanvasCenter = new Vector2(410, TopBarY - 16);
        if (count.GetComponent<UiImage>() is { } backing) backing.Color = new Color4(0, 0, 0, 0);
        var text = count.GetComponentInChildren<UiText>();
        if (text != null)
        {
            text.FontSize = CountFontSize;
            text.GameObject.GetComponent<UiRect>()!.Size = rect.Size;
            text.GameObject.GetComponent<UiRect>()!.CanvasCenter = rect.CanvasCenter;
        }
        ScreenLayout.PlaceLandscape(count, OnBar(318, 110, -16, 40));
        var caption = UiBuild.Label(scene, "CCountCaption", Li, 410, TopBarY + 14, 150, 30, "Blocks", 22, Look.SkyBlue);
        caption.Term = "Blocks";
        ScreenLayout.PlaceLandscape(caption.GameObject, OnBar(318, 110, 14, 30));
    }

    /// <summary>
    /// Marks one speed button and clears the other two, so exactly one is marked after each call.
    /// </summary>
    private void Choose(int speed)
    {
        // Any value other than 3 or 5 falls back to the 1× button.
        var chosen = speed switch { 3 => x3But, 5 => x5But, _ => x1But };
        foreach (var b in new[] { x1But, x3But, x5But })
        {
            var c = b.GetComponent<ChangeColor>()!;
            if (b == chosen) c.GreenColor(); else c.WhiteColor();
        }
    }

}
