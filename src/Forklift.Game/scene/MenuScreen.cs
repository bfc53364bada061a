using Forklift.Game.Levels.Building;
using Forklift.Game.Progression;

namespace Forklift.Game.Scenes;

/// <summary>
/// The level menu on the portrait canvas: stars and keys at the top, the title, and a map of level buttons
/// along a winding path in a scrolling area. The strip below the map is kept free for the banner.
/// </summary>
public static class MenuScreen
{
    public const float TopBarY = 1200;
    public const float ViewTop = 1000;
    /// <summary>Lowest point of the map: the banner has the strip below it.</summary>
    public const float ViewBottom = 150;
    public const float RowPitch = 236;
    public const float FirstRowOffset = 120;
    public static readonly float[] ColumnX = [138, 360, 582];
    public static readonly Vector2 FaceSize = new(190, 132);

    /// <summary>A lane of the screen free of buttons, where the decorative cubes fly: its middle, half width and direction.</summary>
    public readonly record struct Lane(Vector2 Centre, float HalfWidth, bool Horizontal);

    /// <summary>
    /// Portrait: across the band behind the title, between the top bar's buttons and the map. Landscape: up the
    /// left part, where only the title and the counters stand.
    /// </summary>
    public static Lane CubeLaneFor(ScreenShape shape, Vector2 canvas) => shape == ScreenShape.Portrait
        ? new Lane(new Vector2(canvas.X / 2, (ViewTop + TopBarY - 40) / 2), (TopBarY - 40 - ViewTop) / 2 - 6, true)
        : new Lane(new Vector2((canvas.X - 760) / 2, canvas.Y / 2), MathF.Min(110, (canvas.X - 760) / 2 - 40), false);

    public const float LandscapeTitleX = 280, LandscapeViewTop = 612;
    /// <summary>Landscape: the menu's buttons stand in a row above the map, so the left part has none.</summary>
    public const float LandscapeButtonRowY = 666;
    /// <summary>Lowest point of the map in landscape, above the banner's strip.</summary>
    public const float ViewBottomLandscape = 100;

    public sealed class Parts(GameObject scroll, GameObject map)
    {
        public readonly GameObject Scroll = scroll, Map = map;
        public readonly List<MenuLevels> Buttons = new();
        public readonly List<Block> Gates = new();
    }

    public static Parts Build(Scene scene, GameObject menu, GameSession session, SimulateLevel loader)
    {
        BuildTopBar(scene, menu, session);
        var title = UiBuild.Label(scene, "Title", menu, 360, 1090, 640, 110, "FORKLIFT", 84, Look.Yellow);
        title.Term = "Title";
        // Landscape: the title has the left part of the screen, the map the right.
        ScreenLayout.PlaceLandscape(title.GameObject, Placement.At(Anchor.BottomLeft, LandscapeTitleX, 420, 520, 110));

        // The viewport takes drags and the wheel in the gaps between the buttons too.
        var viewport = UiBuild.Element(scene, "LevelScroll", menu, 360, (ViewTop + ViewBottom) / 2, 720, ViewTop - ViewBottom);
        viewport.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 0) });
        var scroll = viewport.AddComponent(new UiScrollArea { Horizontal = false, WheelStep = RowPitch / 2 });
        viewport.AddComponent(new MenuScroll { RowPitch = RowPitch });

        var entries = MenuEntries.Shipped(session);
        var answer = PressAnswer.Build(scene, menu, session);
        var places = Places(entries, out var headings);
        float height = (places.Count == 0 ? 0 : ViewTop - places.Min(p => p.Y)) + 160;
        var parts = new Parts(viewport, scene.Create("LevelMap", viewport.Transform));
        // The player's own levels follow the shipped ones at the map's end.
        float ownHeight = OwnLevelsSection.Height(scene.World.Services);
        float classHeight = Classroom.ClassLevelsSection.Height(session, out var classLevels);
        var mapRect = parts.Map.AddComponent(new UiRect { Size = new Vector2(720, height + ownHeight + classHeight), Pivot = new Vector2(0, 1) });
        mapRect.CanvasPivot = new Vector2(0, ViewTop);
        scroll.Content = parts.Map;
        ScreenLayout.PlaceLandscape(parts.Scroll, Placement.At(Anchor.BottomRight, -380, (LandscapeViewTop + ViewBottomLandscape) / 2, 720, LandscapeViewTop - ViewBottomLandscape));

        var paths = UiBuild.Element(scene, "Paths", parts.Map, 360, ViewTop - height / 2, 720, height);
        for (int i = 0; i + 1 < entries.Count; i++)
            Path(scene, paths, places[i], places[i + 1]);
        foreach (var (heading, y) in headings)
        {
            var band = UiBuild.Panel(scene, "Chapter " + heading, parts.Map, 400, y, 420, 76, Look.SlateLight, 30);
            band.GetComponent<UiImage>()!.RaycastTarget = false;
            UiBuild.Label(scene, "Chapter " + heading + " Text", band, 400, y, 400, 64, heading, 40, Look.Yellow).Term = heading;
        }
        foreach (var (entry, at) in entries.Zip(places))
        {
            var button = Node(scene, parts.Map, entry, at, session, loader);
            // A locked level's button does nothing when pressed, but still answers.
            button.GetComponent<UiButton>()!.AddRefusedListener(() => answer.Locked(button));
            if (Progression.LevelChain.Previous(session, entry.Level) is { } before)
                button.GameObject.AddComponent(new Presentation.Tooltip { DisabledTerm = PressAnswer.AfterWinTerm, Args = [before] });
            parts.Buttons.Add(button);
        }
        // Gates after every button, so they lie on top of them.
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].GatePrice is { } price)
                parts.Gates.Add(Gate(scene, parts.Map, parts.Buttons[i].GameObject, price, places[i], session, answer));
        OwnLevelsSection.Build(scene, parts.Map, ViewTop - height, session, loader);
        Classroom.ClassLevelsSection.Build(scene, parts.Map, ViewTop - height - ownHeight, session, loader, classLevels);
        return parts;
    }

    /// <summary>Height of the band that a chapter's heading takes above its first row.</summary>
    public const float ChapterBand = 120;

    /// <summary>
    /// Canvas centres of the buttons with the map at the top: rows run left to right, then back. A level that
    /// opens a chapter starts a new row under its chapter's heading; the headings' canvas heights come out too.
    /// </summary>
    public static List<Vector2> Places(IReadOnlyList<MenuEntry> entries, out List<(string Heading, float Y)> headings)
    {
        var places = new List<Vector2>(entries.Count);
        headings = new List<(string, float)>();
        int slot = 0;
        float bands = 0;
        foreach (var entry in entries)
        {
            if (entry.Chapter is { } heading && slot > 0)
            {
                slot = (slot + ColumnX.Length - 1) / ColumnX.Length * ColumnX.Length;
                // Midway between the badges under the row above (110 below its centre) and the faces of the new row.
                float above = RowY(slot / ColumnX.Length - 1, bands) - 110, below = RowY(slot / ColumnX.Length, bands + ChapterBand) + 20 + FaceSize.Y / 2;
                headings.Add((heading, (above + below) / 2));
                bands += ChapterBand;
            }
            places.Add(Place(slot++, bands));
        }
        return places;
    }

    private static float RowY(int row, float bands) => ViewTop - FirstRowOffset - row * RowPitch - bands;

    private static Vector2 Place(int slot, float bands)
    {
        int row = slot / ColumnX.Length, col = slot % ColumnX.Length;
        if (row % 2 == 1) col = ColumnX.Length - 1 - col;
        return new Vector2(ColumnX[col], RowY(row, bands));
    }

    private static void BuildTopBar(Scene scene, GameObject menu, GameSession session)
    {
        // Portrait: the counters, the cloud button, Quit and the gear share the top bar.
        var total = UiBuild.Panel(scene, "StarsTotal", menu, 72, TopBarY, 114, 80, Look.SlateLight, 20);
        UiBuild.Element(scene, "StarsIcon", total, 42, TopBarY, 46, 46).AddComponent(new UiImage { Sprite = "star", Color = Look.Yellow, RaycastTarget = false });
        var count = UiBuild.Label(scene, "StarsCount", total, 100, TopBarY, 56, 60, "0", 34, Look.Paper);
        total.AddComponent(new StarsCount { starstext = count, Session = session });
        count.GameObject.AddComponent<Presentation.Pop>();
        ScreenLayout.PlaceLandscape(total, Placement.At(Anchor.BottomLeft, LandscapeTitleX - 75, 300, 130, 80));

        var keys = UiBuild.Panel(scene, "KeysTotal", menu, 196, TopBarY, 114, 80, Look.SlateLight, 20);
        UiBuild.Element(scene, "KeysIcon", keys, 166, TopBarY, 46, 46).AddComponent(new UiImage { Sprite = "key", Color = Look.Orange, RaycastTarget = false });
        var keyCount = UiBuild.Label(scene, "KeysCount", keys, 224, TopBarY, 56, 60, "0", 34, Look.Paper);
        keyCount.GameObject.AddComponent(new KeysLook { Session = session });
        keyCount.GameObject.AddComponent<Presentation.Pop>();
        ScreenLayout.PlaceLandscape(keys, Placement.At(Anchor.BottomLeft, LandscapeTitleX + 75, 300, 130, 80));
    }

    private static void Path(Scene scene, GameObject parent, Vector2 from, Vector2 to)
    {
        const float thick = 14;
        var centre = (from + to) / 2;
        var size = from.Y == to.Y ? new Vector2(MathF.Abs(to.X - from.X), thick) : new Vector2(thick, MathF.Abs(to.Y - from.Y));
        UiBuild.Element(scene, "Path", parent, centre.X, centre.Y + 20, size.X, size.Y)
            .AddComponent(new UiImage { Color = Look.Steel.WithAlpha(0.55f), Radius = thick / 2, RaycastTarget = false });
    }

    private static MenuLevels Node(Scene scene, GameObject map, MenuEntry entry, Vector2 at, GameSession session, SimulateLevel loader)
    {
        string name = entry.Number == 1 ? MenuLevels.FirstButtonName : entry.Level;
        // An opaque plate under the face: a locked face is drawn see-through, and the path must not show through it.
        UiBuild.Panel(scene, name + " Plate", map, at.X, at.Y + 20, FaceSize.X, FaceSize.Y, Look.Slate, 34).GetComponent<UiImage>()!.RaycastTarget = false;
        var face = UiBuild.Panel(scene, name, map, at.X, at.Y + 20, FaceSize.X, FaceSize.Y, Look.Blue, 34);
        var levels = face.AddComponent(new MenuLevels { Level = entry.Level, Session = session, Loader = loader });
        face.AddComponent<UiButton>().AddListener(levels.GenerateLevel);
        var number = UiBuild.Label(scene, name + " Number", face, at.X, at.Y + 50, 120, 60,
            entry.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), 44, Look.Paper);
        var caption = UiBuild.Label(scene, name + " Text", face, at.X, at.Y - 8, FaceSize.X - 14, 56, entry.Level, 22, MenuLevels.OpenCaption);
        // the name in the player's language; the file and the stored keys keep the list's name
        caption.Term = entry.Level;
        levels._text = caption.GameObject;
        var lockIcon = UiBuild.Element(scene, name + " Lock", face, at.X + 70, at.Y + 68, 38, 38);
        lockIcon.AddComponent(new UiImage { Sprite = "lock", Color = Look.Paper, RaycastTarget = false });

        var badges = new UiImage[3];
        var stars = new GameObject[3];
        for (int k = 0; k < 3; k++)
        {
            float x = at.X + (k - 1) * 54, y = at.Y - 86 + (k == 1 ? 8 : 0);
            var disc = UiBuild.Element(scene, $"{name} Badge{k + 1}", map, x, y, 48, 48);
            badges[k] = disc.AddComponent(new UiImage { Color = LevelNodeLook.NoBadge, Radius = 24, RaycastTarget = false });
            stars[k] = UiBuild.Element(scene, $"{name} Star{k + 1}", disc, x, y, 36, 36);
            stars[k].AddComponent(new UiImage { Sprite = "star", Color = Win.Missing, RaycastTarget = false });
        }
        levels.Star1 = stars[0];
        levels.Star2 = stars[1];
        levels.Star3 = stars[2];
        var look = face.AddComponent(new LevelNodeLook { Face = face.GetComponent<UiImage>(), Number = number, Lock = lockIcon, Badges = badges });
        levels.Refreshed += look.Show;
        return levels;
    }

    private static Block Gate(Scene scene, GameObject map, GameObject button, int price, Vector2 at, GameSession session, PressAnswer answer)
    {
        var gate = UiBuild.Panel(scene, "Gate " + button.Name, map, at.X, at.Y + 20, FaceSize.X + 8, FaceSize.Y + 8, Look.Ink, 36);
        gate.AddComponent<UiButton>().AddListener(() => answer.Gated(gate, price));
        gate.AddComponent(new Presentation.Tooltip { Term = PressAnswer.GateTerm, Args = [price.ToString(System.Globalization.CultureInfo.InvariantCulture)] });
        gate.GetComponent<UiImage>()!.Outline = Look.Yellow;
        UiBuild.Label(scene, "Gate " + button.Name + " Caption", gate, at.X, at.Y + 56, FaceSize.X - 12, 34, "Opens with", 22, Look.Paper).Term = "Opens with";
        UiBuild.Element(scene, "Gate " + button.Name + " Star", gate, at.X - 36, at.Y + 6, 50, 50)
            .AddComponent(new UiImage { Sprite = "star", Color = Look.Yellow, RaycastTarget = false });
        var priceText = UiBuild.Label(scene, "Gate " + button.Name + " Price", gate, at.X + 30, at.Y + 6, 80, 56, "", 42, Look.Yellow);
        return gate.AddComponent(new Block { InputPrice = price, Price = priceText, Level = button, Session = session });
    }
}

/// <summary>The face of a level button: colour by its state, the lock badge, and warm discs behind earned stars.</summary>
public sealed class LevelNodeLook : Behaviour
{
    public static readonly Color4 NoBadge = new(0, 0, 0, 0.35f);
    public static readonly Color4 Badge = Look.Orange;

    public UiImage? Face;
    public UiText? Number;
    public GameObject? Lock;
    public UiImage[] Badges = [];

    public void Show(MenuLevels button)
    {
        bool won = button.Holds(1);
        if (Face != null)
        {
            Face.Color = button.IsLocked ? Look.SlateLight : won ? Look.Blue : Look.SkyBlue.Scale(0.8f);
            // The level to play next stands out with a ring.
            Face.Outline = !button.IsLocked && !won ? Look.Yellow : null;
        }
        if (Number != null) Number.Color = button.IsLocked ? MenuLevels.LockedCaption : Look.Paper;
        Lock?.SetActive(button.IsLocked);
        for (int k = 0; k < Badges.Length; k++)
            Badges[k].Color = button.Holds(k + 1) ? Badge : NoBadge;
    }
}
