using Forklift.Game.Persistence;

namespace Forklift.Game.Scenes;

/// <summary>
/// The strip that says progress is not being saved, on a canvas of its own above every other, at the top of
/// the screen in both shapes; it takes no presses.
/// </summary>
public static class NoticeScreen
{
    public const string PanelName = "SaveNotice";
    public const int CanvasOrder = 20;

    public static SaveNotice Build(Scene scene, GameSession session)
    {
        var canvas = scene.Create("NoticeCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = CanvasOrder });
        canvas.AddComponent<ScreenLayout>();
        var panel = UiBuild.Panel(scene, PanelName, canvas, 360, 1180, 680, 120, Look.Vermillion, 20);
        panel.GetComponent<UiImage>()!.RaycastTarget = false;
        ScreenLayout.Place(panel, Placement.At(Anchor.Top, 0, -70, 680, 120), Placement.At(Anchor.Top, 0, -70, 900, 120));
        var text = UiBuild.Label(scene, "SaveNoticeText", panel, 360, 1180, 650, 110, "", 24, Look.Paper);
        ScreenLayout.Place(text.GameObject, Placement.At(Anchor.Top, 0, -70, 650, 110), Placement.At(Anchor.Top, 0, -70, 870, 110));
        var notice = canvas.AddComponent(new SaveNotice { Session = session, Panel = panel, Text = text });
        panel.SetActive(false);
        return notice;
    }
}
