using System.Runtime.InteropServices;
using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// Counts the GL draw calls as the driver receives them, for the frame benchmark: the window library's GL
/// entry points for drawing are pointers it exports, so each is swapped for one that counts and calls on.
/// Every flush of the batch, every mesh and every blit is seen, whoever issued it. Also counts what the
/// renderers drew, so that a bare program can draw the same amounts beside the game.
/// </summary>
internal static unsafe class DrawCalls
{
    /// <summary>Quads the batch holds before it must flush on its own; large enough for a busy floor.</summary>
    private const int BatchQuads = 16384;

    private static RenderBatch* batch;

    /// <summary>GL draws since the last <see cref="Reset"/>; stays 0 where the entry points could not be hooked.</summary>
    public static long GlDraws;

    /// <summary>Kept for renderers that still count their own draws; the benchmark reads <see cref="GlDraws"/>.</summary>
    public static long Issued;

    public static long Boxes;
    public static long Rects;
    public static long Texts;

    /// <summary>Line segments drawn (outlines), so that the bare program draws as many.</summary>
    public static long Lines;

    /// <summary>Letters in the texts drawn, so that the bare program's texts are as long.</summary>
    public static long Glyphs;

    /// <summary>True once the GL's draw entry points count.</summary>
    public static bool Hooked { get; private set; }

    private static delegate* unmanaged<uint, int, int, void> drawArrays;
    private static delegate* unmanaged<uint, int, uint, void*, void> drawElements;
    private static delegate* unmanaged<uint, int, int, int, void> drawArraysInstanced;
    private static delegate* unmanaged<uint, int, uint, void*, int, void> drawElementsInstanced;

    public static bool Counting => batch != null;

    public static void Install()
    {
        if (batch != null) return;
        batch = (RenderBatch*)NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
    }

    public static void Uninstall()
    {
        if (batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }

    /// <summary>Switches between the batch of our own and the window library's default one (a bare program's).</summary>
    public static void UseDefaultBatch(bool on) => Rlgl.SetRenderBatchActive(on ? null : batch);

    /// <summary>Nothing to do since draws are counted at the GL; kept for callers that mark their flush points.</summary>
    public static void BeforeFlush() { }

    /// <summary>Draws what is batched now.</summary>
    public static void Flush() => Rlgl.DrawRenderBatchActive();

    /// <summary>
    /// Makes room for <paramref name="vertices"/> more in the open run of <paramref name="mode"/>: when the
    /// batch is full it is drawn here and the run goes on in a fresh batch.
    /// </summary>
    public static void EnsureRoom(int vertices, DrawMode mode)
    {
        if (batch == null)
        {
            Rlgl.CheckRenderBatchLimit(vertices);
            return;
        }
        int pending = 0;
        for (int i = 0; i < batch->DrawCounter; i++) pending += batch->Draws[i].VertexCount + batch->Draws[i].VertexAlignment;
        if (pending + vertices + 8 < batch->VertexBuffer[0].ElementCount * 4) return;
        Rlgl.End();
        Flush();
        Rlgl.Begin(mode);
    }

    public static void Reset() => GlDraws = Issued = Boxes = Rects = Texts = Glyphs = Lines = 0;

    /// <summary>The exported pointer variable of a GL entry point in the window library, or null.</summary>
    private static void** Slot(string name)
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, name, out var slot) ? (void**)slot : null;
    }

    /// <summary>Starts counting at the GL (the frame benchmark); false where the entry points are not reachable.</summary>
    public static bool Hook()
    {
        void** a = Slot("glad_glDrawArrays"), e = Slot("glad_glDrawElements");
        void** ai = Slot("glad_glDrawArraysInstanced"), ei = Slot("glad_glDrawElementsInstanced");
        // All four or none: a partial count would look honest and not be.
        if (Hooked) return true;
        if (a == null || e == null || ai == null || ei == null || *a == null || *e == null) return false;
        drawArrays = (delegate* unmanaged<uint, int, int, void>)*a;
        drawElements = (delegate* unmanaged<uint, int, uint, void*, void>)*e;
        drawArraysInstanced = (delegate* unmanaged<uint, int, int, int, void>)*ai;
        drawElementsInstanced = (delegate* unmanaged<uint, int, uint, void*, int, void>)*ei;
        *a = (delegate* unmanaged<uint, int, int, void>)&CountArrays;
        *e = (delegate* unmanaged<uint, int, uint, void*, void>)&CountElements;
        if (*ai != null) *ai = (delegate* unmanaged<uint, int, int, int, void>)&CountArraysInstanced;
        if (*ei != null) *ei = (delegate* unmanaged<uint, int, uint, void*, int, void>)&CountElementsInstanced;
        Hooked = true;
        return true;
    }

    public static void Unhook()
    {
        if (!Hooked) return;
        *Slot("glad_glDrawArrays") = drawArrays;
        *Slot("glad_glDrawElements") = drawElements;
        if (drawArraysInstanced != null) *Slot("glad_glDrawArraysInstanced") = drawArraysInstanced;
        if (drawElementsInstanced != null) *Slot("glad_glDrawElementsInstanced") = drawElementsInstanced;
        Hooked = false;
    }

    [UnmanagedCallersOnly]
    private static void CountArrays(uint mode, int first, int count)
    {
        GlDraws++;
        drawArrays(mode, first, count);
    }

    [UnmanagedCallersOnly]
    private static void CountElements(uint mode, int count, uint type, void* indices)
    {
        GlDraws++;
        drawElements(mode, count, type, indices);
    }

    [UnmanagedCallersOnly]
    private static void CountArraysInstanced(uint mode, int first, int count, int instances)
    {
        GlDraws++;
        drawArraysInstanced(mode, first, count, instances);
    }

    [UnmanagedCallersOnly]
    private static void CountElementsInstanced(uint mode, int count, uint type, void* indices, int instances)
    {
        GlDraws++;
        drawElementsInstanced(mode, count, type, indices, instances);
    }
}
