/*
 * Keeps one append stream open from construction until Dispose, and writes each line with a
 * timestamp and severity tag. Write checks the size after each line and calls Roll, which closes
 * the stream, renames the files and reopens a fresh one through Open. One lock covers Write and
 * Dispose, so Roll runs with it already held.
 */
using System.Text;

namespace Vellmora.Engine.Logging;

/// <summary>
/// Appends lines to a log file in the data folder. When the file grows past
/// <see cref="MaxBytes"/> it is rolled to "name.1" (older rolls shift up to <see cref="Keep"/>).
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long MaxBytes = 4 * 1024 * 1024;
    public const int Keep = 3;

    private readonly object gate = new();
    private readonly string path;
    private StreamWriter? writer;

    public FileLogSink(string path)
    {
        this.path = path;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Open();
    }

    public string FilePath => path;

    public void Write(LogSeverity severity, string line)
    {
        lock (gate)
        {
            // After Dispose the writer is null and late lines are dropped silently.
            if (writer == null)
            {
                return;
            }

            writer.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {ConsoleLogSink.Prefix(severity)} {line}");
            // Flushing first makes the stream length below include this line, which therefore
            // stays in the old file even when it crosses the limit.
            writer.Flush();
            if (writer.BaseStream.Length > MaxBytes)
            {
                Roll();
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            writer?.Dispose();
            writer = null;
        }
    }

    private void Open()
    {
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        writer = new StreamWriter(stream, new UTF8Encoding(false));
    }

    private void Roll()
    {
        writer?.Dispose();
        // Goes from oldest to newest so no roll is overwritten before it has moved: with Keep 3,
        // .2 replaces .3, then .1 becomes .2.
        for (var i = Keep - 1; i >= 1; i--)
        {
            var from = $"{path}.{i}";
            if (File.Exists(from))
            {
                File.Move(from, $"{path}.{i + 1}", true);
            }
        }

        File.Move(path, $"{path}.1", true);
        Open();
    }
}
