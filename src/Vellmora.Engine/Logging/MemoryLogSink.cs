/*
 * Collects lines in a list under a lock, and readers work on copies of it.
 */
namespace Vellmora.Engine.Logging;

/// <summary>Keeps lines in memory, for tests and the headless host.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly object gate = new();
    private readonly List<(LogSeverity Severity, string Line)> lines = new();

    public void Write(LogSeverity severity, string line)
    {
        lock (gate)
        {
            lines.Add((severity, line));
        }
    }

    public IReadOnlyList<(LogSeverity Severity, string Line)> Lines
    {
        get
        {
            lock (gate)
            {
                // The copy lets a caller enumerate while other threads keep writing; it does not
                // show later lines.
                return lines.ToArray();
            }
        }
    }

    /// <summary>
    /// Searches a snapshot outside the lock, case-sensitively and without regard to severity.
    /// </summary>
    public bool Contains(string fragment) => Lines.Any(l => l.Line.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
