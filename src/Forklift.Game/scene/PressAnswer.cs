using System.Globalization;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// The menu's answer to a press that cannot do anything: the pressed thing shakes and a notice above the banner
/// says how it opens ("Win Tutorial II to open this level", "Opens when you hold ★20"). One notice at a time;
/// the menu's leaving takes it away.
/// </summary>
public sealed class PressAnswer : Behaviour
{
    public const string NoticeName = "MenuNotice";
    public const string AfterWinTerm = "Win {0} to open this level";
    public const string GateTerm = "Opens when you hold ★{0}";
    /// <summary>How long the notice stays, and how long and how far the pressed element shakes.</summary>
    public const float NoticeSeconds = 3f, ShakeSeconds = 0.4f, ShakeAmplitude = 12f;

    public required GameSession Session { get; init; }
    public GameObject? Panel;
    public UiText? Text;

    private Sequence? notice;
    private Sequence? shake;
    private (UiRect Rect, Vector2 Home)? shaking;

    /// <summary>The notice over the banner's strip, in both shapes.</summary>
    public static PressAnswer Build(Scene scene, GameObject menu, GameSession session)
    {
        var panel = UiBuild.Panel(scene, NoticeName, menu, 360, MenuScreen.ViewBottom + 50, 680, 76, Look.SlatePanel, 24);
        var image = panel.GetComponent<UiImage>()!;
        image.Outline = Look.Yellow;
        image.RaycastTarget = false;
        ScreenLayout.PlaceLandscape(panel, Placement.At(Anchor.BottomRight, -380, MenuScreen.ViewBottomLandscape + 44, 700, 76));
        var text = UiBuild.Label(scene, NoticeName + " Text", panel, 360, MenuScreen.ViewBottom + 50, 650, 60, "", 26, Look.Paper);
        ScreenLayout.PlaceLandscape(text.GameObject, Placement.At(Anchor.BottomRight, -380, MenuScreen.ViewBottomLandscape + 44, 670, 60));
        panel.SetActive(false);
        return menu.AddComponent(new PressAnswer { Session = session, Panel = panel, Text = text });
    }

    /// <summary>A locked level's button was pressed: it shakes and the notice names the level to win first.</summary>
    public void Locked(MenuLevels button)
    {
        var before = LevelChain.Previous(Session, button.Level);
        Answer(button.GameObject, before == null ? "" : Format(AfterWinTerm, World.Services.Localization.Translate(before)));
    }

    /// <summary>A star gate was pressed: it shakes and the notice says how many stars open it.</summary>
    public void Gated(GameObject gate, int price) => Answer(gate, Format(GateTerm, price.ToString(CultureInfo.InvariantCulture)));

    private string Format(string term, string value) =>
        string.Format(CultureInfo.InvariantCulture, World.Services.Localization.Translate(term), value);

    private void Answer(GameObject pressed, string message)
    {
        if (pressed.GetComponent<UiRect>() is { } rect)
        {
            StopShake();
            shaking = (rect, rect.Position);
            shake = StartSequence(Shake(rect, rect.Position));
        }
        if (Panel == null || Text == null || message == "") return;
        Text.Text = message;
        Panel.SetActive(true);
        if (notice != null) StopSequence(notice);
        notice = StartSequence(HideLater());
    }

    private IEnumerator<Wait> Shake(UiRect rect, Vector2 home)
    {
        for (float t = 0; t < ShakeSeconds; t += World.Time.DeltaTime)
        {
            float fade = 1 - t / ShakeSeconds;
            rect.Position = home + new Vector2(ShakeAmplitude * fade * MathF.Sin(t * 50f), 0);
            yield return Wait.NextFrame;
        }
        rect.Position = home;
        shaking = null;
    }

    private IEnumerator<Wait> HideLater()
    {
        yield return Wait.Seconds(NoticeSeconds);
        Panel?.SetActive(false);
    }

    private void StopShake()
    {
        if (shake != null) StopSequence(shake);
        if (shaking is { } s) s.Rect.Position = s.Home;
        shaking = null;
    }

    /// <summary>Leaving the menu ends the answer: the element back in its place, the notice gone.</summary>
    protected override void OnDisabled()
    {
        StopShake();
        if (notice != null) StopSequence(notice);
        Panel?.SetActive(false);
    }
}
