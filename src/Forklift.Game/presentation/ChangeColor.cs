namespace Forklift.Game.Presentation;

/// <summary>
/// Marks the chosen element of a group green and the others white. With an <see cref="Indicator"/> (the
/// small bar under a speed button) the mark is the indicator, shown green under the chosen element and
/// hidden under the others, while the element's own face stays white; without one, the element's image is tinted.
/// </summary>
public sealed class ChangeColor : Behaviour
{
    public static readonly Color4 Chosen = new(0, 1, 0, 1);
    public static readonly Color4 NotChosen = new(1, 1, 1, 1);

    public UiImage? Indicator;

    /// <summary>The colour that marks this element now: green when chosen, white when not.</summary>
    public Color4 Shown { get; private set; } = NotChosen;

    public void GreenColor() => SetColor(Chosen);

    public void WhiteColor() => SetColor(NotChosen);

    private void SetColor(Color4 c)
    {
        Shown = c;
        if (Indicator != null)
        {
            Indicator.Color = Chosen;
            Indicator.Visible = c == Chosen;
            return;
        }
        var image = GetComponent<UiImage>();
        if (image != null) image.Color = c;
    }
}
