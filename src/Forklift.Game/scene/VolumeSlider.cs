using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>
/// A volume slider of the settings: a press or a drag on it sets the volume where the finger is, the wheel
/// over it and the arrow keys move it by one step. The volume keeps the stored steps of 5 from 0 to 100;
/// the track, its fill and the knob follow the volume every frame.
/// </summary>
public sealed class VolumeSlider : Behaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScrollHandler
{
    public const int Increment = 5;
    public const float KnobSize = 40;

    /// <summary>Reads the volume it shows, in percent.</summary>
    public required Func<int> Get { get; init; }

    /// <summary>Sets the volume (already a step of 5 within 0 to 100) and stores it.</summary>
    public required Action<int> Set { get; init; }

    /// <summary>Played when a press or a key has set a volume, so the player hears the new level.</summary>
    public Action? Changed;

    public UiRect? Fill;
    public UiRect? Knob;
    private int shown = -1;

    /// <summary>The nearest step to a point on the canvas along the track.</summary>
    public int ValueAt(Vector2 canvasPoint)
    {
        var (left, width) = Track();
        float share = width <= 0 ? 0 : Math.Clamp((canvasPoint.X - left) / width, 0, 1);
        return (int)MathF.Round(share * 100 / Increment) * Increment;
    }

    /// <summary>Moves the volume by <paramref name="steps"/> steps, stopping at 0 and 100.</summary>
    public void Nudge(int steps)
    {
        int value = Math.Clamp(Get() + steps * Increment, 0, 100);
        if (value == Get()) return;
        Set(value);
        Changed?.Invoke();
    }

    /// <summary>Where the knob's centre can go: the track less half a knob at each end.</summary>
    private (float Left, float Width) Track()
    {
        var rect = GetComponent<UiRect>()!.CanvasRect;
        return (rect.X + KnobSize / 2, rect.Width - KnobSize);
    }

    private void SetAt(Vector2 p)
    {
        int value = ValueAt(p);
        if (value != Get()) Set(value);
    }

    public void OnPointerDown(PointerEvent e) => SetAt(e.Position);
    public void OnBeginDrag(PointerEvent e) => SetAt(e.Position);
    public void OnDrag(PointerEvent e) => SetAt(e.Position);
    public void OnEndDrag(PointerEvent e) => SetAt(e.Position);
    public void OnPointerUp(PointerEvent e) => Changed?.Invoke();
    // A notch a step; a touchpad's small turn still moves one.
    public void OnScroll(PointerEvent e, float wheel) => Nudge(MathF.Abs(wheel) >= 1 ? (int)MathF.Round(wheel) : Math.Sign(wheel));

    protected override void Step()
    {
        int value = Get();
        if (value == shown || Fill == null || Knob == null) return;
        shown = value;
        // Relative to the slider's centre, so the knob and the fill move with the panel in either screen shape.
        float width = GetComponent<UiRect>()!.Size.X;
        float x = -width / 2 + KnobSize / 2 + (width - KnobSize) * value / 100f;
        Knob.Position = new Vector2(x, 0);
        float fill = x + width / 2;
        Fill.Size = new Vector2(fill, Fill.Size.Y);
        Fill.Position = new Vector2(-width / 2 + fill / 2, 0);
    }
}
