using System.IO.Compression;

namespace Forklift.Game.Classroom;

/// <summary>
/// The heat map as a PNG: a row per student (in name order, as the report's lines), a column per level (as
/// the report's levels), each cell coloured by its stars and marked with as many white dots, so that colour
/// is never the only sign; a level never played stays dark, one played without a star is slate.
/// </summary>
public static class HeatMapPicture
{
    public const int Cell = 18, Gap = 2, Margin = 8;

    /// <summary>The cell colours: never played, played without a star, then one to three stars (sky blue, bluish green, yellow).</summary>
    public static (byte R, byte G, byte B) Colour(StudentLevel? l) => l switch
    {
        null => (0x1C, 0x22, 0x2B),
        { Stars: 0 } => (0x4A, 0x55, 0x66),
        { Stars: 1 } => (0x56, 0xB4, 0xE9),
        { Stars: 2 } => (0x00, 0x9E, 0x73),
        _ => (0xF0, 0xE4, 0x42),
    };

    public static byte[] Png(ClassView view)
    {
        var students = view.Sorted(ClassOrder.Name);
        int w = Margin * 2 + Math.Max(1, view.Levels.Count) * (Cell + Gap) - Gap;
        int h = Margin * 2 + Math.Max(1, students.Count) * (Cell + Gap) - Gap;
        var rgb = new byte[w * h * 3];
        Fill(rgb, w, 0, 0, w, h, (0x12, 0x16, 0x1C));
        for (int r = 0; r < students.Count; r++)
            for (int c = 0; c < view.Levels.Count; c++)
            {
                students[r].Levels.TryGetValue(view.Levels[c], out var l);
                int x = Margin + c * (Cell + Gap), y = Margin + r * (Cell + Gap);
                Fill(rgb, w, x, y, Cell, Cell, Colour(l));
                for (int k = 0; k < (l?.Stars ?? 0); k++) Fill(rgb, w, x + 3 + k * 5, y + Cell - 7, 3, 3, (0xFF, 0xFF, 0xFF));
            }
        return Encode(rgb, w, h);
    }

    private static void Fill(byte[] rgb, int w, int x, int y, int cw, int ch, (byte R, byte G, byte B) c)
    {
        for (int j = y; j < y + ch; j++)
            for (int i = x; i < x + cw; i++)
            {
                int at = (j * w + i) * 3;
                rgb[at] = c.R;
                rgb[at + 1] = c.G;
                rgb[at + 2] = c.B;
            }
    }

    /// <summary>A PNG of 8-bit RGB rows (no filter), compressed with zlib.</summary>
    public static byte[] Encode(byte[] rgb, int w, int h)
    {
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, (uint)w);
        BigEndian(header, 4, (uint)h);
        header[8] = 8; // bits per sample
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < h; y++)
            {
                z.WriteByte(0);
                z.Write(rgb, y * w * 3, w * 3);
            }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, (uint)data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, Crc(head.AsSpan(4), data));
        s.Write(crc);
    }

    private static uint Crc(ReadOnlySpan<byte> type, byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in type) c = Step(c, b);
        foreach (var b in data) c = Step(c, b);
        return c ^ 0xFFFFFFFF;
    }

    private static uint Step(uint c, byte b)
    {
        c ^= b;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        return c;
    }

    private static void BigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }
}
