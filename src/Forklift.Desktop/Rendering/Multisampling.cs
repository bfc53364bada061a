using System.Runtime.InteropServices;
using Raylib_cs;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// How many samples a pixel of the window's framebuffer has, asked through the GL entry point that the window
/// library loaded for its context; 0 when it cannot be asked (then the picture is smoothed by the post pass).
/// </summary>
internal static unsafe class Multisampling
{
    private const int GlSamples = 0x80A9;

    public static int Samples()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)
            || !NativeLibrary.TryGetExport(lib, "glad_glGetIntegerv", out var slot)) return 0;
        var get = *(delegate* unmanaged<int, int*, void>*)slot;
        if (get == null) return 0;
        int samples = 0;
        get(GlSamples, &samples);
        return samples;
    }
}
