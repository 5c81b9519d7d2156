/*
 * Checks the 8-byte signature and takes the size from fixed offsets in the first 24 bytes, giving
 * null for short, non-PNG or unreadable files.
 */
using System.Buffers.Binary;

namespace Vellmora.Engine.Resources;

/// <summary>Reads a PNG's size from its IHDR chunk without decoding the picture.</summary>
public static class PngHeader
{
    private static ReadOnlySpan<byte> Signature => new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };

    public static (int Width, int Height)? ReadSize(string file)
    {
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var stream = File.OpenRead(file);
            if (stream.Read(head) < 24 || !head[..8].SequenceEqual(Signature))
            {
                return null;
            }

            // Width and height are big-endian at offsets 16 and 20: bytes 0, 0, 1, 0 give 256.
            return (BinaryPrimitives.ReadInt32BigEndian(head[16..20]), BinaryPrimitives.ReadInt32BigEndian(head[20..24]));
        }
        catch (IOException)
        {
            return null;
        }
    }
}
