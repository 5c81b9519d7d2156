namespace Vellmora.Engine.Logging;

/// <summary>Receives finished log lines. Implementations must accept lines from any thread.</summary>
public interface ILogSink
{
    void Write(LogSeverity severity, string line);
}
