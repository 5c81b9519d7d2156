/*
 * Collects the codepoints that a font file maps to a glyph other than 0. Read finds the cmap table
 * through FindTable, ranks its subtables, and expands the best one, either as format 12 groups or
 * as format 4 segments. U16 and U32 decode big-endian values and answer 0 past the end of the
 * data, so a count that is cut off reads as zero and its loop does not run.
 */
using System.Buffers.Binary;

namespace Vellmora.Desktop.Text;

/// <summary>
/// The characters an OpenType font has glyphs for, read from its cmap table (formats 4 and 12).
/// Used to tell which listed characters a subset lacks.
/// </summary>
public static class FontCoverage
{
    /// <summary>The codepoints mapped to a real glyph; empty when the file has no readable cmap.</summary>
    public static HashSet<int> Read(ReadOnlySpan<byte> font)
    {
        var result = new HashSet<int>();
        var cmap = FindTable(font, "cmap");
        if (cmap < 0 || cmap + 4 > font.Length)
        {
            return result;
        }

        var count = U16(font, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            // An encoding record has 8 bytes: platform, encoding, and a 32-bit offset counted from
            // the start of cmap, not of the file.
            var rec = cmap + 4 + i * 8;
            if (rec + 8 > font.Length)
            {
                break;
            }

            var platform = U16(font, rec);
            var encoding = U16(font, rec + 2);
            var offset = cmap + (int)U32(font, rec + 4);
            if (offset + 2 > font.Length)
            {
                continue;
            }

            var format = U16(font, offset);

            // Full-range tables beat BMP-only ones; the variation-sequence table (format 14) is no map.
            var rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 2,
                (4, 3, 1) or (4, 0, _) => 1,
                _ => 0,
            };
            // The strict comparison keeps the first of equally ranked subtables and never takes
            // rank 0, so best stays -1 when nothing usable is listed.
            if (rank > bestRank)
            {
                (best, bestRank) = (offset, rank);
            }
        }

        if (best < 0)
        {
            return result;
        }

        if (U16(font, best) == 12)
        {
            var groups = U32(font, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + g * 12;
                if (at + 12 > font.Length)
                {
                    break;
                }

                uint start = U32(font, at), end = U32(font, at + 4), glyph = U32(font, at + 8);
                // The Unicode limit also ends the loop when end is the largest uint, where c <=
                // end alone would hold forever.
                for (var c = start; c <= end && c <= 0x10FFFF; c++)
                {
                    // Glyph 0 is the missing glyph: a group starting at 0x20 with glyph 0 drops
                    // 0x20 but keeps 0x21 as glyph 1.
                    if (glyph + (c - start) != 0)
                    {
                        result.Add((int)c);
                    }
                }
            }

            return result;
        }

        // Format 4 stores the segment count doubled, followed by parallel arrays of 16-bit values,
        // with a padding word after the ends. For three segments the ends, starts, deltas and
        // ranges lie at best + 14, 22, 28 and 34.
        var segments = U16(font, best + 6) / 2;
        var ends = best + 14;
        var starts = ends + segments * 2 + 2;
        var deltas = starts + segments * 2;
        var ranges = deltas + segments * 2;
        for (var s = 0; s < segments; s++)
        {
            int start = U16(font, starts + s * 2), end = U16(font, ends + s * 2);
            var delta = (short)U16(font, deltas + s * 2);
            var rangeAt = ranges + s * 2;
            int range = U16(font, rangeAt);
            // 0xFFFF belongs to the closing segment the format requires and is not a character.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from the position of its own word, so rangeAt is
                    // part of the address.
                    var at = rangeAt + range + (c - start) * 2;
                    glyph = at + 2 <= font.Length ? U16(font, at) : 0;
                    // A zero here means no glyph; adding the delta to it would make a missing
                    // character look present.
                    if (glyph != 0)
                    {
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    result.Add(c);
                }
            }
        }

        return result;
    }

    /// <summary>Offset of a table in a single-font file, or -1.</summary>
    internal static int FindTable(ReadOnlySpan<byte> font, string tag)
    {
        if (font.Length < 12)
        {
            return -1;
        }

        var tables = U16(font, 4);
        for (var i = 0; i < tables; i++)
        {
            // Table records of 16 bytes follow the 12-byte header; the offset at byte 8 of a
            // record counts from the start of the file.
            var rec = 12 + i * 16;
            if (rec + 16 > font.Length)
            {
                return -1;
            }

            if (font[rec] == tag[0] && font[rec + 1] == tag[1] && font[rec + 2] == tag[2] && font[rec + 3] == tag[3])
            {
                return (int)U32(font, rec + 8);
            }
        }

        return -1;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => at + 2 <= d.Length ? BinaryPrimitives.ReadUInt16BigEndian(d[at..]) : 0;

    private static uint U32(ReadOnlySpan<byte> d, int at) => at + 4 <= d.Length ? BinaryPrimitives.ReadUInt32BigEndian(d[at..]) : 0;
}
