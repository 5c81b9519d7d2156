using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Logging;

/// <summary>
/// Where the desktop program's log lines go: every line to the log file in the data folder; to the
/// console only what a player needs, so not the game's trace lines (its step-by-step notes, the
/// sound table) nor the lines the program marks as the file's alone (raylib's and ALSA's own
/// messages). Any thread.
/// </summary>
public sealed class DesktopLogSink(ILogSink console, ILogSink? file) : ILogSink
{
    // Every trace line of the game carries this before its message (after the game's tag, when it has one).
    private const string TraceMark = "tag:trace!! ";

    /// <summary>Whether a line belongs in the log file only.</summary>
    public static bool IsFileOnly(string line) => line.Contains(TraceMark, StringComparison.Ordinal);

    /// <summary>
    /// Writes a line to the log file only, when the log goes through a <see cref="DesktopLogSink"/>;
    /// otherwise the line is dropped (it was never for the console).
    /// </summary>
    public static void ToFile(LogSeverity severity, string line)
    {
        if (Log.Sink is DesktopLogSink sink)
        {
            sink.WriteToFile(severity, line);
        }
    }

    /// <inheritdoc/>
    public void Write(LogSeverity severity, string line)
    {
        WriteToFile(severity, line);
        if (!IsFileOnly(line))
        {
            Guard(() => console.Write(severity, line));
        }
    }

    /// <summary>Writes a line to the log file only.</summary>
    public void WriteToFile(LogSeverity severity, string line)
    {
        if (file != null)
        {
            Guard(() => file.Write(severity, line));
        }
    }

    private static void Guard(Action write)
    {
        try
        {
            write();
        }
        catch
        {
            // One failing sink must not keep the line from the other.
        }
    }
}
