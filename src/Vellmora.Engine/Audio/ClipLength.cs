using System.Buffers.Binary;
using System.Text;

namespace Vellmora.Engine.Audio;

/// <summary>Measures WAV and Ogg Vorbis files without decoding them, so that clip timing works without a sound device.</summary>
public static class ClipLength
{
    /// <summary>Length in seconds, or null when the file is neither a readable WAV nor Ogg Vorbis.</summary>
    public static float? Measure(byte[] data)
    {
        if (data.Length >= 12 && Encoding.ASCII.GetString(data, 0, 4) == "RIFF" && Encoding.ASCII.GetString(data, 8, 4) == "WAVE")
        {
            return Wav(data);
        }

        if (data.Length >= 4 && Encoding.ASCII.GetString(data, 0, 4) == "OggS")
        {
            return Ogg(data);
        }

        return null;
    }

    private static float? Wav(byte[] data)
    {
        var pos = 12;
        int byteRate = 0;
        while (pos + 8 <= data.Length)
        {
            var id = Encoding.ASCII.GetString(data, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 4, 4));
            if (size < 0)
            {
                return null;
            }

            if (id == "fmt " && pos + 16 <= data.Length && size >= 16)
            {
                byteRate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(pos + 16, 4));
            }
            else if (id == "data")
            {
                if (byteRate <= 0)
                {
                    return null;
                }

                var bytes = Math.Min(size, data.Length - pos - 8);
                return (float)bytes / byteRate;
            }

            pos += 8 + size + (size & 1);
        }

        return null;
    }

    private static float? Ogg(byte[] data)
    {
        // Sample rate from the Vorbis identification header in the first page.
        var ident = IndexOf(data, "\u0001vorbis"u8, 0);
        if (ident < 0 || ident + 16 > data.Length)
        {
            return null;
        }

        var rate = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(ident + 12, 4));
        if (rate <= 0)
        {
            return null;
        }

        // Total samples = granule position of the last page.
        long granule = -1;
        for (var i = data.Length - 14; i >= 0; i--)
        {
            if (data[i] == 'O' && data[i + 1] == 'g' && data[i + 2] == 'g' && data[i + 3] == 'S')
            {
                granule = BinaryPrimitives.ReadInt64LittleEndian(data.AsSpan(i + 6, 8));
                break;
            }
        }

        return granule > 0 ? (float)((double)granule / rate) : null;
    }

    private static int IndexOf(byte[] data, ReadOnlySpan<byte> needle, int from)
    {
        var idx = data.AsSpan(from).IndexOf(needle);
        return idx < 0 ? -1 : idx + from;
    }
}
