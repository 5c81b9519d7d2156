/*
 * Pins down the rules of a player's progress: item stocks and gifts, the current level, stars and
 * the crown rank. Each test works on the shared system instances inside a scope that gives it
 * fresh data, listens through EventSystem where an announcement matters, and compares counts.
 * Several then drop an instance with ResetForTests or GameReset, so that the next use of Instance
 * has to read the saved record; a value that survives this was stored and not just held in memory.
 * Gift tests write their configuration before they touch ItemSystem.
 */
using Common;
using GameArchives;
using GameData;
using Vellmora.Game.Tests.Board;
using Vellmora.Game.Tests.Data;
using VellmoraGame;

namespace Vellmora.Game.Tests.Progress;

[Collection("GameState")]
public class ProgressRulesTests
{
    /// <summary>
    /// Taking 500 from 300 coins stops at 0 and raises CoinSub once. Added coins go to the
    /// animation and raise no ItemAdd, while an added hint sends its own kind number, 3.
    /// </summary>
    [Theory]
    // Kind, stock before, change (+ add, - take), send event → new count, ItemAdd payload (0: none), coins animated, CoinSub.
    [InlineData(ITEM_TYPE.coin, 10, 50, true, 60, 0, 50, false)]
    [InlineData(ITEM_TYPE.hint, 1, 2, false, 3, 0, 0, false)]
    [InlineData(ITEM_TYPE.hint, 1, 2, true, 3, 3, 0, false)]
    [InlineData(ITEM_TYPE.crownHint, 0, 1, true, 1, 10, 0, false)]
    [InlineData(ITEM_TYPE.coin, 300, -500, true, 0, 0, 0, true)]
    [InlineData(ITEM_TYPE.revoke, 2, -1, true, 1, 0, 0, false)]
    // Kinds that are not stocks are ignored and answer 0.
    [InlineData(ITEM_TYPE.randItem, 0, 4, true, 0, 0, 0, false)]
    [InlineData(ITEM_TYPE.test, 0, -4, true, 0, 0, 0, false)]
    public void Adding_and_taking_stocks_counts_clamps_and_announces(ITEM_TYPE id, int before, int change, bool send, int after, int itemAdd, int animated, bool coinSub)
    {
        using var scope = new DataScope();
        var items = ItemSystem.Instance;
        // The starting stock is set before the listeners are attached, so it cannot be counted as
        // an announcement.
        items.Set(id, before);
        var added = new List<int>();
        var subs = 0;
        var coins = 0;
        EventSystem.Instance.On<int>(EventType.ItemAdd, "test", k => added.Add(k));
        EventSystem.Instance.On(EventType.CoinSub, "test", () => subs++);
        ItemSystem.AddCoinAnimation = c => coins += c;
        try
        {
            // Sub takes a positive amount, so a change of -500 is passed as 500.
            var result = change >= 0 ? items.Add(id, change, send) : items.Sub(id, -change);

            Assert.Equal(after, result);
            Assert.Equal(after, items.Get(id));
            Assert.Equal(itemAdd == 0 ? [] : [itemAdd], added);
            Assert.Equal(animated, coins);
            Assert.Equal(coinSub ? 1 : 0, subs);
        }
        finally
        {
            // The hook is static, so it is cleared even when an assertion fails.
            ItemSystem.AddCoinAnimation = null;
        }
    }

    [Fact]
    public void Stocks_of_kinds_1_to_6_survive_a_restart_and_the_level_kinds_start_at_0()
    {
        using var scope = new DataScope();
        ItemSystem.Instance.Set(ITEM_TYPE.coin, 120);
        ItemSystem.Instance.Set(ITEM_TYPE.replace, 4);
        ItemSystem.Instance.Set(ITEM_TYPE.crownRevoke, 1);
        ItemSystem.Instance.Set(ITEM_TYPE.adHint, 1);

        // Forgets the state in memory. The assertion below asks for Instance again, so it sees
        // what was loaded from storage: 120 and 4 come back, the two level kinds are 0.
        GameReset.ResetAll();

        Assert.Equal((120, 4, 0, 0), (ItemSystem.Instance.Get(ITEM_TYPE.coin), ItemSystem.Instance.Get(ITEM_TYPE.replace),
            ItemSystem.Instance.Get(ITEM_TYPE.crownRevoke), ItemSystem.Instance.Get(ITEM_TYPE.adHint)));
    }

    /// <summary>
    /// The unlock level itself counts as unlocked: revoke is closed at 4 and open at 5.
    /// </summary>
    [Theory]
    [InlineData(ITEM_TYPE.revoke, 4, false)]
    [InlineData(ITEM_TYPE.revoke, 5, true)]
    [InlineData(ITEM_TYPE.refresh, 17, false)]
    [InlineData(ITEM_TYPE.replace, 31, true)]
    [InlineData(ITEM_TYPE.crownRefresh, 3, false)]
    [InlineData(ITEM_TYPE.coin, 1, true)]
    public void Items_unlock_at_their_level(ITEM_TYPE id, int level, bool unlocked)
    {
        using var scope = new DataScope();
        Assert.Equal(unlocked, ItemSystem.Instance.CheckUnLock(id, level));
    }

    [Fact]
    public void The_unlock_gift_gives_5_of_each_unlocked_item_once()
    {
        using var scope = new DataScope();
        var items = ItemSystem.Instance;

        // Level 12 is past the unlock of revoke and hint but not of refresh, hence 5, 5 and 0.
        items.UnlockItem(12);
        Assert.Equal((5, 5, 0), (items.Get(ITEM_TYPE.revoke), items.Get(ITEM_TYPE.hint), items.Get(ITEM_TYPE.refresh)));

        items.UnlockItem(18);
        // The repeat must add nothing. Revoke and hint, given at level 12, also stay at 5 when
        // level 18 brings refresh.
        items.UnlockItem(18);
        Assert.Equal((5, 5, 5), (items.Get(ITEM_TYPE.revoke), items.Get(ITEM_TYPE.hint), items.Get(ITEM_TYPE.refresh)));
        // The stored mark for each kind is what keeps its gift from being given again.
        Assert.Equal(1, Archives.ins.Load(GameAchivesKey.itemUnlock + ITEM_TYPE.refresh, 0));
    }

    [Fact]
    public void Random_items_are_distinct_unlocked_kinds_and_asking_for_too_many_warns()
    {
        using var scope = new DataScope();
        LevelSystem.Instance.mCurLevel = 12;
        var items = ItemSystem.Instance;

        // Five are asked for but only two kinds are open at level 12, so both come back once each.
        // They are sorted because the draw has no fixed order.
        Assert.Equal([ITEM_TYPE.revoke, ITEM_TYPE.hint], items.GetRandItemsId(5).Order());
        Assert.Contains(scope.LogLines, l => l.Contains("需求数量大于道具种类 5"));

        // At level 1 nothing is unlocked: the grant adds nothing and still answers the count asked.
        LevelSystem.Instance.mCurLevel = 1;
        // The answer is the count asked for, not the count granted, so a caller cannot tell from
        // it that nothing was added.
        Assert.Equal(2, items.Add(ITEM_TYPE.randItems, 2, true));
        Assert.All(new[] { ITEM_TYPE.revoke, ITEM_TYPE.hint, ITEM_TYPE.refresh, ITEM_TYPE.boom, ITEM_TYPE.replace }, k => Assert.Equal(0, items.Get(k)));
    }

    /// <summary>
    /// Text that is no JSON, a bare null, a list in place of an object, and the right shape with an
    /// item id that is not a number. One bad id is enough to lose the whole configuration.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("{\"gift\": [{\"id\": \"2\", \"items\": [{\"id\": \"x\"}]}]}")]
    public void A_gift_configuration_that_cannot_be_parsed_logs_the_error_and_grants_no_gifts(string text)
    {
        using var scope = new DataScope();
        // Must come before the first use of ItemSystem, as the test makes no call of its own to
        // LoadGift.
        WriteGifts(scope, text);

        var items = ItemSystem.Instance;
        items.AddGift(GIFT_TYPE.gift2, 1);

        Assert.Null(items.mGifts);
        Assert.Contains(scope.LogLines, l => l.Contains("tag:error!! 解析签到配置失败"));
        Assert.Equal(0, items.Get(ITEM_TYPE.coin));
    }

    [Fact]
    public void A_gift_grants_its_items_an_unknown_gift_nothing_and_a_missing_configuration_is_silent()
    {
        using var scope = new DataScope();
        // Ids may be text or numbers, isGift may be left out, and an entry with a null id does not
        // spoil the rest.
        WriteGifts(scope, """{"gift":[{"id":"2","items":[{"id":1,"count":500,"isGift":true},{"id":3,"count":2}]},{"id":null}]}""");
        var items = ItemSystem.Instance;

        // The 9 does not multiply the gift: 500 coins and 2 hints arrive as configured.
        items.AddGift(GIFT_TYPE.gift2, 9);
        items.AddGift(GIFT_TYPE.gift4, 1);

        Assert.Equal((500, 2), (items.Get(ITEM_TYPE.coin), items.Get(ITEM_TYPE.hint)));
        Assert.DoesNotContain(scope.LogLines, l => l.Contains("解析签到配置失败"));

        File.Delete(Path.Combine(scope.Folder, "assets", "Vellmora", "Config", "GiftConfig.json"));
        // Loading again without the file must empty the gifts read earlier, and unlike a broken
        // file it logs no error.
        items.LoadGift();
        Assert.Null(items.mGifts);
        Assert.DoesNotContain(scope.LogLines, l => l.Contains("解析签到配置失败"));
    }

    [Fact]
    public void The_level_rises_to_the_last_level_and_stays_there()
    {
        using var scope = new BoardScope();
        var levels = LevelSystem.Instance;
        Assert.Equal((1, BoardScope.FillerLevels - 1), (levels.mCurLevel, levels.mMaxLevel));

        // A level beyond the last is cut to the last one, and a level up from there does not move.
        levels.SetCurLevel(500);
        Assert.Equal(levels.mMaxLevel, levels.mCurLevel);
        levels.LevelUp();
        Assert.Equal(levels.mMaxLevel, levels.mCurLevel);

        levels.SetCurLevel(7);
        levels.LevelUp();
        // Dropping the instance forces a read of the saved level: 7 raised by one must come back
        // as 8.
        LevelSystem.ResetForTests();
        Assert.Equal(8, LevelSystem.Instance.mCurLevel);
    }

    [Fact]
    public void Without_level_files_the_highest_level_is_1_and_a_level_up_stays_there()
    {
        using var scope = new DataScope();
        scope.UseAssets();
        var levels = LevelSystem.Instance;
        levels.Init();

        levels.LevelUp();

        Assert.Equal((1, 1), (levels.mCurLevel, levels.mMaxLevel));
        Assert.Contains(scope.LogLines, l => l.Contains("no level files found", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_never_played_has_a_zero_grade_and_an_unreadable_level_record_leaves_level_1()
    {
        using var scope = new DataScope();
        // A level without a record answers a grade filled with zeros, not null, so callers can
        // read its fields directly.
        var grade = LevelSystem.Instance.LoadGrade(7);
        Assert.Equal((0, 0, 0, 0L), (grade.level, grade.star, grade.blueStar, grade.time));

        Archives.ins.Save(GameAchivesKey.Level, "level=9");
        // The damaged record is seen only when a new instance loads it.
        LevelSystem.ResetForTests();
        Assert.Equal(1, LevelSystem.Instance.mCurLevel);
    }

    /// <summary>
    /// "First" needs a total of 0 before and a gain above 0: 0 + 2 is marked, 0 + 0 and 3 + 2 are
    /// not.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false, 0)]
    [InlineData(0, 2, true, 2)]
    [InlineData(3, 2, false, 5)]
    public void Stars_add_up_and_the_first_stars_are_marked(int before, int add, bool first, int total)
    {
        using var scope = new DataScope();
        StarSystem.Instance.SyncStarAmount(before);

        StarSystem.Instance.AddStar(add);

        Assert.Equal((first, total), (StarSystem.Instance.FirstGetStar(), StarSystem.Instance.GetStarAmount()));
        // The total must also come back from storage after the instance is dropped.
        StarSystem.ResetForTests();
        Assert.Equal(total, StarSystem.Instance.GetStarAmount());
    }

    [Fact]
    public void Blue_stars_are_cleared_once_per_period_on_every_level_up_to_the_current_one()
    {
        using var scope = new DataScope();
        // The resets are posted to this host's main thread and run at its next frame.
        scope.Framework.Host.MakeCurrent();
        LevelSystem.Instance.mCurLevel = 3;
        // Only level 1 has a grade. With the current level at 3, the reset also has to deal with
        // two levels that have no record.
        LevelSystem.Instance.SetGrade(new LevelGradeArchives { level = 1, star = 3, blueStar = 3, blueNewStar = 1 });
        var refreshes = 0;
        EventSystem.Instance.On(EventType.ReFreshBlueStar, "test", () => refreshes++);
        var stars = StarSystem.Instance;

        stars.ResetBlueStar(1000, BlueStarType.personalRank);
        // Still 3, because the clearing has only been posted; it takes effect in the frame stepped
        // next.
        Assert.Equal(3, LevelSystem.Instance.LoadGrade(1).blueStar);
        scope.Framework.Host.Step(1 / 30.0);
        // Only the blue counts are cleared; the ordinary stars stay at 3.
        Assert.Equal((3, 0, 0), (LevelSystem.Instance.LoadGrade(1).star, LevelSystem.Instance.LoadGrade(1).blueStar, LevelSystem.Instance.LoadGrade(1).blueNewStar));
        // A level never won is stored with its level and zeros.
        Assert.Equal(3, LevelSystem.Instance.LoadGrade(3).level);

        // The same period again: nothing is cleared.
        LevelSystem.Instance.SetGrade(new LevelGradeArchives { level = 2, blueStar = 2 });
        // 1000 was already handled, so the 2 blue stars given since then stay and no second
        // refresh is sent.
        stars.ResetBlueStar(1000, BlueStarType.personalRank);
        scope.Framework.Host.Step(1 / 30.0);
        Assert.Equal(2, LevelSystem.Instance.LoadGrade(2).blueStar);
        Assert.Equal(1, refreshes);

        // A new period number clears again: level 2 drops to 0, the refresh count reaches 2 and
        // the new type is remembered.
        stars.ResetBlueStar(2000, BlueStarType.dailyTask);
        scope.Framework.Host.Step(1 / 30.0);
        Assert.Equal(0, LevelSystem.Instance.LoadGrade(2).blueStar);
        Assert.Equal((2, BlueStarType.dailyTask), (refreshes, stars.GetBlueStarType()));
    }

    /// <summary>
    /// Level 50 is the first that counts; at 49 a win leaves the rank at 0 and the rise flag unset.
    /// </summary>
    [Theory]
    [InlineData(49, 0)]
    [InlineData(50, 1)]
    [InlineData(60, 1)]
    public void The_crown_rank_rises_only_from_level_50(int level, int rank)
    {
        using var scope = new DataScope();
        LevelSystem.Instance.mCurLevel = level;

        CrownSystem.Instance.LevelUp();

        Assert.Equal((rank, rank == 1), (CrownSystem.Instance.mLevel, CrownSystem.Instance.mIsLevelUp));
        // A new instance has to find the rank in the saved record.
        CrownSystem.ResetForTests();
        Assert.Equal(rank, CrownSystem.Instance.mLevel);
    }

    [Fact]
    public void The_crown_rank_counts_past_3_but_rewards_and_reports_at_most_3_and_a_loss_clears_it()
    {
        using var scope = new DataScope();
        LevelSystem.Instance.mCurLevel = 60;
        var crowns = CrownSystem.Instance;
        // Four rises take the rank one past the top, so GetCurLevel must cap it at 3 while
        // OvertopMaxLevel tells that it went beyond.
        for (var i = 0; i < 4; i++)
        {
            crowns.LevelUp();
        }

        Assert.Equal((3, true), (crowns.GetCurLevel(), crowns.OvertopMaxLevel()));
        Assert.Empty(crowns.GetReward(0));
        // Rank 5 is rewarded like rank 3: one each of the three crown items, in this order.
        Assert.Equal([ITEM_TYPE.crownRevoke, ITEM_TYPE.crownHint, ITEM_TYPE.crownRefresh], crowns.GetReward(5).Select(n => (ITEM_TYPE)n.id));
        Assert.All(crowns.GetReward(5), n => Assert.Equal(1, n.count));

        crowns.Lost();
        Assert.Equal((0, false), (crowns.mLevel, crowns.mIsLevelUp));
        // The loss must be stored too, or the old rank would return with the next instance.
        CrownSystem.ResetForTests();
        Assert.Equal(0, CrownSystem.Instance.mLevel);
    }

    /// <summary>
    /// Switches the scope to its temporary assets folder and puts the text there as the gift
    /// configuration. The folder is created first, since writing a file does not create it.
    /// </summary>
    private static void WriteGifts(DataScope scope, string text)
    {
        var folder = Path.Combine(scope.UseAssets(), "Vellmora", "Config");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "GiftConfig.json"), text);
    }
}
