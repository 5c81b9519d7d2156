/*
 * Checks how GameLogic.SubItemEnable decides what pays for an item use: the crown gift, the stock,
 * a watched ad, or nothing, in which case the shop is asked for. Three tests set the counts
 * through ItemSystem and collect the callback's answers (granted, via ad, kind taken) in a list,
 * so a missing or repeated answer fails as well as a wrong one. The ad tests also step the host,
 * because the ad and its answer need frames to pass. The systems used are shared singletons, so
 * each test opens a BoardScope before touching them.
 */
using GameBoard;
using SDK;
using Vellmora.Game.Tests.Platform;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Board;

[Collection("GameState")]
public class ItemUseTests
{
    [Theory]
    // Level, crown gift, stock, ad use left → granted, kind taken. The crown gift is used before the stock.
    [InlineData(ITEM_TYPE.revoke, 20, 1, 1, 1, true, ITEM_TYPE.crownRevoke)]
    [InlineData(ITEM_TYPE.hint, 20, 0, 2, 1, true, ITEM_TYPE.hint)]
    [InlineData(ITEM_TYPE.refresh, 20, 1, 0, 0, true, ITEM_TYPE.crownRefresh)]
    // Below its unlock level, or not a level item, nothing is granted whatever is held.
    [InlineData(ITEM_TYPE.refresh, 17, 1, 5, 1, false, ITEM_TYPE.test)]
    [InlineData(ITEM_TYPE.boom, 40, 0, 5, 1, false, ITEM_TYPE.test)]
    public void An_item_use_is_paid_by_the_crown_gift_then_the_stock(ITEM_TYPE id, int level, int crown, int stock, int ad, bool granted, ITEM_TYPE kind)
    {
        using var scope = new BoardScope();
        LevelSystem.Instance.SetCurLevel(level);
        var items = ItemSystem.Instance;
        // The crown kind of an item lies 7 above it in the enum and its ad kind 10 above. The
        // guard skips both settings for an item whose crown value is not a stock kind.
        if (ItemSystem.IsStock(id + 7))
        {
            items.Set(id + 7, crown);
            items.Set(id + 10, ad);
        }

        items.Set(id, stock);
        var answers = new List<(bool, bool, ITEM_TYPE)>();

        GameLogic.Instance.SubItemEnable(id, (ok, viaAd, k) => answers.Add((ok, viaAd, k)));

        // No frame has been stepped, so the callback must have run inside the call, exactly once.
        // A refusal carries the kind test.
        Assert.Equal([(granted, false, kind)], answers);
        // Deciding pays nothing: the item operation takes the kind once it has worked.
        Assert.Equal(stock, items.Get(id));
    }

    [Fact]
    public void Without_gift_stock_or_ad_the_shop_is_asked_for_and_its_absence_does_not_lock_the_board()
    {
        using var scope = new BoardScope();
        // A package without the shop window.
        File.Delete(Path.Combine(scope.Play.Assets, "Vellmora", "FGUI", "Drovanek", GameLogic.ShopWindowName + ".json"));
        LevelSystem.Instance.SetCurLevel(20);
        var runner = scope.Runner(fast: true);
        scope.Level(1, [0, 1, 2]);
        runner.Start(1);
        ItemSystem.Instance.Set(ITEM_TYPE.hint, 0);
        // The ad test below finds one ad use after Start without setting it, so it is cleared here
        // to leave the shop as the only way out.
        ItemSystem.Instance.Set(ITEM_TYPE.adHint, 0);
        var answers = new List<(bool, bool, ITEM_TYPE)>();

        GameLogic.Instance.SubItemEnable(ITEM_TYPE.hint, (ok, viaAd, k) => answers.Add((ok, viaAd, k)));

        Assert.Equal([(false, false, ITEM_TYPE.test)], answers);
        Assert.Contains(scope.LogLines, l => l.Contains("商店窗口打开失败:game_shop"));
        // With no window on screen there is nothing to close that could clear popwindow, so a flag
        // left set would block taps for good.
        Assert.False(runner.Logic.CheckState(GameStatus.popwindow));
        Assert.True(runner.Logic.AcceptsTaps);
        Assert.Equal(RunOutcome.Playing, runner.Play(0, 0));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_ad_use_of_a_level_earns_one_item_into_the_stock_when_the_ad_is_watched(bool watched)
    {
        using var scope = new BoardScope();
        LevelSystem.Instance.SetCurLevel(20);
        var runner = scope.Runner(fast: true);
        scope.Level(1, [0, 1, 2]);
        runner.Start(1);
        var host = scope.Data.Framework.Host;
        var ad = scope.Play.Rewarded;
        ItemSystem.Instance.Set(ITEM_TYPE.refresh, 0);
        var answers = new List<(bool, bool, ITEM_TYPE)>();

        GameLogic.Instance.SubItemEnable(ITEM_TYPE.refresh, (ok, viaAd, k) => answers.Add((ok, viaAd, k)));
        Assert.Empty(answers);
        host.Step(1 / 30.0);
        Assert.Equal(1, ad.Shows);
        if (watched)
        {
            ad.Earn();
        }

        ad.Close();
        host.StepFrames(3);

        // The second member is true in both cases, as the ad was the way taken; only the grant
        // depends on Earn. Watching turns adRefresh 1 and refresh 0 into 0 and 1.
        Assert.Equal([(watched, true, ITEM_TYPE.adRefresh)], answers);
        Assert.Equal(watched ? 1 : 0, ItemSystem.Instance.Get(ITEM_TYPE.refresh));
        Assert.Equal(watched ? 0 : 1, ItemSystem.Instance.Get(ITEM_TYPE.adRefresh));
        // An ad not watched to its end sends the player to the shop; the board waits while it is up.
        Assert.Equal(!watched, Window.IsShown(GameLogic.ShopWindowName));
        Assert.Equal(!watched, runner.Logic.CheckState(GameStatus.popwindow));
    }

    [Fact]
    public void The_ad_earned_item_is_not_used_by_the_shuffle_that_asked_for_it()
    {
        using var scope = new BoardScope();
        LevelSystem.Instance.SetCurLevel(20);
        var runner = scope.Runner(fast: true);
        scope.Level(1, [0, 1, 2, 3, 4, 5]);
        runner.Start(1);
        var platform = scope.Play.Ads;
        var host = scope.Data.Framework.Host;
        ItemSystem.Instance.Set(ITEM_TYPE.refresh, 0);
        // ToArray takes a copy, so a shuffle that rewrites the map's array in place cannot change
        // the expected value too.
        var before = runner.Logic.mMap!.map[0].data.ToArray();

        (bool, bool)? answer = null;
        runner.Logic.Refresh((ok, viaAd) => answer = (ok, viaAd), false);
        host.Step(1 / 30.0);
        var ad = platform.FullScreenAds.Single(a => a.Shows == 1);
        ad.Earn();
        ad.Close();
        host.StepFrames(3);

        // The answer says granted, yet the kinds stay in place and the earned item stays in stock:
        // a further use is needed to shuffle.
        Assert.Equal((true, true), answer);
        Assert.Equal(before, runner.Logic.mMap!.map[0].data);
        Assert.Equal(1, ItemSystem.Instance.Get(ITEM_TYPE.refresh));
    }
}
