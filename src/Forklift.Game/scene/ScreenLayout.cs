namespace Forklift.Game.Scenes;

/// <summary>
/// Lays the interface out for the window's shape: a portrait canvas of 720 × 1280 for windows at least as
/// tall as they are wide, a landscape canvas 720 high and at least 1280 wide (wider for wider windows)
/// otherwise, switched on the frame the window changes. Every element that declares a
/// <see cref="Placement"/> for both shapes is put there; the others stay where they are relative to their
/// parent (a <see cref="UiFrame"/> carries its children along). Lives on the canvas, first of its behaviours.
/// </summary>
public sealed class ScreenLayout : Behaviour
{
    /// <summary>The width of the landscape column that holds the run controls, the palette and the program.</summary>
    public const float ColumnWidth = 720;
    public const float LandscapeHeight = 720, LandscapeMinWidth = 1280;

    /// <summary>A group's landscape place in the column: the lower 720 units of the portrait canvas, moved to the right edge.</summary>
    public static readonly Placement ColumnFrame = Placement.InColumn(360, 640, 720, 1280);

    /// <summary>Landscape: the slim bar over the floor, measured down from the canvas's top.</summary>
    public const float LandscapeBarHeight = 76, LandscapeBarMargin = 8;

    /// <summary>Landscape: the height of the bar's middle, from the canvas's top (negative: downwards).</summary>
    public const float LandscapeBarY = -(LandscapeBarMargin + LandscapeBarHeight / 2);

    /// <summary>Landscape: the right end of the bar, from the canvas's right edge.</summary>
    public const float LandscapeBarRight = -ColumnWidth - LandscapeBarMargin;

    /// <summary>Portrait: the floor's band lies between the run controls' bar and the top bar.</summary>
    public const float PortraitLevelBottom = 720, PortraitLevelTop = 1184;

    private readonly List<Entry> entries = new();
    private UiCanvas? canvas;
    /// <summary>The camera whose aspect follows the window; none on a canvas of a scene without one.</summary>
    public Camera? mainCamera;
    private Vector2 window;
    private bool laidOut;

    public ScreenShape Shape { get; private set; } = ScreenShape.Portrait;

    /// <summary>The canvas size of the current layout, in design units.</summary>
    public Vector2 CanvasSize => canvas?.Size ?? UiCanvas.DesignSize;

    /// <summary>Counts layouts: grows whenever the shape or the canvas size changed.</summary>
    public int Version { get; private set; }

    /// <summary>Raised after the interface has been laid out anew.</summary>
    public event Action? Changed;

    /// <summary>The shape for a window of this size in pixels.</summary>
    public static ScreenShape ShapeFor(Vector2 window) => window.X > window.Y ? ScreenShape.Landscape : ScreenShape.Portrait;

    /// <summary>The canvas for a shape: landscape grows wider with the window so that wide screens have no bars at the sides.</summary>
    public static Vector2 CanvasSizeFor(ScreenShape shape, Vector2 window) => shape == ScreenShape.Portrait
        ? UiCanvas.DesignSize
        : new Vector2(MathF.Round(MathF.Max(LandscapeMinWidth, LandscapeHeight * window.X / MathF.Max(1, window.Y))), LandscapeHeight);

    /// <summary>
    /// The part of the canvas where the floor is seen, clear of every bar and control: in portrait the band
    /// between the run controls and the top bar, in landscape everything left of the column and below the bar.
    /// </summary>
    public Rect LevelRect => LevelRectFor(Shape, CanvasSize);

    public static Rect LevelRectFor(ScreenShape shape, Vector2 canvas) => shape == ScreenShape.Portrait
        ? new Rect(0, PortraitLevelBottom, canvas.X, PortraitLevelTop - PortraitLevelBottom)
        : new Rect(0, 0, canvas.X - ColumnWidth, canvas.Y - LandscapeBarHeight - LandscapeBarMargin * 2);

    /// <summary>
    /// Where the overview shows the floor: the whole canvas less a band as deep as the bar at the top (where
    /// the back button is) and at the bottom, so that the floor stays centred.
    /// </summary>
    public Rect OverviewRect
    {
        get
        {
            float band = Shape == ScreenShape.Portrait ? UiCanvas.DesignSize.Y - PortraitLevelTop : LandscapeBarHeight + LandscapeBarMargin * 2;
            return new Rect(0, band, CanvasSize.X, CanvasSize.Y - 2 * band);
        }
    }

    /// <summary>A canvas rectangle as fractions of the window (0..1 across, y up), by the same fit that draws the canvas.</summary>
    public Rect InWindow(Rect r)
    {
        var (scale, offset) = UiCanvas.Fit(CanvasSize, window);
        float w = MathF.Max(1, window.X), h = MathF.Max(1, window.Y);
        // offset is measured from the window's top-left; the canvas's y runs up from its bottom
        float bottom = h - offset.Y - CanvasSize.Y * scale;
        return new Rect((offset.X + r.X * scale) / w, (bottom + r.Y * scale) / h, r.Width * scale / w, r.Height * scale / h);
    }

    /// <summary>A point given as fractions of the window (0..1 across, y up) in canvas units.</summary>
    public Vector2 ToCanvas(Vector2 windowFraction)
    {
        var (scale, offset) = UiCanvas.Fit(CanvasSize, window);
        float h = MathF.Max(1, window.Y);
        float bottom = h - offset.Y - CanvasSize.Y * scale;
        return new Vector2((windowFraction.X * MathF.Max(1, window.X) - offset.X) / scale, (windowFraction.Y * h - bottom) / scale);
    }

    /// <summary>The layout of the canvas that holds <paramref name="o"/>, if it has one.</summary>
    public static ScreenLayout? For(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<ScreenLayout>() is { } l) return l;
        return null;
    }

    /// <summary>Declares where <paramref name="o"/> stands in each shape, and puts it there now.</summary>
    public static void Place(GameObject o, Placement portrait, Placement landscape)
    {
        var layout = For(o);
        if (layout == null) return;
        layout.entries.RemoveAll(e => e.Object == o);
        var entry = new Entry(o, portrait, landscape);
        layout.entries.Add(entry);
        if (layout.laidOut) layout.Apply(entry);
    }

    /// <summary>
    /// Declares the landscape place of an element built at its portrait coordinates (by <see cref="UiBuild"/>);
    /// the portrait place is where it was built.
    /// </summary>
    public static void PlaceLandscape(GameObject o, Placement landscape)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect == null) return;
        var r = rect.CanvasRect;
        var c = r.Center - UiFrame.ShiftOf(o.Transform.Parent?.GameObject);
        Place(o, Placement.Fixed(c.X, c.Y, r.Width, r.Height), landscape);
    }

    protected override void Created()
    {
        canvas = GetComponent<UiCanvas>();
        Relayout(force: true);
    }

    protected override void Step() => Relayout(force: false);

    private void Relayout(bool force)
    {
        var now = World.WindowSize;
        if (mainCamera != null) mainCamera.Aspect = now.X / MathF.Max(1, now.Y);
        if (!force && now == window) return;
        window = now;
        var shape = ShapeFor(now);
        var size = CanvasSizeFor(shape, now);
        if (!force && laidOut && shape == Shape && size == CanvasSize) return;
        if (!laidOut) AdoptCanvasChildren();
        Shape = shape;
        if (canvas != null) canvas.Size = size;
        entries.RemoveAll(e => e.Object.IsRemoved);
        // parents first, so that a child's own place is set after its parent has moved
        foreach (var e in entries.OrderBy(e => Depth(e.Object)).ToList()) Apply(e);
        laidOut = true;
        Version++;
        Changed?.Invoke();
    }

    /// <summary>A direct child of the canvas that declares nothing keeps its portrait place in both shapes.</summary>
    private void AdoptCanvasChildren()
    {
        foreach (var child in Transform.Children)
        {
            var o = child.GameObject;
            var rect = o.GetComponent<UiRect>();
            if (rect == null || entries.Any(e => e.Object == o)) continue;
            var r = rect.CanvasRect;
            var p = Placement.Fixed(r.Center.X, r.Center.Y, r.Width, r.Height);
            entries.Add(new Entry(o, p, p));
        }
    }

    private void Apply(Entry e)
    {
        var rect = e.Object.GetComponent<UiRect>();
        if (rect == null || e.Object.IsRemoved) return;
        var r = (Shape == ScreenShape.Portrait ? e.Portrait : e.Landscape).Resolve(CanvasSize);
        rect.Size = new Vector2(r.Width, r.Height);
        rect.CanvasCenter = r.Center;
    }

    private static int Depth(GameObject o)
    {
        int d = 0;
        for (var t = o.Transform.Parent; t != null; t = t.Parent) d++;
        return d;
    }

    private sealed record Entry(GameObject Object, Placement Portrait, Placement Landscape);
}
