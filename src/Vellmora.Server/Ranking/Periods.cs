namespace Vellmora.Server.Ranking;

/// <summary>Which ranking period and limited-task window a moment falls in.</summary>
internal sealed class Periods(RankingOptions ranking, LimitedTaskOptions limited)
{
    /// <summary>
    /// Index of the ranking period running at <paramref name="unixSeconds"/>; -1 before the first
    /// period starts.
    /// </summary>
    public long RankPeriodAt(long unixSeconds) =>
        unixSeconds < ranking.Start ? -1 : (unixSeconds - ranking.Start) / ranking.PeriodSeconds;

    /// <summary>Unix seconds at which ranking period <paramref name="period"/> starts.</summary>
    public long RankPeriodStart(long period) => ranking.Start + period * ranking.PeriodSeconds;

    /// <summary>Unix seconds at which ranking period <paramref name="period"/> ends (exclusive).</summary>
    public long RankPeriodEnd(long period) => RankPeriodStart(period) + ranking.PeriodSeconds;

    /// <summary>
    /// Start of the limited-task window that is open at <paramref name="unixSeconds"/> or, between
    /// windows, of the one that last closed; before the first window, the first window's start.
    /// </summary>
    public long LimitedWindowStart(long unixSeconds)
    {
        if (unixSeconds < limited.Start)
        {
            return limited.Start;
        }

        return limited.Start + (unixSeconds - limited.Start) / limited.CycleSeconds * limited.CycleSeconds;
    }
}
