namespace GameData;

/// <summary>The level clock, in tenths of a second.</summary>
public static class GamePlayConfig
{
    /// <summary>The clock of a level: 300 s.</summary>
    public const int time = 3000;

    /// <summary>Added for every vanished set after the first.</summary>
    public const int RemoveAddTime = 80;

    public const int TimeOutAddTime = 80;

    /// <summary>Clock left for one, two and three stars.</summary>
    public static readonly IReadOnlyList<int> GameTimeSteps = [500, 1450, 2400];
}
