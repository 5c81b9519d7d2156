using System.Text;

namespace Vellmora.Engine.Storage;

/// <summary>Whole-file writes that never leave a half-written file behind.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Whether each write is flushed to the disk before the rename (the default). Tools that write
    /// throw-away data thousands of times a second (the level lab) turn it off: the file is still
    /// replaced whole, it just may not survive a power cut. The game never turns it off.
    /// </summary>
    public static bool Durable { get; set; } = true;

    /// <summary>Writes to a temporary file beside the target, flushes it to disk when <see cref="Durable"/>, then renames it over the target.</summary>
    public static void WriteAllText(string path, string text)
    {
        var dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!;
        Directory.CreateDirectory(dir);
        var temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            var bytes = new UTF8Encoding(false).GetBytes(text);
            stream.Write(bytes, 0, bytes.Length);
            stream.Flush(Durable);
        }

        File.Move(temp, path, true);
    }
}
