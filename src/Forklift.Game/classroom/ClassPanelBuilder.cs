/*
 * Builds the class panel once, hidden, and wires it to the rest of the menu. Build lays out the
 * canvas, fields and buttons, and hands the ClassPanel component the objects it later reads or
 * changes; the buttons call straight into that component. Opening goes through the settings entry
 * to ClassPanel.Show, which hides the menu and fills the fields from the session, and Hide brings
 * the menu back.
 */
using Forklift.Game.Scenes;

namespace Forklift.Game.Classroom;

/// <summary>Builds the "Class" panel and the class screen on canvases of their own, and their entry in the settings.</summary>
public static class ClassPanelBuilder
{
    public const int CanvasOrder = 11;

    public static ClassPanel Build(Scene scene, GameObject menu, GameSession session, SettingsPanel settings)
    {
        var canvas = scene.Create("ClassCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = CanvasOrder });
        canvas.AddComponent<ScreenLayout>();
        canvas.AddComponent<Presentation.TermTranslator>();
        var panelObject = UiBuild.Panel(scene, ClassPanel.PanelName, canvas, 360, 640, 720, 1280, Look.Slate, 0);
        // The background fills the screen in both directions, while the content group keeps its
        // 720 by 1280 size in the centre.
        ScreenLayout.Place(panelObject, Placement.Fill, Placement.Fill);
        // Everything lies between heights 360 and 980, so it fits the short landscape canvas when centred.
        var content = UiBuild.Group(scene, "ClassContent", panelObject, Placement.At(Anchor.Centre, 0, 0, 720, 1280));
        // The component comes before the controls because their callbacks are bound to this
        // instance; its fields are filled in as each control is made.
        var panel = panelObject.AddComponent(new ClassPanel { Session = session, Menu = menu });

        Term(UiBuild.Label(scene, "ClassTitle", content, 360, 945, 640, 70, "Class", 44, Look.Yellow));
        Term(UiBuild.Label(scene, "ClassText", content, 360, 875, 640, 70,
            "The folder your class keeps in sync, and your name as your teacher should see it.", 24));
        Term(UiBuild.Label(scene, "ClassFolderCaption", content, 360, 815, 640, 34, "Class folder", 22, Look.SkyBlue, TextAlign.Left));
        panel.FolderField = Field(scene, content, "ClassFolderField", 770, 1024);
        Term(UiBuild.Label(scene, "ClassNameCaption", content, 360, 720, 640, 34, "Your name (nothing else about you is written)", 22, Look.SkyBlue, TextAlign.Left));
        panel.NameField = Field(scene, content, "ClassNameField", 675, StudentFile.MaxNameLength);
        panel.FolderField.Next = panel.NameField;
        // The submitted text is ignored, since Join reads both fields itself.
        panel.NameField.Submitted = _ => panel.Join();
        // Starts empty and without a term: ClassPanel.SetStatus gives it both term and colour at
        // each Show.
        panel.Status = UiBuild.Label(scene, "ClassStatus", content, 360, 622, 660, 40, "", 22, Look.SkyBlue);
        // Centres 205 and 515 with width 296 span 57 to 353 and 367 to 663, leaving a gap of 14
        // between the pair.
        UiBuild.Button(scene, ClassPanel.JoinName, content, 205, 560, 296, 76, "Join", Look.BluishGreen, panel.Join, icon: "play", fontSize: 26);
        UiBuild.Button(scene, "ClassCancel", content, 515, 560, 296, 76, "Cancel", Look.SkyBlue, panel.Hide, icon: "close", fontSize: 26);
        // Kept on the panel because Show displays it only to a player who has joined.
        panel.LeaveBut = UiBuild.Button(scene, ClassPanel.LeaveName, content, 360, 478, 420, 68, "Leave the class", Look.SlateLight, panel.Leave, textColor: Look.Paper, fontSize: 24);
        Term(UiBuild.Label(scene, "ClassTeacherCaption", content, 360, 425, 640, 34, "For the teacher", 22, Look.SkyBlue));
        UiBuild.Button(scene, ClassPanel.NewClassName, content, 205, 372, 296, 68, "New class", Look.Orange, panel.NewClass, fontSize: 24);
        UiBuild.Button(scene, ClassPanel.ScreenName, content, 515, 372, 296, 68, "Class screen", Look.Yellow, panel.OpenScreen, fontSize: 24);
        panelObject.SetActive(false);

        panel.Screen = ClassScreen.Build(scene, menu, session);
        // A refused entry is only logged: the panel is still built and returned, but the settings
        // then offer no way to open it.
        if (!settings.AddEntry(ClassPanel.SettingsEntryName, "Class", panel.Show, half: true))
            scene.World.Services.Log.Warn("class: the settings panel has no room for the \"Class\" entry");
        return panel;
    }

    /// <summary>
    /// Uses the label's own text as its term, so the wording is written once.
    /// </summary>
    private static void Term(UiText t) => t.Term = t.Text;

    /// <summary>
    /// The label takes the same centre as the panel it sits in, so positions are canvas ones, not
    /// relative to the parent; 640 within 660 leaves 10 at each side.
    /// </summary>
    private static UiTextField Field(Scene scene, GameObject content, string name, float y, int maxLength)
    {
        var field = UiBuild.Panel(scene, name, content, 360, y, 660, 60, Look.SlatePanel, 16);
        UiBuild.Label(scene, name + " Text", field, 360, y, 640, 60, "", 24, Look.Paper);
        return field.AddComponent(new UiTextField { FocusOutline = Look.Yellow, TextColor = Look.Paper, SelectedTextColor = Look.SkyBlue, MaxLength = maxLength });
    }
}
