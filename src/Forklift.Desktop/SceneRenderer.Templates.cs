using System.Numerics;
using Forklift.Desktop.Models;
using Forklift.Desktop.Rendering;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Raylib_cs;
using Model = Forklift.Engine.Rendering.Model;

namespace Forklift.Desktop;

// Objects drawn from the model library's templates: their meshes are transformed on the CPU into the same
// two uploaded meshes as the primitives (what stands still, what moves), so a template costs no draw call.
public sealed partial class SceneRenderer
{
    /// <summary>The template the hall around the floor is drawn from: it casts no shadow worth a texel.</summary>
    private const string BackdropKey = "backdrop";

    private readonly ModelView view = new(new ModelLibrary());
    private Vector3 eye;
    private Matrix4x4[] locals = new Matrix4x4[8];
    private readonly List<(MeshPiece Part, Matrix4x4 World)> stillMeshes = new();
    private readonly List<(MeshPiece Part, Matrix4x4 World)> meshEdges = new();
    private readonly List<(MeshPiece Part, Matrix4x4 World, float Opacity)> clearMeshes = new();
    private readonly Dictionary<ModelTemplate, (Vector3 Min, Vector3 Max)> templateBounds = new();

    private void CollectTemplate(GameObject o, ModelTemplate template, float opacity, bool contacts)
    {
        var world = ModelView.WorldOf(o);
        int count = template.Parts.Count;
        if (locals.Length < count) locals = new Matrix4x4[count];
        template.Pose(ModelView.PoseOf(o), locals);
        // Walls of the hall face inwards: the one between the eye and the floor is seen from behind and left out.
        long hidden = 0;
        float pose = 0;
        for (int i = 0; i < count; i++)
        {
            var part = template.Parts[i];
            if (part.Animation == PieceAnimation.None) continue;
            if (part.Animation == PieceAnimation.Wall && Vector3.Dot(eye - (locals[i] * world).Translation, Vector3.TransformNormal(part.Axis, world)) > 0)
                hidden |= 1L << (i & 63);
            ref var l = ref locals[i];
            pose += (l.M41 * 1.3f + l.M42 * 2.1f + l.M43 * 2.9f + l.M11 * 0.7f + l.M13 * 1.9f + l.M31 * 2.3f) * (i + 1);
        }
        if (template.Name == BackdropKey)
        {
            CollectHall(template, world, hidden, pose, opacity);
            return;
        }
        // What is watched: the shown matrix, the posed parts and which walls show; the same for a while, it stands still.
        bool inMesh = Watch(o, world.Translation, Quaternion.CreateFromRotationMatrix(world), opacity, count ^ (int)(hidden * 7919 % 1000003) << 8, out bool still, pose);
        bool solid = opacity >= 0.999f;
        for (int i = 0; i < count; i++)
        {
            if ((hidden & (1L << (i & 63))) != 0) continue;
            var part = template.Parts[i];
            var m = locals[i] * world;
            // Counted in boxes' worth of triangles, so the bare program beside the game draws as much.
            DrawCalls.Boxes += Math.Max(1, part.Mesh.TriangleCount / 12);
            if (!solid)
            {
                clearMeshes.Add((part, m, opacity));
                continue;
            }
            if (still) stillMeshes.Add((part, m));
            if (!inMesh) Fill(moving, part, m);
            if (!part.Glow && part.Mesh.Edges.Length > 0 && !(inMesh && LinesInMesh)) meshEdges.Add((part, m));
        }
        var (min, max) = BoundsOf(template);
        var centre = Vector3.Transform((min + max) / 2, world);
        var size = max - min;
        Focus(centre, size.Length() / 2);
        // One contact shadow around the whole object; what it carries or holds (its children) has none.
        if ((contacts || still) && solid && o.Transform.Parent?.GameObject.GetComponent<Model>() is null
            && ContactShadow.Under(Shape.Box, centre, Quaternion.CreateFromRotationMatrix(world), size, glow: false) is { } c)
        {
            if (still) stillContacts.Add(c);
            if (contacts && !inMesh) contactList.Add(c);
        }
    }

    private readonly List<Placed> shownClear = new();
    private readonly List<(MeshPiece Part, Matrix4x4 World, float Opacity)> shownClearMeshes = new();

    /// <summary>Whether the see-through parts of this frame are those <see cref="seeThrough"/> holds.</summary>
    private bool SameSeeThrough()
    {
        if (clear.Count != shownClear.Count || clearMeshes.Count != shownClearMeshes.Count) return false;
        for (int i = 0; i < clear.Count; i++)
            if (!clear[i].Equals(shownClear[i])) return false;
        for (int i = 0; i < clearMeshes.Count; i++)
            if (!ReferenceEquals(clearMeshes[i].Part, shownClearMeshes[i].Part) || clearMeshes[i].World != shownClearMeshes[i].World
                || clearMeshes[i].Opacity != shownClearMeshes[i].Opacity) return false;
        return true;
    }

    private readonly MeshBuffer hall = new(dynamic: false);
    private (Matrix4x4 World, long Hidden, float Pose, float Opacity) hallKey;
    private bool hallSeen;

    /// <summary>
    /// The hall around the floor: in a mesh of its own, made again only when it moves or another wall shows,
    /// lit but casting no shadow (its walls would only darken the floor's edge and thin the shadow map out).
    /// </summary>
    private void CollectHall(ModelTemplate template, in Matrix4x4 world, long hidden, float pose, float opacity)
    {
        hallSeen = true;
        var key = (world, hidden, pose, opacity);
        if (key == hallKey && !hall.IsEmpty) return;
        hallKey = key;
        hall.Clear();
        // The hall is made again only when it moves: all its faces are kept, whatever the eye.
        dropUndersides = false;
        for (int i = 0; i < template.Parts.Count; i++)
            if ((hidden & (1L << (i & 63))) == 0) Fill(hall, template.Parts[i], locals[i] * world);
        dropUndersides = true;
        hall.Upload();
    }

    /// <summary>The box around a template's parts at rest, in its own space; made once a template.</summary>
    private (Vector3 Min, Vector3 Max) BoundsOf(ModelTemplate template)
    {
        if (templateBounds.TryGetValue(template, out var b)) return b;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var part in template.Parts)
        {
            var (lo, hi) = part.Mesh.Bounds();
            for (int k = 0; k < 8; k++)
            {
                var corner = Vector3.Transform(new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z), part.Local);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        return templateBounds[template] = (min, max);
    }

    /// <summary>A template part's triangles into a mesh, placed by <paramref name="m"/> (row vectors, game space).</summary>
    private void Fill(MeshBuffer into, MeshPiece part, in Matrix4x4 m)
    {
        var mesh = part.Mesh;
        var indices = mesh.Indices;
        into.Reserve(indices.Length);
        bool lit = lighting.Lit;
        for (int k = 0; k + 2 < indices.Length; k += 3)
        {
            Corner(mesh, part.Glow, lit, indices[k], m, out var a, out var na, out var ca);
            Corner(mesh, part.Glow, lit, indices[k + 1], m, out var b, out var nb, out var cb);
            Corner(mesh, part.Glow, lit, indices[k + 2], m, out var c, out var nc, out var cc);
            Triangle(into, a, b, c, na, nb, nc, ca, cb, cc, part.Glow);
        }
    }

    /// <summary>A template corner placed by <paramref name="m"/>, in Raylib space, with its colour (shaded here when nothing lights it on the GPU).</summary>
    private static void Corner(MeshData mesh, bool glow, bool lit, int i, in Matrix4x4 m, out Vector3 position, out Vector3 normal, out Color color)
    {
        var c = mesh.Colors;
        var n = Vector3.TransformNormal(mesh.Normals[i], m);
        var baseColor = new Color4(c[i * 4] / 255f, c[i * 4 + 1] / 255f, c[i * 4 + 2] / 255f, c[i * 4 + 3] / 255f);
        color = lit ? ToColor(glow ? baseColor.Scale(1.15f) : baseColor) : ToColor(Shade(baseColor, n, glow));
        position = ToRaylib(Vector3.Transform(mesh.Positions[i], m));
        normal = ToRaylib(Vector3.Normalize(n));
    }

    /// <summary>A see-through template part, shaded here, into a mesh (unlit: a zero normal).</summary>
    private static void Faces(MeshBuffer into, MeshPiece part, in Matrix4x4 m, float opacity)
    {
        var mesh = part.Mesh;
        into.Reserve(mesh.Indices.Length);
        var c = mesh.Colors;
        foreach (var i in mesh.Indices)
        {
            var baseColor = new Color4(c[i * 4] / 255f, c[i * 4 + 1] / 255f, c[i * 4 + 2] / 255f, c[i * 4 + 3] / 255f * opacity);
            into.Add(ToRaylib(Vector3.Transform(mesh.Positions[i], m)), Vector3.Zero, ToColor(Shade(baseColor, Vector3.TransformNormal(mesh.Normals[i], m), part.Glow)));
        }
    }

    private readonly Dictionary<MeshData, ushort[]> outlines = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// A mesh's outline with each segment once: the models outline every face, so an edge shared by two
    /// faces is listed twice (same place, either face's colour); drawing it once looks the same.
    /// </summary>
    private ushort[] OutlineOf(MeshData mesh)
    {
        if (outlines.TryGetValue(mesh, out var kept)) return kept;
        var seen = new HashSet<(Vector3, Vector3)>();
        var list = new List<ushort>(mesh.Edges.Length);
        for (int k = 0; k + 1 < mesh.Edges.Length; k += 2)
        {
            ushort a = mesh.Edges[k], b = mesh.Edges[k + 1];
            var (pa, pb) = (mesh.Positions[a], mesh.Positions[b]);
            bool ordered = pa.X < pb.X || (pa.X == pb.X && (pa.Y < pb.Y || (pa.Y == pb.Y && pa.Z <= pb.Z)));
            if (!seen.Add(ordered ? (pa, pb) : (pb, pa))) continue;
            list.Add(a);
            list.Add(b);
        }
        return outlines[mesh] = list.ToArray();
    }

    /// <summary>A template part's outline as line segments into a mesh.</summary>
    private void Edges(MeshBuffer into, MeshPiece part, in Matrix4x4 m)
    {
        var mesh = part.Mesh;
        var edges = OutlineOf(mesh);
        into.Reserve(edges.Length);
        var c = mesh.Colors;
        foreach (var i in edges)
        {
            var edge = ToColor(new Color4(c[i * 4] / 255f, c[i * 4 + 1] / 255f, c[i * 4 + 2] / 255f).Scale(EdgeShade));
            into.Add(ToRaylib(Vector3.Transform(mesh.Positions[i], m)), Vector3.Zero, edge);
        }
    }

    /// <summary>A template part's outline, a darker shade of its colours, into the open run of lines.</summary>
    private void Edges(MeshPiece part, in Matrix4x4 m)
    {
        var mesh = part.Mesh;
        var edges = OutlineOf(mesh);
        DrawCalls.EnsureRoom(edges.Length, DrawMode.Lines);
        DrawCalls.Lines += edges.Length / 2;
        var c = mesh.Colors;
        foreach (var i in edges)
        {
            var edge = ToColor(new Color4(c[i * 4] / 255f, c[i * 4 + 1] / 255f, c[i * 4 + 2] / 255f).Scale(EdgeShade));
            Rlgl.Color4ub(edge.R, edge.G, edge.B, 255);
            Vertex(Vector3.Transform(mesh.Positions[i], m));
        }
    }
}
