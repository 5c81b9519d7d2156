namespace GameUtils;

/// <summary>How much <see cref="LogUtils"/> lets through: every level at or above the chosen one is written.</summary>
public enum LOG_LEVEL
{
    /// <summary>Trace, warn and error lines are written.</summary>
    all = 0,

    /// <summary>Warn and error lines are written.</summary>
    warn = 1,

    /// <summary>Only error lines are written.</summary>
    error = 2,

    /// <summary>Nothing is written.</summary>
    DontAllow = 3,
}
