using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vellmora.Engine.Storage;

/// <summary>
/// Reading back what the game stored, the same way in every store: the text must be UTF-8, the JSON
/// must parse with no member name repeated within an object, and a file that fails is set aside
/// instead of being written over. Any damage in the content comes out as a <see cref="JsonException"/>,
/// so a reader needs to catch only that and the file errors.
/// </summary>
public static class StoredFile
{
    /// <summary>How stored JSON is parsed: trailing commas are forgiven, a repeated member name is not.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The largest stored file read: 16 MiB.</summary>
    public const long MaxBytes = 16L * 1024 * 1024;

    /// <summary>
    /// Whether <paramref name="e"/>, thrown while a stored file was read or parsed, means the file is
    /// unreadable: any exception but running out of memory, so that a damaged file never stops the game.
    /// </summary>
    public static bool IsDamage(Exception e) => e is not OutOfMemoryException;

    private static ReadOnlySpan<byte> ByteOrderMark => [0xef, 0xbb, 0xbf];

    /// <summary>The whole file as text; a leading UTF-8 byte-order mark is skipped.</summary>
    /// <exception cref="JsonException">The file is not UTF-8 text.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    /// <exception cref="UnauthorizedAccessException">The file may not be read.</exception>
    public static string ReadText(string path)
    {
        // The largest store of a player who has played every level is a few hundred kilobytes: a file
        // far beyond that is damage, and reading it whole would only exhaust the memory.
        var length = new FileInfo(path).Length;
        if (length > MaxBytes)
        {
            throw new JsonException($"the file holds {length} bytes, more than the {MaxBytes} a stored record may hold");
        }

        var bytes = File.ReadAllBytes(path);
        var start = bytes.AsSpan().StartsWith(ByteOrderMark) ? ByteOrderMark.Length : 0;
        try
        {
            // Decoding with replacement characters would quietly change the text, and the next write
            // would make the change permanent; a file that is not UTF-8 counts as damaged instead.
            return StrictUtf8.GetString(bytes, start, bytes.Length - start);
        }
        catch (DecoderFallbackException e)
        {
            throw new JsonException("the file is not UTF-8 text", e);
        }
    }

    /// <summary>
    /// Parses <paramref name="text"/> as JSON; null for the JSON null. Every object of the answer has
    /// already been read through, so using the nodes cannot fail later.
    /// </summary>
    /// <exception cref="JsonException">The text is not JSON, or an object repeats a member name.</exception>
    public static JsonNode? ParseJson(string text)
    {
        try
        {
            var node = JsonNode.Parse(text, documentOptions: DocumentOptions);
            ReadThrough(node);
            return node;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            // Objects are filled on first use, and filling one that repeats a name throws
            // ArgumentException ("same key has already been added"): damaged text like any other.
            throw new JsonException(e.Message, e);
        }
    }

    /// <summary>
    /// Keeps a file that could not be read out of reach of the next write: renamed to "name.corrupt",
    /// or to a dated "name.{time}.corrupt" when that exists. With <paramref name="copy"/> (the caller
    /// still uses the file), or when it cannot be moved, it is copied there instead. Answers the path of
    /// the kept file, or null with the reason in <paramref name="failure"/>. Never throws.
    /// </summary>
    public static string? SetAside(string path, out string? failure, bool copy = false)
    {
        string? moveError = null;
        if (!copy)
        {
            try
            {
                var moved = AsideName(path);
                File.Move(path, moved, false);
                failure = null;
                return moved;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                moveError = e.Message;
            }
        }

        try
        {
            // A file that cannot be moved may still be copied; the copy is what counts.
            var copied = AsideName(path);
            File.Copy(path, copied, false);
            failure = null;
            return copied;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = moveError ?? e.Message;
            return null;
        }
    }

    /// <summary>"name.corrupt", or the first free dated name beside it.</summary>
    private static string AsideName(string path)
    {
        var aside = path + ".corrupt";
        if (!File.Exists(aside))
        {
            return aside;
        }

        var stamp = DateTime.UtcNow.ToString("yyyyMMddHHmmssfff", CultureInfo.InvariantCulture);
        aside = $"{path}.{stamp}.corrupt";
        for (var n = 2; File.Exists(aside); n++)
        {
            aside = $"{path}.{stamp}-{n}.corrupt";
        }

        return aside;
    }

    private static void ReadThrough(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, value) in obj)
                {
                    ReadThrough(value);
                }

                break;
            case JsonArray array:
                foreach (var item in array)
                {
                    ReadThrough(item);
                }

                break;
        }
    }
}
