using System.Numerics;
using Forklift.Desktop.Models;
using Forklift.Engine.Objects;
using Forklift.Engine.Rendering;
using Raylib_cs;

namespace Forklift.Desktop;

public sealed partial class SceneRenderer
{
    // ---- templates of meshes from the model library ----

    private readonly ModelView view = new(new ModelLibrary());
    private Matrix4x4[] locals = new Matrix4x4[8];
    private readonly List<(MeshPart Part, Matrix4x4 World, float Opacity)> templateParts = new();

    /// <summary>Draws an object's template: solid parts into the open run of triangles, see-through ones later.</summary>
    private void PlaceTemplate(ModelTemplate template, GameObject o, float opacity, Vector3 eye)
    {
        var world = ModelView.WorldOf(o);
        if (locals.Length < template.Parts.Count) locals = new Matrix4x4[template.Parts.Count];
        template.Pose(ModelView.PoseOf(o), locals);
        // A template without moving parts that stands still joins the merged mesh, as primitives do.
        bool resting = false, inMesh = false;
        if (!template.Animated && opacity >= 0.999f)
            inMesh = Watch(o, world.Translation, Quaternion.CreateFromRotationMatrix(world), opacity, -template.Parts.Count, out resting);
        for (int i = 0; i < template.Parts.Count; i++)
        {
            var part = template.Parts[i];
            var m = locals[i] * world;
            // Walls of the hall face inwards: the one between the eye and the floor is seen from behind.
            if (part.Animation == PartAnimation.Wall && Vector3.Dot(eye - m.Translation, Vector3.TransformNormal(part.Axis, world)) > 0) continue;
            templateParts.Add((part, m, opacity));
            if (resting) stillTemplateParts.Add((part, m));
            if (inMesh) DrawCalls.Boxes += BoxesOf(part);
            else if (opacity >= 0.999f) TemplateFaces(part, m, 1f);
        }
    }

    private readonly List<(MeshPart Part, Matrix4x4 World)> stillTemplateParts = new();

    /// <summary>A part counted as the boxes of as many triangles, for the frame benchmark's like-for-like baseline.</summary>
    private static int BoxesOf(MeshPart part) => Math.Max(1, part.Mesh.TriangleCount / 12);

    private static void TemplateFaces(MeshPart part, Matrix4x4 m, float opacity)
    {
        var mesh = part.Mesh;
        DrawCalls.EnsureRoom(mesh.Indices.Length, DrawMode.Triangles);
        DrawCalls.Boxes += BoxesOf(part);
        var c = mesh.Colors;
        foreach (var i in mesh.Indices)
        {
            var baseColor = new Color4(c[i * 4] / 255f, c[i * 4 + 1] / 255f, c[i * 4 + 2] / 255f, c[i * 4 + 3] / 255f * opacity);
            var lit = ToColor(Shade(baseColor, Vector3.TransformNormal(mesh.Normals[i], m), part.Glow));
            Rlgl.Color4ub(lit.R, lit.G, lit.B, lit.A);
            Vertex(Vector3.Transform(mesh.Positions[i], m));
        }
    }

    private static void TemplateEdges(MeshPart part, Matrix4x4 m)
    {
        var mesh = part.Mesh;
        if (part.Glow || mesh.Edges.Length == 0) return;
        DrawCalls.EnsureRoom(mesh.Edges.Length, DrawMode.Lines);
        var c = mesh.Colors;
        foreach (var i in mesh.Edges)
        {
            var edge = ToColor(new Color4(c[i * 4] / 255f, c[i * 4 + 1] / 255f, c[i * 4 + 2] / 255f).Scale(EdgeShade));
            Rlgl.Color4ub(edge.R, edge.G, edge.B, 255);
            Vertex(Vector3.Transform(mesh.Positions[i], m));
        }
    }
}
