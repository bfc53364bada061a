using Forklift.Game.Levels.Authoring;

namespace Forklift.Game.Scenes;

/// <summary>
/// The interface of the level editor on the portrait canvas: the floor seen from above in the upper part,
/// the palette of things to place, the buttons, what the editor says, and the five texts. All positions of
/// the screen are in this class.
/// </summary>
public static class AuthorScreen
{
    public const float TopBarY = 1228;
    /// <summary>The palette's two rows of tools: four above, three below, wide enough for every caption on one line.</summary>
    public const float PaletteY = 662, PaletteLowerY = 614;
    private const int ToolsPerRow = 4;
    private const float ToolWidth = 168, ToolPitch = 176, ToolHeight = 44;
    public const float ActionsY = 556;
    public const float StatusY = 480;
    public static readonly Vector2 FloorCentre = new(360, 932);
    public const float CellSize = 54;

    /// <summary>The portrait band of the floor's clicks: from the top of the tools to the top bar.</summary>
    private static readonly (float Y, float Height) FloorTakesClicks = ((688 + 1184) / 2f, 1184 - 688);

    /// <summary>The last text row: the button to the solution's page, then the field of its symbols.</summary>
    private const float SolutionButX = 294, SolutionButWidth = 228, SymbolFieldX = 565, SymbolFieldWidth = 290;

    /// <summary>The palette in order: the tool, its button's name and caption, its colour.</summary>
    public static readonly (AuthorTool Tool, string Name, string Caption, Color4 Colour)[] Palette =
    [
        (AuthorTool.Tile, "ToolTile", "Floor", Look.SkyBlue),
        (AuthorTool.ShortShelf, "ToolShortShelf", "Shelf 3", Look.Blue),
        (AuthorTool.LongShelf, "ToolLongShelf", "Shelf 4", Look.Blue),
        (AuthorTool.Box, "ToolBox", "Box", Look.Orange),
        (AuthorTool.Pallet, "ToolPallet", "Pallet", Look.Wood),
        (AuthorTool.Enemy, "ToolEnemy", "Enemy", Look.Vermillion),
        (AuthorTool.Forklift, "ToolForklift", "Forklift", Look.Yellow),
    ];

    /// <summary>The five text fields: name, caption, and which text of the writer each holds.</summary>
    private static readonly (string Name, string Caption)[] Fields =
    [
        ("HintRu1Field", "Hint 1 (ru)"),
        ("HintRu2Field", "Hint 2 (ru)"),
        ("HintEn1Field", "Hint 1 (en)"),
        ("HintEn2Field", "Hint 2 (en)"),
        ("SolutionField", "Solution"),
    ];

    /// <summary>Cells of the editable floor across (z) and up (x), with a little margin.</summary>
    private static readonly Vector2 FloorCells = new(2 * LevelAuthor.HalfZ + 1.4f, 2 * LevelAuthor.HalfX + 1.4f);

    public static void Build(Scene scene, GameObject canvas, LevelAuthor author)
    {
        var layout = canvas.GetComponent<ScreenLayout>();
        author.Cursor = BuildFloorMarks(scene);
        author.Canvas = canvas.GetComponent<UiCanvas>();

        // Under the top bar: the floor takes the clicks there, between the bar and the tools (beside the column in landscape).
        var floor = UiBuild.Element(scene, "AuthorFloor", canvas, 360, FloorTakesClicks.Y, 720, FloorTakesClicks.Height);
        floor.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 0) });
        floor.AddComponent(new AuthorFloorInput { Author = author });
        ScreenLayout.PlaceLandscape(floor, new Placement(Anchor.BottomLeft, Anchor.TopRight, Vector2.Zero, new Vector2(-ScreenLayout.ColumnWidth, 0)));

        // In landscape the top bar lies over the floor, left of the column, as in the level view.
        var bar = UiBuild.Panel(scene, "AuthorTopBar", canvas, 360, TopBarY, 704, 88, Look.SlatePanel, 22);
        ScreenLayout.PlaceLandscape(bar, Placement.Across(Anchor.TopLeft, ScreenLayout.LandscapeBarMargin, Anchor.TopRight, ScreenLayout.LandscapeBarRight, ScreenLayout.LandscapeBarY, ScreenLayout.LandscapeBarHeight));
        var back = UiBuild.Button(scene, "AuthorBack", canvas, 84, TopBarY, 140, 72, "Menu", Look.SkyBlue, author.BackToMenu, icon: "menu", fontSize: 24);
        ScreenLayout.PlaceLandscape(back, LevelScreen.OnBar(82, 132));
        var title = UiBuild.Label(scene, "AuthorTitle", canvas, 330, TopBarY + 20, 300, 28, "Level editor", 20, Look.SkyBlue);
        title.Term = "Level editor";
        ScreenLayout.PlaceLandscape(title.GameObject, LevelScreen.OnBar(280, 240, 20, 28));
        var nameBox = UiBuild.Panel(scene, "LevelNameField", canvas, 330, TopBarY - 14, 300, 44, Look.SlateLight, 12);
        var nameText = UiBuild.Label(scene, "LevelNameField Text", nameBox, 330, TopBarY - 14, 290, 44, "", 24, Look.Paper);
        ScreenLayout.PlaceLandscape(nameBox, LevelScreen.OnBar(280, 240, -14, 44));
        var nameField = nameBox.AddComponent(new UiTextField
        {
            Label = nameText, TextColor = Look.Paper, FocusOutline = Look.Yellow, SelectAllOnFocus = false,
            MaxLength = Levels.Format.LevelName.MaxLength, VisibleLength = 24,
        });
        nameField.Text = author.Writer?.Level ?? "";
        nameField.Changed = author.Rename;
        var undo = UiBuild.Button(scene, "UndoBut", canvas, 556, TopBarY, 100, 72, "", Look.SlateLight, author.Undo, textColor: Look.Paper, icon: "turn-left");
        ScreenLayout.PlaceLandscape(undo, Placement.At(Anchor.TopRight, ScreenLayout.LandscapeBarRight - 112, ScreenLayout.LandscapeBarY, 64, 64));
        var redo = UiBuild.Button(scene, "RedoBut", canvas, 660, TopBarY, 100, 72, "", Look.SlateLight, author.Redo, textColor: Look.Paper, icon: "turn-right");
        ScreenLayout.PlaceLandscape(redo, Placement.At(Anchor.TopRight, ScreenLayout.LandscapeBarRight - 38, ScreenLayout.LandscapeBarY, 64, 64));

        // Everything below the floor moves as one into the column in landscape.
        var column = UiBuild.Group(scene, "AuthorColumn", canvas, landscape: ScreenLayout.ColumnFrame);
        // The level's page: the tools, the buttons and the texts; the solution's page takes its place when asked.
        var levelPage = UiBuild.Element(scene, "AuthorLevelPage", column, 360, 640, 720, 1280);
        canvas = levelPage;
        UiBuild.Panel(scene, "AuthorTools", canvas, 360, 601, 704, 170, Look.SlatePanel, 22);
        var tools = new List<(AuthorTool, UiImage)>();
        for (int i = 0; i < Palette.Length; i++)
        {
            var (tool, buttonName, caption, colour) = Palette[i];
            var t = tool;
            float x = 360 + ToolPitch * (i % ToolsPerRow - (ToolsPerRow - 1) / 2f), y = i < ToolsPerRow ? PaletteY : PaletteLowerY;
            var b = UiBuild.Button(scene, buttonName, canvas, x, y, ToolWidth, ToolHeight, caption, colour, () => author.Tool = t, fontSize: 22);
            tools.Add((tool, b.GetComponent<UiImage>()!));
        }
        var actions = new (string Name, string Caption, Color4 Colour, Action Act, string Icon)[]
        {
            ("ReadBut", "Read", Look.SkyBlue, author.ReadLevel, "arrow-down"),
            ("SaveBut", "Save", Look.BluishGreen, author.SaveLevel, "check"),
            ("TryBut", "Try it", Look.Yellow, author.TryIt, "play"),
        };
        for (int i = 0; i < actions.Length; i++)
        {
            var a = actions[i];
            UiBuild.Button(scene, a.Name, canvas, 130 + 230 * i, ActionsY, 216, 68, a.Caption, a.Colour, a.Act, icon: a.Icon, fontSize: 26);
        }

        var status = UiBuild.Label(scene, "AuthorStatus", canvas, 360, StatusY, 690, 84, "", 22, Look.Paper);

        var fields = new List<UiTextField>();
        for (int i = 0; i < Fields.Length; i++)
        {
            var (fieldName, caption) = Fields[i];
            float y = 396 - 78 * i;
            bool symbols = i == 4;
            UiBuild.Label(scene, fieldName + " Caption", canvas, 82, y, 150, 74, caption, 22, Look.SkyBlue, TextAlign.Left).Term = caption;
            // The solution is built with blocks on its own page; its symbols stay here, beside the button, for an expert.
            float x = symbols ? SymbolFieldX : 440, width = symbols ? SymbolFieldWidth : 540;
            var box = UiBuild.Panel(scene, fieldName, canvas, x, y, width, 74, Look.SlateLight, 14);
            var label = UiBuild.Label(scene, fieldName + " Text", box, x, y, width - 12, 74, "", 20, Look.Paper, TextAlign.Left);
            // Hints wrap over three lines of their box; a program text has no spaces to wrap at.
            var field = box.AddComponent(new UiTextField
            {
                Label = label,
                TextColor = Look.Paper,
                PlaceholderColor = Look.Paper.WithAlpha(0.35f),
                FocusOutline = Look.Yellow,
                Placeholder = i == 4 ? "+^+++_" : "",
                MaxLength = i == 4 ? 2000 : 500,
                VisibleLength = i == 4 ? 18 : 115,
                SelectAllOnFocus = false,
                IdleShowsEnd = false,
                LineBreaksAsSpaces = true,
            });
            if (fields.Count > 0) fields[^1].Next = field;
            fields.Add(field);
        }
        fields[^1].Next = fields[0];
        UiBuild.Button(scene, "SolutionBut", canvas, SolutionButX, 84, SolutionButWidth, 66, "Build with blocks", Look.Yellow, () => author.Solution?.Show(true), fontSize: 22);
        var solution = AuthorSolutionPage.Build(scene, column, levelPage, author, author.Writer!.Session, fields[4]);
        var w = author.Writer!;
        fields[0].Changed = t => w.HintRu1 = t;
        fields[1].Changed = t => w.HintRu2 = t;
        fields[2].Changed = t => w.HintEn1 = t;
        fields[3].Changed = t => w.HintEn2 = t;
        fields[4].Changed = t => w.Solution = t;
        author.TextsChanged = () =>
        {
            fields[0].Text = w.HintRu1;
            fields[1].Text = w.HintRu2;
            fields[2].Text = w.HintEn1;
            fields[3].Text = w.HintEn2;
            fields[4].Text = w.Solution;
            solution.Reset();
        };
        UiBuild.Label(scene, "AuthorKeys", canvas, 360, 24, 700, 46,
            "Ctrl+Z undo, Ctrl+Y redo, right click removes, Tab next text", 20, Look.SkyBlue).Term = "Ctrl+Z undo, Ctrl+Y redo, right click removes, Tab next text";

        var (mark, note) = BuildProblemMark(scene, column.Transform.Parent!.GameObject);
        var solutionStatus = scene.FindIncludingInactive("SolutionStatus")?.GetComponent<UiText>();
        column.Transform.Parent!.GameObject.AddComponent(new AuthorPanel { Author = author, Status = status, SolutionStatus = solutionStatus, Tools = tools, NameField = nameField, ProblemMark = mark, ProblemNote = note });
        Fit(author, layout);
        if (layout != null) layout.Changed += () => Fit(author, layout);
    }

    /// <summary>The width of the note beside a refused cell; it stands over the floor, so it is opaque.</summary>
    public const float NoteWidth = 340, NoteHeight = 84;

    /// <summary>A red frame round the cell a refusal is about, and the reason in a note beside it; both let clicks through to the floor.</summary>
    private static (GameObject Mark, GameObject Note) BuildProblemMark(Scene scene, GameObject canvas)
    {
        var mark = UiBuild.Element(scene, "AuthorProblemMark", canvas, 0, 0, CellSize, CellSize);
        mark.AddComponent(new UiImage { Color = new Color4(0, 0, 0, 0), Outline = Look.Vermillion, Radius = 6, RaycastTarget = false });
        var note = UiBuild.Panel(scene, "AuthorProblemNote", canvas, 0, 0, NoteWidth, NoteHeight, Look.Ink, 14);
        note.GetComponent<UiImage>()!.RaycastTarget = false;
        note.GetComponent<UiImage>()!.Outline = Look.Vermillion;
        UiBuild.Label(scene, "AuthorProblemNote Text", note, 0, 0, NoteWidth - 16, NoteHeight, "", 20, Look.Paper);
        mark.SetActive(false);
        note.SetActive(false);
        return (mark, note);
    }

    /// <summary>Where the floor is drawn and how large a cell is, for the shape of the window.</summary>
    private static void Fit(LevelAuthor author, ScreenLayout? layout)
    {
        if (layout == null || layout.Shape == ScreenShape.Portrait)
        {
            author.FloorCentre = FloorCentre;
            author.CellSize = CellSize;
            return;
        }
        var r = layout.LevelRect;
        author.FloorCentre = r.Center;
        author.CellSize = MathF.Floor(MathF.Min(r.Width / FloorCells.X, r.Height / FloorCells.Y));
    }

    /// <summary>The editable cells as faint outlines, and the marker of the cell under the pointer.</summary>
    private static GameObject BuildFloorMarks(Scene scene)
    {
        var grid = scene.Create("AuthorGrid");
        var m = grid.AddComponent<Model>();
        var line = Look.SkyBlue.Scale(0.35f);
        const float h = -0.13f, th = 0.03f;
        float xs = LevelAuthor.HalfX + 0.5f, zs = LevelAuthor.HalfZ + 0.5f;
        for (int x = -LevelAuthor.HalfX; x <= LevelAuthor.HalfX + 1; x++)
            m.Add(Shape.Box, new Vector3(x - 0.5f, h, 0), new Vector3(th, 0.01f, 2 * zs), line);
        for (int z = -LevelAuthor.HalfZ; z <= LevelAuthor.HalfZ + 1; z++)
            m.Add(Shape.Box, new Vector3(0, h, z - 0.5f), new Vector3(2 * xs, 0.01f, th), line);

        var cursor = scene.Create("AuthorCursor");
        var c = cursor.AddComponent<Model>();
        const float e = 0.48f, t = 0.06f;
        c.Add(Shape.Box, new Vector3(e, 0, 0), new Vector3(t, 0.02f, 1), Look.Yellow, glow: true);
        c.Add(Shape.Box, new Vector3(-e, 0, 0), new Vector3(t, 0.02f, 1), Look.Yellow, glow: true);
        c.Add(Shape.Box, new Vector3(0, 0, e), new Vector3(1, 0.02f, t), Look.Yellow, glow: true);
        c.Add(Shape.Box, new Vector3(0, 0, -e), new Vector3(1, 0.02f, t), Look.Yellow, glow: true);
        cursor.SetActive(false);
        return cursor;
    }
}

/// <summary>Clicks on the floor of the level editor: left places or turns, right removes.</summary>
public sealed class AuthorFloorInput : Behaviour, IPointerClickHandler, ISecondaryClickHandler
{
    public LevelAuthor? Author;

    public void OnPointerClick(PointerEvent e)
    {
        if (Author?.CellAt(e.Position) is { } c) Author.Click(c.X, c.Z);
    }

    public void OnSecondaryClick(PointerEvent e)
    {
        if (Author?.CellAt(e.Position) is { } c) Author.Remove(c.X, c.Z);
    }
}

/// <summary>Shows the editor's state every frame: the chosen tool, what it last said, whether undo and redo can go.</summary>
public sealed class AuthorPanel : Behaviour
{
    public LevelAuthor? Author;
    public UiText? Status, SolutionStatus;
    public List<(AuthorTool Tool, UiImage Image)> Tools = new();
    public UiTextField? NameField;
    public GameObject? ProblemMark, ProblemNote;

    protected override void Step()
    {
        if (Author == null) return;
        ShowProblem(Author.ProblemAt);
        foreach (var (tool, image) in Tools)
            image.Outline = tool == Author.Tool ? Look.Paper : null;
        if (Status != null && Status.Text != Author.Status) Status.Text = Author.Status;
        if (SolutionStatus != null && SolutionStatus.Text != Author.Status) SolutionStatus.Text = Author.Status;
        SetInteractable("UndoBut", Author.CanUndo);
        SetInteractable("RedoBut", Author.CanRedo);
        // a name the field does not show (a read level) comes back into it
        if (NameField != null && !NameField.Focused && Author.Writer != null && NameField.Text != Author.Writer.Level) NameField.Text = Author.Writer.Level;
    }

    /// <summary>Frames the refused cell and puts the reason beside it: above the cell, or below it near the top, kept inside the canvas.</summary>
    private void ShowProblem(AuthorRefusal? refusal)
    {
        if (ProblemMark == null || ProblemNote == null || Author == null) return;
        var cell = refusal?.Cell;
        bool on = cell != null;
        if (ProblemMark.ActiveSelf != on) ProblemMark.SetActive(on);
        if (ProblemNote.ActiveSelf != on) ProblemNote.SetActive(on);
        if (refusal == null || cell == null) return;
        var at = Author.CanvasOf(cell.Value.X, cell.Value.Z);
        var markRect = ProblemMark.GetComponent<UiRect>()!;
        markRect.Size = new Vector2(Author.CellSize, Author.CellSize);
        markRect.CanvasCenter = at;
        var canvas = Author.Canvas?.Size ?? UiCanvas.DesignSize;
        float half = AuthorScreen.NoteWidth / 2, margin = 8;
        // in landscape the column of tools and texts is on the right: the note keeps to the floor's side
        float right = canvas.X > canvas.Y ? canvas.X - ScreenLayout.ColumnWidth : canvas.X;
        float x = Math.Clamp(at.X, half + margin, right - half - margin);
        float above = at.Y + Author.CellSize / 2 + AuthorScreen.NoteHeight / 2 + 4;
        float y = above + AuthorScreen.NoteHeight / 2 + margin <= canvas.Y - ScreenLayout.LandscapeBarHeight - 2 * margin
            ? above
            : at.Y - Author.CellSize / 2 - AuthorScreen.NoteHeight / 2 - 4;
        ProblemNote.GetComponent<UiRect>()!.CanvasCenter = new Vector2(x, y);
        var text = ProblemNote.GetComponentInChildren<UiText>()!;
        if (text.Text != refusal.Text) text.Text = refusal.Text;
    }

    private void SetInteractable(string name, bool on)
    {
        var b = GameObject.Transform.Find(name)?.GameObject.GetComponent<UiButton>();
        if (b != null) b.Interactable = on;
    }
}
