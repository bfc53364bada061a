using System.Runtime.InteropServices;

namespace Forklift.Desktop.Rendering;

/// <summary>
/// How many samples a pixel of the window's framebuffer has, asked of the GL library that the window's
/// context comes from; 0 when it cannot be asked (then the picture is smoothed by the post pass).
/// </summary>
internal static unsafe class Multisampling
{
    private const int GlSamples = 0x80A9;

    public static int Samples()
    {
        string? library = OperatingSystem.IsLinux() ? "libGL.so.1"
            : OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL" : null;
        if (library is null || !NativeLibrary.TryLoad(library, out var handle)) return 0;
        try
        {
            if (!NativeLibrary.TryGetExport(handle, "glGetIntegerv", out var address)) return 0;
            int samples = 0;
            ((delegate* unmanaged<int, int*, void>)address)(GlSamples, &samples);
            return samples;
        }
        finally { NativeLibrary.Free(handle); }
    }
}
