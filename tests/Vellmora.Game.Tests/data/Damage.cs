using System.Text;

namespace Vellmora.Game.Tests.Data;

/// <summary>
/// Stored files as a crash, a full disk or a hand edit can leave them. Each kind is damage for every
/// record the game keeps in a file, whatever its fields: none of them is a bare text or an array.
/// </summary>
internal static class Damage
{
    public static readonly (string Kind, byte[] Bytes)[] OfAnyRecord =
    [
        ("repeated member name", Utf8("{\"coin\": 1, \"coin\": 2}")),
        ("repeated member name in an unknown member", Utf8("{\"more\": [{\"a\": 1, \"a\": 2}]}")),
        ("truncated inside a character", Utf8("{\"title\": \"每")[..^1]),
        ("truncated", Utf8("{\"coin\": 1, ")),
        ("top level is an array", Utf8("[1, 2]")),
        ("top level is a text", Utf8("\"coin\"")),
        ("empty file", []),
        ("binary garbage", [0x00, 0x9c, 0xff, 0x13, 0x7b, 0x22, 0xc3, 0x00]),
        ("invalid UTF-8 inside a text", [.. Utf8("{\"title\": \""), 0xff, 0xfe, .. Utf8("\"}")]),
    ];

    /// <summary><see cref="OfAnyRecord"/> followed by <paramref name="more"/>, given as texts, for a theory.</summary>
    public static TheoryData<string, byte[]> Table(params string[] more)
    {
        var table = new TheoryData<string, byte[]>();
        foreach (var (kind, bytes) in OfAnyRecord)
        {
            table.Add(kind, bytes);
        }

        foreach (var text in more)
        {
            table.Add(text, Utf8(text));
        }

        return table;
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
