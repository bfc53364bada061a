using Forklift.Game.Levels.Building;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>
/// The open level's lesson, written across the empty program area: what to try first. Once blocks are in
/// the program it stays within reach: a small lesson button in the program area's bottom-right corner shows it over the
/// program until the player taps it away.
/// </summary>
[ShownOnly]
public sealed class LessonText : Behaviour
{
    /// <summary>The game this component belongs to.</summary>
    public required GameSession Session { get; init; }

    public UiText? Text;
    public SimulateLevel? Loader;

    /// <summary>The lesson button, shown while the program holds blocks.</summary>
    public GameObject? Button;

    /// <summary>The lesson over the program, opened by the button; a tap closes it.</summary>
    public GameObject? Panel;
    public UiText? PanelText;

    protected override void Step()
    {
        if (Text == null || Loader == null) return;
        int index = Session.Language.lng.levels.IndexOf(Loader.NowLevel);
        var lessons = Session.Language.lng.lessons;
        string lesson = index >= 0 && index < lessons.Count ? lessons[index] : "";
        bool empty = Session.Program.Text == "";
        Text.Text = empty ? lesson : "";
        bool button = !empty && lesson != "";
        if (Button != null && Button.ActiveSelf != button) Button.SetActive(button);
        if (PanelText != null && PanelText.Text != lesson) PanelText.Text = lesson;
        if (Panel is { ActiveSelf: true } && !button) Panel.SetActive(false);
    }

    public void Toggle() => Panel?.SetActive(!Panel.ActiveSelf);
}
