/*
 * Turns sets of Track channels into interleaved 16-bit WAV files and reads such files back as
 * arrays of doubles. Write builds the whole file in one buffer, header first, then samples frame
 * by frame. Read instead walks the chunks, taking the channel count from the format chunk before
 * it splits the data chunk.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vellmora.SoundGen;

/// <summary>Writes 16-bit PCM WAV files.</summary>
internal static class WavFile
{
    public static void Write(string path, params Track[] channels)
    {
        // The first channel sets the frame count: a longer one is cut there, a shorter one throws
        // when indexed past its end.
        var frames = channels[0].Length;
        var ch = channels.Length;
        var dataBytes = frames * ch * 2;
        var bytes = new byte[44 + dataBytes];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(s);
        // The RIFF size leaves out its own 8-byte chunk header, hence 36 rather than 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)ch);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], Track.Rate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], Track.Rate * ch * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(ch * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], dataBytes);
        var pos = 44;
        for (var i = 0; i < frames; i++)
        {
            foreach (var c in channels)
            {
                // Clamping comes before the cast so that loud mixes flatten instead of
                // overflowing: 1.5 becomes 32767.
                var v = (short)Math.Round(Math.Clamp(c.Data[i], -1, 1) * 32767);
                BinaryPrimitives.WriteInt16LittleEndian(s[pos..], v);
                pos += 2;
            }
        }

        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Reads a 16-bit PCM WAV back into channels of samples (for the checks of the written files).</summary>
    public static double[][] Read(string path)
    {
        var b = File.ReadAllBytes(path);
        var pos = 12;
        var channels = 1;
        while (pos + 8 <= b.Length)
        {
            var id = Encoding.ASCII.GetString(b, pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id == "fmt ")
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
            }
            else if (id == "data")
            {
                // Limits a declared size that runs past the file's end to the bytes present.
                size = Math.Min(size, b.Length - pos - 8);
                var frames = size / (2 * channels);
                var result = Enumerable.Range(0, channels).Select(_ => new double[frames]).ToArray();
                for (var i = 0; i < frames; i++)
                {
                    for (var c = 0; c < channels; c++)
                    {
                        // In stereo, frame 3 of channel 1 is sample 7, 14 bytes into the data.
                        result[c][i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8 + (i * channels + c) * 2)) / 32768.0;
                    }
                }

                return result;
            }

            // Chunks are padded to even length, so a size of 5 advances 14 bytes.
            pos += 8 + size + (size & 1);
        }

        throw new InvalidDataException($"{path} has no data chunk");
    }
}
