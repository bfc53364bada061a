using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// A small window that tells a player who started the game twice why this one closes: a player who
/// started it from a desktop icon sees no standard error. Closes on a key, a click, the close button or
/// after a while; does nothing without a display.
/// </summary>
public static class AlreadyRunningNotice
{
    public const double DefaultSeconds = 15;

    /// <param name="screenshot">A PNG of the notice is saved there before it closes (for checking how it looks).</param>
    public static void Show(string message, double? seconds, string? screenshot = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(640, 180, "Forklift");
        if (!Raylib.IsWindowReady()) return;
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, 56);
            double limit = seconds ?? DefaultSeconds, shown = 0;
            while (!Raylib.WindowShouldClose() && shown < limit)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0x1E, 0x26, 0x30, 0xFF));
                for (int i = 0; i < lines.Count; i++)
                    Raylib.DrawText(lines[i], 20, 20 + 24 * i, 20, new Color(0xF0, 0xE4, 0x42, 0xFF));
                Raylib.DrawText("Press any key to close.", 20, 150, 16, Color.LightGray);
                shown += Raylib.GetFrameTime();
                if (screenshot != null && shown >= limit) Save(screenshot);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    private static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Raylib.ExportImage(image, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        finally { Raylib.UnloadImage(image); }
    }

    /// <summary>Words in lines of at most <paramref name="width"/> characters (a longer word gets a line of its own).</summary>
    internal static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
