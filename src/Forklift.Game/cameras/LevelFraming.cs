using Forklift.Engine.Maths;
using Forklift.Game.Levels.Building;
using Forklift.Game.Levels.Format;
using Forklift.Game.Rules;

namespace Forklift.Game.Cameras;

/// <summary>
/// Places the level view for the open level: from the extent of its floor tiles (and the height of what
/// stands on them) it puts the view point where the whole floor fits into the part of the window the
/// interface leaves for it, and shifts the lens so that this part is the middle of the picture. Also centres
/// the overview on the floor. The camera's direction stays that of <see cref="ViewRotation"/>; only its
/// position and lens move. Runs after the field of view has been set for the frame.
/// </summary>
public sealed class LevelFraming : Behaviour
{
    /// <summary>The top of the tallest thing standing on the floor (a shelf), above the tiles.</summary>
    public const float StandingHeight = 1.55f;

    /// <summary>Share of the free part left around the floor, so it never touches a bar.</summary>
    public const float Margin = 0.05f;

    /// <summary>How fast the lens shift fades once the camera leaves the level view, per second.</summary>
    public const float ShiftFade = 4f;

    public GameObject? ParentPoint;
    public GameObject? SecondCamera;
    public GameObject? ScenePoint;

    /// <summary>The overview's pan, kept around the middle of the floor.</summary>
    public DragRotation? Pan;

    /// <summary>The window fractions (0..1, y up) where the floor may appear in the level view.</summary>
    public Func<Rect>? Viewport;

    /// <summary>The window fractions where the floor may appear in the overview; centred on the window.</summary>
    public Func<Rect>? OverviewViewport;

    /// <summary>The camera's own rotation in the level view: pitched down 70°, looking along +x.</summary>
    public Quaternion ViewRotation = Euler.ToQuaternion(70, 90, 0);
    /// <summary>
    /// The overview's rotation: straight down, turned as the level view is (yaw 90), so the top of the screen is
    /// +x in both and the player keeps their bearings.
    /// </summary>
    public static readonly Quaternion OverviewRotation = Euler.ToQuaternion(90, 90, 0);

    /// <summary>The lens shift of the level view as last framed.</summary>
    public Vector2 LevelShift { get; private set; }

    private float weight;
    private float flightStart = -1;
    private Transform? lastParent;
    private (LevelScene? Level, Rect View, Rect Over, float Fov, float Aspect) framedFor;

    private Camera? Cam => GetComponent<Camera>();

    protected override void Step()
    {
        var cam = Cam;
        if (cam == null) return;
        Frame(cam, force: false);
        UpdateShift(cam);
    }

    /// <summary>Frames the level that is open now (or being built) for the current window; a no-op without one.</summary>
    public void Frame(Camera cam, bool force)
    {
        var lvl = GetComponent<SimulateLevel>()?.lvl;
        var view = Viewport?.Invoke() ?? new Rect(0, 0, 1, 1);
        var over = OverviewViewport?.Invoke() ?? new Rect(0, 0, 1, 1);
        var key = (lvl, view, over, cam.FieldOfView, cam.Aspect);
        if (!force && key == framedFor) return;
        framedFor = key;
        if (lvl == null || lvl.Plits.Count == 0) return;
        var corners = Corners(lvl);

        var (pos, shift) = Fit(corners, ViewRotation, view, cam.FieldOfView, cam.Aspect);
        if (ParentPoint != null) ParentPoint.Transform.Position = pos;
        LevelShift = shift;

        // The overview looks straight down, centred in the window: only its height and centre are framed.
        if (SecondCamera != null)
        {
            var (opos, _) = Fit(FloorBox(lvl), OverviewRotation, over, cam.FieldOfView, cam.Aspect);
            SecondCamera.Transform.Position = opos;
            if (Pan != null) Pan.Centre = new Vector3(opos.X, 0, opos.Z);
        }
    }

    /// <summary>How far a shelf's ends stand in from the ends of its cells, and half its depth.</summary>
    public const float ShelfInset = 0.04f, ShelfHalfDepth = 0.4f;

    /// <summary>The top of what moves over the floor (the forklift's roof, a box on the forks), above the tiles.</summary>
    public const float MovingHeight = 0.9f;

    /// <summary>
    /// The corners of a shelf-high box over the floor's extent: what the overview holds, centred on the floor
    /// whatever stands near one of its edges.
    /// </summary>
    public static Vector3[] FloorBox(LevelScene lvl)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue, y0 = float.MaxValue, y1 = float.MinValue;
        foreach (var t in lvl.Plits)
        {
            x0 = MathF.Min(x0, t.x - 0.5f); x1 = MathF.Max(x1, t.x + 0.5f);
            z0 = MathF.Min(z0, t.z - 0.5f); z1 = MathF.Max(z1, t.z + 0.5f);
            y0 = MathF.Min(y0, t.y); y1 = MathF.Max(y1, t.y);
        }
        y1 += StandingHeight;
        var c = new Vector3[8];
        for (int i = 0; i < 8; i++)
            c[i] = new Vector3((i & 1) == 0 ? x0 : x1, (i & 2) == 0 ? y0 : y1, (i & 4) == 0 ? z0 : z1);
        return c;
    }

    /// <summary>
    /// The points the level view must hold: each tile up to what moves over it, and each shelf's footprint up to its
    /// top. A shelf-high box over the whole floor kept the floor smaller than it needs to be, most of all where
    /// no shelf stands near an edge or the floor leaves its corners empty.
    /// </summary>
    public static List<Vector3> Corners(LevelScene lvl)
    {
        float x0 = float.MaxValue, x1 = float.MinValue, z0 = float.MaxValue, z1 = float.MinValue;
        var corners = new HashSet<Vector3>();
        foreach (var t in lvl.Plits)
        {
            x0 = MathF.Min(x0, t.x - 0.5f); x1 = MathF.Max(x1, t.x + 0.5f);
            z0 = MathF.Min(z0, t.z - 0.5f); z1 = MathF.Max(z1, t.z + 0.5f);
            for (int i = 0; i < 8; i++)
                corners.Add(new Vector3(t.x + ((i & 1) == 0 ? -0.5f : 0.5f), t.y + ((i & 2) == 0 ? 0 : MovingHeight), t.z + ((i & 4) == 0 ? -0.5f : 0.5f)));
        }
        var points = corners.ToList();
        void Box(float ax, float bx, float ay, float by, float az, float bz)
        {
            for (int i = 0; i < 8; i++)
                points.Add(new Vector3((i & 1) == 0 ? ax : bx, (i & 2) == 0 ? ay : by, (i & 4) == 0 ? az : bz));
        }
        foreach (var sh in lvl.Obstacles)
        {
            // the shelf as it is drawn: its posts 0.04 in from its cells' ends, its boards 0.8 deep; turned by an
            // odd angle, a square as long as it
            float hx = Shelf.LengthOf(sh.type) / 2f - ShelfInset, hz = ShelfHalfDepth;
            var turns = Heading.QuarterTurns(sh.rot);
            if (turns is null) hz = hx;
            else if (Shelf.AlongZ(turns.Value)) (hx, hz) = (hz, hx);
            // only its part over the floor's extent: a shelf beside the floor does not push the view off it
            Box(Math.Clamp(sh.x - hx, x0, x1), Math.Clamp(sh.x + hx, x0, x1), sh.y, sh.y + StandingHeight,
                Math.Clamp(sh.z - hz, z0, z1), Math.Clamp(sh.z + hz, z0, z1));
        }
        return points;
    }

    /// <summary>
    /// The nearest camera position (looking along <paramref name="rotation"/>) from which every point lies
    /// inside <paramref name="view"/> of a picture with this field of view and aspect, and the lens shift
    /// that centres the axis on it.
    /// </summary>
    public static (Vector3 Position, Vector2 Shift) Fit(IReadOnlyList<Vector3> points, Quaternion rotation, Rect view, float fovDegrees, float aspect)
    {
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var ahead = Vector3.Transform(Vector3.UnitZ, rotation);
        float t = MathF.Tan(fovDegrees * MathF.PI / 360f);
        // the sub-picture's half tangents, a margin kept free on each side
        float ty = t * view.Height * (1 - Margin), tx = t * aspect * view.Width * (1 - Margin);
        float ex = Need(points, right, ahead, tx, out float cx);
        float ey = Need(points, up, ahead, ty, out float cy);
        float back = MathF.Max(ex, ey);
        var position = right * cx + up * cy - ahead * back;
        var shift = new Vector2(2 * view.Center.X - 1, 2 * view.Center.Y - 1);
        return (position, shift);
    }

    // how far behind the origin (along the view) the camera must stand so that the points fit across one axis,
    // and where across that axis it stands
    private static float Need(IReadOnlyList<Vector3> points, Vector3 axis, Vector3 ahead, float tan, out float centre)
    {
        float lo = float.MinValue, hi = float.MaxValue;
        foreach (var p in points)
        {
            float a = Vector3.Dot(p, axis), z = Vector3.Dot(p, ahead);
            lo = MathF.Max(lo, a - tan * z);
            hi = MathF.Min(hi, a + tan * z);
        }
        centre = (lo + hi) / 2;
        return (lo - hi) / (2 * tan);
    }

    /// <summary>
    /// The lens shift follows the camera: full in the level view, growing along the flight down to it, fading
    /// on the way back to the menu, none in the overview.
    /// </summary>
    private void UpdateShift(Camera cam)
    {
        var parent = Transform.Parent;
        if (parent != lastParent)
        {
            lastParent = parent;
            flightStart = ParentPoint != null && parent == ParentPoint.Transform ? Transform.LocalPosition.Length() : -1;
        }
        if (flightStart >= 0)
        {
            float left = Transform.LocalPosition.Length();
            weight = flightStart <= 1e-3f ? 1 : Math.Clamp(1 - left / flightStart, 0, 1);
        }
        else if (ScenePoint != null && parent == ScenePoint.Transform) weight = 0;
        else weight = MathF.Max(0, weight - ShiftFade * DeltaTime);
        cam.LensShift = LevelShift * weight;
    }
}
