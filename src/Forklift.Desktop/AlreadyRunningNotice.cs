using Raylib_cs;
using Forklift.Engine.Services;

namespace Forklift.Desktop;

/// <summary>
/// A small window that tells a player who started the game twice why this one closes: a player who
/// started it from a desktop icon sees no standard error. Closes on a key, a click, the close button or
/// after a while; does nothing without a display. It draws with the game's font (the system's fallback, then
/// Raylib's own, as the game does), so it reads like the game.
/// </summary>
public static class AlreadyRunningNotice
{
    public const double DefaultSeconds = 15;

    public const int Width = 640, Height = 180, Margin = 20, TextSize = 22, HintSize = 17;

    /// <param name="screenshot">A PNG of the notice is saved there before it closes (for checking how it looks).</param>
    /// <param name="fontFile">The font the game was asked to draw with (--font), tried first.</param>
    public static void Show(string message, double? seconds, string? screenshot = null, string? fontFile = null)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            return;
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        Raylib.InitWindow(Width, Height, "Forklift");
        if (!Raylib.IsWindowReady()) return;
        // The first game keeps the log: what the font loader says here goes nowhere.
        var font = FontLoader.Load(fontFile, new MemoryLog());
        try
        {
            Raylib.SetTargetFPS(30);
            var lines = Wrap(message, line => Raylib.MeasureTextEx(font, line, TextSize, 0).X <= Width - 2 * Margin);
            double limit = seconds ?? DefaultSeconds, shown = 0;
            while (!Raylib.WindowShouldClose() && shown < limit)
            {
                if (Raylib.GetKeyPressed() != 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) break;
                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(0x1E, 0x26, 0x30, 0xFF));
                for (int i = 0; i < lines.Count; i++)
                    Raylib.DrawTextEx(font, lines[i], new System.Numerics.Vector2(Margin, Margin + (TextSize + 4) * i), TextSize, 0, new Color(0xF0, 0xE4, 0x42, 0xFF));
                Raylib.DrawTextEx(font, "Press any key to close.", new System.Numerics.Vector2(Margin, Height - Margin - HintSize), HintSize, 0, Color.LightGray);
                shown += Raylib.GetFrameTime();
                if (screenshot != null && shown >= limit) Save(screenshot);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (font.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(font);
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

    /// <summary>Words in lines that <paramref name="fits"/> accepts; a word too long for a line of its own (a deep folder) is cut where the line ends.</summary>
    internal static List<string> Wrap(string text, Func<string, bool> fits)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var whole in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var word = whole;
            if (line.Length > 0 && !fits(line + " " + word))
            {
                lines.Add(line);
                line = "";
            }
            if (line.Length == 0)
                while (word.Length > 1 && !fits(word))
                {
                    int cut = word.Length - 1;
                    while (cut > 1 && !fits(word[..cut])) cut--;
                    lines.Add(word[..cut]);
                    word = word[cut..];
                }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
