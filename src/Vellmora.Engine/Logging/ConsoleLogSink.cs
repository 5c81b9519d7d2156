/*
 * Stamps each line with local time and a severity tag, under a lock so that threads sharing one
 * sink take turns.
 */
namespace Vellmora.Engine.Logging;

/// <summary>Writes lines to standard output (information) or standard error (warnings, errors).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    private readonly object gate = new();

    public void Write(LogSeverity severity, string line)
    {
        lock (gate)
        {
            var writer = severity == LogSeverity.Information ? Console.Out : Console.Error;
            writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {Prefix(severity)} {line}");
        }
    }

    /// <summary>
    /// FileLogSink uses these tags too; an unlisted severity gets "[I]".
    /// </summary>
    internal static string Prefix(LogSeverity severity) => severity switch
    {
        LogSeverity.Warning => "[W]",
        LogSeverity.Error => "[E]",
        _ => "[I]",
    };
}
