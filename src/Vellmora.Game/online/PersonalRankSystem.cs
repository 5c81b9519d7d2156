using System.Text.Json;
using System.Text.Json.Nodes;
using Common;
using GameArchives;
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

    /// <summary>
    /// Archive key of the start (Unix seconds) of the last period whose reward was granted here: a claim
    /// answered again by the server (its first reply was lost, or the screen claimed twice) pays once.
    /// </summary>
    public const string GrantedPeriodKey = "RankRewardGranted";

    private static PersonalRankSystem? instance;

    private PersonalRankSystem()
    {
    }

    /// <summary>The single service, created on first use.</summary>
    public static PersonalRankSystem Instance => instance ??= new PersonalRankSystem();

    /// <summary>Whether the ranking's blue-star window is open; it never is (blue stars follow the period alone).</summary>
    public bool CheckOpen() => false;

    /// <summary>Seconds from <paramref name="now"/> (Unix seconds) to the end of the configuration's period; 0 or less once it ended.</summary>
    public static long SecondsLeft(long now)
    {
        var config = UserData.Config;
        return config.rank_start_time + config.rank_period - now;
    }

    /// <summary>
    /// Whether the period of the configuration runs at <paramref name="now"/> for a player at
    /// <paramref name="level"/>: it has started, has not ended and the level has reached the ranking's.
    /// </summary>
    public static bool IsRunning(long now, int level)
    {
        var config = UserData.Config;
        return config.rank_period > 0 && now >= config.rank_start_time && SecondsLeft(now) > 0 && level >= config.rank_user_level;
    }

    /// <summary>
    /// Whether a level won at <paramref name="now"/> earns blue stars: the period runs for the player
    /// (<see cref="IsRunning"/>) and the ranking guide was shown.
    /// </summary>
    public static bool EarnsBlueStars(long now, int level) => IsRunning(now, level) && UserData.data.MustUpdated.guide7;

    /// <summary>
    /// The home page's once-a-second tick: sets <see cref="UserData.RankCount"/> to the seconds left and,
    /// on the second it reaches exactly 0, runs <see cref="OnPeriodEnd"/>. Returns true when the final
    /// table is to be shown now.
    /// </summary>
    public bool Tick(long now)
    {
        UserData.RankCount = (int)Math.Clamp(SecondsLeft(now), int.MinValue, int.MaxValue);
        return UserData.RankCount == 0 && OnPeriodEnd();
    }

    /// <summary>Whether a ranking row's "user_id" is the player's own (the server's id of the player, once known).</summary>
    public static bool IsOwnRow(long userId) => userId != 0 && userId == VellmoraGame.PlayerSystem.Instance.ServerUUID();

    /// <summary>
    /// Takes the own rank from a reply of "getRankData" (main thread): <see cref="UserData.rank"/> becomes
    /// the "rank" of the first "self_rank" entry, 0 when that list is empty. A reply that is absent, not
    /// 200 or without a "self_rank" list changes nothing. Returns whether the rank was set.
    /// </summary>
    public static bool ApplyRankData(string? reply)
    {
        if (!ServerReply.IsOk(reply, out var data) || data?["self_rank"] is not JsonArray list)
        {
            return false;
        }

        try
        {
            UserData.rank = list.Count > 0 && list[0]?["rank"] is JsonValue v && v.TryGetValue<int>(out var r) ? r : 0;
            return true;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>
    /// Asks "getRankData" and applies the own rank on the main thread (<see cref="ApplyRankData"/>);
    /// <paramref name="done"/> (main thread) learns whether it was set.
    /// </summary>
    public void RefreshRank(Action<bool>? done = null) => _ = RefreshRankAsync(done);

    /// <summary>The request of <see cref="RefreshRank"/>, for callers that want to know when its reply was handled.</summary>
    internal Task RefreshRankAsync(Action<bool>? done) =>
        HttpHelp.GetAsync("getRankData").ContinueWith(t =>
        {
            var reply = t.Result;
            MainThread.Run(() =>
            {
                var set = ApplyRankData(reply);
                done?.Invoke(set);
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);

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
    /// items, and "ReFreshRank3" is emitted. The rank is the one the server recorded for the claim
    /// (<see cref="UserData.rank"/> when the reply names none, and is set from it). The server answers a
    /// repeated claim of a period with the same record, so that a claim whose first reply was lost
    /// completes when tried again; the reward of a period is paid here once all the same. Returns
    /// whether the claim is complete.
    /// </summary>
    public bool ApplyClaimReply(string? reply)
    {
        if (!ServerReply.IsOk(reply, out var data))
        {
            return false;
        }

        var rank = UserData.rank;
        if (data?["rank"] is JsonValue rankValue && rankValue.TryGetValue<long>(out var recorded) && recorded is >= 0 and <= int.MaxValue)
        {
            rank = (int)recorded;
            UserData.rank = rank;
        }

        string? period = data?["period_start_time"] is JsonValue periodValue && periodValue.TryGetValue<long>(out var start)
            ? start.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : null;
        var paidBefore = period != null && Archives.ins.Load(GrantedPeriodKey) == period;

        UserData.data.is_get_rank = 0;
        DataToJson.SaveUserJson();
        LogUtils.Log("领取成功");
        if (paidBefore)
        {
            LogUtils.Trace("ranking reward of the period from {0} was paid before; not paid again", period!);
            EventSystem.Instance.Emit(EventType.ReFreshRank3);
            return true;
        }

        if (period != null)
        {
            Archives.ins.Save(GrantedPeriodKey, period);
        }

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
