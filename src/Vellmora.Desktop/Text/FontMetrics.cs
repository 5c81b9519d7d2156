using System.Buffers.Binary;

namespace Vellmora.Desktop.Text;

/// <summary>
/// The vertical metrics of an OpenType font, read from its head, hhea and OS/2 tables. raylib
/// sizes a font by ascender-to-descender height; the toolkit's font size is the em, so the
/// renderer needs these numbers to convert one into the other and to place the baseline.
/// </summary>
/// <param name="UnitsPerEm">Font units per em (head table).</param>
/// <param name="Ascender">Ascender in font units (hhea), which raylib measures from.</param>
/// <param name="Descender">Descender in font units (hhea), negative below the baseline.</param>
/// <param name="TypoAscender">Top of the em box in font units (OS/2).</param>
/// <param name="TypoDescender">Bottom of the em box in font units (OS/2).</param>
public sealed record FontMetrics(int UnitsPerEm, int Ascender, int Descender, int TypoAscender, int TypoDescender)
{
    /// <summary>raylib's size parameter that gives glyphs of one em at <paramref name="em"/> pixels.</summary>
    public float RaylibSizeForEm(float em) => em * (Ascender - Descender) / UnitsPerEm;

    /// <summary>
    /// Distance from the top of a text line (a line is 1.2 em tall in the toolkit) down to the
    /// top of raylib's glyph box, in em. The em box is centred in the line, so Latin and CJK
    /// texts both look centred.
    /// </summary>
    public float LineTopToGlyphTop
    {
        get
        {
            var emCentreAboveBaseline = (TypoAscender + TypoDescender) / 2f / UnitsPerEm;
            var baselineFromLineTop = 0.6f + emCentreAboveBaseline;
            return baselineFromLineTop - (float)Ascender / UnitsPerEm;
        }
    }

    /// <summary>Reads the metrics of an OpenType or TrueType file; null when the tables are missing.</summary>
    public static FontMetrics? Read(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (IOException)
        {
            return null;
        }
    }

    /// <summary>Reads the metrics from the bytes of a font file; null when they are not a single font.</summary>
    public static FontMetrics? Parse(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12)
        {
            return null;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        int head = -1, hhea = -1, os2 = -1;
        for (var i = 0; i < tables; i++)
        {
            var rec = 12 + i * 16;
            if (rec + 16 > data.Length)
            {
                return null;
            }

            var tag = System.Text.Encoding.ASCII.GetString(data.Slice(rec, 4));
            var offset = (int)BinaryPrimitives.ReadUInt32BigEndian(data[(rec + 8)..]);
            switch (tag)
            {
                case "head":
                    head = offset;
                    break;
                case "hhea":
                    hhea = offset;
                    break;
                case "OS/2":
                    os2 = offset;
                    break;
            }
        }

        if (head < 0 || hhea < 0 || head + 20 > data.Length || hhea + 8 > data.Length)
        {
            return null;
        }

        var upm = BinaryPrimitives.ReadUInt16BigEndian(data[(head + 18)..]);
        var asc = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 4)..]);
        var desc = BinaryPrimitives.ReadInt16BigEndian(data[(hhea + 6)..]);
        int typoAsc = asc, typoDesc = desc;
        if (os2 >= 0 && os2 + 72 <= data.Length)
        {
            typoAsc = BinaryPrimitives.ReadInt16BigEndian(data[(os2 + 68)..]);
            typoDesc = BinaryPrimitives.ReadInt16BigEndian(data[(os2 + 70)..]);
        }

        return upm == 0 || asc - desc <= 0 ? null : new FontMetrics(upm, asc, desc, typoAsc, typoDesc);
    }
}
