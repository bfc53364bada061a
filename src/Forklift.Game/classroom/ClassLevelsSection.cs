using Forklift.Game.Levels.Building;
using Forklift.Game.Scenes;

namespace Forklift.Game.Classroom;

/// <summary>
/// The menu's "Class levels": the teacher's levels of the class joined, after the player's own levels, in
/// the class's order. Each is always open, keeps its own stars on its button, and stays outside the stars
/// total, the keys and the gates, as an own level does.
/// </summary>
public static class ClassLevelsSection
{
    public const string TitleName = "ClassLevelsTitle";
    public const string ButtonPrefix = "Class ";

    /// <summary>The height the section takes in the map; nothing without a class or its levels.</summary>
    public static float Height(GameSession session, out IReadOnlyList<string> names)
    {
        names = session.Class.ClassLevels();
        return names.Count == 0 ? 0
            : OwnLevelsSection.HeadingHeight + (names.Count + MenuScreen.ColumnX.Length - 1) / MenuScreen.ColumnX.Length * OwnLevelsSection.RowPitch + OwnLevelsSection.BottomMargin;
    }

    /// <summary>Builds the section into the map with its top at canvas height <paramref name="top"/>.</summary>
    public static void Build(Scene scene, GameObject map, float top, GameSession session, SimulateLevel loader, IReadOnlyList<string> names)
    {
        if (names.Count == 0) return;
        float y = top - OwnLevelsSection.HeadingHeight / 2;
        UiBuild.Label(scene, TitleName, map, 360, y, 640, 60, "Class levels", 34, Look.Paper).Term = "Class levels";
        var size = OwnLevelsSection.FaceSize;
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[i];
            float x = MenuScreen.ColumnX[i % MenuScreen.ColumnX.Length];
            float cy = top - OwnLevelsSection.HeadingHeight - (i / MenuScreen.ColumnX.Length) * OwnLevelsSection.RowPitch - size.Y / 2 - 10;
            var face = UiBuild.Button(scene, ButtonPrefix + name, map, x, cy, size.X, size.Y, name, Look.Blue, () => Play(session, loader, name), textColor: Look.Paper, fontSize: 24);
            // the teacher's level name is their own text, never an interface term
            if (face.GetComponentInChildren<UiText>() is { } caption) caption.Term = null;
            var stars = new UiImage[3];
            for (int k = 0; k < 3; k++)
                stars[k] = UiBuild.Element(scene, $"{ButtonPrefix}{name} Star{k + 1}", face, x + (k - 1) * 30, cy - 32, 24, 24)
                    .AddComponent(new UiImage { Sprite = "star", Color = Progression.Win.Missing, RaycastTarget = false });
            face.AddComponent(new OwnLevelStars { Session = session, Level = name, Stars = stars });
        }
    }

    private static void Play(GameSession session, SimulateLevel loader, string level)
    {
        session.Progress.Banad?.Hide();
        loader.Simulation(level, 1, SimulateLevel.BuildOnArrival);
    }
}
