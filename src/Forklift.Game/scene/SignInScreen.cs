using Forklift.Game.Persistence;

namespace Forklift.Game.Scenes;

/// <summary>
/// The menu's cloud-save button and the sign-in panel it opens; every position of the panel is in this
/// file (the button's landscape place is the menu's, in the main scene's builder). The panel covers the menu while it is open. It lives on a canvas of its own, above the
/// main one, so that the level screens, which show and hide every group of the main canvas, leave it be.
/// </summary>
public static class SignInScreen
{
    public const string ButtonName = "LogIn";
    public const string PanelName = "SignInPanel";
    public const string ConfirmName = "SignInBut";
    public const string SignOutName = "SignOutBut";

    public const int CanvasOrder = 10;

    public static SignInPanel Build(Scene scene, GameObject menu, GameSession session)
    {
        var canvas = scene.Create("SignInCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = CanvasOrder });
        canvas.AddComponent<ScreenLayout>();
        canvas.AddComponent<Presentation.TermTranslator>();
        var panelObject = UiBuild.Panel(scene, PanelName, canvas, 360, 640, 720, 1280, Look.Slate, 0);
        ScreenLayout.Place(panelObject, Placement.Fill, Placement.Fill);
        // The panel's content lies between heights 350 and 970, so it fits the short landscape canvas when centred.
        var content = UiBuild.Group(scene, "SignInContent", panelObject, Placement.At(Anchor.Centre, 0, 0, 720, 1280));
        var panel = panelObject.AddComponent(new SignInPanel { Session = session });
        panel.Menu = menu;

        var button = UiBuild.Button(scene, ButtonName, menu, 381, 1200, 236, 80, "Cloud save", Look.SkyBlue, panel.Show, icon: "cloud", fontSize: 24);
        var login = button.AddComponent(new LogIn { Session = session });
        panel.Button = login;
        login.SignInEnded = panel.SignInEnded;
        login.ReadEnded = panel.Hide;

        UiBuild.Label(scene, "SignInTitle", content, 360, 930, 640, 80, "Cloud save", 48, Look.Yellow).Term = "Cloud save";
        UiBuild.Label(scene, "SignInText", content, 360, 820, 620, 120,
            "Sync this folder between your computers with a tool you already use, and your progress goes with you.", 28).Term =
            "Sync this folder between your computers with a tool you already use, and your progress goes with you.";
        var field = UiBuild.Panel(scene, "CloudFolderField", content, 360, 700, 660, 80, Look.SlatePanel, 16);
        UiBuild.Label(scene, "CloudFolderText", field, 360, 700, 640, 80, "", 24, Look.Paper);
        panel.Field = field.AddComponent(new UiTextField { FocusOutline = Look.Yellow, TextColor = Look.Paper, SelectedTextColor = Look.SkyBlue });
        UiBuild.Label(scene, "CloudFolderHint", content, 360, 635, 640, 36, "Click to type or paste another folder.", 22, Look.SkyBlue).Term =
            "Click to type or paste another folder.";
        panel.Status = UiBuild.Label(scene, "SignInStatus", content, 360, 590, 640, 40, "", 26, Look.Vermillion);
        var confirm = UiBuild.Button(scene, ConfirmName, content, 205, 500, 296, 88, "Sign in", Look.BluishGreen, panel.Confirm, icon: "cloud", fontSize: 26);
        panel.ConfirmText = confirm.GetComponentInChildren<UiText>();
        UiBuild.Button(scene, "SignInCancel", content, 515, 500, 296, 88, "Cancel", Look.SkyBlue, panel.Hide, icon: "close", fontSize: 26);
        panel.SignOutBut = UiBuild.Button(scene, SignOutName, content, 360, 395, 420, 88, SignInPanel.SignOutTerm, Look.SlateLight, panel.SignOut, textColor: Look.Paper);
        login.Caption = button.GetComponentInChildren<UiText>();
        panel.Field.Submitted = _ => panel.Confirm();
        panelObject.SetActive(false);
        return panel;
    }
}
