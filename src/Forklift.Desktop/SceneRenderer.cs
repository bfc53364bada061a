using System.Numerics;
using Forklift.Desktop.Rendering;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Forklift.Engine.Services;
using Forklift.Game;
using Raylib_cs;
using Camera = Forklift.Engine.Rendering.Camera;
using Model = Forklift.Engine.Rendering.Model;

namespace Forklift.Desktop;

/// <summary>
/// Draws the 3D scene from the main camera. Every solid face goes into one of two uploaded meshes (what
/// stands still, uploaded when it changes; what moves, refilled each frame) and is lit on the GPU by a sun
/// that casts shadows, a soft fill and a sky light; the edges, the see-through parts, the contact shadows
/// and the trails follow in the batch. On "high" the sun's shadow map is drawn and the picture goes through
/// edge smoothing when the window has no multisampling; "low" draws neither. Geometry is built in the
/// game's left-handed space (x east, y up, z north) and mirrored into Raylib's right-handed space in
/// <see cref="ToRaylib"/> only.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    private const float Ambient = 0.42f;
    private const float Diffuse = 0.58f;
    private const float EdgeShade = 0.45f;

    private readonly Lighting lighting;
    private readonly PostProcess post;
    private readonly Func<bool> high;
    private readonly bool multisampled;
    private readonly MeshBuffer moving = new(dynamic: true);
    private readonly MeshBuffer resting = new(dynamic: false);
    private readonly PartGeometry.Cache geometries = new();

    /// <param name="high">Whether this frame is drawn with shadows and smoothing ("high"); asked every frame.</param>
    /// <param name="multisampled">The window's framebuffer is multisampled: its edges need no smoothing pass.</param>
    /// <param name="shaders">The programs to compile; the shipped ones unless a test replaces one.</param>
    internal SceneRenderer(ILog log, Func<bool>? high = null, bool multisampled = false, ShaderSources? shaders = null)
    {
        lighting = new Lighting(log, shaders);
        post = new PostProcess(log, shaders);
        this.high = high ?? (() => true);
        this.multisampled = multisampled;
    }

    /// <summary>The one place where game space meets Raylib's: z is mirrored.</summary>
    public static Vector3 ToRaylib(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>The camera the scene is seen through: "Main Camera" when active, else the first active camera.</summary>
    public static Camera? FindCamera(World world)
    {
        var main = world.Scene.Find(SceneNames.MainCamera)?.GetComponent<Camera>();
        if (main != null) return main;
        return world.Scene.All().Where(o => o.ActiveInHierarchy && !o.IsRemoved)
            .Select(o => o.GetComponent<Camera>()).FirstOrDefault(c => c != null);
    }

    public static Camera3D ToCamera3D(Camera cam)
    {
        var t = cam.Transform;
        var forward = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var up = Vector3.Transform(Vector3.UnitY, t.Rotation);
        var pos = t.Position;
        return new Camera3D
        {
            Position = ToRaylib(pos),
            Target = ToRaylib(pos + forward),
            Up = ToRaylib(up) - ToRaylib(Vector3.Zero),
            FovY = cam.Orthographic ? cam.OrthographicSize * 2f : cam.FieldOfView,
            Projection = cam.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
    }

    /// <summary>Clears to the camera's background and draws the scene. Call between BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height)
    {
        var cam = FindCamera(world);
        if (cam is null)
        {
            Raylib.ClearBackground(new Color(27, 34, 44, 255));
            return;
        }
        cam.Aspect = width / (float)Math.Max(1, height);
        var background = ToColor(cam.Background);
        eye = cam.Transform.Position;
        // Faces turned straight down are out of sight below this height: under the eye (a little), or
        // everywhere for a parallel view looking down, nowhere for one looking up.
        undersideLine = !cam.Orthographic ? eye.Y - 0.05f
            : Vector3.Transform(Vector3.UnitZ, cam.Transform.Rotation).Y <= 0 ? float.MaxValue : float.MinValue;
        // The still mesh left out faces turned straight down that the eye was above: it is made again
        // when the eye comes down to them.
        if (resting.Count > 0 && !UndersideHidden(restingUndersides)) meshDirty = true;
        bool fine = high();

        bool contacts = fine && lighting.Lit;
        Collect(world, contacts);
        moving.Upload();

        bool shadows = fine && lighting.Lit && lighting.CanShadow;
        if (shadows && Bounds(out var min, out var max))
            lighting.DrawShadows(min, max, resting, moving, cam.Near, cam.Far);
        bool smooth = fine && !multisampled && post.Available;
        if (smooth) post.Begin(width, height, background);
        else Raylib.ClearBackground(background);

        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        DrawCalls.BeforeFlush();
        var view = ToCamera3D(cam);
        Raylib.BeginMode3D(view);
        if (cam.LensShift != Vector2.Zero) ShiftLens(cam);
        lighting.Prepare(fine, shadows, Lamp(), view.Position);
        // Solid faces come wound towards their outside (see Triangle): those turned away are culled.
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        // What both settings draw is counted in boxes' worth of triangles (and outlines in segments), so the
        // bare program beside the game draws as much; the contact shadows and the shadow map are what "high"
        // costs beyond it.
        if (hallSeen)
        {
            hall.Draw(lighting.Material);
            DrawCalls.Boxes += hall.Count / 36;
        }
        resting.Draw(lighting.Material);
        moving.Draw(lighting.Material);
        Rlgl.DisableBackfaceCulling();
        if (LinesInMesh)
        {
            restingLines.DrawLines(lighting.LineShader);
            DrawCalls.Lines += restingLines.Count / 2;
            // The outlines of what moves, written straight into a buffer of their own and drawn in one call.
            movingLines.Clear();
            foreach (var item in solidEdges) Edges(movingLines, item);
            foreach (var (part, m) in meshEdges) Edges(movingLines, part, m);
            movingLines.Upload();
            movingLines.DrawLines(lighting.LineShader);
            DrawCalls.Lines += movingLines.Count / 2;
            solidEdges.Clear();
            meshEdges.Clear();
        }
        if (contacts)
        {
            restingContacts.Draw(lighting.Material);
        }
        // Contact shadows of what moves, then the see-through parts (shaded here), each written straight
        // into a buffer of its own and drawn in one call, in the order the batch drew them.
        movingContacts.Clear();
        foreach (var c in contactList) Contact(movingContacts, c);
        movingContacts.Upload();
        movingContacts.Draw(lighting.Material);
        // A faded shelf keeps its faces while it stays as it was: they are written again only when it changes.
        if (!SameSeeThrough())
        {
            seeThrough.Clear();
            foreach (var item in clear) Faces(seeThrough, item);
            foreach (var (part, m, opacity) in clearMeshes) Faces(seeThrough, part, m, opacity);
            seeThrough.Upload();
            shownClear.Clear();
            shownClear.AddRange(clear);
            shownClearMeshes.Clear();
            shownClearMeshes.AddRange(clearMeshes);
        }
        seeThrough.Draw(lighting.Material);

        // The rest in the batch, through the same program: edges (where no line buffer can be drawn), the
        // see-through parts' edges and trails, each in one run.
        lighting.BeginBatch();
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Normal3f(0, 0, 0);
        foreach (var item in solidEdges) Edges(item, DrawMode.Lines);
        foreach (var (part, m) in meshEdges) Edges(part, m);
        Rlgl.End();
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Normal3f(0, 0, 0);
        foreach (var item in clear)
            if (HasEdges(item)) Edges(item, DrawMode.Lines);
        Rlgl.End();
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Normal3f(0, 0, 0);
        foreach (var trail in trails) DrawTrail(trail);
        Rlgl.End();

        // Culling is GL state applied when the batch is drawn: flush before turning it back on.
        DrawCalls.Flush();
        Rlgl.EnableBackfaceCulling();
        lighting.EndBatch();
        DrawCalls.BeforeFlush();
        Raylib.EndMode3D();
        if (smooth) post.End();
    }

    public void Dispose()
    {
        moving.Dispose();
        resting.Dispose();
        hall.Dispose();
        restingLines.Dispose();
        movingLines.Dispose();
        movingContacts.Dispose();
        seeThrough.Dispose();
        restingContacts.Dispose();
        post.Dispose();
        lighting.Dispose();
    }

    /// <summary>
    /// The box around what stands on the floor this frame (the backdrop around the hall left out, so the
    /// shadow map's texels stay small), in Raylib space.
    /// </summary>
    private bool Bounds(out Vector3 min, out Vector3 max)
    {
        var a = ToRaylib(focusMin);
        var b = ToRaylib(focusMax);
        (min, max) = (Vector3.Min(a, b), Vector3.Max(a, b));
        return focusMin.X <= focusMax.X;
    }

    private Vector3 focusMin, focusMax;

    /// <summary>Takes a ball around <paramref name="centre"/> (game space) into the box the sun's shadow map covers.</summary>
    private void Focus(Vector3 centre, float radius)
    {
        focusMin = Vector3.Min(focusMin, centre - new Vector3(radius));
        focusMax = Vector3.Max(focusMax, centre + new Vector3(radius));
    }

    /// <summary>A lamp high over the middle of the floor, whose light pools under it.</summary>
    private Vector3 Lamp()
    {
        if (!Bounds(out var min, out var max)) return new Vector3(0, 10, 0);
        var c = (min + max) / 2;
        return new Vector3(c.X, MathF.Max(max.X - min.X, max.Z - min.Z) * 0.9f + 3, c.Z);
    }

    // ---- one pass over the scene: solid faces into the meshes, the rest into lists for the batch ----

    private readonly List<GameObject> objects = new();
    private readonly List<Placed> solidEdges = new();
    private readonly List<Placed> clear = new();
    private readonly List<Trail> trails = new();
    private readonly List<ContactShadow> contactList = new();
    private readonly List<ContactShadow> stillContacts = new();
    private readonly MeshBuffer restingLines = new(dynamic: false);
    private readonly MeshBuffer movingLines = new(dynamic: true);
    private readonly MeshBuffer movingContacts = new(dynamic: true);
    private readonly MeshBuffer seeThrough = new(dynamic: true);
    private readonly MeshBuffer restingContacts = new(dynamic: false);

    /// <summary>The outlines of what stands still come from a mesh of lines (else they are batched every frame).</summary>
    private bool LinesInMesh => lighting.Lit && GlEntry.CanDrawLines;

    private void Collect(World world, bool contacts)
    {
        world.Scene.CollectAll(objects);
        solidEdges.Clear();
        clear.Clear();
        trails.Clear();
        stillParts.Clear();
        stillMeshes.Clear();
        clearMeshes.Clear();
        meshEdges.Clear();
        contactList.Clear();
        stillContacts.Clear();
        moving.Clear();
        hallSeen = false;
        (focusMin, focusMax) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
        frame++;
        foreach (var o in objects)
        {
            if (!o.ActiveInHierarchy || o.IsRemoved) continue;
            if (o.GetComponent<Trail>() is { } trail) trails.Add(trail);
            var model = o.GetComponent<Model>();
            if (model is null || !model.Visible) continue;
            float opacity = OpacityOf(model);
            if (opacity <= 0.001f) continue;
            if (view.TemplateOf(o) is { } template)
            {
                CollectTemplate(o, template, opacity, contacts);
                continue;
            }
            var pos = o.Transform.Position;
            var rot = o.Transform.Rotation;
            var parts = model.Parts;
            bool inMesh = Watch(o, pos, rot, opacity, parts.Count, out bool still);
            for (int i = 0; i < parts.Count; i++)
            {
                var item = Place(parts[i], pos, rot, opacity);
                if (item.Color.A < 0.999f)
                {
                    DrawCalls.Boxes += Math.Max(1, item.Geometry.Corners.Length / 36);
                    clear.Add(item);
                    continue;
                }
                if (still) stillParts.Add(item);
                if (!inMesh) Fill(moving, item);
                if (!item.Glow) Focus(item.Origin, MathF.Max(item.Size.X, MathF.Max(item.Size.Y, item.Size.Z)));
                DrawCalls.Boxes += Math.Max(1, item.Geometry.Corners.Length / 36);
                if (HasEdges(item) && !(inMesh && LinesInMesh)) solidEdges.Add(item);
                if ((contacts || still) && ContactShadow.Under(item.Shape, item.Origin, item.Rotation, item.Size, item.Glow) is { } c)
                {
                    if (still) stillContacts.Add(c);
                    if (contacts && !inMesh) contactList.Add(c);
                }
            }
        }
        DrawStill();
    }

    /// <summary>A part's faces into a mesh: unshaded colours with their normals for the lit program, else shaded here.</summary>
    private void Fill(MeshBuffer into, in Placed p)
    {
        var g = p.Geometry;
        into.Reserve(g.Corners.Length);
        bool lit = lighting.Lit;
        var flat = ToColor(p.Glow ? p.Color.Scale(1.15f) : p.Color);
        for (int i = 0; i + 2 < g.Corners.Length; i += 3)
        {
            var n0 = Vector3.Transform(g.Normals[i], p.Rotation);
            var n1 = Vector3.Transform(g.Normals[i + 1], p.Rotation);
            var n2 = Vector3.Transform(g.Normals[i + 2], p.Rotation);
            Color ca = flat, cb = flat, cc = flat;
            if (!lit) (ca, cb, cc) = (ToColor(Shade(p.Color, n0, p.Glow)), ToColor(Shade(p.Color, n1, p.Glow)), ToColor(Shade(p.Color, n2, p.Glow)));
            // Glowing parts are lit by nothing: a zero normal tells the program so.
            Triangle(into,
                ToRaylib(p.Origin + Vector3.Transform(g.Corners[i], p.Rotation)),
                ToRaylib(p.Origin + Vector3.Transform(g.Corners[i + 1], p.Rotation)),
                ToRaylib(p.Origin + Vector3.Transform(g.Corners[i + 2], p.Rotation)),
                ToRaylib(n0), ToRaylib(n1), ToRaylib(n2), ca, cb, cc, p.Glow);
        }
    }

    /// <summary>
    /// One triangle into a mesh (Raylib space), its corners put counter-clockwise as seen from where its
    /// normals point: the mirror into Raylib's space and the models' own order are both undone here, so the
    /// GPU skips the faces turned away from the eye.
    /// </summary>
    private void Triangle(MeshBuffer into, Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc,
        Color ca, Color cb, Color cc, bool unlit)
    {
        // A face turned straight down is seen only from below its plane: with the eye above it, it costs
        // the GPU its corners and is culled anyway, so it is left out.
        if (dropUndersides && na.Y < -0.99f && nb.Y < -0.99f && nc.Y < -0.99f)
        {
            float top = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
            if (UndersideHidden(top))
            {
                droppedTop = MathF.Max(droppedTop, top);
                return;
            }
        }
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), na + nb + nc) < 0)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
            (cb, cc) = (cc, cb);
        }
        if (unlit) na = nb = nc = Vector3.Zero;
        into.Add(a, na, ca);
        into.Add(b, nb, cb);
        into.Add(c, nc, cc);
    }

    private bool dropUndersides = true;
    private float undersideLine, droppedTop = float.MinValue, restingUndersides = float.MinValue;

    /// <summary>Whether a face turned straight down whose plane is at <paramref name="top"/> is out of the eye's sight.</summary>
    private bool UndersideHidden(float top) => top == float.MinValue || top < undersideLine;

    // ---- what has stood still is drawn from one mesh ----
    //
    // The floor, the shelves and the pallets do not move once a level is built: their faces are merged
    // into one mesh, uploaded once and drawn in one call. An object joins when it has stood still (same
    // place, turn, opacity and parts) for a few seconds and leaves the moment it changes; the mesh is made
    // again only then.

    /// <summary>Frames an object must stand still before its faces go into the mesh.</summary>
    private const int StillFrames = 180;

    private sealed class Still
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float Opacity;
        public int Parts;
        public float Pose;
        public int Frames;
        public bool InMesh;
        public long Seen;
    }

    private readonly Dictionary<GameObject, Still> still = new();
    private readonly List<GameObject> gone = new();
    private readonly List<Placed> stillParts = new();
    private readonly List<Still> eligible = new();
    private long frame, lastJoin, lastBuild;

    /// <summary>Frames without a newcomer before those at rest are merged.</summary>
    private const int JoinQuiet = 30;
    private bool meshDirty;

    /// <summary>Follows an object from frame to frame; true when its solid faces come from the mesh this frame.</summary>
    private bool Watch(GameObject o, Vector3 pos, Quaternion rot, float opacity, int parts, out bool resting, float pose = 0)
    {
        if (!still.TryGetValue(o, out var s)) still[o] = s = new Still { Position = pos, Rotation = rot, Opacity = opacity, Parts = parts, Pose = pose };
        s.Seen = frame;
        if (s.Position == pos && s.Rotation == rot && s.Opacity == opacity && s.Parts == parts && s.Pose == pose)
        {
            if (++s.Frames == StillFrames) lastJoin = frame;
        }
        else
        {
            (s.Position, s.Rotation, s.Opacity, s.Parts, s.Pose, s.Frames) = (pos, rot, opacity, parts, pose, 0);
            if (s.InMesh) meshDirty = true;
            s.InMesh = false;
        }
        resting = s.Frames >= StillFrames;
        if (resting) eligible.Add(s);
        return s.InMesh;
    }

    private void DrawStill()
    {
        // Objects no longer drawn (removed, hidden) leave the mesh too.
        foreach (var (o, s) in still)
            if (s.Seen != frame)
            {
                gone.Add(o);
                if (s.InMesh) meshDirty = true;
            }
        foreach (var o in gone) still.Remove(o);
        gone.Clear();

        // Objects that came to rest join together once no other has for a while (a level settles over a
        // few seconds); one that moves leaves at once, since the mesh would show it where it was.
        if (meshDirty || (lastJoin > lastBuild && frame - lastJoin >= JoinQuiet))
        {
            meshDirty = false;
            lastBuild = frame;
            foreach (var s in eligible) s.InMesh = true;
            resting.Clear();
            droppedTop = float.MinValue;
            foreach (var p in stillParts) Fill(resting, p);
            foreach (var (part, m) in stillMeshes) Fill(resting, part, m);
            restingUndersides = droppedTop;
            resting.Upload();
            // Their outlines and contact shadows too, drawn from meshes of their own.
            restingLines.Clear();
            foreach (var p in stillParts)
                if (HasEdges(p)) Edges(restingLines, p);
            foreach (var (part, m) in stillMeshes)
                if (!part.Glow && part.Mesh.Edges.Length > 0) Edges(restingLines, part, m);
            restingLines.Upload();
            restingContacts.Clear();
            foreach (var c in stillContacts) Contact(restingContacts, c);
            restingContacts.Upload();
        }
        eligible.Clear();
    }

    /// <summary>How opaque a model is drawn as a whole.</summary>
    private static float OpacityOf(Model model) => Math.Clamp(model.Opacity, 0f, 1f);

    /// <summary>A part where it stands this frame, in game space.</summary>
    private readonly record struct Placed(PartGeometry Geometry, Shape Shape, Vector3 Origin, Quaternion Rotation, Vector3 Size, Color4 Color, bool Glow);

    private Placed Place(ModelPart part, Vector3 objectPos, Quaternion objectRot, float opacity)
    {
        var rot = part.Rotation is { } r ? Quaternion.Normalize(objectRot * r) : objectRot;
        var origin = objectPos + Vector3.Transform(part.Offset, objectRot);
        var color = opacity < 1f ? part.Color.WithAlpha(part.Color.A * opacity) : part.Color;
        return new Placed(geometries.Of(part.Shape, part.Size), part.Shape, origin, rot, part.Size, color, part.Glow);
    }

    // Dark outlines make cells and crates countable; glowing strips and very thin parts stay clean.
    private static bool HasEdges(in Placed p) =>
        p.Geometry.Edges.Length > 0 && !p.Glow && MathF.Min(p.Size.X, MathF.Min(p.Size.Y, p.Size.Z)) >= 0.03f;

    /// <summary>Replaces the projection that BeginMode3D set by one whose axis meets the picture off centre.</summary>
    private static void ShiftLens(Camera cam)
    {
        var (l, r, b, t) = cam.NearRectangle();
        DrawCalls.Flush();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var m = cam.Orthographic
            ? Raymath.MatrixOrtho(l, r, b, t, cam.Near, cam.Far)
            : Raymath.MatrixFrustum(l, r, b, t, cam.Near, cam.Far);
        Rlgl.MultMatrixf(m);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    /// <summary>A vertical ribbon through the trail's points that fades and narrows towards its oldest end.</summary>
    private static void DrawTrail(Trail trail)
    {
        var pts = trail.Points;
        if (pts.Count < 2) return;
        DrawCalls.EnsureRoom(6 * pts.Count, DrawMode.Triangles);
        for (int i = 1; i < pts.Count; i++)
        {
            float k0 = (i - 1) / (float)(pts.Count - 1), k1 = i / (float)(pts.Count - 1);
            var c0 = ToColor(trail.Color with { A = trail.Color.A * 0.6f * k0 });
            var c1 = ToColor(trail.Color with { A = trail.Color.A * 0.6f * k1 });
            var h0 = new Vector3(0, trail.Width / 2 * k0, 0);
            var h1 = new Vector3(0, trail.Width / 2 * k1, 0);
            Tri(pts[i - 1] - h0, pts[i - 1] + h0, pts[i] + h1, c0, c0, c1);
            Tri(pts[i - 1] - h0, pts[i] + h1, pts[i] - h1, c0, c1, c1);
        }
    }

    /// <summary>A soft dark ring on the floor around a part that stands on it, into a mesh.</summary>
    private static void Contact(MeshBuffer into, in ContactShadow c)
    {
        into.Reserve(24);
        var inner = new Color((byte)0, (byte)0, (byte)0, c.Alpha);
        var outer = new Color(0, 0, 0, 0);
        Span<Vector3> i = stackalloc Vector3[4];
        Span<Vector3> o = stackalloc Vector3[4];
        c.Corners(i, o);
        for (int k = 0; k < 4; k++)
        {
            int n = (k + 1) % 4;
            into.Add(ToRaylib(i[k]), Vector3.Zero, inner); into.Add(ToRaylib(o[k]), Vector3.Zero, outer); into.Add(ToRaylib(o[n]), Vector3.Zero, outer);
            into.Add(ToRaylib(i[k]), Vector3.Zero, inner); into.Add(ToRaylib(o[n]), Vector3.Zero, outer); into.Add(ToRaylib(i[n]), Vector3.Zero, inner);
        }
    }

    /// <summary>A part's edges as line segments into a mesh.</summary>
    private static void Edges(MeshBuffer into, in Placed p)
    {
        var g = p.Geometry;
        into.Reserve(g.Edges.Length);
        var edge = ToColor(p.Color.Scale(EdgeShade));
        foreach (var e in g.Edges) into.Add(ToRaylib(p.Origin + Vector3.Transform(e, p.Rotation)), Vector3.Zero, edge);
    }

    /// <summary>The colour of a surface with this (game-space) normal, where the lit program is not there to do it.</summary>
    public static Color4 Shade(Color4 c, Vector3 normal, bool glow)
    {
        if (glow) return c.Scale(1.15f);
        float k = Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), Lighting.Sun));
        return new Color4(c.R * k, c.G * k, c.B * k, c.A);
    }

    /// <summary>A see-through part's faces, shaded here, into a mesh (unlit: a zero normal).</summary>
    private static void Faces(MeshBuffer into, in Placed p)
    {
        var g = p.Geometry;
        into.Reserve(g.Corners.Length);
        Color c = default;
        for (int i = 0; i < g.Corners.Length; i++)
        {
            if (i == 0 || g.Normals[i] != g.Normals[i - 1]) c = ToColor(Shade(p.Color, Vector3.Transform(g.Normals[i], p.Rotation), p.Glow));
            into.Add(ToRaylib(p.Origin + Vector3.Transform(g.Corners[i], p.Rotation)), Vector3.Zero, c);
        }
    }

    /// <summary>The part's edges, a darker shade of its colour, into the open run of lines.</summary>
    private static void Edges(in Placed p, DrawMode mode)
    {
        var g = p.Geometry;
        DrawCalls.EnsureRoom(g.Edges.Length, mode);
        DrawCalls.Lines += g.Edges.Length / 2;
        var edge = ToColor(p.Color.Scale(EdgeShade));
        Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
        foreach (var e in g.Edges) Vertex(p.Origin + Vector3.Transform(e, p.Rotation));
    }

    private static void Tri(Vector3 a, Vector3 b, Vector3 c, Color ca, Color cb, Color cc)
    {
        Rlgl.Color4ub(ca.R, ca.G, ca.B, ca.A); Vertex(a);
        Rlgl.Color4ub(cb.R, cb.G, cb.B, cb.A); Vertex(b);
        Rlgl.Color4ub(cc.R, cc.G, cc.B, cc.A); Vertex(c);
    }

    private static void Vertex(Vector3 game)
    {
        var p = ToRaylib(game);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    public static Color ToColor(Color4 c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255), 0, 255));
}
