namespace Forklift.Game.Presentation;

/// <summary>
/// Puts the fixed interface texts (captions and titles that carry a term) into the localization package's
/// language. Elements made later, such as rebuilt lists, are picked up on the next frame.
/// </summary>
public sealed class TermTranslator : Behaviour
{
    protected override void Started() => Translate();

    protected override void Step() => Translate();

    private void Translate() => Translate(GameObject, World.Services.Localization);

    // Walks the tree in place: it runs every frame, so it allocates nothing.
    private static void Translate(GameObject o, ILocalization localization)
    {
        if (o.GetComponent<UiText>() is { Term: { } term } text)
        {
            var translated = localization.Translate(term);
            if (text.Text != translated) text.Text = translated;
        }
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Translate(children[i].GameObject, localization);
    }
}
