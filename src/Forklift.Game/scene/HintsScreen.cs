using Forklift.Game.Levels.Building;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// The hint panel over the editor on the portrait canvas: a title with the key count and a close button, then
/// three rows, each a buy button with its price or, once bought, the revealed hint.
/// </summary>
public static class HintsScreen
{
    /// <summary>The panel covers the palette and the program area whole (from the column's foot to the run bar), so that none of their blocks peeks out beside it.</summary>
    public const float PanelY = 314, PanelHeight = 620;
    public static readonly float[] RowY = [470, 290, 118];
    public const float TextRowHeight = 170;

    public sealed record Parts(GameObject Panel, GameObject Hint1Text, GameObject Hint2Text, HintsStatus Status, HintsWindow Window);

    /// <summary>Builds the panel into <paramref name="parent"/>, the level screen's group in the column, so it shows and hides with the level's controls.</summary>
    public static Parts Build(Scene scene, GameObject parent, GameSession session)
    {
        var panel = UiBuild.Panel(scene, "HintsPanel", parent, 360, PanelY, 712, PanelHeight, Look.SlatePanel.WithAlpha(1f), 12);
        panel.GetComponent<UiImage>()!.Outline = Look.Yellow;
        float top = PanelY + PanelHeight / 2;
        UiBuild.Element(scene, "HintsIcon", panel, 60, top - 40, 44, 44).AddComponent(new UiImage { Sprite = "bulb", Color = Look.Yellow, RaycastTarget = false });
        UiBuild.Label(scene, "HintsTitle", panel, 230, top - 40, 280, 50, "Hints", 32, Look.Yellow, TextAlign.Left).Term = "Hints";
        var keys = UiBuild.Panel(scene, "HintsKeys", panel, 500, top - 40, 140, 60, Look.SlateLight, 18);
        UiBuild.Element(scene, "HintsKeysIcon", keys, 462, top - 40, 40, 40).AddComponent(new UiImage { Sprite = "key", Color = Look.Orange, RaycastTarget = false });
        UiBuild.Label(scene, "HintsKeysCount", keys, 524, top - 40, 70, 50, "0", 32, Look.Paper).GameObject.AddComponent(new KeysLook { Session = session });
        var window = panel.AddComponent(new HintsWindow { Session = session });
        UiBuild.Button(scene, "HintsClose", panel, 650, top - 40, 64, 64, "", Look.SkyBlue, window.Close, icon: "close");

        var status = panel.AddComponent(new HintsStatus { Session = session });
        // Row 1 lies on the panel; the groups of rows 2 and 3 are siblings, so each follows its own flag. A group
        // is placed on the canvas, not by its parent, so these take the column's place to stay on the panel.
        status.FHintBut = BuyButton(scene, panel, "FHintBut", RowY[0], "First hint", 1, status.Activate1Hint, window);
        status.FHintText = Revealed(scene, panel, "FHintText", RowY[0], TextRowHeight);
        var hint1Text = HintLabel(scene, status.FHintText, "Hint1Text", RowY[0]);

        status.SHint = UiBuild.Group(scene, "SHint", panel, ScreenLayout.ColumnFrame);
        status.SHintBut = BuyButton(scene, status.SHint, "SHintBut", RowY[1], "Second hint", 2, status.Activate2Hint, window);
        status.SHintText = Revealed(scene, status.SHint, "SHintText", RowY[1], TextRowHeight);
        var hint2Text = HintLabel(scene, status.SHintText, "Hint2Text", RowY[1]);

        status.THint = UiBuild.Group(scene, "THint", panel, ScreenLayout.ColumnFrame);
        status.THintBut = BuyButton(scene, status.THint, "THintBut", RowY[2], "Solution", 3, status.Activate3Hint, window);
        status.THintText = Revealed(scene, status.THint, "THintText", RowY[2], 100);
        UiBuild.Label(scene, "SolutionCaption", status.THintText, 170, RowY[2], 260, 50, "Solution", 26, Look.Yellow).Term = "Solution";
        window.CopyBut = UiBuild.Button(scene, "CopyBut", status.THintText, 480, RowY[2], 330, 76, "Use this program", Look.Yellow, window.UseSolution, icon: "check", fontSize: 22);
        // While a run goes on the program cannot change: the disabled button says so under the pointer.
        window.CopyBut.AddComponent(new Presentation.Tooltip { DisabledTerm = "Program is running" });
        // Hidden until its first refresh has set each row.
        foreach (var o in new[] { status.FHintText, status.SHint, status.SHintText, status.THint, status.THintText })
            o.SetActive(false);
        return new Parts(panel, hint1Text, hint2Text, status, window);
    }

    private static GameObject BuyButton(Scene scene, GameObject parent, string name, float y, string caption, int price, Action buy, HintsWindow window)
    {
        var b = UiBuild.Button(scene, name, parent, 360, y, 640, 84, "", Look.SkyBlue, buy);
        UiBuild.Element(scene, name + " Icon", b, 80, y, 44, 44).AddComponent(new UiImage { Sprite = caption == "Solution" ? "check" : "bulb", Color = Look.Ink, RaycastTarget = false });
        UiBuild.Label(scene, name + " Text", b, 300, y, 360, 60, caption, 28, Look.Ink, TextAlign.Left).Term = caption;
        var chip = UiBuild.Panel(scene, name + " Price", b, 590, y, 110, 60, Look.Ink.WithAlpha(0.85f), 20);
        chip.GetComponent<UiImage>()!.RaycastTarget = false;
        var priceText = UiBuild.Label(scene, name + " PriceText", chip, 570, y, 50, 50, price.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, Look.Orange);
        window.Prices[price - 1] = priceText;
        UiBuild.Element(scene, name + " PriceIcon", chip, 614, y, 36, 36).AddComponent(new UiImage { Sprite = "key", Color = Look.Orange, RaycastTarget = false });
        return b;
    }

    private static GameObject Revealed(Scene scene, GameObject parent, string name, float y, float height) =>
        UiBuild.Panel(scene, name, parent, 360, y, 660, height, Look.SlateLight, 20);

    private static GameObject HintLabel(Scene scene, GameObject parent, string name, float y) =>
        UiBuild.Label(scene, name, parent, 360, y, 640, TextRowHeight - 10, "", 22, Look.Paper, TextAlign.Left).GameObject;
}

/// <summary>The hint panel's own controls: close, Escape, and copying the solution into the program.</summary>
public sealed class HintsWindow : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public SimulateLevel? Loader;
    public GameObject? CopyBut;

    /// <summary>The price on each buy button: warm while the keys held pay for it, grey while they do not.</summary>
    public UiText?[] Prices = new UiText?[3];

    public static readonly Color4 Affordable = Look.Orange;
    public static readonly Color4 TooDear = Look.Steel;

    private int build = -1;

    public void Close() => GameObject.SetActive(false);

    public void Toggle()
    {
        if (GameObject.ActiveSelf) Close();
        else Open();
    }

    public void Open()
    {
        build = Loader?.BuildsCompleted ?? -1;
        GameObject.SetActive(true);
    }

    // The panel belongs to the level it was opened in: a new build closes it.
    protected override void OnEnabled() => CloseAfterNewBuild();

    private void CloseAfterNewBuild()
    {
        if (Loader != null && (Loader.IsBuilding || Loader.BuildsCompleted != build)) Close();
    }

    /// <summary>Puts the level's solution in place of the program and shows it; not while a run goes on.</summary>
    public void UseSolution()
    {
        var code = Loader?.GetComponent<Program.CodeInter>();
        if (Loader == null || code is { IsRunning: true }) return;
        Loader.CopyMyCode();
        Close();
    }

    protected override void Step()
    {
        CloseAfterNewBuild();
        if (!GameObject.ActiveSelf) return;
        for (int i = 0; i < Prices.Length; i++)
            if (Prices[i] is { } price)
                price.Color = Session.Progress.gkeys >= HintsStatus.Cost(i + 1) ? Affordable : TooDear;
        if (CopyBut?.GetComponent<UiButton>() is { } copy)
            copy.Interactable = Loader?.GetComponent<Program.CodeInter>() is not { IsRunning: true };
        // The texts follow the player's language, also after a switch while the level is open.
        if (Loader?.lvl is { } lvl)
        {
            bool russian = Session.Progress.LoadLanguage() == LangSystem.Russian;
            SetText(Loader.Hint1Text, russian ? lvl.Help.hintru1 : lvl.Help.hinten1);
            SetText(Loader.Hint2Text, russian ? lvl.Help.hintru2 : lvl.Help.hinten2);
        }
    }

    private static void SetText(GameObject? o, string text)
    {
        if (o?.GetComponent<UiText>() is { } label && label.Text != text) label.Text = text;
    }
}
