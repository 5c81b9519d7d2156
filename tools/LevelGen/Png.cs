/*
 * Holds a picture as three bytes a pixel, rows top down, and turns it into a PNG file in memory.
 * The constructor fills the background, the shape methods paint through Set, where later calls
 * overwrite earlier ones, and Encode reads the result. PalettePng borrows Chunk and BigEndian for
 * its own files, so a change to either alters both kinds of PNG.
 */
using System.IO.Compression;

namespace LevelGen;

/// <summary>A small RGB picture and its PNG encoding (stored filter 0 rows, zlib-compressed).</summary>
internal sealed class Png
{
    private readonly byte[] pixels;

    public Png(int width, int height, (byte R, byte G, byte B) background)
    {
        Width = width;
        Height = height;
        pixels = new byte[width * height * 3];
        for (var i = 0; i < width * height; i++)
        {
            pixels[i * 3] = background.R;
            pixels[i * 3 + 1] = background.G;
            pixels[i * 3 + 2] = background.B;
        }
    }

    public int Width { get; }

    public int Height { get; }

    public void Set(int x, int y, (byte R, byte G, byte B) colour)
    {
        // Clipping here lets shapes run over the edge; unchecked, x = Width would paint the first
        // pixel of the next row.
        if (x < 0 || y < 0 || x >= Width || y >= Height)
        {
            return;
        }

        var i = (y * Width + x) * 3;
        pixels[i] = colour.R;
        pixels[i + 1] = colour.G;
        pixels[i + 2] = colour.B;
    }

    /// <summary>A filled square with rounded corners.</summary>
    public void RoundedRect(int x0, int y0, int size, int radius, (byte, byte, byte) colour)
    {
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // How far the pixel lies beyond the nearest corner centre, 0 along the straight
                // sides. With size 38 and radius 7, x = 0 and x = 37 give 7, while 7 to 30 give 0;
                // the corner pixel has 49 + 49 > 49 and stays unpainted.
                var dx = Math.Max(0, Math.Max(radius - x, x - (size - 1 - radius)));
                var dy = Math.Max(0, Math.Max(radius - y, y - (size - 1 - radius)));
                if (dx * dx + dy * dy <= radius * radius)
                {
                    Set(x0 + x, y0 + y, colour);
                }
            }
        }
    }

    public void Rect(int x0, int y0, int w, int h, (byte, byte, byte) colour)
    {
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                Set(x0 + x, y0 + y, colour);
            }
        }
    }

    public byte[] Encode()
    {
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BigEndian(header, 0, Width);
        BigEndian(header, 4, Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be disposed before raw is read, since disposal writes the last block and the
            // checksum; leaveOpen keeps raw usable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            {
                for (var y = 0; y < Height; y++)
                {
                    z.WriteByte(0);
                    z.Write(pixels, y * Width * 3, Width * 3);
                }
            }

            Chunk(output, "IDAT", raw.ToArray());
        }

        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, whereas the CRC covers type and data.
    /// </summary>
    internal static void Chunk(Stream output, string type, byte[] data)
    {
        var length = new byte[4];
        BigEndian(length, 0, data.Length);
        output.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        var crc = Crc(typeBytes, data);
        var crcBytes = new byte[4];
        BigEndian(crcBytes, 0, (int)crc);
        output.Write(crcBytes);
    }

    internal static void BigEndian(byte[] buffer, int at, int value)
    {
        buffer[at] = (byte)(value >> 24);
        buffer[at + 1] = (byte)(value >> 16);
        buffer[at + 2] = (byte)(value >> 8);
        buffer[at + 3] = (byte)value;
    }

    /// <summary>
    /// Entry n is byte n after eight steps of the reflected CRC-32 polynomial, so Crc can take a
    /// whole byte at a time.
    /// </summary>
    private static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        var c = (uint)n;
        for (var k = 0; k < 8; k++)
        {
            c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        }

        return c;
    }).ToArray();

    private static uint Crc(byte[] type, byte[] data)
    {
        // PNG's CRC starts from all ones and is inverted at the end.
        var c = 0xFFFFFFFFu;
        foreach (var b in type.Concat(data))
        {
            c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        }

        return c ^ 0xFFFFFFFFu;
    }
}
