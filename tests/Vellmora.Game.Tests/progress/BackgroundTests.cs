/*
 * Covers the backgrounds a player can own: the fixed catalogue, then owning, buying and choosing
 * through BackgroundSystem. Each stateful test opens a DataScope first, sets coins through
 * GameDataSync.Progress and replaces static hooks to see syncs and windows without running the
 * real ones. Results are read from the live objects and, where saving matters, from the record
 * loaded back with DataToJson.
 */
using Common;
using GameData;
using Vellmora.Game.Tests.Data;
using VellmoraGame;

namespace Vellmora.Game.Tests.Progress;

[Collection("GameState")]
public class BackgroundTests
{
    /// <summary>
    /// In these rows a background has either a price or an unlock level, not both; number 0 has
    /// neither, being the one owned from the start.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0, 0, "game_bg")]
    [InlineData(1, false, 0, 10, "ReplaceBg01")]
    [InlineData(4, false, 0, 100, "ReplaceBg04")]
    [InlineData(5, true, 5000, 0, "ReplaceBg05")]
    [InlineData(6, true, 2500, 0, "ReplaceBg06")]
    [InlineData(7, true, 2500, 0, "ReplaceBg07")]
    [InlineData(9, true, 5000, 0, "ReplaceBg09")]
    [InlineData(10, true, 5000, 0, "ReplaceBg10")]
    [InlineData(11, false, 0, 150, "ReplaceBg11")]
    [InlineData(14, false, 0, 360, "ReplaceBg14")]
    public void The_catalogue_gives_each_background_its_kind_price_level_and_picture(int id, bool coins, int price, int level, string picture)
    {
        Assert.Equal(
            (coins, price, level, picture),
            (BackgroundCatalogue.IsCoinBackground(id), BackgroundCatalogue.Price(id), BackgroundCatalogue.UnlockLevel(id), BackgroundCatalogue.PictureName(id)));
    }

    /// <summary>
    /// The match is exact, not "at least": level 10 wins background 1, level 11 wins nothing. 2500
    /// and 5000 are coin prices and must not be taken for levels.
    /// </summary>
    [Theory]
    [InlineData(10, 1)]
    [InlineData(30, 2)]
    [InlineData(60, 3)]
    [InlineData(100, 4)]
    [InlineData(150, 11)]
    [InlineData(210, 12)]
    [InlineData(280, 13)]
    [InlineData(360, 14)]
    [InlineData(0, null)]
    [InlineData(11, null)]
    [InlineData(2500, null)]
    [InlineData(5000, null)]
    public void Only_the_exact_unlock_levels_win_a_level_background(int level, int? id) =>
        Assert.Equal(id, BackgroundCatalogue.LevelBackgroundAt(level));

    [Fact]
    public void A_new_player_owns_only_the_first_background_and_has_it_chosen()
    {
        using var s = new DataScope();
        var bg = BackgroundSystem.Instance;

        Assert.Equal(0, bg.Chosen);
        // Ids run from 0 to 14, so fifteen are asked.
        Assert.Equal([0], Enumerable.Range(0, 15).Where(bg.IsOwned));
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_owns_it_keeps_the_choice_and_syncs()
    {
        using var s = new DataScope();
        var syncs = 0;
        BackgroundSystem.StartSaveSync = () => syncs++;
        GameDataSync.Progress.SetStocks(2500, 3, 3, 3);
        // Set beforehand so that the purchase can be seen to clear it.
        UserData.data.onlyGold = true;
        var bg = BackgroundSystem.Instance;
        // A choice other than the default 0 and the bought 6, so that a purchase which reset or
        // switched it would show.
        bg.SetBackground(2);
        var told = 0;
        Common.EventSystem.Instance.On(Common.EventType.CoinSub, "test", () => told++);

        Assert.True(bg.Buy(6));

        // Paid as a purchase: the coin count on screen is told.
        Assert.Equal(1, told);
        Assert.Equal(0, GameDataSync.Progress.Coins);
        Assert.True(bg.IsOwned(6));
        Assert.Equal(2, bg.Chosen);
        Assert.False(UserData.data.onlyGold);
        Assert.Equal(1, syncs);
        // Read back from the stored record: the purchase itself must have saved the new owner flag
        // at index 6.
        var saved = DataToJson.LoadUserJson()!;
        Assert.Equal((2, 1), (saved.background, saved.backgourndList[6]));
    }

    [Fact]
    public void Too_few_coins_open_the_coin_prompt_and_change_nothing()
    {
        using var s = new DataScope();
        var windows = new List<(string, string)>();
        UiHooks.OpenWindow = (name, view) => windows.Add((name, view));
        var syncs = 0;
        BackgroundSystem.StartSaveSync = () => syncs++;
        // One coin short of the 2500 that background 7 costs.
        GameDataSync.Progress.SetStocks(2499, 0, 0, 0);

        Assert.False(BackgroundSystem.Instance.Buy(7));

        Assert.Equal([("coin_hint", "GameCoinHint")], windows);
        Assert.Equal(2499, GameDataSync.Progress.Coins);
        Assert.False(BackgroundSystem.Instance.IsOwned(7));
        Assert.Equal(0, syncs);
    }

    [Fact]
    public void A_level_background_cannot_be_bought_and_an_owned_one_is_never_charged_twice()
    {
        using var s = new DataScope();
        BackgroundSystem.StartSaveSync = () => { };
        GameDataSync.Progress.SetStocks(20000, 0, 0, 0);
        var bg = BackgroundSystem.Instance;

        // Refused although 20000 coins are there: background 4 comes from a level only.
        Assert.False(bg.Buy(4));
        Assert.True(bg.Buy(5));
        // Buying an owned background answers true but takes nothing, so 20000 - 5000 leaves 15000.
        Assert.True(bg.Buy(5));

        Assert.False(bg.IsOwned(4));
        Assert.Equal(15000, GameDataSync.Progress.Coins);
    }

    [Fact]
    public void The_background_notice_chooses_on_confirm_and_only_owns_when_closed()
    {
        using var s = new DataScope();
        var shown = new List<int>();
        var bg = BackgroundSystem.Instance;
        EventSystem.Instance.On<int>(EventType.GameSetBackground, "test", shown.Add);

        // This event only gives ownership; the choice stays at 0 and no listener is told of a new
        // picture.
        EventSystem.Instance.Emit(EventType.GameSetBackground3, 4);
        Assert.True(bg.IsOwned(4));
        Assert.Equal(0, bg.Chosen);
        Assert.Empty(shown);

        // This one gives ownership and also chooses, which is why 11 is the first id in the shown
        // list.
        EventSystem.Instance.Emit(EventType.GameSetBackground2, 11);
        Assert.True(bg.IsOwned(11));
        Assert.Equal(11, bg.Chosen);

        bg.SetBackground(0);
        Assert.Equal([11, 0], shown);
        Assert.Equal(0, DataToJson.LoadUserJson()!.background);
    }

    [Fact]
    public void A_short_list_from_an_old_record_grows_and_an_unknown_id_is_refused()
    {
        using var s = new DataScope();
        // Three entries, owning 0 and 2. Owning 13 must lengthen the list without losing those
        // flags.
        UserData.data.backgourndList = [1, 0, 1];
        var bg = BackgroundSystem.Instance;

        bg.Own(13);
        // 15 is just past the last id and -1 just before the first. Both are refused with a
        // warning, and the log must hold those two lines and nothing else.
        bg.SetBackground(15);
        bg.Own(-1);

        Assert.Equal([0, 2, 13], Enumerable.Range(0, 15).Where(bg.IsOwned));
        Assert.Equal(0, bg.Chosen);
        Assert.Equal(["Quendrel->tag:warn!! no background 15", "Quendrel->tag:warn!! no background -1"], s.LogLines);
    }
}
