using Forklift.Game.Persistence;
using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>
/// The settings panel, opened with the gear button of the menu: the music and sound volume buttons, the
/// language switch, and entries other screens add with <see cref="AddEntry"/>. Escape or a tap beside the
/// panel closes it. Every place of it is one of the constants below.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    // Portrait canvas, y up. The panel is centred on the canvas in both shapes (its group moves as a
    // whole) and is low enough for the 720 units of the landscape canvas.
    public const float CenterX = 360, CenterY = 640, Width = 600, Height = 660;
    public const float Top = CenterY + Height / 2, Bottom = CenterY - Height / 2;
    public const float TitleY = Top - 48, FirstRowY = Top - 130, RowStep = 76, RowHeight = 68;
    public const float LabelX = 200, ControlX = 500, ControlWidth = 200, EntryWidth = 520;
    public const float HintY = Bottom + 98, CloseY = Bottom + 42;
    /// <summary>Where the gear stands on the menu: the top right corner, in both shapes.</summary>
    public const float GearX = 654, GearY = 1200, GearWidth = 90;
    public static readonly Placement GearLandscape = Placement.At(Anchor.TopRight, -100, -60, 120, 80);
    /// <summary>Rows above the entries: music, sound, language.</summary>
    public const int FixedRows = 3;
    public const int MaxEntries = 3;
    /// <summary>The button beside Close that ends the game, as the menu's <see cref="QuitDialog.ButtonName"/> does.</summary>
    public const string QuitEntryName = "SettingsQuitBut";

    public GameObject? Panel;
    public UiText? Muted;
    private MusicSoundCont? sound;
    private GameObject? langButton;
    private GameObject? box;
    private readonly List<(string Name, string Caption, Action Press, string? Icon, int Row, int Side)> entries = new();
    private int entriesBuilt;
    private GameObject? hint;
    private const string MutedTerm = "The music is off: press M to turn it on";

    /// <summary>
    /// Builds the gear button and the closed panel's group on <paramref name="menu"/>, so both go when the menu
    /// does. What the panel shows is built at its first opening: the first menu frame pays nothing for it.
    /// </summary>
    public static SettingsPanel Build(Scene scene, GameObject menu, MusicSoundCont sound, GameObject langButton)
    {
        SettingsPanel? built = null;
        // Made before the panel, so the open panel is drawn over it.
        var gear = UiBuild.Button(scene, "SettingsBut", menu, GearX, GearY, GearWidth, 80, "", Look.SlateLight, () => { sound.PlaySound(); built?.Open(); }, Look.Paper, icon: "gear");
        ScreenLayout.PlaceLandscape(gear, GearLandscape);
        var root = UiBuild.Group(scene, "SettingsRoot", menu);
        var settings = built = root.AddComponent(new SettingsPanel { Session = sound.Session });
        settings.sound = sound;
        settings.langButton = langButton;
        var group = UiBuild.Group(scene, "Settings", root, Centred);
        settings.Panel = group;
        // The language switch leaves the menu now; it gets its row when the panel is first built.
        langButton.Transform.SetParent(group.Transform, keepWorld: false);
        group.SetActive(false);
        return settings;
    }

    /// <summary>The panel's contents, once: the shade, the box, its rows and the entries asked for so far.</summary>
    private void BuildContent()
    {
        if (box != null || Panel == null || sound == null) return;
        var scene = Scene;
        var group = Panel;
        var controller = sound;
        // The shade takes every tap beside the panel, so the menu below cannot be pressed meanwhile.
        var shade = UiBuild.Panel(scene, "SettingsShade", group, 360, 640, 720, 1280, new Color4(0, 0, 0, 0.6f), 0);
        ScreenLayout.PlaceLandscape(shade, Placement.Fill);
        shade.AddComponent(new UiButton { ShowsHover = false }).AddListener(Close);
        var panel = box = UiBuild.Panel(scene, "SettingsBox", group, CenterX, CenterY, Width, Height, Look.SlateLight, 36);
        ScreenLayout.PlaceLandscape(panel, InPanel(CenterX, CenterY, Width, Height));
        panel.GetComponent<UiImage>()!.Outline = Look.SkyBlue;
        panel.AddComponent(new UiButton { ShowsHover = false }); // a tap on the panel itself stays on it
        UiBuild.Label(scene, "SettingsTitle", panel, CenterX, TitleY, Width - 40, 70, "Settings", 44, Look.Yellow).Term = "Settings";

        controller.Mus = VolumeRow(scene, panel, 0, "Music", "music", "MusBut", () => Session.Progress.mV, controller.SetMusic, controller.ToggleMusicMute, controller.PlaySound);
        controller.Sou = VolumeRow(scene, panel, 1, "Sound", "sound", "SouBut", () => Session.Progress.sV, controller.SetSound, controller.ToggleSoundMute, controller.PlaySound);

        float langY = RowY(2);
        UiBuild.Label(scene, "LanguageCaption", panel, LabelX, langY, 260, RowHeight, "Language", 30, Look.Paper, TextAlign.Left).Term = "Language";
        if (langButton != null)
        {
            langButton.Transform.SetParent(panel.Transform, keepWorld: false);
            Place(langButton, ControlX, langY, ControlWidth, RowHeight);
            foreach (var child in langButton.Transform.Children) Place(child.GameObject, ControlX, langY, 84, 56);
            // Its menu place is forgotten: it stands in its row of the panel in both shapes.
            ScreenLayout.Place(langButton, Placement.Fixed(ControlX, langY, ControlWidth, RowHeight), InPanel(ControlX, langY, ControlWidth, RowHeight));
            langButton.GetComponent<UiButton>()?.AddListener(controller.PlaySound);
            // A darker well with an outline, so the flag reads as a button on the panel.
            if (langButton.GetComponent<UiImage>() is { } well)
            {
                well.Color = Look.Slate;
                well.Outline = Look.SkyBlue;
            }
        }

        hint = UiBuild.Label(scene, "MuteHint", panel, CenterX, HintY, Width - 60, 30,
            "Press M to turn the music off or on", 22, Look.SkyBlue).GameObject;
        hint.GetComponent<UiText>()!.Term = "Press M to turn the music off or on";
        // In the hint's place while M has silenced the music.
        Muted = UiBuild.Label(scene, "MutedNote", panel, CenterX, HintY, Width - 60, 30, MutedTerm, 22, Look.Orange);
        Muted.Term = MutedTerm;
        Muted.GameObject.SetActive(false);
        UiBuild.Button(scene, "SettingsClose", panel, CenterX - 150, CloseY, 260, RowHeight, "Close", Look.SkyBlue,
            () => { controller.PlaySound(); Close(); }, icon: "close");
        var world = World;
        UiBuild.Button(scene, QuitEntryName, panel, CenterX + 140, CloseY, 280, RowHeight, "Quit the game", Look.Orange,
            () => { controller.PlaySound(); world.RequestExit(); }, icon: "exit", fontSize: 26);
        BuildEntries();
    }

    private static float RowY(int row) => FirstRowY - row * RowStep;

    /// <summary>The landscape place of the panel's group: the portrait canvas centred on the landscape one.</summary>
    private static readonly Placement Centred = Placement.At(Anchor.Centre, 0, 0, 720, 1280);

    /// <summary>The landscape place of an element built at portrait (x, y) inside the centred panel.</summary>
    private static Placement InPanel(float x, float y, float w, float h) => Placement.At(Anchor.Centre, x - 360, y - 640, w, h);

    /// <summary>Row x places of a volume row: the mute toggle, the caption, the slider and its value.</summary>
    public const float MuteX = 108, CaptionX = 224, SliderX = 415, SliderWidth = 230, ValueX = 598;

    /// <summary>
    /// A volume row: the mute toggle (its icon struck through while the volume is 0), the caption, the slider
    /// <paramref name="name"/> and the value it shows. Returns the value's label.
    /// </summary>
    private UiText VolumeRow(Scene scene, GameObject panel, int row, string caption, string icon, string name,
        Func<int> get, Action<int> set, Action toggleMute, Action click)
    {
        float y = RowY(row);
        UiImage? muteIcon = null;
        var mute = UiBuild.Button(scene, name + "Mute", panel, MuteX, y, 64, 64, "", Look.Slate, () => { toggleMute(); click(); }, Look.SkyBlue, icon: icon);
        mute.GetComponent<UiImage>()!.Outline = Look.SkyBlue;
        muteIcon = mute.Transform.Find(name + "Mute Icon")?.GameObject.GetComponent<UiImage>();
        UiBuild.Label(scene, name + "Caption", panel, CaptionX, y, 146, RowHeight, caption, 30, Look.Paper, TextAlign.Left).Term = caption;

        var slider = UiBuild.Element(scene, name, panel, SliderX, y, SliderWidth, RowHeight);
        slider.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 0) }); // takes presses over the whole row height
        var value = UiBuild.Label(scene, name + " Value", slider, ValueX, y, 96, RowHeight, MusicSoundCont.Percent(get()), 28, Look.Paper);
        value.Term = null; // a number, the same in every language
        UiBuild.Element(scene, name + " Track", slider, SliderX, y, SliderWidth - VolumeSlider.KnobSize / 2, 12)
            .AddComponent(new UiImage { Color = Look.Slate, Radius = 6, RaycastTarget = false });
        var fill = UiBuild.Element(scene, name + " Fill", slider, SliderX, y, SliderWidth, 12);
        fill.AddComponent(new UiImage { Color = Look.Yellow, Radius = 6, RaycastTarget = false });
        var knob = UiBuild.Element(scene, name + " Knob", slider, SliderX, y, VolumeSlider.KnobSize, VolumeSlider.KnobSize);
        knob.AddComponent(new UiImage { Color = Look.Yellow, Radius = VolumeSlider.KnobSize / 2, Outline = Look.Paper, RaycastTarget = false });
        var control = slider.AddComponent(new VolumeSlider
        {
            Get = get,
            Set = v =>
            {
                set(v);
                if (muteIcon != null) muteIcon.Sprite = v == 0 ? icon + "-off" : icon;
            },
            Changed = click,
            Fill = fill.GetComponent<UiRect>(),
            Knob = knob.GetComponent<UiRect>(),
        });
        if (muteIcon != null) muteIcon.Sprite = get() == 0 ? icon + "-off" : icon;
        // The toggle changes the volume without the slider: its icon follows the volume it leaves.
        mute.GetComponent<UiButton>()!.AddListener(() => { if (muteIcon != null) muteIcon.Sprite = get() == 0 ? icon + "-off" : icon; });
        sliders.Add(control);
        return value;
    }

    private readonly List<VolumeSlider> sliders = new();
    private VolumeSlider? keyTarget;

    /// <summary>
    /// The arrow keys move the slider under the pointer, or else the one used last (the music's at first):
    /// Right and Up raise it by a step, Left and Down lower it.
    /// </summary>
    private void ArrowKeys()
    {
        int steps = 0;
        var presses = World.Input.Presses;
        for (int i = 0; i < presses.Count; i++) // by index: an open panel allocates nothing a frame
            steps += presses[i].Key switch { Key.Right or Key.Up => 1, Key.Left or Key.Down => -1, _ => 0 };
        if (steps == 0) return;
        var hovered = World.Input.Pointer is { } p ? World.Ui.HitTest(p) : null;
        for (int i = 0; i < sliders.Count; i++)
            if (hovered != null && (hovered == sliders[i].GameObject || hovered.Transform.IsChildOf(sliders[i].Transform))) keyTarget = sliders[i];
        (keyTarget ??= sliders.FirstOrDefault())?.Nudge(steps);
    }

    private static void Place(GameObject o, float x, float y, float w, float h)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect == null) return;
        rect.Size = new Vector2(w, h);
        rect.CanvasCenter = new Vector2(x, y);
    }

    /// <summary>
    /// Asks for a full-width button below the fixed rows (a sign-in button, the level editor …), named
    /// <paramref name="name"/>; it is there from the panel's first opening on. False when the panel is full.
    /// A <paramref name="half"/> entry is half as wide and shares its row with an earlier half entry that is alone in its row.
    /// <paramref name="caption"/> is a term of the interface texts.
    /// </summary>
    public bool AddEntry(string name, string caption, Action press, string? icon = null, bool half = false)
    {
        // A half entry shares its row with a half entry alone in its row, so two short ones take one row.
        int rows = entries.Count == 0 ? 0 : entries.Max(e => e.Row) + 1;
        int alone = half ? entries.FindIndex(e => e.Side == -1 && !entries.Exists(o => o.Row == e.Row && o.Side == 1)) : -1;
        if (alone < 0 && rows >= MaxEntries) return false;
        entries.Add((name, caption, press, icon, alone >= 0 ? entries[alone].Row : rows, !half ? 0 : alone >= 0 ? 1 : -1));
        BuildEntries();
        return true;
    }

    private void BuildEntries()
    {
        if (box == null) return;
        const float gap = 16, halfWidth = (EntryWidth - gap) / 2;
        for (; entriesBuilt < entries.Count; entriesBuilt++)
        {
            var (name, caption, press, icon, row, side) = entries[entriesBuilt];
            float x = CenterX + side * (halfWidth + gap) / 2;
            UiBuild.Button(Scene, name, box, x, RowY(FixedRows + row), side == 0 ? EntryWidth : halfWidth, RowHeight, caption, Look.SkyBlue, press, icon: icon);
        }
    }

    /// <summary>The settings panel of the scene's menu, for screens that add an entry to it.</summary>
    public static SettingsPanel? Of(Scene scene) => scene.FindIncludingInactive("SettingsRoot")?.GetComponent<SettingsPanel>();

    public bool IsOpen => Panel is { ActiveSelf: true };

    public void Open()
    {
        BuildContent();
        // Over whatever else the menu holds, also what other screens added to it after the panel.
        Transform.SetAsLastSibling();
        Panel?.SetActive(true);
    }

    public void Close() => Panel?.SetActive(false);

    /// <summary>The panel belongs to the menu: leaving the menu closes it, so it is not open on the way back.</summary>
    protected override void OnDisabled() => Close();

    protected override void Step()
    {
        if (!IsOpen) return;
        bool muted = Session.Muted;
        if (Muted != null && Muted.GameObject.ActiveSelf != muted)
        {
            Muted.GameObject.SetActive(muted);
            hint?.SetActive(!muted);
        }
        ArrowKeys();
        if (World.Input.WasPressed(Key.Escape)) Close();
    }
}
