/*
 * Checks that the font check accepts an intact font and refuses damaged ones with a fitting
 * reason. The damaged fonts are made from a TrueType font found on the machine, by cutting it
 * short or by overwriting chosen bytes at offsets set by the TrueType format. Where no such font
 * is installed, the tests return early and pass without checking anything.
 */
using System.Buffers.Binary;

namespace Forklift.Desktop.Tests;

public sealed class FontCheckTests
{
    private static readonly int[] Codepoints = FontLoader.Codepoints();

    /// <summary>A TrueType font of the machine (DejaVu Sans on Debian), or null when there is none.</summary>
    private static byte[]? SystemFont()
    {
        var path = FontLoader.Candidates(null).FirstOrDefault(p => File.Exists(p) && p.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase));
        return path == null ? null : File.ReadAllBytes(path);
    }

    /// <summary>
    /// Finds a table by walking the font's directory: the table count is at byte 4 and the 16-byte
    /// records start at byte 12. Each record holds tag, checksum, offset and length, four bytes
    /// apiece, which puts the offset at byte 8. Numbers are big-endian.
    /// </summary>
    private static long TableOffset(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < tables; i++)
        {
            var record = font.AsSpan(12 + 16 * i);
            if (System.Text.Encoding.ASCII.GetString(record[..4]) == tag) return BinaryPrimitives.ReadUInt32BigEndian(record[8..]);
        }
        throw new InvalidOperationException($"no {tag} table");
    }

    [Fact]
    public void A_sound_font_passes()
    {
        var font = SystemFont();
        if (font == null) return; // nothing to compare with on this machine
        Assert.Null(FontCheck.Problem(font, Codepoints, FontLoader.AtlasSize));
    }

    public enum Spoil { Empty, HeaderOnly, CutAtTheTables, CutInHalf, CutNearTheEnd, RandomBytes, RandomAfterHeader, CffOutlines, Collection, TableOutside, NoMetrics, BadIndexFormat, GlyphOutsideOutlines, FlatLines }

    /// <summary>Each spoiled font would make the native loader read outside its buffer or allocate without end.</summary>
    [Theory]
    [InlineData(Spoil.Empty, "too short")]
    [InlineData(Spoil.HeaderOnly, "cut short")]
    [InlineData(Spoil.CutAtTheTables, "outside the file")]
    [InlineData(Spoil.CutInHalf, "outside the file")]
    [InlineData(Spoil.CutNearTheEnd, "outside the file")]
    [InlineData(Spoil.RandomBytes, "not a TrueType font")]
    [InlineData(Spoil.RandomAfterHeader, "")]
    [InlineData(Spoil.CffOutlines, "CFF outlines")]
    [InlineData(Spoil.Collection, "font collection")]
    [InlineData(Spoil.TableOutside, "outside the file")]
    [InlineData(Spoil.NoMetrics, "no horizontal metrics")]
    [InlineData(Spoil.BadIndexFormat, "glyph index format")]
    [InlineData(Spoil.GlyphOutsideOutlines, "outside its outline table")]
    [InlineData(Spoil.FlatLines, "line height")]
    public void A_spoiled_font_is_refused_with_its_reason(Spoil spoil, string reason)
    {
        var sound = SystemFont();
        if (sound == null) return;
        // The fixed seed makes the random cases repeat, so a failure can be reproduced.
        var random = new Random(6);
        byte[] font = (byte[])sound.Clone();
        switch (spoil)
        {
            case Spoil.Empty: font = []; break;
            case Spoil.HeaderOnly: font = sound[..12]; break;
            case Spoil.CutAtTheTables: font = sound[..400]; break;
            case Spoil.CutInHalf: font = sound[..(sound.Length / 2)]; break;
            case Spoil.CutNearTheEnd: font = sound[..(sound.Length - 100)]; break;
            case Spoil.RandomBytes: random.NextBytes(font); break;
            // Keeps the four signature bytes, so the refusal has to come from a check made after
            // the signature.
            case Spoil.RandomAfterHeader: random.NextBytes(font.AsSpan(4)); break;
            case Spoil.CffOutlines: "OTTO"u8.CopyTo(font); break;
            case Spoil.Collection: "ttcf"u8.CopyTo(font); break;
            // Byte 8 of the first directory record is that table's offset; set to the file's
            // length, it makes the table start just past the last byte.
            case Spoil.TableOutside: BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(12 + 8), (uint)font.Length); break;
            // Byte 34 of hhea is the number of horizontal metrics.
            case Spoil.NoMetrics: BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan((int)TableOffset(font, "hhea") + 34), 0); break;
            // Byte 50 of head is the format of the glyph position index, where only 0 (short) and
            // 1 (long) are defined.
            case Spoil.BadIndexFormat: BinaryPrimitives.WriteInt16BigEndian(font.AsSpan((int)TableOffset(font, "head") + 50), 7); break;
            case Spoil.GlyphOutsideOutlines:
                // The glyph of "A" in the index of glyph positions pointed far past the outlines.
                int loca = (int)TableOffset(font, "loca");
                // Long entries take four bytes and hold the byte offset itself; short ones take
                // two and hold half of it, so 0xFFF0 stands for 131,040. Writing with the wrong
                // width would damage other glyphs' entries instead.
                bool longIndex = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan((int)TableOffset(font, "head") + 50)) == 1;
                for (int g = 30; g < 40; g++)
                    if (longIndex) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 4 * g), 0x7FFF0000);
                    else BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 2 * g), 0xFFF0);
                break;
            case Spoil.FlatLines:
                int hhea = (int)TableOffset(font, "hhea");
                // Bytes 4 and 6 of hhea are the ascender and descender; 1 and 0 leave just one
                // font unit between them.
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 4), 1);
                BinaryPrimitives.WriteInt16BigEndian(font.AsSpan(hhea + 6), 0);
                break;
        }

        var problem = FontCheck.Problem(font, Codepoints, FontLoader.AtlasSize);
        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }
}
