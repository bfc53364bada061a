using Forklift.Game.Levels;
using Forklift.Game.Persistence;
using Forklift.Game.Presentation;

namespace Forklift.Game.Scenes;

/// <summary>
/// The open level's lesson, written across the empty program area: what to try first. It gives way to the
/// program as soon as the first block is dropped.
/// </summary>
public sealed class LessonText : Behaviour
{
    public UiText? Text;
    public SimulateLevel? Loader;

    protected override void Step()
    {
        if (Text == null || Loader == null) return;
        int index = LangSystem.lng.levels.IndexOf(Loader.NowLevel);
        var lessons = LangSystem.lng.lessons;
        Text.Text = GlobalVariables.Code == "" && index >= 0 && index < lessons.Count ? lessons[index] : "";
    }
}
