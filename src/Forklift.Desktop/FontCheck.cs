using System.Buffers.Binary;

namespace Forklift.Desktop;

/// <summary>
/// Checks a TrueType file before it goes to Raylib's native loader, which trusts every offset in the file:
/// a truncated or random file makes it read outside the buffer and crash the process with no message.
/// The check walks what that loader reads for the glyphs the game asks for, with every read bounded:
/// the table directory, head, maxp, hhea, hmtx, the character map that it picks, loca, and each glyph's
/// outline (composite glyphs with their components). It also refuses sizes that would make the loader
/// allocate without end (a zero line height, a glyph box of thousands of pixels). Only TrueType outlines
/// are taken: an OpenType font with CFF outlines or a font collection is refused, and the next font is tried.
/// </summary>
public static class FontCheck
{
    /// <summary>Largest glyph bitmap side, in pixels at the atlas size, that a sound font needs.</summary>
    private const int MaxGlyphPixels = 1024;

    /// <summary>Composite glyphs nested deeper than this are taken for a loop.</summary>
    private const int MaxComponentDepth = 8;

    /// <summary>Why the font cannot be used, or null when the loader can read it safely.</summary>
    public static string? Problem(byte[] data, IReadOnlyList<int> codepoints, int pixelHeight)
    {
        try
        {
            new Reader(data).Check(codepoints, pixelHeight);
            return null;
        }
        catch (FontFault f)
        {
            return f.Message;
        }
    }

    private sealed class FontFault(string message) : Exception(message);

    private sealed class Reader(byte[] data)
    {
        private long cmap, head, hhea, hmtx, loca, glyf, maxp;
        private long glyfLength;
        private int numGlyphs, locaFormat, longMetrics;
        private readonly Dictionary<int, bool> checkedGlyphs = new();

        private int U16(long at) => at >= 0 && at + 2 <= data.Length
            ? BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)at))
            : throw new FontFault($"it is cut short or points outside itself (a read at byte {at} of {data.Length})");

        private short S16(long at) => unchecked((short)U16(at));

        private uint U32(long at) => at >= 0 && at + 4 <= data.Length
            ? BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)at))
            : throw new FontFault($"it is cut short or points outside itself (a read at byte {at} of {data.Length})");

        private byte U8(long at) => at >= 0 && at < data.Length
            ? data[at]
            : throw new FontFault($"it is cut short or points outside itself (a read at byte {at} of {data.Length})");

        public void Check(IReadOnlyList<int> codepoints, int pixelHeight)
        {
            if (data.Length < 12) throw new FontFault("it is too short to be a font");
            uint version = U32(0);
            if (version == 0x4F54544F) throw new FontFault("it has CFF outlines (an OpenType .otf), which are not checked; a TrueType font is needed");
            if (version == 0x74746366) throw new FontFault("it is a font collection; a single TrueType font is needed");
            if (version != 0x00010000 && version != 0x74727565) throw new FontFault("it is not a TrueType font");

            ReadDirectory();
            if (U16(head + 18) == 0) throw new FontFault("its units per em are 0");
            locaFormat = S16(head + 50);
            if (locaFormat is not (0 or 1)) throw new FontFault($"its glyph index format is {locaFormat}");
            numGlyphs = U16(maxp + 4);
            if (numGlyphs == 0) throw new FontFault("it has no glyphs");
            longMetrics = U16(hhea + 34);
            if (longMetrics == 0) throw new FontFault("it has no horizontal metrics");

            int lineHeight = S16(hhea + 4) - S16(hhea + 6);
            if (lineHeight < 16) throw new FontFault($"its line height is {lineHeight} units");
            double scale = (double)pixelHeight / lineHeight;

            long indexMap = IndexMap();
            CheckGlyph(0, scale, 0);
            foreach (int cp in codepoints)
                CheckGlyph(GlyphIndex(indexMap, cp), scale, 0);
        }

        private void ReadDirectory()
        {
            int tables = U16(4);
            if (tables == 0) throw new FontFault("its table directory is empty");
            for (int i = 0; i < tables; i++)
            {
                long record = 12 + 16L * i;
                uint tag = U32(record);
                long offset = U32(record + 8), length = U32(record + 12);
                if (offset + length > data.Length)
                    throw new FontFault($"its table \"{Tag(tag)}\" lies outside the file");
                switch (Tag(tag))
                {
                    case "cmap": cmap = offset; break;
                    case "head": head = offset; Need(length, 54, "head"); break;
                    case "hhea": hhea = offset; Need(length, 36, "hhea"); break;
                    case "hmtx": hmtx = offset; break;
                    case "loca": loca = offset; break;
                    case "glyf": glyf = offset; glyfLength = length; break;
                    case "maxp": maxp = offset; Need(length, 6, "maxp"); break;
                }
            }
            foreach (var (name, at) in new[] { ("cmap", cmap), ("head", head), ("hhea", hhea), ("hmtx", hmtx), ("loca", loca), ("glyf", glyf), ("maxp", maxp) })
                if (at == 0) throw new FontFault($"it has no \"{name}\" table");
        }

        private static void Need(long length, int least, string table)
        {
            if (length < least) throw new FontFault($"its \"{table}\" table is too short");
        }

        private static string Tag(uint tag) => new([(char)(tag >> 24), (char)((tag >> 16) & 0xFF), (char)((tag >> 8) & 0xFF), (char)(tag & 0xFF)]);

        /// <summary>The character map the loader uses: the last Unicode one of the list, as it picks.</summary>
        private long IndexMap()
        {
            int n = U16(cmap + 2);
            long found = 0;
            for (int i = 0; i < n; i++)
            {
                long record = cmap + 4 + 8L * i;
                int platform = U16(record), encoding = U16(record + 2);
                if (platform == 0 || (platform == 3 && encoding is 1 or 10)) found = cmap + U32(record + 4);
            }
            if (found == 0) throw new FontFault("it has no Unicode character map");
            return found;
        }

        /// <summary>The glyph of a codepoint, found the way the loader finds it, every read bounded.</summary>
        private int GlyphIndex(long map, int cp)
        {
            int format = U16(map);
            switch (format)
            {
                case 0:
                    int bytes = U16(map + 2);
                    return cp < bytes - 6 ? U8(map + 6 + cp) : 0;
                case 6:
                    int first = U16(map + 6), count = U16(map + 8);
                    return cp >= first && cp < first + count ? U16(map + 10 + (cp - first) * 2L) : 0;
                case 4:
                {
                    if (cp > 0xFFFF) return 0;
                    int segcount = U16(map + 6) >> 1;
                    int searchRange = U16(map + 8) >> 1;
                    int entrySelector = U16(map + 10);
                    int rangeShift = U16(map + 12) >> 1;
                    if (entrySelector > 16) throw new FontFault("its character map has a broken search table");
                    long endCount = map + 14, search = endCount;
                    if (cp >= U16(search + rangeShift * 2L)) search += rangeShift * 2L;
                    search -= 2;
                    while (entrySelector > 0)
                    {
                        searchRange >>= 1;
                        if (cp > U16(search + searchRange * 2L)) search += searchRange * 2L;
                        entrySelector--;
                    }
                    search += 2;
                    long item = (ushort)((search - endCount) >> 1);
                    int start = U16(map + 14 + segcount * 2L + 2 + 2 * item);
                    int last = U16(endCount + 2 * item);
                    if (cp < start || cp > last) return 0;
                    int offset = U16(map + 14 + segcount * 6L + 2 + 2 * item);
                    if (offset == 0) return (ushort)(cp + S16(map + 14 + segcount * 4L + 2 + 2 * item));
                    return U16(offset + (cp - start) * 2L + map + 14 + segcount * 6L + 2 + 2 * item);
                }
                case 12:
                case 13:
                {
                    long groups = U32(map + 12);
                    long low = 0, high = groups;
                    while (low < high)
                    {
                        long mid = low + ((high - low) >> 1);
                        long startChar = U32(map + 16 + mid * 12), endChar = U32(map + 16 + mid * 12 + 4);
                        if (cp < startChar) high = mid;
                        else if (cp > endChar) low = mid + 1;
                        else
                        {
                            long g = U32(map + 16 + mid * 12 + 8);
                            long index = format == 12 ? g + cp - startChar : g;
                            return index > int.MaxValue ? 0 : (int)index;
                        }
                    }
                    return 0;
                }
                default:
                    return 0; // the loader finds nothing in other formats
            }
        }

        private void CheckGlyph(int glyph, double scale, int depth)
        {
            if (glyph >= numGlyphs) return; // the loader draws nothing for it
            if (depth > MaxComponentDepth) throw new FontFault($"its glyph {glyph} is made of itself");
            if (depth == 0 && !checkedGlyphs.TryAdd(glyph, true)) return;

            // Metrics: the loader reads them for every glyph.
            if (glyph < longMetrics) U16(hmtx + 4L * glyph + 2);
            else
            {
                U16(hmtx + 4L * (longMetrics - 1));
                U16(hmtx + 4L * longMetrics + 2L * (glyph - longMetrics));
            }

            long g1, g2;
            if (locaFormat == 0)
            {
                g1 = U16(loca + glyph * 2L) * 2L;
                g2 = U16(loca + glyph * 2L + 2) * 2L;
            }
            else
            {
                g1 = U32(loca + glyph * 4L);
                g2 = U32(loca + glyph * 4L + 4);
            }
            if (g1 == g2) return; // an empty glyph, such as the space
            if (g1 > g2 || g2 > glyfLength) throw new FontFault($"its glyph {glyph} lies outside its outline table");
            long g = glyf + g1;

            int contours = S16(g);
            int width = (int)Math.Ceiling(S16(g + 6) * scale) - (int)Math.Floor(S16(g + 2) * scale);
            int height = (int)Math.Ceiling(S16(g + 8) * scale) - (int)Math.Floor(S16(g + 4) * scale);
            if (width > MaxGlyphPixels || height > MaxGlyphPixels || width < 0 || height < 0)
                throw new FontFault($"its glyph {glyph} is {width} × {height} pixels at the size used");

            if (contours > 0) CheckSimple(glyph, g, contours);
            else if (contours < 0) CheckComposite(g, scale, depth);
        }

        private void CheckSimple(int glyph, long g, int contours)
        {
            long endPts = g + 10;
            int previous = -1;
            for (int j = 0; j < contours; j++)
            {
                int end = U16(endPts + 2L * j);
                if (end <= previous) throw new FontFault($"the contours of its glyph {glyph} are out of order");
                previous = end;
            }
            int points = previous + 1;
            int instructions = U16(endPts + 2L * contours);
            long at = endPts + 2L * contours + 2 + instructions;

            // Flags, each maybe repeated, then the x and the y coordinates in the sizes the flags give.
            var flags = new byte[points];
            for (int i = 0; i < points;)
            {
                byte f = U8(at++);
                flags[i++] = f;
                if ((f & 8) != 0)
                    for (int repeat = U8(at++); repeat > 0 && i < points; repeat--) flags[i++] = f;
            }
            foreach (var f in flags) at += (f & 2) != 0 ? 1 : (f & 16) != 0 ? 0 : 2;
            foreach (var f in flags) at += (f & 4) != 0 ? 1 : (f & 32) != 0 ? 0 : 2;
            if (at > data.Length) throw new FontFault($"its glyph {glyph} is cut short");
        }

        private void CheckComposite(long g, double scale, int depth)
        {
            long comp = g + 10;
            for (int parts = 0; ; parts++)
            {
                if (parts > 64) throw new FontFault("a composite glyph has too many parts");
                int flags = U16(comp);
                int component = U16(comp + 2);
                comp += 4;
                comp += (flags & 1) != 0 ? 4 : 2;
                if ((flags & 8) != 0) comp += 2;
                else if ((flags & 0x40) != 0) comp += 4;
                else if ((flags & 0x80) != 0) comp += 8;
                if (comp > data.Length) throw new FontFault("a composite glyph is cut short");
                CheckGlyph(component, scale, depth + 1);
                if ((flags & 0x20) == 0) break;
            }
        }
    }
}
