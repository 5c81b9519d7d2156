namespace Vellmora.Engine.Logging;

/// <summary>How serious a log line is.</summary>
public enum LogSeverity
{
    Information,
    Warning,
    Error,
}
