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

    public static Font Load(string? option, ILog log) => Finish(Prepare(option), log);

    /// <summary>
    /// A font found, checked and rasterised into its atlas image: all but the texture, which only the window's
    /// thread can make (no glyphs when no font was usable). Its warnings wait in <see cref="Log"/> for that thread's log.
    /// </summary>
    public sealed unsafe class Prepared
    {
        public string Path { get; init; } = "";
        public GlyphInfo* Glyphs { get; init; }
        public Rectangle* Recs { get; init; }
        public Image Atlas { get; init; }
        public int Count { get; init; }
        public required MemoryLog Log { get; init; }
    }

    /// <summary>Glyph padding in the atlas, as the window library's own font loader leaves it.</summary>
    private const int GlyphPadding = 4;

    /// <summary>
    /// Starts <see cref="Prepare"/> on another thread, so that reading and rasterising the font overlap the
    /// store's opening and the window's creation; <see cref="Finish"/> takes it on the window's thread.
    /// </summary>
    public static Task<Prepared> PrepareInBackground(string? option) => Task.Run(() => Prepare(option));

    /// <summary>Finds, checks and rasterises the font; needs no window and touches no log.</summary>
    public static unsafe Prepared Prepare(string? option)
    {
        var warnings = new MemoryLog();
        var codepoints = Codepoints();
        foreach (var path in Candidates(option).Distinct())
        {
            byte[] bytes;
            try
            {
                if (!File.Exists(path))
                {
                    if (path == option) warnings.Warn($"font \"{path}\" not found; trying the system's fonts");
                    continue;
                }
                // A FIFO or a device reports length 0 and would never end; no font is near the cap.
                long length = new FileInfo(path).Length;
                if (length == 0 || length > MaxFontBytes)
                {
                    warnings.Warn($"font \"{path}\" is not used: it is empty, not a regular file or larger than {MaxFontBytes >> 20} MB");
                    continue;
                }
                bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                warnings.Warn($"font \"{path}\" cannot be read: {e.Message}");
                continue;
            }
            // The native loader trusts the file; a broken one would crash it with no message.
            if (FontCheck.Problem(bytes, codepoints, AtlasSize) is { } problem)
            {
                warnings.Warn($"font \"{path}\" is not used: {problem}");
                continue;
            }
            GlyphInfo* glyphs;
            fixed (byte* data = bytes)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, bytes.Length, AtlasSize, cps, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                warnings.Warn($"font \"{path}\" could not be loaded");
                continue;
            }
            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, AtlasSize, GlyphPadding, 0);
            return new Prepared { Path = path, Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length, Log = warnings };
        }
        return new Prepared { Log = warnings };
    }

    /// <summary>Makes the prepared font's texture (on the window's thread); Raylib's own font, with a warning, when there is none.</summary>
    public static unsafe Font Finish(Prepared prepared, ILog log)
    {
        foreach (var (level, message) in prepared.Log.Lines) log.Write(level, message);
        if (prepared.Glyphs != null)
        {
            var texture = Raylib.LoadTextureFromImage(prepared.Atlas);
            Raylib.UnloadImage(prepared.Atlas);
            var font = new Font
            {
                BaseSize = AtlasSize,
                GlyphCount = prepared.Count,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = prepared.Recs,
                Glyphs = prepared.Glyphs,
            };
            if (Raylib.IsFontValid(font) && texture.Id != 0 && texture.Id != Raylib.GetFontDefault().Texture.Id)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                log.Info($"font: {prepared.Path}");
                return font;
            }
            log.Warn($"font \"{prepared.Path}\" could not be loaded");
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
