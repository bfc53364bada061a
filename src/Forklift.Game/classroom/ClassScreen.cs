using Forklift.Game.Scenes;

namespace Forklift.Game.Classroom;

/// <summary>
/// Builds the teacher's class screen: a bar with the class's name, its counts, the sort buttons and the way
/// back; the heat map (students × levels) in a scrolling area that takes the rest of the screen; and a line at
/// the bottom with the figures of the cell or column last pressed. The map's rows and cells are made by
/// <see cref="ClassScreenPanel"/> each time the screen opens or is sorted.
/// </summary>
public static class ClassScreen
{
    public const string PanelName = "ClassScreen";
    public const string ByNameName = "ClassByName";
    public const string ByProgressName = "ClassByProgress";
    public const string CloseName = "ClassScreenClose";
    public const string MapName = "ClassMap";

    public const float TopBand = 150, BottomBand = 190, LandscapeTopBand = 80, LandscapeBottomBand = 150;

    /// <summary>Opens the class screen of the main scene on <paramref name="folder"/>; false while there is none to open.</summary>
    public static bool Open(World world, string folder)
    {
        if (world.Scene.FindIncludingInactive(PanelName)?.GetComponent<ClassScreenPanel>() is not { } panel) return false;
        panel.Show(folder);
        return true;
    }

    public static ClassScreenPanel Build(Scene scene, GameObject menu, GameSession session)
    {
        var canvas = scene.Create("ClassScreenCanvas");
        canvas.AddComponent(new UiCanvas { SortOrder = ClassPanelBuilder.CanvasOrder + 1 });
        canvas.AddComponent<ScreenLayout>();
        canvas.AddComponent<Presentation.TermTranslator>();
        var panelObject = UiBuild.Panel(scene, PanelName, canvas, 360, 640, 720, 1280, Look.Slate, 0);
        ScreenLayout.Place(panelObject, Placement.Fill, Placement.Fill);
        var panel = panelObject.AddComponent(new ClassScreenPanel { Session = session, Menu = menu });

        // The bar keeps to the top and the figures to the bottom in both shapes; the map stretches between them.
        // Portrait: two rows of the bar; landscape: one, across the wide canvas.
        panel.Title = UiBuild.Label(scene, "ClassScreenTitle", panelObject, 280, 1235, 520, 56, "", 34, Look.Yellow, TextAlign.Left);
        ScreenLayout.PlaceLandscape(panel.Title.GameObject, Placement.At(Anchor.TopLeft, 230, -40, 440, 56));
        var close = UiBuild.Button(scene, CloseName, panelObject, 625, 1235, 170, 60, "Back", Look.SkyBlue, panel.Hide, icon: "close", fontSize: 24);
        ScreenLayout.PlaceLandscape(close, Placement.At(Anchor.TopRight, -100, -40, 170, 60));
        panel.ByName = UiBuild.Button(scene, ByNameName, panelObject, 120, 1165, 210, 56, "By name", Look.SlateLight, () => panel.Sort(ClassOrder.Name), textColor: Look.Paper, fontSize: 22);
        ScreenLayout.PlaceLandscape(panel.ByName, Placement.At(Anchor.TopRight, -540, -40, 210, 56));
        panel.ByProgress = UiBuild.Button(scene, ByProgressName, panelObject, 345, 1165, 210, 56, "By progress", Look.SlateLight, () => panel.Sort(ClassOrder.Progress), textColor: Look.Paper, fontSize: 22);
        ScreenLayout.PlaceLandscape(panel.ByProgress, Placement.At(Anchor.TopRight, -315, -40, 210, 56));

        var viewport = UiBuild.Element(scene, MapName, panelObject, 360, (1280 - TopBand + BottomBand) / 2, 700, 1280 - TopBand - BottomBand);
        viewport.AddComponent(new UiImage { Color = Look.Ink, Radius = 12 });
        ScreenLayout.Place(viewport, Placement.Fixed(360, (1280 - TopBand + BottomBand) / 2, 700, 1280 - TopBand - BottomBand),
            new Placement(Anchor.BottomLeft, Anchor.TopRight, new Vector2(10, LandscapeBottomBand), new Vector2(-10, -LandscapeTopBand)));
        panel.Scroll = viewport.AddComponent(new UiScrollArea { WheelStep = ClassScreenPanel.Pitch * 2 });
        panel.Content = scene.Create("ClassMapContent", viewport.Transform);
        panel.Content.AddComponent(new UiRect { Size = Vector2.One, Pivot = new Vector2(0, 1) });
        panel.Scroll.Content = panel.Content;

        panel.Counts = UiBuild.Label(scene, "ClassScreenCounts", panelObject, 360, 165, 690, 36, "", 22, Look.SkyBlue, TextAlign.Left);
        ScreenLayout.PlaceLandscape(panel.Counts.GameObject, Placement.Across(Anchor.BottomLeft, 15, Anchor.BottomRight, -15, 128, 36));
        panel.Detail = UiBuild.Label(scene, "ClassScreenDetail", panelObject, 360, 78, 690, 130, "", 22, Look.Paper, TextAlign.Left);
        ScreenLayout.PlaceLandscape(panel.Detail.GameObject, Placement.Across(Anchor.BottomLeft, 15, Anchor.BottomRight, -15, 58, 100));
        panelObject.SetActive(false);
        return panel;
    }
}
