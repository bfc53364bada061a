namespace Forklift.Game.Presentation;

/// <summary>
/// Puts the fixed interface texts (captions and titles that carry a term) into the localization package's
/// language. Elements made later, such as rebuilt lists, are picked up on the next frame.
/// </summary>
public sealed class TermTranslator : Behaviour
{
    protected override void Started() => Translate();

    protected override void Step() => Translate();

    private void Translate()
    {
        var localization = World.Services.Localization;
        foreach (var text in GameObject.SelfAndDescendants().SelectMany(o => o.GetComponents<UiText>()))
        {
            if (text.Term is not { } term) continue;
            var translated = localization.Translate(term);
            if (text.Text != translated) text.Text = translated;
        }
    }
}
