using System.Buffers.Binary;
using System.Text;

namespace Vellmora.Desktop.Window;

/// <summary>
/// Reads the full symbol table (".symtab") of a 64-bit little-endian ELF shared library. raylib's
/// Linux build links GLFW in without exporting it, but the library is not stripped: the table
/// still says where each GLFW function lies inside the file.
/// </summary>
public static class ElfSymbols
{
    private const int SectionSymbolTable = 2;
    private const int SymbolEntrySize = 24;
    private const int SymbolTypeFunction = 2;

    /// <summary>A function's place in the file: its address relative to the load base, and its size in bytes.</summary>
    public readonly record struct Symbol(ulong Value, ulong Size);

    /// <summary>
    /// The functions among <paramref name="names"/> that the file's symbol table lists (defined, with a
    /// size). Answers null when the file is not a 64-bit little-endian ELF file or has no symbol table.
    /// </summary>
    public static IReadOnlyDictionary<string, Symbol>? ReadFunctions(string path, IEnumerable<string> names)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }

        return ReadFunctions(file, names);
    }

    /// <summary>The same as <see cref="ReadFunctions(string, IEnumerable{string})"/> for the file's bytes.</summary>
    public static IReadOnlyDictionary<string, Symbol>? ReadFunctions(ReadOnlySpan<byte> file, IEnumerable<string> names)
    {
        // ELF magic, 64-bit class, little-endian data.
        if (file.Length < 64 || file[0] != 0x7F || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2 || file[5] != 1)
        {
            return null;
        }

        var sectionsAt = U64(file, 0x28);
        var sectionSize = U16(file, 0x3A);
        var sectionCount = U16(file, 0x3C);
        if (sectionSize < 64 || sectionsAt == 0 || sectionsAt + (ulong)sectionSize * sectionCount > (ulong)file.Length)
        {
            return null;
        }

        var wanted = new HashSet<string>(names, StringComparer.Ordinal);
        var found = new Dictionary<string, Symbol>(StringComparer.Ordinal);
        for (var s = 0; s < sectionCount; s++)
        {
            var header = (int)sectionsAt + s * sectionSize;
            if (U32(file, header + 4) != SectionSymbolTable)
            {
                continue;
            }

            var tableAt = U64(file, header + 0x18);
            var tableSize = U64(file, header + 0x20);
            var link = U32(file, header + 0x28);
            if (link >= sectionCount || tableAt + tableSize > (ulong)file.Length)
            {
                return null;
            }

            var stringsHeader = (int)sectionsAt + (int)link * sectionSize;
            var stringsAt = U64(file, stringsHeader + 0x18);
            var stringsSize = U64(file, stringsHeader + 0x20);
            if (stringsAt + stringsSize > (ulong)file.Length)
            {
                return null;
            }

            var strings = file.Slice((int)stringsAt, (int)stringsSize);
            for (var at = (int)tableAt; at + SymbolEntrySize <= (int)(tableAt + tableSize); at += SymbolEntrySize)
            {
                var nameAt = U32(file, at);
                var type = file[at + 4] & 0xF;
                var sectionIndex = U16(file, at + 6);
                var value = U64(file, at + 8);
                var size = U64(file, at + 16);
                if (type != SymbolTypeFunction || sectionIndex == 0 || size == 0 || nameAt >= strings.Length)
                {
                    continue;
                }

                var rest = strings[(int)nameAt..];
                var end = rest.IndexOf((byte)0);
                var name = Encoding.ASCII.GetString(end < 0 ? rest : rest[..end]);
                if (wanted.Contains(name))
                {
                    found[name] = new Symbol(value, size);
                }
            }

            return found;
        }

        return null;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);

    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
