using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>
/// The settings panel, opened with the gear button of the menu: the music and sound volume buttons, the
/// language switch, and entries other screens add with <see cref="AddEntry"/>. Escape or a tap beside the
/// panel closes it. Every place of it is one of the constants below.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    // Portrait canvas, y up. The panel is centred on the canvas in both shapes (its group moves as a
    // whole) and is low enough for the 720 units of the landscape canvas.
    public const float CenterX = 360, CenterY = 640, Width = 600, Height = 660;
    public const float Top = CenterY + Height / 2, Bottom = CenterY - Height / 2;
    public const float TitleY = Top - 48, FirstRowY = Top - 130, RowStep = 82, RowHeight = 72;
    public const float LabelX = 200, ControlX = 500, ControlWidth = 200, EntryWidth = 520;
    public const float HintY = Bottom + 130, CloseY = Bottom + 60;
    /// <summary>Where the gear stands on the menu: the top right corner, in both shapes.</summary>
    public const float GearX = 620, GearY = 1200;
    public static readonly Placement GearLandscape = Placement.At(Anchor.TopRight, -100, -60, 120, 80);
    /// <summary>Rows above the entries: music, sound, language.</summary>
    public const int FixedRows = 3;
    public const int MaxEntries = 2;

    public GameObject? Panel;
    public UiText? Muted;
    private int entries;

    /// <summary>Builds the gear button and the closed panel on <paramref name="menu"/>, so both go when the menu does.</summary>
    public static SettingsPanel Build(Scene scene, GameObject menu, MusicSoundCont sound, GameObject langButton)
    {
        SettingsPanel? built = null;
        // Made before the panel, so the open panel is drawn over it.
        var gear = UiBuild.Button(scene, "SettingsBut", menu, GearX, GearY, 120, 80, "", Look.SlateLight, () => { sound.PlaySound(); built?.Open(); }, Look.Paper, icon: "gear");
        ScreenLayout.PlaceLandscape(gear, GearLandscape);
        var root = UiBuild.Group(scene, "SettingsRoot", menu);
        var settings = built = root.AddComponent<SettingsPanel>();
        var group = UiBuild.Group(scene, "Settings", root, Centred);
        settings.Panel = group;
        // The shade takes every tap beside the panel, so the menu below cannot be pressed meanwhile.
        var shade = UiBuild.Panel(scene, "SettingsShade", group, 360, 640, 720, 1280, new Color4(0, 0, 0, 0.6f), 0);
        ScreenLayout.PlaceLandscape(shade, Placement.Fill);
        shade.AddComponent<UiButton>().AddListener(settings.Close);
        var panel = UiBuild.Panel(scene, "SettingsBox", group, CenterX, CenterY, Width, Height, Look.SlateLight, 36);
        panel.GetComponent<UiImage>()!.Outline = Look.SkyBlue;
        panel.AddComponent<UiButton>(); // a tap on the panel itself stays on it
        UiBuild.Label(scene, "SettingsTitle", panel, CenterX, TitleY, Width - 40, 70, "Settings", 44, Look.Yellow).Term = "Settings";

        sound.Mus = VolumeRow(scene, panel, 0, "Music", "music", "MusBut", () => { sound.ChangeMus(); sound.PlaySound(); });
        sound.Sou = VolumeRow(scene, panel, 1, "Sound", "sound", "SouBut", () => { sound.ChangeSou(); sound.PlaySound(); });
        settings.Muted = UiBuild.Label(scene, "MutedNote", panel, ControlX, RowY(0) - 50, ControlWidth + 80, 26, "", 22, Look.Orange);

        float langY = RowY(2);
        UiBuild.Label(scene, "LanguageCaption", panel, LabelX, langY, 260, RowHeight, "Language", 30, Look.Paper, TextAlign.Left).Term = "Language";
        langButton.Transform.SetParent(panel.Transform, keepWorld: false);
        Place(langButton, ControlX, langY, ControlWidth, RowHeight);
        foreach (var child in langButton.Transform.Children) Place(child.GameObject, ControlX, langY, 84, 56);
        // Its menu place is forgotten: it stands in its row of the panel in both shapes.
        ScreenLayout.Place(langButton, Placement.Fixed(ControlX, langY, ControlWidth, RowHeight), InPanel(ControlX, langY, ControlWidth, RowHeight));
        langButton.GetComponent<UiButton>()?.AddListener(sound.PlaySound);
        // A darker well with an outline, so the flag reads as a button on the panel.
        if (langButton.GetComponent<UiImage>() is { } well)
        {
            well.Color = Look.Slate;
            well.Outline = Look.SkyBlue;
        }

        UiBuild.Label(scene, "MuteHint", panel, CenterX, HintY, Width - 60, 30,
            "Press M to turn the music off or on", 22, Look.SkyBlue).Term = "Press M to turn the music off or on";
        UiBuild.Button(scene, "SettingsClose", panel, CenterX, CloseY, 260, RowHeight, "Close", Look.SkyBlue,
            () => { sound.PlaySound(); settings.Close(); }, icon: "close");

        group.SetActive(false);
        return settings;
    }

    private static float RowY(int row) => FirstRowY - row * RowStep;

    /// <summary>The landscape place of the panel's group: the portrait canvas centred on the landscape one.</summary>
    private static readonly Placement Centred = Placement.At(Anchor.Centre, 0, 0, 720, 1280);

    /// <summary>The landscape place of an element built at portrait (x, y) inside the centred panel.</summary>
    private static Placement InPanel(float x, float y, float w, float h) => Placement.At(Anchor.Centre, x - 360, y - 640, w, h);

    private static UiText VolumeRow(Scene scene, GameObject panel, int row, string caption, string icon, string name, Action press)
    {
        float y = RowY(row);
        UiBuild.Element(scene, name + "Icon", panel, LabelX - 110, y, 48, 48).AddComponent(new UiImage { Sprite = icon, Color = Look.SkyBlue, RaycastTarget = false });
        UiBuild.Label(scene, name + "Caption", panel, LabelX + 30, y, 220, RowHeight, caption, 30, Look.Paper, TextAlign.Left).Term = caption;
        var button = UiBuild.Button(scene, name, panel, ControlX, y, ControlWidth, RowHeight, "100%", Look.Yellow, press, fontSize: 32);
        var label = button.GetComponentInChildren<UiText>()!;
        label.Term = null; // a number, the same in every language
        return label;
    }

    private static void Place(GameObject o, float x, float y, float w, float h)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect == null) return;
        rect.Size = new Vector2(w, h);
        rect.CanvasCenter = new Vector2(x, y);
    }

    /// <summary>
    /// Adds a full-width button below the fixed rows (a sign-in button, the level editor …); returns it, or
    /// null when the panel is full. <paramref name="caption"/> is a term of the interface texts.
    /// </summary>
    public GameObject? AddEntry(string name, string caption, Action press, string? icon = null)
    {
        if (Panel == null || entries >= MaxEntries) return null;
        var box = Panel.Transform.Find("SettingsBox")!.GameObject;
        float y = RowY(FixedRows + entries);
        entries++;
        return UiBuild.Button(Scene, name, box, CenterX, y, EntryWidth, RowHeight, caption, Look.SkyBlue, press, icon: icon);
    }

    /// <summary>The settings panel of the scene's menu, for screens that add an entry to it.</summary>
    public static SettingsPanel? Of(Scene scene) => scene.FindIncludingInactive("SettingsRoot")?.GetComponent<SettingsPanel>();

    public bool IsOpen => Panel is { ActiveSelf: true };

    public void Open() => Panel?.SetActive(true);

    public void Close() => Panel?.SetActive(false);

    /// <summary>The panel belongs to the menu: leaving the menu closes it, so it is not open on the way back.</summary>
    protected override void OnDisabled() => Close();

    protected override void Step()
    {
        if (!IsOpen) return;
        if (Muted != null)
        {
            var text = MusicSoundCont.Muted ? World.Services.Localization.Translate("Music off (M)") : "";
            if (Muted.Text != text) Muted.Text = text;
        }
        if (World.Input.WasPressed(Key.Escape)) Close();
    }
}
