using Forklift.Game.Persistence;

namespace Forklift.Game.Scenes;

/// <summary>
/// Where the banner appears: a strip across the bottom of the canvas, below the lowest level button. It
/// looks at <see cref="Persistence.GlobalVariables.Banad"/> every frame and shows what the banner holds while it is
/// visible; a banner with nothing to show leaves the strip empty.
/// </summary>
public sealed class BannerStrip : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public const float Height = 90;
    /// <summary>The level menu keeps its buttons above this canvas height.</summary>
    public const float Top = Height + 8;

    public GameObject? View;
    public UiText? Text;

    /// <summary>Builds the strip on the menu: it is seen only while the menu is. It spans the canvas in both shapes.</summary>
    public static BannerStrip Build(Scene scene, GameObject menu, GameSession session)
    {
        var root = UiBuild.Element(scene, "BannerRoot", menu, 360, Height / 2, 720, Height);
        Across(root, 0, 0, Height);
        var strip = root.AddComponent(new BannerStrip { Session = session });
        strip.View = UiBuild.Panel(scene, "Banner", root, 360, Height / 2, 720, Height, Look.Blue, 0);
        Across(strip.View, 0, 0, Height);
        var icon = UiBuild.Element(scene, "BannerIcon", strip.View, 52, Height / 2, 56, 56);
        icon.AddComponent(new UiImage { Sprite = "bulb", Color = Look.Yellow, RaycastTarget = false });
        ScreenLayout.Place(icon, Placement.Fixed(52, Height / 2, 56, 56), Placement.Fixed(52, Height / 2, 56, 56));
        strip.Text = UiBuild.Label(scene, "BannerText", strip.View, 390, Height / 2, 600, Height - 12, "", 24, Look.Paper, TextAlign.Left);
        Across(strip.Text.GameObject, 90, -30, Height - 12);
        strip.View.SetActive(false);
        return strip;
    }

    /// <summary>From <paramref name="left"/> to <paramref name="right"/> of the canvas edges, at the bottom.</summary>
    private static void Across(GameObject o, float left, float right, float h)
    {
        var across = Placement.Across(Anchor.BottomLeft, left, Anchor.BottomRight, right, Height / 2, h);
        ScreenLayout.Place(o, across, across);
    }

    protected override void Step()
    {
        var banner = Session.Progress.Banad;
        string content = banner is { IsVisible: true } ? banner.Content : "";
        bool show = content != "";
        if (View != null && View.ActiveSelf != show) View.SetActive(show);
        if (show && Text != null && Text.Text != content) Text.Text = content;
    }
}
