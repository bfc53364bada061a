using System.Runtime.InteropServices;

namespace Forklift.Desktop;

/// <summary>
/// Before a window is opened: is there a display to open it on? The window library would otherwise print a
/// screen of errors and crash. On Linux the game draws through X11, so it needs DISPLAY and a server there.
/// </summary>
public static class DisplayCheck
{
    public const int NoDisplayExit = ExitStatus.NoDisplay;

    public const string Advice = "start Forklift from a desktop session, or under a virtual display: xvfb-run -a dotnet run --project src/Forklift.Desktop";

    /// <summary>Tries at connecting before the display counts as out of reach: a busy server can turn one away.</summary>
    public const int Attempts = 3;

    /// <summary>
    /// One line saying why no window can be opened, or null when it can (or when this cannot be told).
    /// <paramref name="pause"/> waits between two attempts at connecting.
    /// </summary>
    public static string? Problem(Func<string, string?> environment, Func<string, bool?> canConnect, Action? pause = null)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var display = environment("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return $"no display found (DISPLAY is not set): {Advice}";
        for (int attempt = 1; ; attempt++)
        {
            if (canConnect(display) != false) return null;
            if (attempt == Attempts) return $"cannot reach the display \"{display}\": {Advice}";
            pause?.Invoke();
        }
    }

    public static string? Problem() => Problem(Environment.GetEnvironmentVariable, CanConnect, () => Thread.Sleep(200));

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string? name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

    /// <summary>True or false when the X library could be asked; null when it is not there (the window library will tell).</summary>
    private static bool? CanConnect(string display)
    {
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero) return false;
            XCloseDisplay(d);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }
}
