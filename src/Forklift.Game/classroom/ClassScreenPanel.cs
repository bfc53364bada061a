using System.Globalization;
using Forklift.Game.Scenes;

namespace Forklift.Game.Classroom;

/// <summary>
/// The teacher's class screen: every student file of the folder that verifies, as a heat map of students ×
/// levels by stars (the number of stars is written in each cell, so colour never says it alone), with the
/// stars total and the time of each student, how many finished each level above its column, and the figures
/// of a cell or a column when it is pressed. Files that conflict with the class's record are rows of their
/// own at the end, never merged. Opening it records the students the class did not know yet.
/// </summary>
public sealed class ClassScreenPanel : Behaviour
{
    public required GameSession Session { get; init; }

    public const float Cell = 44, Pitch = 48, HeaderHeight = 84, NameWidth = 216, StarsWidth = 84, TimeWidth = 90;
    private const int LongName = 14;
    public const float CellsLeft = NameWidth + StarsWidth + TimeWidth;

    public const string StudentsTerm = "Students: {0}";
    public const string ConflictsTerm = "conflicts (not merged): {0}";
    public const string SkippedTerm = "files skipped: {0}";
    public const string StarsHeadTerm = "Stars";
    public const string LevelHeadTerm = "Level\nfinished by";
    public const string TimeHeadTerm = "Time";
    public const string CellTerm = "Stars {0}, fewest blocks {1}, runs {2}, hints {3}, {4} min, last played {5}";
    public const string FailuresTerm = "Failed runs: {0}";
    public const string NoFailuresTerm = "no failed runs";
    public const string ProgramTerm = "Program: {0}";
    public const string ColumnTerm = "Finished by {0} of {1}; median runs to a win: {2}; most common failure: {3}";
    public const string NothingTerm = "none";
    public const string ConflictTerm = "conflict";
    public const string ConflictWhyTerm = "This file does not match the class's record of the student, so it is not merged.";
    public const string NotPlayedTerm = "not played yet";
    public const string EmptyTerm = "No student has written to this class folder yet.";

    public GameObject? Menu;
    public UiText? Title, Counts, Detail;
    public GameObject? ByName, ByProgress;
    public UiScrollArea? Scroll;
    public GameObject? Content;

    /// <summary>What the screen shows; null before it is first opened.</summary>
    public ClassView? View { get; private set; }

    public ClassOrder Order { get; private set; } = ClassOrder.Name;

    /// <summary>The students in the order the rows show them.</summary>
    public IReadOnlyList<StudentRecord> Rows { get; private set; } = [];

    private Action? back;
    private readonly List<GameObject> built = new();

    /// <summary>The cells and column heads with their places in the map (x, y of the top-left, y downwards), for the culling.</summary>
    private readonly List<(GameObject Cell, float X, float Y)> culled = new();
    private Vector2 culledAt = new(-1, -1), culledView;

    /// <summary>Reads <paramref name="folder"/> and shows it; <paramref name="back"/> is where Back and Escape go (the menu when none).</summary>
    public void Show(string folder, Action? back = null)
    {
        this.back = back;
        var services = World.Services;
        var files = Session.Class.Files;
        Menu?.SetActive(false);
        GameObject.SetActive(true);
        if (files == null) return;
        var classLevels = ClassLevels.Names(files, folder, services.Data, services.Log);
        View = ClassReader.Read(files, folder, Session.Facts.Order, classLevels, services.Log);
        ClassReader.Record(files, folder, View, services.Log);
        if (Title != null) Title.Text = View.Name;
        if (Detail != null) Detail.Text = View.Students.Count == 0 ? Translate(EmptyTerm) : "";
        if (Counts != null)
        {
            var counts = Format(StudentsTerm, Number(View.Students.Count));
            if (View.Conflicts.Count > 0) counts += " · " + Format(ConflictsTerm, Number(View.Conflicts.Count));
            if (View.Skipped > 0) counts += " · " + Format(SkippedTerm, Number(View.Skipped));
            Counts.Text = counts;
        }
        Order = ClassOrder.Name;
        Rebuild();
        Cull();
    }

    public void Sort(ClassOrder order)
    {
        if (View == null || order == Order) return;
        Order = order;
        Rebuild();
        Cull();
    }

    public void Hide()
    {
        GameObject.SetActive(false);
        if (back != null) back();
        else Menu?.SetActive(true);
    }

    protected override void Step()
    {
        if (World.Input.WasPressed(Key.Escape)) Hide();
        Cull();
    }

    /// <summary>
    /// Only the cells in (or next to) the viewport stay active, so a class of forty students and sixty levels
    /// costs the renderer the few hundred cells it shows, not all of them; done again only when the map moves.
    /// </summary>
    private void Cull()
    {
        if (Scroll?.GetComponent<UiRect>() is not { } view) return;
        if (Scroll.Offset == culledAt && view.Size == culledView) return;
        culledAt = Scroll.Offset;
        culledView = view.Size;
        float left = culledAt.X - Pitch, right = culledAt.X + view.Size.X + Pitch;
        float top = culledAt.Y - Pitch, bottom = culledAt.Y + view.Size.Y + Pitch;
        foreach (var (cell, x, y) in culled)
        {
            bool shown = x + Cell >= left && x <= right && (y < HeaderHeight || y + Cell >= top && y <= bottom);
            if (cell.ActiveSelf != shown) cell.SetActive(shown);
        }
    }

    private void Rebuild()
    {
        if (View == null || Content == null || Scroll == null) return;
        foreach (var o in built) Scene.Remove(o);
        built.Clear();
        culled.Clear();
        culledAt = new Vector2(-1, -1);
        Rows = View.Sorted(Order);
        if (ByName?.GetComponent<UiImage>() is { } n) n.Outline = Order == ClassOrder.Name ? Look.Yellow : null;
        if (ByProgress?.GetComponent<UiImage>() is { } p) p.Outline = Order == ClassOrder.Progress ? Look.Yellow : null;

        int rows = Rows.Count + View.Conflicts.Count;
        var rect = Content.GetComponent<UiRect>()!;
        rect.Size = new Vector2(CellsLeft + View.Levels.Count * Pitch + 10, HeaderHeight + rows * Pitch + 10);
        Scroll.Offset = Vector2.Zero;
        Scroll.Apply();
        var origin = new Vector2(rect.CanvasRect.X, rect.CanvasRect.Top);

        Label("ClassHead Levels", origin, NameWidth / 2, HeaderHeight / 2, NameWidth - 8, Translate(LevelHeadTerm), Look.SkyBlue, TextAlign.Right, HeaderHeight - 8);
        Label("ClassHead Stars", origin, NameWidth + StarsWidth / 2, HeaderHeight / 2, StarsWidth, Translate(StarsHeadTerm), Look.SkyBlue);
        Label("ClassHead Time", origin, NameWidth + StarsWidth + TimeWidth / 2, HeaderHeight / 2, TimeWidth, Translate(TimeHeadTerm), Look.SkyBlue);
        for (int c = 0; c < View.Levels.Count; c++)
        {
            var level = View.Levels[c];
            var column = View.Column(level);
            float x = CellsLeft + c * Pitch + Cell / 2;
            bool shipped = View.Shipped.Contains(level);
            var head = Element("ClassColumn " + level, origin, x, HeaderHeight / 2, Cell, HeaderHeight - 8);
            culled.Add((head, x - Cell / 2, 0));
            head.AddComponent(new UiImage { Color = shipped ? Look.SlateLight : Look.Blue, Radius = 8 });
            head.AddComponent(new UiText
            {
                // The shipped levels by number, the class's own by a "C" and theirs; the finished count under it.
                Text = (shipped ? Number(c + 1) : "C" + Number(c + 1 - View.Shipped.Count)) + "\n" + Number(column.Finished),
                FontSize = 22, Color = Look.Paper,
            });
            head.AddComponent<UiButton>().AddListener(() => ShowColumn(level));
        }
        for (int r = 0; r < Rows.Count; r++)
        {
            var s = Rows[r];
            float y = HeaderHeight + r * Pitch + Cell / 2;
            Label("ClassRow " + s.Id, origin, NameWidth / 2 + 4, y, NameWidth - 8, s.Student, Look.Paper, TextAlign.Left);
            // A long name (up to 40 letters) takes two smaller lines within its row.
            if (s.Student.Length > LongName) built[^1].GetComponent<UiText>()!.FontSize = s.Student.Length > 2 * LongName ? 14 : 17;
            Label("ClassRow " + s.Id + " Stars", origin, NameWidth + StarsWidth / 2, y, StarsWidth, Number(View.Stars(s)), Look.Yellow);
            Label("ClassRow " + s.Id + " Time", origin, NameWidth + StarsWidth + TimeWidth / 2, y, TimeWidth, HoursMinutes(s.Seconds), Look.Paper);
            for (int c = 0; c < View.Levels.Count; c++)
            {
                var level = View.Levels[c];
                s.Levels.TryGetValue(level, out var l);
                var cell = Element($"ClassCell {s.Id} {level}", origin, CellsLeft + c * Pitch + Cell / 2, y, Cell, Cell);
                culled.Add((cell, CellsLeft + c * Pitch, y - Cell / 2));
                var (cr, cg, cb) = HeatMapPicture.Colour(l);
                cell.AddComponent(new UiImage { Color = new Color4(cr / 255f, cg / 255f, cb / 255f, 1), Radius = 6 });
                if (l != null) cell.AddComponent(new UiText { Text = Number(l.Stars), FontSize = 24, Color = l.Stars > 0 ? Look.Ink : Look.Paper });
                var student = s;
                cell.AddComponent<UiButton>().AddListener(() => ShowCell(student, level));
            }
        }
        for (int k = 0; k < View.Conflicts.Count; k++)
        {
            var conflict = View.Conflicts[k];
            float y = HeaderHeight + (Rows.Count + k) * Pitch + Cell / 2;
            var row = Element("ClassConflict " + conflict.File, origin, NameWidth / 2 + 4, y, NameWidth - 8, Cell);
            row.AddComponent(new UiImage { Color = Look.Vermillion.Scale(0.5f), Radius = 6 });
            row.AddComponent(new UiText { Text = conflict.Record.Student + " (" + Translate(ConflictTerm) + ")", FontSize = 22, Color = Look.Paper, Align = TextAlign.Left });
            row.AddComponent<UiButton>().AddListener(() =>
            {
                if (Detail != null) Detail.Text = $"Students/{conflict.File}.json · {conflict.Record.Student}\n{Translate(ConflictWhyTerm)}\n{Format(conflict.WhyTerm, conflict.Value)}";
            });
        }
    }

    private void ShowCell(StudentRecord s, string level)
    {
        if (Detail == null) return;
        if (!s.Levels.TryGetValue(level, out var l))
        {
            Detail.Text = $"{s.Student} · {LevelName(level)}\n{Translate(NotPlayedTerm)}";
            return;
        }
        var failures = l.Failures.Count(f => f.Value > 0) == 0 ? Translate(NoFailuresTerm)
            : string.Join(", ", l.Failures.Where(f => f.Value > 0).Select(f => Translate(OutcomeTerm(f.Key)) + " " + Number(f.Value)));
        var text = $"{s.Student} · {LevelName(level)}\n"
            + Format(CellTerm, Number(l.Stars), l.Blocks is int b ? Number(b) : "—", Number(l.Runs), Number(l.Hints), Number((int)Math.Round(l.Seconds / 60.0)), l.LastDay == "" ? "—" : l.LastDay)
            + "\n" + Format(FailuresTerm, failures);
        if (l.Program != null) text += "\n" + Format(ProgramTerm, l.Program);
        Detail.Text = text;
    }

    private void ShowColumn(string level)
    {
        if (Detail == null || View == null) return;
        var c = View.Column(level);
        var median = c.MedianRuns is double m ? m.ToString("0.#", CultureInfo.InvariantCulture) : "—";
        Detail.Text = LevelName(level) + "\n" + Format(ColumnTerm, Number(c.Finished), Number(View.Students.Count), median,
            c.CommonFailure is { } f ? Translate(OutcomeTerm(f)) : Translate(NothingTerm));
    }

    /// <summary>The interface term of a failed run's outcome (its name in the report).</summary>
    public static string OutcomeTerm(string outcome) => "outcome: " + outcome;

    private GameObject Element(string name, Vector2 origin, float x, float y, float w, float h)
    {
        var o = UiBuild.Element(Scene, name, Content!, origin.X + x, origin.Y - y, w, h);
        built.Add(o);
        return o;
    }

    private void Label(string name, Vector2 origin, float x, float y, float w, string text, Color4 colour, TextAlign align = TextAlign.Center, float h = Cell) =>
        Element(name, origin, x, y, w, h).AddComponent(new UiText { Text = text, FontSize = 22, Color = colour, Align = align });

    /// <summary>A student's time as hours and minutes, "2:05": it fits the narrow column in both languages.</summary>
    public static string HoursMinutes(long seconds)
    {
        long minutes = (seconds + 30) / 60;
        return (minutes / 60).ToString(CultureInfo.InvariantCulture) + ":" + (minutes % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A shipped level by its name in the player's language; a class level by the teacher's own name.</summary>
    private string LevelName(string level) => View?.Shipped.Contains(level) == true ? Translate(level) : level;

    private string Translate(string term) => World.Services.Localization.Translate(term);

    private string Format(string term, params string[] values)
    {
        var text = Translate(term);
        for (int i = 0; i < values.Length; i++) text = text.Replace("{" + Number(i) + "}", values[i], StringComparison.Ordinal);
        return text;
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);
}
