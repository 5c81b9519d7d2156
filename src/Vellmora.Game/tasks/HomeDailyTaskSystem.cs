using GameUtils;

namespace VellmoraGame;

/// <summary>The countdown text of a running daily task, and the answers the blue-star rules ask of it. Created on first use.</summary>
public sealed class HomeDailyTaskSystem
{
    private static HomeDailyTaskSystem? instance;

    private HomeDailyTaskSystem()
    {
    }

    /// <summary>The single service, created on first use.</summary>
    public static HomeDailyTaskSystem Instance => instance ??= new HomeDailyTaskSystem();

    /// <summary>The time left until local midnight, as text.</summary>
    public string GetDailyTaskTimeCountString() => TimeUtils.GetTheRestOfTheTimeForTodayWithString();

    /// <summary>Whether a daily blue-star task is open; there is none.</summary>
    public bool CheckOpen() => false;

    /// <summary>Whether the daily blue-star task is complete; there is none.</summary>
    public bool CheckComplete() => false;

    /// <summary>Forgets the service; for tests.</summary>
    internal static void ResetForTests() => instance = null;
}
