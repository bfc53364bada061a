namespace Forklift.Game.Presentation;

/// <summary>Marks the chosen element of a group green and the others white, on the element's image.</summary>
public sealed class ChangeColor : Behaviour
{
    public static readonly Color4 Chosen = new(0, 1, 0, 1);
    public static readonly Color4 NotChosen = new(1, 1, 1, 1);

    public void GreenColor() => SetColor(Chosen);

    public void WhiteColor() => SetColor(NotChosen);

    private void SetColor(Color4 c)
    {
        var image = GetComponent<UiImage>();
        if (image != null) image.Color = c;
    }
}
