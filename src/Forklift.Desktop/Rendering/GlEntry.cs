using System.Runtime.InteropServices;
using Raylib_cs;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// GL entry points that Raylib does not wrap, read from the pointers its GL loader filled in for the window's
/// context. Read at each call, so whatever the frame benchmark put in their place (to count) is called.
/// </summary>
internal static unsafe class GlEntry
{
    private const int GlSamples = 0x80A9;
    private const uint GlLines = 0x0001;

    private static void** Slot(string name) =>
        NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) && NativeLibrary.TryGetExport(lib, name, out var slot)
            ? (void**)slot : null;

    private static readonly nint DrawArraysSlot = (nint)Slot("glad_glDrawArrays");

    /// <summary>Samples a pixel of the window's framebuffer has; 0 when that cannot be asked.</summary>
    public static int Samples()
    {
        var slot = Slot("glad_glGetIntegerv");
        if (slot == null || *slot == null) return 0;
        int samples = 0;
        ((delegate* unmanaged<int, int*, void>)*slot)(GlSamples, &samples);
        return samples;
    }

    public const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const uint GlDepthBufferBit = 0x100, GlNearest = 0x2600;

    private static readonly nint BlitSlot = (nint)Slot("glad_glBlitFramebuffer");

    /// <summary>Whether <see cref="BlitDepth"/> can copy.</summary>
    public static bool CanBlit => BlitSlot != 0 && *(void**)BlitSlot != null;

    /// <summary>Copies the depth of the bound read framebuffer's <paramref name="size"/>² square into the bound draw framebuffer.</summary>
    public static void BlitDepth(int size) =>
        ((delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)*(void**)BlitSlot)(0, 0, size, size, 0, 0, size, size, GlDepthBufferBit, GlNearest);

    /// <summary>Whether <see cref="DrawLines"/> can draw.</summary>
    public static bool CanDrawLines => DrawArraysSlot != 0 && *(void**)DrawArraysSlot != null;

    /// <summary>Draws the bound vertex array's first <paramref name="count"/> vertices as line segments.</summary>
    public static void DrawLines(int count) =>
        ((delegate* unmanaged<uint, int, int, void>)*(void**)DrawArraysSlot)(GlLines, 0, count);
}
