namespace Forklift.Game.Presentation;

/// <summary>
/// A small pop of an element (a counter, a star): it swells to <see cref="Peak"/> and settles back within
/// <see cref="Seconds"/>. With a text it pops by itself whenever the text changes after the first one it
/// saw; <see cref="Start"/> pops it at any time.
/// </summary>
public sealed class Pop : Behaviour
{
    public const float Seconds = 0.3f;
    public const float Peak = 1.3f;

    private float age = float.PositiveInfinity;
    private string? text;
    private bool seen;

    public bool Popping => age < Seconds;

    public void Start() => age = 0;

    protected override void Step()
    {
        if (GetComponent<UiText>() is { } t)
        {
            if (seen && !ReferenceEquals(t.Text, text) && t.Text != text) Start();
            (text, seen) = (t.Text, true);
        }
        if (GetComponent<UiRect>() is not { } rect) return;
        if (age >= Seconds)
        {
            if (rect.Scale != 1f) rect.Scale = 1f;
            return;
        }
        age += DeltaTime;
        rect.Scale = ScaleAt(age / Seconds);
    }

    /// <summary>Up quickly, down with a little overshoot.</summary>
    public static float ScaleAt(float t)
    {
        if (t <= 0 || t >= 1) return 1f;
        if (t < 0.35f) return 1 + (Peak - 1) * MathF.Sin(t / 0.35f * MathF.PI / 2);
        float u = (t - 0.35f) / 0.65f;
        return 1 + (Peak - 1) * MathF.Cos(u * MathF.PI / 2) * (1 - u) - 0.04f * MathF.Sin(u * MathF.PI);
    }
}
