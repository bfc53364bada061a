using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// Counts the GL draw calls that Raylib's batch issues, for the frame benchmark. The batch is one of our
/// own, so its pending draws can be read just before each point that draws it (mode and target changes,
/// scissors, the end of a frame); a mesh drawn directly counts one. Also counts what the renderers
/// drew, so that a bare program can draw the same amounts beside the game.
/// </summary>
internal static unsafe class DrawCalls
{
    /// <summary>Quads the batch holds before it must flush on its own; large enough for a busy floor.</summary>
    private const int BatchQuads = 16384;

    private static RenderBatch* batch;

    public static long Issued;
    public static long Boxes;
    public static long Rects;
    public static long Texts;

    public static bool Counting => batch != null;

    public static void Install()
    {
        if (batch != null) return;
        batch = (RenderBatch*)System.Runtime.InteropServices.NativeMemory.AllocZeroed((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, BatchQuads);
        Rlgl.SetRenderBatchActive(batch);
    }

    public static void Uninstall()
    {
        if (batch == null) return;
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        System.Runtime.InteropServices.NativeMemory.Free(batch);
        batch = null;
    }

    /// <summary>Call right before anything that draws the batch: the draws waiting in it are about to be issued.</summary>
    public static void BeforeFlush()
    {
        if (batch == null) return;
        for (int i = 0; i < batch->DrawCounter; i++)
            if (batch->Draws[i].VertexCount > 0) Issued++;
    }

    /// <summary>Draws what is batched now.</summary>
    public static void Flush()
    {
        BeforeFlush();
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>
    /// Makes room for <paramref name="vertices"/> more in the open run of <paramref name="mode"/>: when the
    /// batch is full it is drawn here, counted, and the run goes on in a fresh batch.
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

    public static void Reset() => Issued = Boxes = Rects = Texts = 0;
}
