namespace Vellmora.Engine.Logging;

/// <summary>
/// The platform log: one process-wide sink that every layer writes through. The desktop
/// program installs console + file; tests install a memory sink to read lines back.
/// </summary>
public static class Log
{
    private static volatile ILogSink sink = new ConsoleLogSink();

    /// <summary>The sink lines currently go to.</summary>
    public static ILogSink Sink
    {
        get => sink;
        set => sink = value ?? throw new ArgumentNullException(nameof(value));
    }

    public static void Info(string line) => Write(LogSeverity.Information, line);

    public static void Warn(string line) => Write(LogSeverity.Warning, line);

    public static void Error(string line) => Write(LogSeverity.Error, line);

    /// <summary>Writes a line; a failing sink never fails the caller.</summary>
    public static void Write(LogSeverity severity, string line)
    {
        try
        {
            sink.Write(severity, line);
        }
        catch
        {
            // Logging must never take the game down with it.
        }
    }
}
