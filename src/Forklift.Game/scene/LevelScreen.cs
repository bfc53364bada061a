using Forklift.Engine.Dialogue;
using Forklift.Game.Levels;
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
    public const float TopBarY = 1228;
    public const float RunRowY = 672;

    public GameObject Menu = null!, CamSel = null!, ComIn = null!, Li = null!, Dial = null!, Shadow = null!, CamRec = null!, WinUI = null!;
    public GameObject StBut = null!, ReBut = null!, x1But = null!, x3But = null!, x5But = null!;
    public GameObject TCount = null!, Hint1Text = null!, Hint2Text = null!, MenuBut = null!, OverviewBut = null!;
    public GameObject WinMenuBut = null!, WinAgainBut = null!, WinNextBut = null!, LevelList = null!, LangBut = null!;
    public GameObject HintBut = null!, HintsPanel = null!;
    public MenuScreen.Parts MenuParts = null!;
    public UiImage LangFlag = null!;

    private Scene scene = null!;

    public static LevelScreen Build(Scene scene, GameObject canvas)
    {
        var ui = new LevelScreen { scene = scene };
        ui.BuildMenu(canvas);
        // The editor and the run controls form the column of the landscape screen.
        ui.ComIn = UiBuild.Group(scene, "ComIn", canvas, ScreenLayout.ColumnFrame);
        ui.Li = UiBuild.Group(scene, "Li", canvas, ScreenLayout.ColumnFrame);
        ui.BuildLevelBar();
        ui.CamSel = UiBuild.Group(scene, "CamSel", canvas);
        ui.Dial = UiBuild.Group(scene, "Dial", canvas);
        ui.Dial.AddComponent<ConversationManager>();
        ui.Shadow = UiBuild.Panel(scene, "Shadow", canvas, 360, 640, 720, 1280, new Color4(0, 0, 0, 0.55f), 0);
        ScreenLayout.Place(ui.Shadow, Placement.Fill, Placement.Fill);
        ui.BuildOverview(canvas);
        ui.BuildWinPanel(canvas);
        ui.BuildHints(canvas);
        ui.HintsPanel.SetActive(false);
        foreach (var g in new[] { ui.CamSel, ui.ComIn, ui.Li, ui.Dial, ui.Shadow, ui.CamRec, ui.WinUI })
            g.SetActive(false);
        return ui;
    }

    private void BuildMenu(GameObject canvas)
    {
        Menu = UiBuild.Group(scene, "Menu", canvas);
        MenuParts = MenuScreen.Build(scene, Menu);
        LevelList = MenuParts.Scroll;
        // The language switch: its flag shows the language in use; a press gives the other one.
        LangBut = UiBuild.Panel(scene, "LangBut", Menu, 620, MenuScreen.TopBarY, 120, 80, Look.SlateLight, 20);
        LangBut.AddComponent<UiButton>();
        LangFlag = UiBuild.Element(scene, "LangFlag", LangBut, 620, MenuScreen.TopBarY, 84, 56).AddComponent(new UiImage { Sprite = "flag-en", RaycastTarget = false });
        ScreenLayout.PlaceLandscape(LangBut, Placement.At(Anchor.BottomRight, -80, MenuScreen.LandscapeButtonRowY, 120, 80));
    }

    private void BuildLevelBar()
    {
        // Portrait: across the top of the screen. Landscape: a slim bar over the floor, left of the column.
        var bar = UiBuild.Panel(scene, "TopBar", Li, 360, TopBarY, 704, 88, Look.SlatePanel, 22);
        ScreenLayout.PlaceLandscape(bar, Placement.Across(Anchor.TopLeft, ScreenLayout.LandscapeBarMargin, Anchor.TopRight,
            ScreenLayout.LandscapeBarRight, ScreenLayout.LandscapeBarY, ScreenLayout.LandscapeBarHeight));
        MenuBut = UiBuild.Button(scene, "MenuBut", Li, 84, TopBarY, 140, 72, "Menu", Look.SkyBlue, () => { }, icon: "menu", fontSize: 24);
        ScreenLayout.PlaceLandscape(MenuBut, OnBar(82, 132));
        var steps = UiBuild.Label(scene, "StepsCaption", Li, 250, TopBarY + 14, 150, 30, "Steps", 22, Look.SkyBlue);
        steps.Term = "Steps";
        ScreenLayout.PlaceLandscape(steps.GameObject, OnBar(205, 110, 14, 30));
        TCount = UiBuild.Label(scene, "TCount", Li, 250, TopBarY - 16, 150, 40, "0", 34, Look.Paper).GameObject;
        ScreenLayout.PlaceLandscape(TCount, OnBar(205, 110, -16, 40));

        UiBuild.Panel(scene, "RunBar", Li, 360, RunRowY, 704, 96, Look.SlatePanel, 22);
        StBut = UiBuild.Button(scene, "StBut", Li, 120, RunRowY, 210, 76, "Start", Look.BluishGreen, () => { }, icon: "play");
        ReBut = UiBuild.Button(scene, "ReBut", Li, 120, RunRowY, 210, 76, "Restart", Look.Vermillion, () => { }, icon: "restart");
        ReBut.SetActive(false);
        // Opens the hint panel over the editor.
        HintBut = UiBuild.Button(scene, "HintBut", Li, 286, RunRowY, 100, 76, "", Look.Yellow, () => { }, icon: "bulb");
        x1But = SpeedButton("x1But", 396, "1×");
        x3But = SpeedButton("x3But", 508, "3×");
        x5But = SpeedButton("x5But", 620, "5×");
    }

    /// <summary>A landscape place on the slim bar: <paramref name="x"/> from the canvas's left edge, <paramref name="dy"/> from the bar's middle.</summary>
    public static Placement OnBar(float x, float w, float dy = 0, float h = 64) =>
        Placement.At(Anchor.TopLeft, x, ScreenLayout.LandscapeBarY + dy, w, h);

    private GameObject SpeedButton(string name, float x, string caption)
    {
        var b = UiBuild.Button(scene, name, Li, x, RunRowY, 100, 72, caption, ChangeColor.NotChosen, () => { }, fontSize: 30);
        // the chosen speed: a short green bar under the button, in the run bar's margin
        var mark = UiBuild.Element(scene, name + " Chosen", b, x, RunRowY - 42, 56, 8)
            .AddComponent(new UiImage { Color = ChangeColor.Chosen, Radius = 4, RaycastTarget = false, Visible = false });
        b.AddComponent(new ChangeColor { Indicator = mark });
        return b;
    }

    private void BuildHints(GameObject canvas)
    {
        var hints = HintsScreen.Build(scene, Li);
        HintsPanel = hints.Panel;
        Hint1Text = hints.Hint1Text;
        Hint2Text = hints.Hint2Text;
    }

    private void BuildOverview(GameObject canvas)
    {
        CamRec = UiBuild.Group(scene, "CamRec", canvas);
        // A clear surface over the whole screen that takes the drag.
        CamRec.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 0) });
        CamRec.AddComponent(new DragRotation { Pop = true });
        var back = UiBuild.Button(scene, "BackBut", CamRec, 110, TopBarY, 180, 72, "Back", Look.SkyBlue, () => { }, icon: "arrow-left", fontSize: 24);
        ScreenLayout.PlaceLandscape(back, OnBar(98, 180));
    }

    private void BuildWinPanel(GameObject canvas)
    {
        // Over the editor, so that the floor with the delivered boxes stays in view.
        WinUI = UiBuild.Panel(scene, "Win", canvas, 360, 370, 620, 560, Look.SlateLight, 36);
        ScreenLayout.PlaceLandscape(WinUI, Placement.InColumn(360, 370, 620, 560));
        WinUI.GetComponent<UiImage>()!.Outline = Look.Yellow;
        UiBuild.Label(scene, "WinTitle", WinUI, 360, 590, 560, 70, "Level complete", 44, Look.Yellow).Term = "Level complete";
        var win = WinUI.AddComponent<Win>();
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
    }

    private GameObject Star(string name, float x, float y, float size)
    {
        var s = UiBuild.Element(scene, name, WinUI, x, y, size, size);
        s.AddComponent(new UiImage { Sprite = "star", Color = Win.Missing, RaycastTarget = false });
        return s;
    }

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
            text.FontSize = 34;
            text.GameObject.GetComponent<UiRect>()!.Size = rect.Size;
            text.GameObject.GetComponent<UiRect>()!.CanvasCenter = rect.CanvasCenter;
        }
        ScreenLayout.PlaceLandscape(count, OnBar(318, 110, -16, 40));
        var caption = UiBuild.Label(scene, "CCountCaption", Li, 410, TopBarY + 14, 150, 30, "Blocks", 22, Look.SkyBlue);
        caption.Term = "Blocks";
        ScreenLayout.PlaceLandscape(caption.GameObject, OnBar(318, 110, 14, 30));
    }

    /// <summary>Binds the controls to the operations of the main camera's components and the button states.</summary>
    public void Wire(SimulateLevel sim, CodeInter code, MovingCamera moving)
    {
        OnClick(MenuBut, code.MenuLvl);
        var hints = HintsPanel.GetComponent<HintsWindow>()!;
        hints.Loader = sim;
        OnClick(HintBut, hints.Toggle);
        OnClick(StBut, () =>
        {
            code.StartCode();
            StBut.SetActive(false);
            ReBut.SetActive(true);
        });
        OnClick(ReBut, () =>
        {
            code.RestartLvl();
            code.ShowEditingControls();
        });
        OnClick(x1But, () => { code.Speed1x(); Choose(x1But); });
        OnClick(x3But, () => { code.Speed3x(); Choose(x3But); });
        OnClick(x5But, () => { code.Speed5x(); Choose(x5But); });
        OverviewBut = UiBuild.Button(scene, "OverviewBut", CamSel, 614, TopBarY, 184, 72, "Overview", Look.SkyBlue, moving.Increase, icon: "eye", fontSize: 22);
        ScreenLayout.PlaceLandscape(OverviewBut, Placement.At(Anchor.TopRight, ScreenLayout.LandscapeBarRight - 8 - 80, ScreenLayout.LandscapeBarY, 160, 64));
        OnClick(CamRec.Transform.Find("BackBut")!.GameObject, moving.Remote);
        CamRec.GetComponent<DragRotation>()!.SecondCamera = moving.SecondCamera;
        Choose(x1But);
    }

    private void Choose(GameObject chosen)
    {
        foreach (var b in new[] { x1But, x3But, x5But })
        {
            var c = b.GetComponent<ChangeColor>()!;
            if (b == chosen) c.GreenColor(); else c.WhiteColor();
        }
    }

    private static void OnClick(GameObject button, Action action) => button.GetComponent<UiButton>()!.AddListener(action);
}
