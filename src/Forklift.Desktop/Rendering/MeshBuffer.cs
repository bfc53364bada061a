using System.Numerics;
using Raylib_cs;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// Triangles (or lines) written vertex by vertex into native arrays and uploaded to the GPU in one go.
/// A dynamic buffer is refilled every frame and keeps its GPU buffers, growing only when a frame needs
/// more room; a static one is uploaded once. Drawn with one call however many parts it holds.
/// </summary>
internal sealed unsafe class MeshBuffer(bool dynamic) : IDisposable
{
    private Mesh mesh;
    private int capacity;
    private bool uploaded;
    private float* positions, normals;
    private byte* colors;

    public int Count { get; private set; }

    /// <summary>The box that holds every vertex written since <see cref="Clear"/>, in Raylib space.</summary>
    public Vector3 Min { get; private set; }
    public Vector3 Max { get; private set; }

    public bool IsEmpty => Count == 0;

    /// <summary>A sum over what was written since <see cref="Clear"/>: equal sums mean (all but surely) the same geometry.</summary>
    public double Signature { get; private set; }

    public void Clear()
    {
        Count = 0;
        Signature = 0;
        Min = new Vector3(float.MaxValue);
        Max = new Vector3(float.MinValue);
    }

    /// <summary>Makes room for <paramref name="more"/> vertices beyond those written.</summary>
    public void Reserve(int more)
    {
        int need = Count + more;
        if (need <= capacity) return;
        int size = Math.Max(need, dynamic ? Math.Max(4096, capacity * 2) : need);
        var p = (float*)Raylib.MemAlloc((uint)(size * 3 * sizeof(float)));
        var n = (float*)Raylib.MemAlloc((uint)(size * 3 * sizeof(float)));
        var c = (byte*)Raylib.MemAlloc((uint)(size * 4));
        if (Count > 0)
        {
            Buffer.MemoryCopy(positions, p, size * 12L, Count * 12L);
            Buffer.MemoryCopy(normals, n, size * 12L, Count * 12L);
            Buffer.MemoryCopy(colors, c, size * 4L, Count * 4L);
        }
        ReleaseGpu();
        FreeArrays();
        positions = p;
        normals = n;
        colors = c;
        capacity = size;
    }

    /// <summary>One vertex, in Raylib space; room must have been made with <see cref="Reserve"/>.</summary>
    public void Add(Vector3 p, Vector3 normal, Color c)
    {
        int i = Count++;
        positions[i * 3] = p.X; positions[i * 3 + 1] = p.Y; positions[i * 3 + 2] = p.Z;
        normals[i * 3] = normal.X; normals[i * 3 + 1] = normal.Y; normals[i * 3 + 2] = normal.Z;
        colors[i * 4] = c.R; colors[i * 4 + 1] = c.G; colors[i * 4 + 2] = c.B; colors[i * 4 + 3] = c.A;
        Min = Vector3.Min(Min, p);
        Max = Vector3.Max(Max, p);
        Signature += (p.X * 1.31 + p.Y * 2.17 + p.Z * 3.07) * ((i & 15) + 1);
    }

    /// <summary>Sends what was written to the GPU: the first time (or after growing) whole, then only the part in use.</summary>
    public void Upload()
    {
        if (capacity == 0) return;
        if (!uploaded)
        {
            // Raylib owns the arrays it uploads: the mesh frees them when unloaded.
            mesh = new Mesh
            {
                VertexCount = capacity,
                TriangleCount = capacity / 3,
                Vertices = positions,
                Normals = normals,
                Colors = colors,
                // The plain material samples its white texture: every corner at (0, 0) keeps the colours.
                TexCoords = (float*)Raylib.MemAlloc((uint)(capacity * 2 * sizeof(float))),
            };
            new Span<float>(mesh.TexCoords, capacity * 2).Clear();
            Raylib.UploadMesh(ref mesh, dynamic);
            uploaded = true;
            return;
        }
        if (Count == 0) return;
        Raylib.UpdateMeshBuffer(mesh, 0, positions, Count * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, 2, normals, Count * 12, 0);
        Raylib.UpdateMeshBuffer(mesh, 3, colors, Count * 4, 0);
    }

    public void Draw(Material material)
    {
        if (!uploaded || Count == 0) return;
        var m = mesh;
        m.VertexCount = Count;
        DrawCalls.Issued++;
        Raylib.DrawMesh(m, material, Matrix4x4.Identity);
    }

    /// <summary>Draws what was written as line segments (two vertices each) through <paramref name="shader"/>.</summary>
    public void DrawLines(Shader shader)
    {
        if (!uploaded || Count == 0 || !GlEntry.CanDrawLines) return;
        DrawCalls.Issued++;
        Rlgl.EnableShader(shader.Id);
        // The matrices BeginMode3D (and a lens shift) left, as DrawMesh reads them.
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixMvp],
            Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(mesh.VaoId);
        GlEntry.DrawLines(Count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    private void ReleaseGpu()
    {
        if (!uploaded) return;
        // Frees the arrays as well: they are Raylib's once uploaded.
        Raylib.UnloadMesh(mesh);
        mesh = default;
        uploaded = false;
        positions = normals = null;
        colors = null;
    }

    private void FreeArrays()
    {
        if (positions != null) Raylib.MemFree(positions);
        if (normals != null) Raylib.MemFree(normals);
        if (colors != null) Raylib.MemFree(colors);
        positions = normals = null;
        colors = null;
    }

    public void Dispose()
    {
        ReleaseGpu();
        FreeArrays();
        capacity = Count = 0;
    }
}
