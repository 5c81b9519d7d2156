using Vellmora.Engine.Logging;

namespace Vellmora.Desktop.Logging;

/// <summary>
/// The console as a player reads it: the time of day, then the line; warnings and errors say so
/// in words (in colour on a terminal, unless NO_COLOR is set) and go to standard error, the rest to
/// standard output. The lines of a multi-line message after the first are indented under it.
/// </summary>
public sealed class ReadableConsoleSink : ILogSink
{
    private const string Yellow = "\u001b[33m", Red = "\u001b[31m", Plain = "\u001b[0m";
    private readonly object gate = new();
    private readonly TextWriter output;
    private readonly TextWriter errors;
    private readonly bool colour;
    private readonly Func<DateTime> now;

    /// <summary>Writes to the process's console.</summary>
    public ReadableConsoleSink()
        : this(Console.Out, Console.Error, !Console.IsErrorRedirected && Environment.GetEnvironmentVariable("NO_COLOR") is null or "", () => DateTime.Now)
    {
    }

    /// <summary>Writes to the given writers (tests).</summary>
    public ReadableConsoleSink(TextWriter output, TextWriter errors, bool colour, Func<DateTime> now)
    {
        this.output = output;
        this.errors = errors;
        this.colour = colour;
        this.now = now;
    }

    /// <inheritdoc/>
    public void Write(LogSeverity severity, string line)
    {
        var (word, paint) = severity switch
        {
            LogSeverity.Warning => ("warning: ", Yellow),
            LogSeverity.Error => ("error: ", Red),
            _ => (string.Empty, string.Empty),
        };
        var time = now().ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture);
        var text = line.TrimEnd('\r', '\n').Replace("\r\n", "\n", StringComparison.Ordinal).Replace("\n", "\n         ", StringComparison.Ordinal);
        var shown = colour && paint.Length > 0 ? $"{time} {paint}{word}{Plain}{text}" : $"{time} {word}{text}";
        lock (gate)
        {
            (severity == LogSeverity.Information ? output : errors).WriteLine(shown);
        }
    }
}
