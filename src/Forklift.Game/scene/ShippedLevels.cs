using Forklift.Game.Levels;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// The menu's list of playable levels: a button for every level of the level list whose file ships in
/// the data folder, in the order of play.
/// </summary>
public sealed class ShippedLevels : Behaviour
{
    public const float RowHeight = 84;

    protected override void Started()
    {
        var names = LangSystem.lng.levels.Count > 0 ? LangSystem.lng.levels : StarLimits.Table.Keys.ToList();
        var data = World.Services.Data;
        var rect = GetComponent<UiRect>()!.CanvasRect;
        float y = rect.Top - RowHeight / 2;
        int shown = 0;
        foreach (var name in names)
        {
            if (!data.Exists("Levels/" + name + ".json")) continue;
            var level = name;
            var button = UiBuild.Button(Scene, "Level " + name, GameObject, rect.Center.X, y, rect.Width, RowHeight - 12,
                name, Look.SkyBlue, () => Open(level), icon: "play");
            button.GetComponentInChildren<UiText>()!.Term = null;
            y -= RowHeight;
            if (++shown >= 7) break;
        }
    }

    private void Open(string level)
    {
        Persistence.GlobalVariables.Banad?.Hide();
        Scene.FindIncludingInactive("Main Camera")?.GetComponent<SimulateLevel>()?.Simulation(level, 1, 1);
    }
}
