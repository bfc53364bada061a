using System.Numerics;
using Forklift.Engine;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Raylib_cs;
using Camera = Forklift.Engine.Rendering.Camera;
using Model = Forklift.Engine.Rendering.Model;

namespace Forklift.Desktop;

/// <summary>
/// Draws the 3D scene from the main camera: every active object's model parts as flat-lit primitives
/// with darker edges. Geometry is built in the game's left-handed space (x east, y up, z north) and
/// mirrored into Raylib's right-handed space in <see cref="ToRaylib"/> only.
/// </summary>
public sealed class SceneRenderer
{
    /// <summary>Direction towards the light, in game space: from above, a little east and south.</summary>
    private static readonly Vector3 Light = Vector3.Normalize(new Vector3(0.35f, 1f, -0.55f));
    private const float Ambient = 0.42f;
    private const float Diffuse = 0.58f;
    private const float EdgeShade = 0.45f;
    private const int RoundSegments = 18;

    private readonly List<(ModelPart Part, Vector3 Position, Quaternion Rotation, float Opacity)> translucent = new();

    /// <summary>The one place where game space meets Raylib's: z is mirrored.</summary>
    public static Vector3 ToRaylib(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>The camera the scene is seen through: "Main Camera" when active, else the first active camera.</summary>
    public static Camera? FindCamera(World world)
    {
        var main = world.Scene.Find("Main Camera")?.GetComponent<Camera>();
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
        Raylib.BeginMode3D(ToCamera3D(cam));
        if (cam.LensShift != Vector2.Zero) ShiftLens(cam);
        Rlgl.DisableBackfaceCulling();
        translucent.Clear();
        foreach (var o in world.Scene.All())
        {
            if (!o.ActiveInHierarchy || o.IsRemoved) continue;
            var model = o.GetComponent<Model>();
            if (model is null || !model.Visible) continue;
            var pos = o.Transform.Position;
            var rot = o.Transform.Rotation;
            float opacity = Math.Clamp(model.Opacity, 0f, 1f);
            if (opacity <= 0.001f) continue;
            foreach (var part in model.Parts)
            {
                if (part.Color.A * opacity < 0.999f) translucent.Add((part, pos, rot, opacity));
                else DrawPart(part, pos, rot);
            }
        }
        foreach (var (part, pos, rot, opacity) in translucent) DrawPart(part, pos, rot, opacity);
        foreach (var o in world.Scene.All())
            if (o.ActiveInHierarchy && !o.IsRemoved && o.GetComponent<Trail>() is { } trail) DrawTrail(trail);
        // Culling is GL state applied when the batch is drawn: flush before turning it back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.EndMode3D();
    }

    /// <summary>Replaces the projection that BeginMode3D set by one whose axis meets the picture off centre.</summary>
    private static void ShiftLens(Camera cam)
    {
        var (l, r, b, t) = cam.NearRectangle();
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        var m = cam.Orthographic
            ? Raymath.MatrixOrtho(l, r, b, t, cam.Near, cam.Far)
            : Raymath.MatrixFrustum(l, r, b, t, cam.Near, cam.Far);
        Rlgl.MultMatrixf(m);
        Rlgl.MatrixMode(MatrixMode.ModelView);
    }

    private static void DrawPart(ModelPart part, Vector3 objectPos, Quaternion objectRot, float opacity = 1f)
    {
        var rot = part.Rotation is { } r ? Quaternion.Normalize(objectRot * r) : objectRot;
        var origin = objectPos + Vector3.Transform(part.Offset, objectRot);
        var color = opacity < 1f ? part.Color.WithAlpha(part.Color.A * opacity) : part.Color;
        switch (part.Shape)
        {
            case Shape.Box: DrawBox(origin, rot, part.Size, color, part.Glow); break;
            case Shape.Cylinder: DrawRound(origin, rot, part.Size, color, part.Glow, cone: false); break;
            case Shape.Cone: DrawRound(origin, rot, part.Size, color, part.Glow, cone: true); break;
            case Shape.Sphere: DrawSphere(origin, rot, part.Size, color, part.Glow); break;
        }
    }

    /// <summary>A vertical ribbon through the trail's points that fades and narrows towards its oldest end.</summary>
    private static void DrawTrail(Trail trail)
    {
        var pts = trail.Points;
        if (pts.Count < 2) return;
        Rlgl.Begin(DrawMode.Triangles);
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
        Rlgl.End();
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

    private static void DrawBox(Vector3 center, Quaternion rot, Vector3 size, Color4 color, bool glow)
    {
        Span<Vector3> v = stackalloc Vector3[8];
        var h = size / 2;
        for (int i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) != 0 ? h.X : -h.X, (i & 2) != 0 ? h.Y : -h.Y, (i & 4) != 0 ? h.Z : -h.Z);
            v[i] = center + Vector3.Transform(local, rot);
        }
        Rlgl.CheckRenderBatchLimit(36);
        Rlgl.Begin(DrawMode.Triangles);
        foreach (var (n, a, b, c, d) in BoxFaces)
        {
            var col = ToColor(Shade(color, Vector3.Transform(n, rot), glow));
            Tri(v[a], v[b], v[c], col, col, col);
            Tri(v[a], v[c], v[d], col, col, col);
        }
        Rlgl.End();

        // Dark outlines make cells and crates countable; thin glowing strips stay clean.
        if (glow || MathF.Min(size.X, MathF.Min(size.Y, size.Z)) < 0.03f) return;
        var edge = ToColor(color.Scale(EdgeShade));
        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(DrawMode.Lines);
        Rlgl.Color4ub(edge.R, edge.G, edge.B, edge.A);
        foreach (var (a, b) in BoxEdges)
        {
            // Pushed out a hair so the lines win the depth test against their own faces.
            Vertex(center + (v[a] - center) * 1.004f);
            Vertex(center + (v[b] - center) * 1.004f);
        }
        Rlgl.End();
    }

    private static void DrawRound(Vector3 baseCenter, Quaternion rot, Vector3 size, Color4 color, bool glow, bool cone)
    {
        float rx = size.X / 2, rz = size.Z > 0 ? size.Z / 2 : rx, height = size.Y;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var top = baseCenter + up * height;
        var topCol = ToColor(Shade(color, up, glow));
        var bottomCol = ToColor(Shade(color, -up, glow));
        Rlgl.CheckRenderBatchLimit(RoundSegments * 12);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < RoundSegments; i++)
        {
            float a0 = MathF.Tau * i / RoundSegments, a1 = MathF.Tau * (i + 1) / RoundSegments;
            var d0 = Vector3.Transform(new Vector3(MathF.Cos(a0) * rx, 0, MathF.Sin(a0) * rz), rot);
            var d1 = Vector3.Transform(new Vector3(MathF.Cos(a1) * rx, 0, MathF.Sin(a1) * rz), rot);
            var n0 = Vector3.Transform(new Vector3(MathF.Cos(a0), cone ? rx / MathF.Max(height, 1e-3f) : 0, MathF.Sin(a0)), rot);
            var n1 = Vector3.Transform(new Vector3(MathF.Cos(a1), cone ? rx / MathF.Max(height, 1e-3f) : 0, MathF.Sin(a1)), rot);
            var c0 = ToColor(Shade(color, n0, glow));
            var c1 = ToColor(Shade(color, n1, glow));
            var b0 = baseCenter + d0;
            var b1 = baseCenter + d1;
            if (cone)
            {
                Tri(b0, b1, top, c0, c1, ToColor(Shade(color, (n0 + n1) / 2, glow)));
            }
            else
            {
                Tri(b0, b1, top + d1, c0, c1, c1);
                Tri(b0, top + d1, top + d0, c0, c1, c0);
                Tri(top, top + d0, top + d1, topCol, topCol, topCol);
            }
            Tri(baseCenter, b1, b0, bottomCol, bottomCol, bottomCol);
        }
        Rlgl.End();
    }

    private static void DrawSphere(Vector3 center, Quaternion rot, Vector3 size, Color4 color, bool glow)
    {
        var r = size.Y > 0 && size.Z > 0 ? size / 2 : new Vector3(size.X / 2);
        const int rings = 10, slices = 16;
        Rlgl.CheckRenderBatchLimit(rings * slices * 6);
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i < rings; i++)
        {
            float t0 = MathF.PI * i / rings, t1 = MathF.PI * (i + 1) / rings;
            for (int j = 0; j < slices; j++)
            {
                float p0 = MathF.Tau * j / slices, p1 = MathF.Tau * (j + 1) / slices;
                var n00 = Unit(t0, p0); var n01 = Unit(t0, p1); var n10 = Unit(t1, p0); var n11 = Unit(t1, p1);
                Vector3 P(Vector3 n) => center + Vector3.Transform(n * r, rot);
                Color C(Vector3 n) => ToColor(Shade(color, Vector3.Transform(n, rot), glow));
                Tri(P(n00), P(n10), P(n11), C(n00), C(n10), C(n11));
                Tri(P(n00), P(n11), P(n01), C(n00), C(n11), C(n01));
            }
        }
        Rlgl.End();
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
