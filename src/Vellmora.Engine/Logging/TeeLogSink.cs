namespace Vellmora.Engine.Logging;

/// <summary>Sends each line to several sinks; one failing sink does not stop the others.</summary>
public sealed class TeeLogSink(params ILogSink[] sinks) : ILogSink
{
    public void Write(LogSeverity severity, string line)
    {
        foreach (var s in sinks)
        {
            try
            {
                s.Write(severity, line);
            }
            catch
            {
                // keep going: the other sinks still deserve the line
            }
        }
    }
}
