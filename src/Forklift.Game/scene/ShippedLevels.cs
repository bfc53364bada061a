using Forklift.Game.Levels;
using Forklift.Game.Presentation;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// The menu's list of playable levels: a button for every level of the level list whose file ships in
/// the data folder, in the order of play, three to a row.
/// </summary>
public sealed class ShippedLevels : Behaviour
{
    public const int Columns = 3;
    public const float RowHeight = 82;

    protected override void Started()
    {
        var names = LangSystem.lng.levels.Count > 0 ? LangSystem.lng.levels : StarLimits.Table.Keys.ToList();
        var data = World.Services.Data;
        var rect = GetComponent<UiRect>()!.CanvasRect;
        float cell = rect.Width / Columns;
        int shown = 0;
        foreach (var name in names.Where(n => n != "").Distinct())
        {
            if (!data.Exists("Levels/" + name + ".json")) continue;
            int row = shown / Columns, column = shown % Columns;
            float y = rect.Top - RowHeight / 2 - row * RowHeight;
            if (y < rect.Y) break;
            var level = name;
            float x = rect.X + cell * (column + 0.5f);
            var button = UiBuild.Button(Scene, "Level " + name, GameObject, x, y, cell - 12, RowHeight - 12,
                name, Look.SkyBlue, () => Open(level), fontSize: 22);
            var caption = button.GetComponentInChildren<UiText>()!;
            // the level's name in the player's language; the file and the stored keys keep the list's name
            caption.GameObject.GetComponent<UiRect>()!.CanvasCenter = new Vector2(x, y + 10);
            var marks = new List<UiImage>();
            for (int k = 0; k < 3; k++)
                marks.Add(UiBuild.Element(Scene, $"Level {name} Star{k + 1}", button, x - 22 + 22 * k, y - 17, 20, 20)
                    .AddComponent(new UiImage { Sprite = "star", Color = Win.Missing, RaycastTarget = false }));
            button.AddComponent(new LevelStars { Level = name, Marks = marks });
            shown++;
        }
    }

    private void Open(string level)
    {
        Persistence.GlobalVariables.Banad?.Hide();
        Scene.FindIncludingInactive(SceneNames.MainCamera)?.GetComponent<SimulateLevel>()?.Simulation(level, 1, SimulateLevel.BuildOnArrival);
    }
}

/// <summary>The stars a level holds, on its menu button; read again whenever the menu shows.</summary>
public sealed class LevelStars : Behaviour
{
    public string Level = "";
    public List<UiImage> Marks = new();

    protected override void Started() => Refresh();

    protected override void OnEnabled() => Refresh();

    private void Refresh()
    {
        for (int k = 0; k < Marks.Count; k++)
            Marks[k].Color = Persistence.GlobalVariables.LoadBool(Persistence.GlobalVariables.StarKey(Level, k + 1)) ? Win.Held : Win.Missing;
    }
}
