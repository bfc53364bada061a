using System.Diagnostics;
using Forklift.Engine.Services;
using Raylib_cs;

namespace Forklift.Desktop;

/// <summary>
/// Finds and loads a TrueType font with Cyrillic glyphs: the font option first, then the system's
/// fonts, then Raylib's own font (ASCII only) with a warning.
/// </summary>
public static class FontLoader
{
    /// <summary>Glyph size of the atlas; text is scaled from it, so it is large enough to stay crisp.</summary>
    public const int AtlasSize = 64;

    private const long MaxFontBytes = 64L << 20;

    /// <summary>ASCII, Latin-1 (× « »), the Cyrillic block U+0400–U+04FF, punctuation, arrows, maths signs (≤), shapes and stars.</summary>
    public static int[] Codepoints() =>
        Enumerable.Range(0x20, 0x7F - 0x20)
            .Concat(Enumerable.Range(0xA0, 0x60))
            .Concat(Enumerable.Range(0x400, 0x100))
            .Concat(Enumerable.Range(0x2010, 0x20))
            .Concat(Enumerable.Range(0x2190, 0x10))
            .Concat(Enumerable.Range(0x2200, 0x100))
            .Concat(Enumerable.Range(0x25A0, 0x60))
            .Concat([0x2116, 0x2605, 0x2606, 0x2713, 0x2714])
            .ToArray();

    /// <summary>Font files to try, best first.</summary>
    public static IEnumerable<string> Candidates(string? option)
    {
        if (option != null) yield return option;
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            var matched = FcMatch("DejaVu Sans");
            if (matched != null) yield return matched;
            yield return "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
            yield return "/usr/share/fonts/TTF/DejaVuSans.ttf";
            yield return "/usr/share/fonts/dejavu/DejaVuSans.ttf";
        }
        else if (OperatingSystem.IsWindows())
        {
            var fonts = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            yield return Path.Combine(fonts, "segoeui.ttf");
            yield return Path.Combine(fonts, "arial.ttf");
        }
        else if (OperatingSystem.IsMacOS())
        {
            yield return "/System/Library/Fonts/Supplemental/Arial.ttf";
            yield return "/Library/Fonts/Arial.ttf";
            yield return "/System/Library/Fonts/Supplemental/Verdana.ttf";
        }
    }

    public static Font Load(string? option, ILog log)
    {
        var codepoints = Codepoints();
        foreach (var path in Candidates(option).Distinct())
        {
            byte[] bytes;
            try
            {
                if (!File.Exists(path))
                {
                    if (path == option) log.Warn($"font \"{path}\" not found; trying the system's fonts");
                    continue;
                }
                // A FIFO or a device reports length 0 and would never end; no font is near the cap.
                long length = new FileInfo(path).Length;
                if (length == 0 || length > MaxFontBytes)
                {
                    log.Warn($"font \"{path}\" is not used: it is empty, not a regular file or larger than {MaxFontBytes >> 20} MB");
                    continue;
                }
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warn($"font \"{path}\" cannot be read: {e.Message}");
                continue;
            }
            // The native loader trusts the file; a broken one would crash it with no message.
            if (FontCheck.Problem(bytes, codepoints, AtlasSize) is { } problem)
            {
                log.Warn($"font \"{path}\" is not used: {problem}");
                continue;
            }
            var ext = Path.GetExtension(path).ToLowerInvariant();
            var font = Raylib.LoadFontFromMemory(ext == ".otf" ? ".otf" : ".ttf", bytes, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                log.Info($"font: {path}");
                return font;
            }
            log.Warn($"font \"{path}\" could not be loaded");
        }
        log.Warn("no TrueType font found: using Raylib's default font, which has no Cyrillic letters");
        return Raylib.GetFontDefault();
    }

    private static string? FcMatch(string family)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match", ["-f", "%{file}", family])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var p = Process.Start(psi);
            if (p is null) return null;
            var output = p.StandardOutput.ReadToEnd().Trim();
            if (!p.WaitForExit(3000)) { p.Kill(); return null; }
            return p.ExitCode == 0 && output.Length > 0 ? output : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
