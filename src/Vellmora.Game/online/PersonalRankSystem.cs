using System.Text.Json;
using System.Text.Json.Nodes;
using Common;
using GameData;
using GameOnline;
using GameUtils;

namespace GameRank;

/// <summary>
/// The rules of the personal ranking that are not screens: the reward bands, what happens when a
/// period ends and what a granted claim gives. The server ranks; the game shows and grants.
/// </summary>
public sealed class PersonalRankSystem
{
    /// <summary>Ranks up to this one see the final table when a period ends.</summary>
    public const int FinalTableRanks = 100;

    /// <summary>Ranks up to this one earn a reward.</summary>
    public const int RewardedRanks = 10;

    private static PersonalRankSystem? instance;

    private PersonalRankSystem()
    {
    }

    /// <summary>The single service, created on first use.</summary>
    public static PersonalRankSystem Instance => instance ??= new PersonalRankSystem();

    /// <summary>Whether the ranking's blue-star window is open; it never is (blue stars follow the period alone).</summary>
    public bool CheckOpen() => false;

    /// <summary>The entry of the reward table for a rank: 0, 1, 2 for ranks 1 to 3, 3 for ranks 4 to 10, else -1.</summary>
    public static int BandOf(int rank) => rank switch
    {
        >= 1 and <= 3 => rank - 1,
        >= 4 and <= RewardedRanks => 3,
        _ => -1,
    };

    /// <summary>
    /// The reward count of entry <paramref name="entry"/> of the configuration's reward table: the
    /// count of the first [item id, count] pair of the JSON text in element 1. 0 when the table does
    /// not hold it, so that nothing is read past its end.
    /// </summary>
    public static int RewardCount(int entry)
    {
        var table = UserData.Config.rank_reward_list;
        if (entry < 0 || entry >= table.Count || table[entry] is not { Count: >= 2 } band)
        {
            return 0;
        }

        try
        {
            // Element 1 is normally a JSON text; an array sent as it is serves as well.
            var pairs = band[1] is JsonValue text && text.TryGetValue<string>(out var json) ? JsonNode.Parse(json) : band[1];
            return pairs is JsonArray { Count: > 0 } list && list[0] is JsonArray { Count: >= 2 } pair
                   && pair[1] is JsonValue count && count.TryGetValue<int>(out var value)
                ? value
                : 0;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            LogUtils.Warn("ranking reward entry {0} could not be read: {1}", entry, e.Message);
            return 0;
        }
    }

    /// <summary>
    /// The end of a period (the home page's tick saw the countdown reach 0). Clears the blue stars of
    /// every level; then a player without a rank or worse than 100 waits for the next configuration,
    /// which is asked for now, while ranks 1 to 100 get the final table (ranks 1 to 10 with a reward
    /// waiting). Returns true when the final table is to be shown.
    /// </summary>
    public bool OnPeriodEnd()
    {
        ClearBlueStars();
        var rank = UserData.rank;
        if (rank < 1 || rank > FinalTableRanks)
        {
            UserData.RankComplete = false;
            HttpHelp.getConfig();
            return false;
        }

        if (rank <= RewardedRanks)
        {
            UserData.data.is_get_rank = 1;
            DataToJson.SaveUserJson();
        }

        UserData.RankComplete = true;
        return true;
    }

    /// <summary>
    /// Applies the reply of "getRankReward" (main thread). Only "code" 200 counts: the reward stops
    /// waiting, "领取成功" is logged, ranks 1 to 3 get coins (with "GameCoins"), ranks 4 to 10 undo
    /// items, and "ReFreshRank3" is emitted. Returns whether the claim was granted.
    /// </summary>
    public bool ApplyClaimReply(string? reply)
    {
        if (!ServerReply.IsOk(reply, out _))
        {
            return false;
        }

        UserData.data.is_get_rank = 0;
        DataToJson.SaveUserJson();
        LogUtils.Log("领取成功");
        var rank = UserData.rank;
        var band = BandOf(rank);
        if (band >= 0 && UserData.Config.rank_reward_list.Count > 0)
        {
            var count = RewardCount(band);
            if (band < 3)
            {
                GameDataSync.Progress.AddCoins(count);
                EventSystem.Instance.Emit(EventType.GameCoins);
            }
            else
            {
                GameDataSync.Progress.AddUndo(count);
            }
        }

        EventSystem.Instance.Emit(EventType.ReFreshRank3);
        return true;
    }

    /// <summary>
    /// Asks the server to record the claim and applies its reply on the main thread;
    /// <paramref name="done"/> (main thread) learns whether a reply came and whether it granted the reward.
    /// </summary>
    public void Claim(Action<bool, bool>? done = null) => _ = ClaimAsync(done);

    /// <summary>The claim of <see cref="Claim"/>, for callers that want to know when its reply was handled.</summary>
    internal Task ClaimAsync(Action<bool, bool>? done) =>
        HttpHelp.GetAsync("getRankReward").ContinueWith(t =>
        {
            var reply = t.Result;
            MainThread.Run(() =>
            {
                var granted = reply != null && ApplyClaimReply(reply);
                done?.Invoke(reply != null, granted);
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

    /// <summary>Sets every level's blue stars back to 0 (the end of a period, or a reward found waiting).</summary>
    public static void ClearBlueStars()
    {
        var live = GameDataSync.Progress;
        var current = live.CurrentLevel;
        for (var level = 1; level <= current; level++)
        {
            var grade = live.LoadGrade(level);
            if (grade == null)
            {
                continue;
            }

            grade.blueStar = 0;
            grade.blueNewStar = 0;
            live.SetGrade(grade);
        }
    }

    /// <summary>A fresh service; for tests.</summary>
    internal static void ResetForTests() => instance = null;
}
