using System.Globalization;
using Vellmora.Engine.Logging;
using PlatformLog = Vellmora.Engine.Logging.Log;

namespace GameUtils;

/// <summary>
/// The game's levelled log lines. Every line carries the game's tag and the level word,
/// "Quendrel->tag:warn!! message", and goes to the platform log with the matching severity.
/// </summary>
public static class LogUtils
{
    /// <summary>The tag at the head of every line.</summary>
    public const string TAG = "Quendrel";

    // Platform callbacks (ads, HTTP) log from their own threads, so the level is read fresh there.
    private static volatile LOG_LEVEL level = LOG_LEVEL.all;

    /// <summary>The lowest level that is written; <see cref="LOG_LEVEL.all"/> unless changed.</summary>
    public static LOG_LEVEL Level => level;

    /// <summary>Writes a trace line at information severity; "{0}" in <paramref name="log"/> takes the first argument, and so on.</summary>
    public static void Trace(string log, params object?[]? param)
    {
        if (level <= LOG_LEVEL.all)
        {
            Write(LogSeverity.Information, "trace", log, param, fill: true);
        }
    }

    /// <summary>Writes a warn line at warning severity, filled like <see cref="Trace"/>.</summary>
    public static void Warn(string log, params object?[]? param)
    {
        if (level < LOG_LEVEL.error)
        {
            Write(LogSeverity.Warning, "warn", log, param, fill: true);
        }
    }

    /// <summary>Writes an error line at error severity, filled like <see cref="Trace"/>.</summary>
    public static void Error(string log, params object?[]? param)
    {
        if (level < LOG_LEVEL.DontAllow)
        {
            Write(LogSeverity.Error, "error", log, param, fill: true);
        }
    }

    /// <summary>Writes <paramref name="log"/> as it stands (braces included) at information severity.</summary>
    public static void Log(string log)
    {
        if (level <= LOG_LEVEL.all)
        {
            Write(LogSeverity.Information, "Log", log, null, fill: false);
        }
    }

    /// <summary>Sets the lowest level that is written.</summary>
    public static void SetLogLevel(LOG_LEVEL logLevel) => level = logLevel;

    /// <summary>Stops all lines.</summary>
    public static void CloseLog() => level = LOG_LEVEL.DontAllow;

    /// <summary>Back to the start-up level, for tests.</summary>
    internal static void ResetForTests() => level = LOG_LEVEL.all;

    private static void Write(LogSeverity severity, string word, string? log, object?[]? param, bool fill)
    {
        // The message goes in verbatim first; only then is the whole line filled with the arguments.
        var line = TAG + "->tag:" + word + "!! " + log;
        if (fill)
        {
            try
            {
                line = string.Format(CultureInfo.InvariantCulture, line, param ?? []);
            }
            catch (FormatException)
            {
                // A message whose braces do not match its arguments still deserves to be seen;
                // logging must never fail the caller.
            }
        }

        PlatformLog.Write(severity, line);
    }
}
