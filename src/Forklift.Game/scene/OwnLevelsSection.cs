using Forklift.Game.Levels.Building;
using Forklift.Game.Levels.Format;
using Forklift.Game.Persistence;

namespace Forklift.Game.Scenes;

/// <summary>
/// The menu's section for the player's own levels, under the map of the shipped ones: a heading, a button
/// that opens the level editor on a new level, and a button for every own level (always open) with one to
/// edit it.
/// </summary>
public static class OwnLevelsSection
{
    public const float HeadingHeight = 120, RowPitch = 176, BottomMargin = 40;
    public static readonly Vector2 FaceSize = new(190, 100);
    public const string SettingsEntryName = "LevelEditorEntry";

    /// <summary>The level editor on a new level of the player's own: "My level 1", or the first number not taken.</summary>
    public static void OpenNew(World world, GameSession session)
    {
        var services = world.Services;
        if (services.OwnLevels == null) return;
        GameSetup.OpenAuthoring(world, session, new AuthorRequest(OwnLevels.FreeName(services, services.Localization.Translate("My level")), services.OwnLevels, Own: true));
    }

    /// <summary>The height the section takes in the map; nothing when the host keeps no own levels.</summary>
    public static float Height(GameServices services) => services.OwnLevels == null ? 0
        : HeadingHeight + Rows(OwnLevels.Names(services).Count) * RowPitch + BottomMargin;

    private static int Rows(int count) => (count + MenuScreen.ColumnX.Length - 1) / MenuScreen.ColumnX.Length;

    /// <summary>Builds the section into the map with its top at canvas height <paramref name="top"/>.</summary>
    public static void Build(Scene scene, GameObject map, float top, GameSession session, SimulateLevel loader)
    {
        var services = scene.World.Services;
        if (services.OwnLevels == null) return;
        float y = top - HeadingHeight / 2;
        UiBuild.Label(scene, "OwnLevelsTitle", map, 250, y, 420, 60, "My levels", 34, Look.Paper).Term = "My levels";
        UiBuild.Button(scene, "NewLevelBut", map, 572, y, 240, 72, "Level editor", Look.Yellow, () => OpenNew(scene.World, session), fontSize: 24);

        var names = OwnLevels.Names(services);
        for (int i = 0; i < names.Count; i++)
        {
            var name = names[i];
            float x = MenuScreen.ColumnX[i % MenuScreen.ColumnX.Length];
            float cy = top - HeadingHeight - (i / MenuScreen.ColumnX.Length) * RowPitch - FaceSize.Y / 2 - 10;
            var face = UiBuild.Button(scene, "Own " + name, map, x, cy, FaceSize.X, FaceSize.Y, name, Look.BluishGreen, () => Play(session, loader, name), textColor: Look.Paper, fontSize: 24);
            // an own level's name is the player's own text, never an interface term
            if (face.GetComponentInChildren<UiText>() is { } caption) caption.Term = null;
            // An own level keeps its own stars, shown here; they never join the stars total.
            var stars = new UiImage[3];
            for (int k = 0; k < 3; k++)
                stars[k] = UiBuild.Element(scene, $"Own {name} Star{k + 1}", face, x + (k - 1) * 30, cy - 32, 24, 24)
                    .AddComponent(new UiImage { Sprite = "star", Color = Progression.Win.Missing, RaycastTarget = false });
            face.AddComponent(new OwnLevelStars { Session = session, Level = name, Stars = stars });
            UiBuild.Button(scene, "Edit " + name, map, x, cy - FaceSize.Y / 2 - 30, 150, 48, "Edit", Look.SlateLight,
                () => GameSetup.OpenAuthoring(scene.World, session, new AuthorRequest(name, services.OwnLevels, Own: true)), textColor: Look.Paper, fontSize: 22);
        }
    }

    private static void Play(GameSession session, SimulateLevel loader, string level)
    {
        session.Progress.Banad?.Hide();
        loader.Simulation(level, 1, SimulateLevel.BuildOnArrival);
    }
}

/// <summary>The stars an own level holds, painted on its button each time the menu shows.</summary>
public sealed class OwnLevelStars : Behaviour
{
    public required GameSession Session { get; init; }
    public string Level = "";
    public UiImage[] Stars = [];

    protected override void OnEnabled()
    {
        for (int k = 0; k < Stars.Length; k++)
            Stars[k].Color = Session.Progress.LoadBool(GlobalVariables.StarKey(Level, k + 1)) ? Progression.Win.Held : Progression.Win.Missing;
    }
}
