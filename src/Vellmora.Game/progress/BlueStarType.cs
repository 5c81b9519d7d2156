namespace VellmoraGame;

/// <summary>What the last reset of the blue stars counted for.</summary>
public enum BlueStarType
{
    /// <summary>None.</summary>
    none = 0,

    /// <summary>The personal ranking period.</summary>
    personalRank = 1,

    /// <summary>The day of the Sunday daily task.</summary>
    dailyTask = 2,
}
