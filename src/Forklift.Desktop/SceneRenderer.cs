using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Forklift.Desktop.Models;
using Forklift.Game;
using Raylib_cs;
using Camera = Forklift.Engine.Rendering.Camera;
using Model = Forklift.Engine.Rendering.Model;

namespace Forklift.Desktop;

/// <summary>
/// Draws the 3D scene from the main camera: every active object's model parts as flat-lit primitives
/// with darker edges. Geometry is built in the game's left-handed space (x east, y up, z north) and
/// mirrored into Raylib's right-handed space in <see cref="ToRaylib"/> only.
/// </summary>
public sealed partial class SceneRenderer : IDisposable
{
    /// <summary>Direction towards the light, in game space: from above, a little east and south.</summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));
    private const float Ambient = 0.42f;
    private const float Diffuse = 0.58f;
    private const float EdgeShade = 0.45f;
    private const int RoundSegments = 18;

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
        Raylib.ClearBackground(ToColor(cam.Background));

        Rlgl.SetClipPlanes(cam.Near, cam.Far);
        DrawCalls.BeforeFlush();
        Raylib.BeginMode3D(ToCamera3D(cam));
        if (cam.LensShift != Vector2.Zero) ShiftLens(cam);
        Rlgl.DisableBackfaceCulling();

        // Every solid face first, in one run of triangles; then every edge in one run of lines; then the
        // see-through parts with their edges, and the trails. The batch then issues a handful of draws
        // however many objects stand on the floor.
        world.Scene.CollectAll(objects);
        solidEdges.Clear();
        clear.Clear();
        trails.Clear();
        stillParts.Clear();
        templateParts.Clear();
        stillTemplateParts.Clear();
        frame++;
        Rlgl.Begin(DrawMode.Triangles);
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
                PlaceTemplate(template, o, opacity, cam.Transform.Position);
                continue;
            }
            var pos = o.Transform.Position;
            var rot = o.Transform.Rotation;
            var parts = model.Parts;
            bool inMesh = Watch(o, pos, rot, opacity, parts.Count, out bool resting);
            for (int i = 0; i < parts.Count; i++)
            {
                var item = Place(parts[i], pos, rot, opacity);
                if (item.Color.A < 0.999f) clear.Add(item);
                else
                {
                    if (resting) stillParts.Add(item);
                    if (!inMesh) Faces(item, DrawMode.Triangles);
                    else DrawCalls.Boxes++;
                    if (HasEdges(item)) solidEdges.Add(item);
                }
            }
        }
        Rlgl.End();
        DrawStill();

        Rlgl.Begin(DrawMode.Lines);
        foreach (var item in solidEdges) Edges(item, DrawMode.Lines);
        foreach (var (part, m, opacity) in templateParts)
            if (opacity >= 0.999f) TemplateEdges(part, m);
        Rlgl.End();

        // See-through parts after everything solid, faces and then edges, each in one run.
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var item in clear) Faces(item, DrawMode.Triangles);
        foreach (var (part, m, opacity) in templateParts)
            if (opacity < 0.999f) TemplateFaces(part, m, opacity);
        Rlgl.End();
        Rlgl.Begin(DrawMode.Lines);
        foreach (var item in clear)
            if (HasEdges(item)) Edges(item, DrawMode.Lines);
        Rlgl.End();

        Rlgl.Begin(DrawMode.Triangles);
        foreach (var trail in trails) DrawTrail(trail);
        Rlgl.End();

        // Culling is GL state applied when the batch is drawn: flush before turning it back on.
        DrawCalls.Flush();
        Rlgl.EnableBackfaceCulling();
        DrawCalls.BeforeFlush();
        Raylib.EndMode3D();
    }

    public void Dispose()
    {
        ReleaseMesh();
        if (material is { } m) Raylib.UnloadMaterial(m);
        material = null;
    }

    // ---- what has stood still is drawn from one mesh ----
    //
    // The floor, the shelves and the pallets do not move once a level is built: their faces are merged
    // into one mesh, uploaded once and drawn in one call, instead of being sent vertex by vertex every
    // frame. An object joins when it has stood still (same place, turn, opacity and parts) for a few
    // seconds and leaves the moment it changes; the mesh is made again only then.

    /// <summary>Frames an object must stand still before its faces go into the mesh.</summary>
    private const int StillFrames = 180;

    private sealed class Still
    {
        public Vector3 Position;
        public Quaternion Rotation;
        public float Opacity;
        public int Parts;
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
    private Mesh? mesh;
    private Material? material;

    /// <summary>Follows an object from frame to frame; true when its solid faces come from the mesh this frame.</summary>
    private bool Watch(GameObject o, Vector3 pos, Quaternion rot, float opacity, int parts, out bool resting)
    {
        if (!still.TryGetValue(o, out var s)) still[o] = s = new Still { Position = pos, Rotation = rot, Opacity = opacity, Parts = parts };
        s.Seen = frame;
        if (s.Position == pos && s.Rotation == rot && s.Opacity == opacity && s.Parts == parts)
        {
            if (++s.Frames == StillFrames) lastJoin = frame;
        }
        else
        {
            (s.Position, s.Rotation, s.Opacity, s.Parts, s.Frames) = (pos, rot, opacity, parts, 0);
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
            BuildMesh();
        }
        eligible.Clear();
        if (mesh is { } m && material is { } mat)
        {
            DrawCalls.Issued++;
            Raylib.DrawMesh(m, mat, Matrix4x4.Identity);
        }
    }

    private unsafe void BuildMesh()
    {
        ReleaseMesh();
        int count = 0;
        foreach (var p in stillParts) count += p.Geometry.Corners.Length;
        foreach (var (p, _) in stillTemplateParts) count += p.Mesh.Indices.Length;
        if (count == 0) return;
        material ??= Raylib.LoadMaterialDefault();
        var m = new Mesh
        {
            VertexCount = count,
            TriangleCount = count / 3,
            Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float))),
            // The default material samples its white texture: every corner at (0, 0) keeps the colours as they are.
            TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float))),
            Colors = (byte*)Raylib.MemAlloc((uint)(count * 4)),
        };
        new Span<float>(m.TexCoords, count * 2).Clear();
        int v = 0;
        foreach (var p in stillParts)
        {
            var g = p.Geometry;
            for (int i = 0; i < g.Corners.Length; i++, v++)
            {
                var c = ToColor(Shade(p.Color, Vector3.Transform(g.Normals[i], p.Rotation), p.Glow));
                var pos = ToRaylib(p.Origin + Vector3.Transform(g.Corners[i], p.Rotation));
                m.Vertices[v * 3] = pos.X;
                m.Vertices[v * 3 + 1] = pos.Y;
                m.Vertices[v * 3 + 2] = pos.Z;
                m.Colors[v * 4] = c.R;
                m.Colors[v * 4 + 1] = c.G;
                m.Colors[v * 4 + 2] = c.B;
                m.Colors[v * 4 + 3] = c.A;
            }
        }
        foreach (var (part, world) in stillTemplateParts)
        {
            var g = part.Mesh;
            foreach (var i in g.Indices)
            {
                var baseColor = new Color4(g.Colors[i * 4] / 255f, g.Colors[i * 4 + 1] / 255f, g.Colors[i * 4 + 2] / 255f);
                var c = ToColor(Shade(baseColor, Vector3.TransformNormal(g.Normals[i], world), part.Glow));
                var pos = ToRaylib(Vector3.Transform(g.Positions[i], world));
                m.Vertices[v * 3] = pos.X;
                m.Vertices[v * 3 + 1] = pos.Y;
                m.Vertices[v * 3 + 2] = pos.Z;
                m.Colors[v * 4] = c.R;
                m.Colors[v * 4 + 1] = c.G;
                m.Colors[v * 4 + 2] = c.B;
                m.Colors[v * 4 + 3] = c.A;
                v++;
            }
        }
        Raylib.UploadMesh(ref m, false);
        mesh = m;
    }

    private void ReleaseMesh()
    {
        if (mesh is { } m) Raylib.UnloadMesh(m);
        mesh = null;
    }

    /// <summary>How opaque a model is drawn as a whole.</summary>
    private static float OpacityOf(Model model) => Math.Clamp(model.Opacity, 0f, 1f);

    private readonly List<GameObject> objects = new();
    private readonly List<Placed> solidEdges = new();
    private readonly List<Placed> clear = new();
    private readonly List<Trail> trails = new();

    /// <summary>A part where it stands this frame, in game space.</summary>
    private readonly record struct Placed(Geometry Geometry, Vector3 Origin, Quaternion Rotation, Color4 Color, bool Glow, float MinSize);

    private Placed Place(ModelPart part, Vector3 objectPos, Quaternion objectRot, float opacity)
    {
        var rot = part.Rotation is { } r ? Quaternion.Normalize(objectRot * r) : objectRot;
        var origin = objectPos + Vector3.Transform(part.Offset, objectRot);
        var color = opacity < 1f ? part.Color.WithAlpha(part.Color.A * opacity) : part.Color;
        return new Placed(GeometryOf(part.Shape, part.Size), origin, rot, color, part.Glow,
            MathF.Min(part.Size.X, MathF.Min(part.Size.Y, part.Size.Z)));
    }

    // Dark outlines make cells and crates countable; glowing strips and very thin parts stay clean.
    private static bool HasEdges(in Placed p) => p.Geometry.Edges.Length > 0 && !p.Glow && p.MinSize >= 0.03f;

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

    /// <summary>The colour of a surface with this (game-space) normal.</summary>
    public static Color4 Shade(Color4 c, Vector3 normal, bool glow)
    {
        if (glow) return c.Scale(1.15f);
        float k = Ambient + Diffuse * MathF.Max(0f, Vector3.Dot(Vector3.Normalize(normal), Light));
        return new Color4(c.R * k, c.G * k, c.B * k, c.A);
    }

    private static readonly (Vector3 Normal, int A, int B, int C, int D)[] BoxFaces =
    [
        (Vector3.UnitX, 1, 3, 7, 5), (-Vector3.UnitX, 0, 4, 6, 2),
        (Vector3.UnitY, 2, 6, 7, 3), (-Vector3.UnitY, 0, 1, 5, 4),
        (Vector3.UnitZ, 4, 5, 7, 6), (-Vector3.UnitZ, 0, 2, 3, 1),
    ];

    private static readonly (int, int)[] BoxEdges =
        [(0, 1), (2, 3), (4, 5), (6, 7), (0, 2), (1, 3), (4, 6), (5, 7), (0, 4), (1, 5), (2, 6), (3, 7)];

    /// <summary>
    /// The shape of a part in its own space, built once for each shape and size: triangle corners with
    /// their surface normals, and the box edges.
    /// </summary>
    private sealed class Geometry(Vector3[] corners, Vector3[] normals, Vector3[] edges)
    {
        public readonly Vector3[] Corners = corners;
        public readonly Vector3[] Normals = normals;
        public readonly Vector3[] Edges = edges;
    }

    private readonly Dictionary<(Shape, Vector3), Geometry> geometries = new();

    private Geometry GeometryOf(Shape shape, Vector3 size)
    {
        if (geometries.TryGetValue((shape, size), out var g)) return g;
        g = shape switch
        {
            Shape.Box => BoxGeometry(size),
            Shape.Cylinder => RoundGeometry(size, cone: false),
            Shape.Cone => RoundGeometry(size, cone: true),
            _ => SphereGeometry(size),
        };
        geometries[(shape, size)] = g;
        return g;
    }

    private static Geometry BoxGeometry(Vector3 size)
    {
        var h = size / 2;
        Span<Vector3> v = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            v[i] = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (var (n, a, b, c, d) in BoxFaces)
        {
            corners.AddRange([v[a], v[b], v[c], v[a], v[c], v[d]]);
            for (int k = 0; k < 6; k++) normals.Add(n);
        }
        var edges = new List<Vector3>();
        // Pushed out a hair so the lines win the depth test against their own faces.
        foreach (var (a, b) in BoxEdges) edges.AddRange([v[a] * 1.004f, v[b] * 1.004f]);
        return new Geometry(corners.ToArray(), normals.ToArray(), edges.ToArray());
    }

    private static Geometry RoundGeometry(Vector3 size, bool cone)
    {
        float rx = size.X / 2, rz = size.Z > 0 ? size.Z / 2 : rx, height = size.Y;
        var top = new Vector3(0, height, 0);
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        void Tri(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc)
        {
            corners.AddRange([a, b, c]);
            normals.AddRange([na, nb, nc]);
        }
        for (int i = 0; i < RoundSegments; i++)
        {
            float a0 = MathF.Tau * i / RoundSegments, a1 = MathF.Tau * (i + 1) / RoundSegments;
            var d0 = new Vector3(MathF.Cos(a0) * rx, 0, MathF.Sin(a0) * rz);
            var d1 = new Vector3(MathF.Cos(a1) * rx, 0, MathF.Sin(a1) * rz);
            var n0 = new Vector3(MathF.Cos(a0), cone ? rx / MathF.Max(height, 1e-3f) : 0, MathF.Sin(a0));
            var n1 = new Vector3(MathF.Cos(a1), cone ? rx / MathF.Max(height, 1e-3f) : 0, MathF.Sin(a1));
            if (cone) Tri(d0, d1, top, n0, n1, (n0 + n1) / 2);
            else
            {
                Tri(d0, d1, top + d1, n0, n1, n1);
                Tri(d0, top + d1, top + d0, n0, n1, n0);
                Tri(top, top + d0, top + d1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY);
            }
            Tri(Vector3.Zero, d1, d0, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY);
        }
        return new Geometry(corners.ToArray(), normals.ToArray(), []);
    }

    private static Geometry SphereGeometry(Vector3 size)
    {
        var r = size.Y > 0 && size.Z > 0 ? size / 2 : new Vector3(size.X / 2);
        const int rings = 10, slices = 16;
        var corners = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = 0; i < rings; i++)
        {
            float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
            for (int j = 0; j < slices; j++)
            {
                float p0 = MathF.Tau * j / slices, p1 = MathF.Tau * (j + 1) / slices;
                var n00 = Unit(t0, p0); var n01 = Unit(t0, p1); var n10 = Unit(t1, p0); var n11 = Unit(t1, p1);
                foreach (var n in (ReadOnlySpan<Vector3>)[n00, n10, n11, n00, n11, n01])
                {
                    corners.Add(n * r);
                    normals.Add(n);
                }
            }
        }
        return new Geometry(corners.ToArray(), normals.ToArray(), []);
    }

    /// <summary>The part's faces, shaded by the light, into the open run of triangles.</summary>
    private static void Faces(in Placed p, DrawMode mode)
    {
        var g = p.Geometry;
        DrawCalls.EnsureRoom(g.Corners.Length, mode);
        DrawCalls.Boxes++;
        Color last = default;
        bool any = false;
        Vector3 lastNormal = default;
        for (int i = 0; i < g.Corners.Length; i++)
        {
            var n = g.Normals[i];
            if (!any || n != lastNormal)
            {
                var c = ToColor(Shade(p.Color, Vector3.Transform(n, p.Rotation), p.Glow));
                if (!any || c.R != last.R || c.G != last.G || c.B != last.B || c.A != last.A) Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                last = c;
                lastNormal = n;
                any = true;
            }
            Vertex(p.Origin + Vector3.Transform(g.Corners[i], p.Rotation));
        }
    }

    /// <summary>The part's edges, a darker shade of its colour, into the open run of lines.</summary>
    private static void Edges(in Placed p, DrawMode mode)
    {
        var g = p.Geometry;
        DrawCalls.EnsureRoom(g.Edges.Length, mode);
        var edge = ToColor(p.Color.Scale(EdgeShade));
        Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
        foreach (var e in g.Edges) Vertex(p.Origin + Vector3.Transform(e, p.Rotation));
    }

    private static Vector3 Unit(float theta, float phi) =>
        new(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));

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
