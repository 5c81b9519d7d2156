/*
 * Draws into an in-memory RGB pixel array and turns it into the bytes of a PNG file. Line and Text
 * both paint through Set, which drops points outside the picture, so drawing may run over an edge.
 * Encode reads the array without changing it and can be called once the drawing is done. It builds
 * the file from length-prefixed, checksummed chunks through Chunk, BigEndian and Crc.
 */
using System.IO.Compression;

namespace LevelLab;

/// <summary>A small RGB picture written as PNG, with lines and a 3 × 5 pixel font for digits and a few letters.</summary>
internal sealed class Plot(int width, int height)
{
    /// <summary>
    /// A glyph is 15 cells, three to a row from the top row down, where '1' is painted. Text reads
    /// cell i as column i % 3 and row i / 3, so a new string must have 15 characters.
    /// </summary>
    private static readonly Dictionary<char, string> Glyphs = new()
    {
        ['0'] = "111101101101111",
        ['1'] = "010110010010111",
        ['2'] = "111001111100111",
        ['3'] = "111001111001111",
        ['4'] = "101101111001001",
        ['5'] = "111100111001111",
        ['6'] = "111100111101111",
        ['7'] = "111001001001001",
        ['8'] = "111101111101111",
        ['9'] = "111101111001111",
        ['%'] = "101001010100101",
        [' '] = "000000000000000",
        ['L'] = "100100100100111",
        ['E'] = "111100111100111",
        ['V'] = "101101101101010",
        ['W'] = "101101101111101",
        ['I'] = "111010010010111",
        ['N'] = "111101101101101",
        ['R'] = "110101110101101",
        ['A'] = "010101111101101",
        ['T'] = "111010010010010",
    };

    /// <summary>
    /// Three bytes a pixel, row after row, starting all white.
    /// </summary>
    private readonly byte[] pixels = Enumerable.Repeat((byte)255, width * height * 3).ToArray();

    public void Set(int x, int y, (byte R, byte G, byte B) c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height)
        {
            return;
        }

        // In a picture 1100 wide, the pixel at (2, 1) starts at byte (1100 + 2) * 3 = 3306.
        var i = (y * width + x) * 3;
        (pixels[i], pixels[i + 1], pixels[i + 2]) = c;
    }

    public void Line(int x0, int y0, int x1, int y1, (byte, byte, byte) c)
    {
        // Stepping along the longer axis moves at most one pixel on either axis, so the line has
        // no gaps.
        var steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (var s = 0; s <= steps; s++)
        {
            // When both ends are the same point, the loop runs once and this guard avoids 0 / 0.
            var t = steps == 0 ? 0 : s / (double)steps;
            Set((int)Math.Round(x0 + (x1 - x0) * t), (int)Math.Round(y0 + (y1 - y0) * t), c);
        }
    }

    public void Text(int x, int y, string text, (byte, byte, byte) c, int scale = 2)
    {
        foreach (var ch in text)
        {
            if (Glyphs.TryGetValue(ch, out var g))
            {
                for (var i = 0; i < 15; i++)
                {
                    if (g[i] == '1')
                    {
                        for (var dx = 0; dx < scale; dx++)
                        {
                            for (var dy = 0; dy < scale; dy++)
                            {
                                Set(x + (i % 3) * scale + dx, y + (i / 3) * scale + dy, c);
                            }
                        }
                    }
                }
            }

            // A character without a glyph still takes its width, as a blank. At scale 2 a glyph is
            // 6 pixels wide and the next starts 8 further on.
            x += 4 * scale;
        }
    }

    public byte[] Encode()
    {
        using var output = new MemoryStream();
        output.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BigEndian(header, 0, width);
        BigEndian(header, 4, height);
        header[8] = 8; // bit depth
        header[9] = 2; // RGB
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                // PNG puts a filter byte before each row; 0 means that the row's bytes are stored
                // unfiltered.
                for (var y = 0; y < height; y++)
                {
                    z.WriteByte(0);
                    z.Write(pixels, y * width * 3, width * 3);
                }
            }

            // The compressor is disposed by now, which writes the end of its stream; raw is still
            // open because of leaveOpen.
            Chunk(output, "IDAT", raw.ToArray());
        }

        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static void Chunk(Stream output, string type, byte[] data)
    {
        var buffer = new byte[4];
        BigEndian(buffer, 0, data.Length);
        output.Write(buffer);
        // The checksum covers the type and the data, while the length written before them counts
        // the data alone.
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        output.Write(typed);
        BigEndian(buffer, 0, (int)Crc(typed));
        output.Write(buffer);
    }

    /// <summary>
    /// Most significant byte first, as PNG wants: 1100 becomes 0, 0, 4, 76.
    /// </summary>
    private static void BigEndian(byte[] b, int at, int v) => (b[at], b[at + 1], b[at + 2], b[at + 3]) = ((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);

    private static uint Crc(byte[] data)
    {
        var c = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            c ^= b;
            for (var k = 0; k < 8; k++)
            {
                // The CRC-32 of PNG taken bit by bit, lowest bit first, with the reversed
                // polynomial.
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }
        }

        return c ^ 0xFFFFFFFFu;
    }
}
