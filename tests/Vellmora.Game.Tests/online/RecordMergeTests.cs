using GameArchives;
using GameData;
using Vellmora.Game.Tests.Data;
using VellmoraGame;

namespace Vellmora.Game.Tests.Online;

/// <summary>Applying a player record to the stores keeps the better of the two; nothing of either goes back.</summary>
[Collection("GameState")]
public class RecordMergeTests
{
    private const long Won = 1_700_000_000;

    [Theory]
    // Record level, stored level → level.
    [InlineData(5, 9, 9)]
    [InlineData(9, 5, 9)]
    public void The_level_is_the_higher_of_record_and_store(int record, int stored, int expected)
    {
        using var scope = new DataScope();
        LevelSystem.Instance.SetCurLevel(stored);
        UserData.data = new MyData { stage = record, items = [3, 3, 3], stagesInfoStatus = "update" };

        GameDataSync.newData();

        Assert.Equal(expected, LevelSystem.Instance.mCurLevel);
        Assert.Equal(expected, LoadLevel());
        Assert.Equal(expected, UserData.data.stage);
    }

    [Theory]
    // Record stars and blue stars, stored stars and blue stars (-1: no stored result) → stars, blue stars.
    [InlineData(3, 0, 1, 2, 3, 2)]
    [InlineData(1, 3, 3, 0, 3, 3)]
    [InlineData(2, 2, -1, 0, 2, 2)]
    [InlineData(0, 0, 2, 1, 2, 1)]
    public void A_level_result_keeps_the_most_stars_and_blue_stars_of_record_and_store(int star, int blue, int storedStar, int storedBlue, int expectedStar, int expectedBlue)
    {
        using var scope = new DataScope();
        LevelSystem.Instance.SetCurLevel(5);
        if (storedStar >= 0)
        {
            LevelSystem.Instance.SetGrade(new LevelGradeArchives { level = 2, star = (byte)storedStar, blueStar = (byte)storedBlue, time = Won, score = 99 });
        }

        UserData.data = new MyData { stage = 5, items = [3, 3, 3], stagesInfoStatus = "update", stagesInfo = [[2, star, 40, star, Won, blue, blue]] };

        GameDataSync.newData();

        var grade = LevelSystem.Instance.LoadGrade(2);
        Assert.Equal((expectedStar, expectedBlue), (grade.star, grade.blueStar));
        Assert.Equal([2, expectedStar], UserData.data.stagesInfo.Single().Take(2));
    }

    [Fact]
    public void Blue_stars_of_a_result_won_before_the_last_reset_stay_cleared()
    {
        using var scope = new DataScope();
        LevelSystem.Instance.SetCurLevel(5);
        Archives.ins.Save(GameAchivesKey.BlueStarTab, (Won + 100).ToString(System.Globalization.CultureInfo.InvariantCulture));
        UserData.data = new MyData
        {
            stage = 5,
            items = [3, 3, 3],
            stagesInfoStatus = "update",
            stagesInfo = [[1, 3, 40, 3, Won, 3, 3], [2, 2, 40, 2, Won + 200, 2, 2]],
        };

        GameDataSync.newData();

        Assert.Equal((3, 0), (LevelSystem.Instance.LoadGrade(1).star, LevelSystem.Instance.LoadGrade(1).blueStar));
        Assert.Equal(2, LevelSystem.Instance.LoadGrade(2).blueStar);
    }

    public static TheoryData<string, string?, int, int> Stocks => new()
    {
        // What the store holds under "items", the record's change count → coins taken, and the count both then stand at.
        // A store without stocks (a new install, a lost prefs file) takes the record's.
        { "no stocks stored", null, 4, 99 },
        // Coins earned after the record was written: the store is ahead.
        { "store changed since", """{"coin":10,"revoke":1,"hint":1,"refresh":1,"stamp":6}""", 5, 10 },
        // The record was copied from these very stocks.
        { "same count", """{"coin":10,"revoke":1,"hint":1,"refresh":1,"stamp":5}""", 5, 10 },
        // Stocks written by an older copy of the game carry no count; a record without one gives way to them.
        { "written by an older copy", """{"coin":10,"revoke":1,"hint":1,"refresh":1}""", 0, 10 },
        // The store started over and counts from low again: the record holds the later stocks.
        { "store started over", """{"coin":10,"revoke":1,"hint":1,"refresh":1,"stamp":2}""", 5, 99 },
    };

    [Theory]
    [MemberData(nameof(Stocks))]
    public void Coins_and_items_come_from_whichever_side_changed_them_last(string _, string? stored, int recordStamp, int coins)
    {
        using var scope = new DataScope();
        if (stored != null)
        {
            Archives.ins.Save(GameAchivesKey.Items, stored);
        }

        UserData.data = new MyData { coin = 99, items = [7, 8, 9], itemsStamp = recordStamp, stagesInfoStatus = "update" };

        GameDataSync.newData();

        var live = GameDataSync.Progress;
        var fromRecord = coins == 99;
        Assert.Equal((coins, fromRecord ? 7 : 1, fromRecord ? 9 : 1), (live.Coins, live.Undo, live.Shuffle));
        // Record and store stand at one count afterwards, and the record holds the stocks taken.
        Assert.Equal(ItemSystem.Instance.mStamp, UserData.data.itemsStamp);
        Assert.Equal((coins, fromRecord ? 7 : 1), (UserData.data.coin, UserData.data.items[0]));
        ItemSystem.Instance.Load();
        Assert.Equal(coins, ItemSystem.Instance.Get(ITEM_TYPE.coin));
        Assert.Equal(UserData.data.itemsStamp, ItemSystem.Instance.mStamp);
    }

    [Fact]
    public void Every_write_of_the_stocks_counts_one_change_and_the_count_goes_up_with_the_next_save()
    {
        using var scope = new DataScope();
        var items = ItemSystem.Instance;
        Assert.False(items.mStored);
        items.Add(ITEM_TYPE.coin, 5, true);
        items.Sub(ITEM_TYPE.coin, 2);
        items.Set(ITEM_TYPE.hint, 4);
        Assert.Equal(3, items.mStamp);

        GameDataSync.getNewData();
        items.Add(ITEM_TYPE.coin, 20, true);

        Assert.Equal((3, 3), (UserData.data.itemsStamp, UserData.data.coin));
        Assert.True(ProgressMerge.StoresHoldNewerStocks(UserData.data));
        Assert.Contains("\"stamp\":4", Archives.ins.Load(GameAchivesKey.Items), StringComparison.Ordinal);
    }

    private static int LoadLevel()
    {
        var stored = new LevelArchives();
        Archives.ins.Load(GameAchivesKey.Level, ref stored);
        return stored.level;
    }
}
