using Forklift.Game.Progression;
using Forklift.Game.Scenes;

namespace Forklift.Game.Presentation;

/// <summary>
/// A short celebration of a win, over the result panel the moment it shows (it never holds the panel
/// back): confetti rains over the floor, and a star for each one earned flies from the floor to its place
/// on the panel, which pops as it lands. Nothing of it takes a press: the panel's buttons work throughout.
/// </summary>
[ShownOnly]
public sealed class WinCelebration : Behaviour
{
    public const int Confetti = 36;
    public const float Seconds = 1.6f;
    public const float StarFlight = 0.5f;
    private const float StarStagger = 0.12f;

    private static readonly Color4[] Colours = [Look.Orange, Look.SkyBlue, Look.BluishGreen, Look.Yellow, Look.ReddishPurple, Look.Paper];

    public required GameObject WinPanel { get; init; }
    public required Win Win { get; init; }
    public required ScreenLayout Layout { get; init; }

    private GameObject? layer;
    private readonly List<(UiRect Rect, Vector2 From, Vector2 Velocity)> confetti = new();
    private readonly List<(UiRect Rect, GameObject Target)> stars = new();
    private bool wasShown;
    private float age = float.PositiveInfinity;

    public bool Celebrating => age < Seconds;

    protected override void Step()
    {
        bool shown = WinPanel.ActiveInHierarchy;
        if (shown && !wasShown) Begin();
        wasShown = shown;
        if (age >= Seconds) return;
        age += DeltaTime;
        if (age >= Seconds || !shown)
        {
            age = float.PositiveInfinity;
            layer?.SetActive(false);
            return;
        }
        Animate();
    }

    private void Begin()
    {
        layer ??= Build();
        layer.Transform.SetAsLastSibling();
        layer.SetActive(true);
        var floor = Layout.LevelRect;
        for (int i = 0; i < confetti.Count; i++)
        {
            // Across the top of the floor view, each with its own drift and fall.
            float x = floor.X + floor.Width * ((i * 0.618034f) % 1f);
            var from = new Vector2(x, floor.Top + 20 + (i * 37) % 120);
            var v = new Vector2(((i * 53) % 120 - 60) * 1.2f, -(220 + (i * 71) % 260));
            confetti[i] = (confetti[i].Rect, from, v);
            confetti[i].Rect.CanvasCenter = from;
        }
        // The stars the panel shows held (this win has just stored them) fly to their places.
        var progress = Win.Session.Progress;
        var places = new[] { (Win.FStar, progress.fstar), (Win.SStar, progress.sstar), (Win.TStar, progress.tstar) };
        for (int i = 0; i < stars.Count; i++)
        {
            var (target, held) = places[i];
            stars[i].Rect.GameObject.SetActive(held && target != null && target.ActiveInHierarchy);
            stars[i] = (stars[i].Rect, target ?? WinPanel);
        }
        age = 0;
        Animate();
    }

    private GameObject Build()
    {
        // Inside the panel, drawn after its own parts: it comes and goes with the panel.
        var o = UiBuild.Element(Scene, "Celebration", WinPanel, 360, 640, 10, 10);
        // The confetti rain over the floor view only, never over the controls round it.
        var rain = UiBuild.Element(Scene, "Confetti Rain", o, 360, 640, 10, 10);
        rain.AddComponent(new FloorClip { Layout = Layout });
        for (int i = 0; i < Confetti; i++)
        {
            var bit = UiBuild.Element(Scene, "Confetti", rain, 0, 0, 10 + i % 3 * 4, 16 + i % 4 * 3);
            bit.AddComponent(new UiImage { Color = Colours[i % Colours.Length], Radius = 2, RaycastTarget = false });
            confetti.Add((bit.GetComponent<UiRect>()!, Vector2.Zero, Vector2.Zero));
        }
        for (int i = 0; i < 3; i++)
        {
            var star = UiBuild.Element(Scene, "FlyingStar", o, 0, 0, 64, 64);
            star.AddComponent(new UiImage { Sprite = "star", Color = Win.Held, RaycastTarget = false });
            stars.Add((star.GetComponent<UiRect>()!, WinPanel));
        }
        return o;
    }

    private void Animate()
    {
        float fade = Math.Clamp((Seconds - age) / 0.4f, 0, 1);
        foreach (var (rect, from, v) in confetti)
        {
            var p = from + v * age + new Vector2(MathF.Sin(age * 7 + from.X) * 14, -120 * age * age);
            rect.CanvasCenter = p;
            rect.Scale = 0.6f + 0.4f * MathF.Abs(MathF.Cos(age * 9 + from.X));   // a flutter, as paper turns
            if (rect.GetComponent<UiImage>() is { } img) img.Color = img.Color.WithAlpha(fade);
        }
        var start = Layout.LevelRect.Center;
        for (int i = 0; i < stars.Count; i++)
        {
            var (rect, target) = stars[i];
            if (!rect.GameObject.ActiveSelf) continue;
            float t = (age - i * StarStagger) / StarFlight;
            var end = target.GetComponent<UiRect>()!.CanvasCenter;
            if (t >= 1)
            {
                rect.GameObject.SetActive(false);
                target.GetComponent<Pop>()?.Start();
                continue;
            }
            float k = Math.Clamp(t, 0, 1);
            float e = k * k * (3 - 2 * k);
            // An arc: up and over towards the panel.
            rect.CanvasCenter = Vector2.Lerp(start, end, e) + new Vector2(0, 160 * MathF.Sin(k * MathF.PI));
            rect.Scale = 0.6f + 0.8f * MathF.Sin(k * MathF.PI) + 0.3f * k;
        }
    }
}

/// <summary>Clips what lies under it to the floor view of the screen's layout.</summary>
public sealed class FloorClip : Component, IClipper
{
    public required ScreenLayout Layout { get; init; }

    public Rect ClipRect => Layout.LevelRect;
}
