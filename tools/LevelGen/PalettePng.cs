using System.IO.Compression;

namespace LevelGen;

/// <summary>
/// An RGBA picture written as an indexed-colour PNG: its colours reduced to a palette of at most
/// <see cref="MaxColours"/> entries by median cut (weighted by how often each colour occurs, measured
/// with premultiplied alpha so faint edge pixels do not pull the palette), the alphas in a tRNS chunk.
/// Everything runs in a fixed order, so the same picture always gives the same bytes.
/// </summary>
internal static class PalettePng
{
    public const int MaxColours = 256;

    /// <summary>
    /// The PNG bytes of <paramref name="rgba"/> (straight alpha, 4 bytes a pixel, rows top down). The colours of
    /// <paramref name="keep"/> that the picture holds get entries of their own, however few pixels have them.
    /// </summary>
    public static byte[] Encode(byte[] rgba, int width, int height, int maxColours = MaxColours, IReadOnlyCollection<uint>? keep = null)
    {
        var pixels = new uint[width * height];
        var counts = new Dictionary<uint, int>();
        for (var i = 0; i < pixels.Length; i++)
        {
            var a = rgba[i * 4 + 3];
            // Every fully transparent pixel is the same colour.
            var c = a == 0 ? 0u : (uint)(rgba[i * 4] << 24 | rgba[i * 4 + 1] << 16 | rgba[i * 4 + 2] << 8 | a);
            pixels[i] = c;
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }

        var unique = counts.Keys.Order().ToArray();
        var kept = (keep ?? []).Where(counts.ContainsKey).Distinct().Order().ToArray();
        var palette = unique.Length <= maxColours ? unique : kept.Concat(MedianCut(unique, counts, maxColours - kept.Length)).Distinct().ToArray();

        // Translucent entries first, so the tRNS chunk can stop at the last of them.
        palette = palette.OrderBy(c => c & 0xFF).ThenBy(c => c).ToArray();
        var index = new Dictionary<uint, byte>(unique.Length);
        foreach (var c in unique)
        {
            index[c] = (byte)Nearest(palette, c);
        }

        var bits = palette.Length <= 2 ? 1 : palette.Length <= 4 ? 2 : palette.Length <= 16 ? 4 : 8;
        var stride = (width * bits + 7) / 8;
        var raw = new byte[(stride + 1) * height];
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1) + 1;
            for (var x = 0; x < width; x++)
            {
                var v = index[pixels[y * width + x]];
                var bit = x * bits;
                raw[row + bit / 8] |= (byte)(v << (8 - bits - bit % 8));
            }
        }

        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        Png.BigEndian(header, 0, width);
        Png.BigEndian(header, 4, height);
        header[8] = (byte)bits;
        header[9] = 3; // indexed colour
        Png.Chunk(output, "IHDR", header);
        Png.Chunk(output, "PLTE", palette.SelectMany(c => new[] { (byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8) }).ToArray());
        var translucent = palette.Count(c => (c & 0xFF) < 255);
        if (translucent > 0)
        {
            Png.Chunk(output, "tRNS", palette.Take(translucent).Select(c => (byte)c).ToArray());
        }

        // Each whole-picture filter is tried (none, sub, up, average, paeth) and the smallest stream kept.
        byte[]? idat = null;
        for (var filter = 0; filter <= 4; filter++)
        {
            var z = Deflate(Filter(raw, stride, height, filter, bits));
            if (idat == null || z.Length < idat.Length)
            {
                idat = z;
            }
        }

        Png.Chunk(output, "IDAT", idat!);
        Png.Chunk(output, "IEND", []);
        return output.ToArray();
    }

    private static byte[] Deflate(byte[] data)
    {
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(data);
        }

        return compressed.ToArray();
    }

    // The rows with one PNG filter applied to all of them (raw holds filter byte 0 and the plain rows).
    private static byte[] Filter(byte[] raw, int stride, int height, int filter, int bits)
    {
        var output = new byte[raw.Length];
        var bpp = Math.Max(1, bits / 8);
        for (var y = 0; y < height; y++)
        {
            var row = y * (stride + 1);
            output[row] = (byte)filter;
            for (var x = 0; x < stride; x++)
            {
                int a = x >= bpp ? raw[row + 1 + x - bpp] : 0;
                int b = y > 0 ? raw[row - stride - 1 + 1 + x] : 0;
                int c = x >= bpp && y > 0 ? raw[row - stride - 1 + 1 + x - bpp] : 0;
                var predicted = filter switch
                {
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => 0,
                };
                output[row + 1 + x] = (byte)(raw[row + 1 + x] - predicted);
            }
        }

        return output;
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    // Premultiplied components: colour weighted by its alpha, and the alpha itself.
    private static (int R, int G, int B, int A) Pre(uint c)
    {
        var a = (int)(c & 0xFF);
        return ((int)(c >> 24) * a / 255, (int)(c >> 16 & 0xFF) * a / 255, (int)(c >> 8 & 0xFF) * a / 255, a);
    }

    private static int Nearest(uint[] palette, uint c)
    {
        var p = Pre(c);
        var best = 0;
        var bestDistance = long.MaxValue;
        for (var i = 0; i < palette.Length; i++)
        {
            var q = Pre(palette[i]);
            long dr = p.R - q.R, dg = p.G - q.G, db = p.B - q.B, da = p.A - q.A;
            var d = dr * dr * 3 + dg * dg * 4 + db * db * 2 + da * da * 3;
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }

        return best;
    }

    private static uint[] MedianCut(uint[] colours, Dictionary<uint, int> counts, int maxColours)
    {
        var boxes = new List<uint[]> { colours };
        while (boxes.Count < maxColours)
        {
            // Split the box with the widest spread, weighted by its pixels.
            var pick = -1;
            var pickScore = 0L;
            var pickChannel = 0;
            for (var b = 0; b < boxes.Count; b++)
            {
                if (boxes[b].Length < 2)
                {
                    continue;
                }

                var (channel, range) = WidestChannel(boxes[b]);
                var weight = boxes[b].Sum(c => (long)counts[c]);
                var score = range * (long)Math.Sqrt(weight);
                if (score > pickScore)
                {
                    pick = b;
                    pickScore = score;
                    pickChannel = channel;
                }
            }

            if (pick < 0)
            {
                break;
            }

            var box = boxes[pick].OrderBy(c => Channel(c, pickChannel)).ThenBy(c => c).ToArray();
            var total = box.Sum(c => (long)counts[c]);
            var half = 0L;
            var cut = 1;
            for (; cut < box.Length - 1; cut++)
            {
                half += counts[box[cut - 1]];
                if (half * 2 >= total)
                {
                    break;
                }
            }

            boxes[pick] = box[..cut];
            boxes.Add(box[cut..]);
        }

        return boxes.Select(b => Mean(b, counts)).Distinct().ToArray();
    }

    private static int Channel(uint c, int channel)
    {
        var p = Pre(c);
        return channel switch { 0 => p.R, 1 => p.G, 2 => p.B, _ => p.A };
    }

    private static (int Channel, int Range) WidestChannel(uint[] box)
    {
        var best = (0, -1);
        for (var ch = 0; ch < 4; ch++)
        {
            var min = int.MaxValue;
            var max = int.MinValue;
            foreach (var c in box)
            {
                var v = Channel(c, ch);
                min = Math.Min(min, v);
                max = Math.Max(max, v);
            }

            if (max - min > best.Item2)
            {
                best = (ch, max - min);
            }
        }

        return best;
    }

    // The box's weighted mean, back in straight alpha.
    private static uint Mean(uint[] box, Dictionary<uint, int> counts)
    {
        long r = 0, g = 0, b = 0, a = 0, n = 0;
        foreach (var c in box)
        {
            var p = Pre(c);
            var w = counts[c];
            r += p.R * w;
            g += p.G * w;
            b += p.B * w;
            a += p.A * w;
            n += w;
        }

        var alpha = (int)Math.Round((double)a / n);
        if (alpha == 0)
        {
            return 0;
        }

        byte Straight(long sum) => (byte)Math.Clamp(Math.Round(sum * 255.0 / a), 0, 255);
        return (uint)(Straight(r) << 24 | Straight(g) << 16 | Straight(b) << 8 | alpha);
    }
}
