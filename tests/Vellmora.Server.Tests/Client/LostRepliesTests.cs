using System.Text.Json;
using Common;
using GameArchives;
using GameData;
using GameRank;
using VellmoraGame;

namespace Vellmora.Server.Tests.Client;

/// <summary>
/// The game against the real server when replies are lost or arrive late: a claim whose reply never
/// came, and save-sync replies that arrive after the player changed things or in the wrong order.
/// </summary>
[Collection("GameState")]
public sealed class LostRepliesTests
{
    private static readonly long Won = LiveServer.DefaultStart.ToUnixTimeSeconds();

    [Fact]
    public void A_claim_whose_reply_was_lost_completes_when_tried_again_and_pays_once()
    {
        using var scope = new GameScope();
        using var server = new ClientServer(proxied: true);
        ServerStartUp.Run();
        var live = GameDataSync.Progress;
        live.SetCurrentLevel(2);
        live.SetGrade(new LevelGradeArchives { level = 1, star = 3, newStar = 3, blueStar = 3, blueNewStar = 3, time = Won });
        scope.Finish(GameDataSync.DataSyncAsync());
        scope.Finish(PersonalRankSystem.Instance.RefreshRankAsync(null));
        Assert.Equal(1, UserData.rank);
        server.Live.Clock.Advance(TimeSpan.FromDays(7));
        Assert.True(PersonalRankSystem.Instance.OnPeriodEnd());
        var coins = live.Coins;
        var outcomes = new List<(bool Replied, bool Granted)>();

        // The server records the claim; its reply is lost on the way.
        server.Proxy!.DropReplies = true;
        scope.Finish(PersonalRankSystem.Instance.ClaimAsync((replied, granted) => outcomes.Add((replied, granted))));
        var stuck = (UserData.data.is_get_rank, live.Coins);
        // The game is started again: the rank it knew is gone, the waiting reward is not.
        UserData.rank = 0;
        server.Proxy.DropReplies = false;
        scope.Finish(PersonalRankSystem.Instance.ClaimAsync((replied, granted) => outcomes.Add((replied, granted))));
        var afterRetry = (UserData.data.is_get_rank, live.Coins, UserData.rank);
        // Once more, as a screen might: complete again, paid nothing more.
        UserData.data.is_get_rank = 1;
        scope.Finish(PersonalRankSystem.Instance.ClaimAsync((replied, granted) => outcomes.Add((replied, granted))));

        Assert.Equal((1, coins), stuck);
        Assert.Equal((0, coins + 1000, 1), afterRetry);
        Assert.Equal([(false, false), (true, true), (true, true)], outcomes);
        Assert.Equal((0, coins + 1000), (UserData.data.is_get_rank, live.Coins));
        var record = GameScope.Await(Task.Run(() => server.Live.GetAsync("getRankReward", server.Token)));
        Assert.Equal((200, 1L, true), (record.Code, record.Data.GetProperty("rank").GetInt64(), record.Data.GetProperty("repeat").GetBoolean()));
    }

    [Fact]
    public void A_sync_reply_that_arrives_after_the_player_bought_and_chose_a_background_keeps_the_purchase_and_every_flag()
    {
        using var scope = new GameScope();
        using var server = new ClientServer(proxied: true);
        ServerStartUp.Run();
        var live = GameDataSync.Progress;
        live.SetStocks(5000, 3, 3, 3);
        BackgroundSystem.StartSaveSync = () => { };
        var background = Enumerable.Range(1, MyData.BackgroundCount - 1).First(BackgroundCatalogue.IsCoinBackground);
        var price = BackgroundCatalogue.Price(background);

        var held = server.Proxy!.HoldNextReply();
        var sync = GameDataSync.DataSyncAsync();
        GameScope.WaitOnly(held);
        // While the upload is under way: a purchase, a choice, guides, the rating prompt, chests, a crown, a reward.
        Assert.True(BackgroundSystem.Instance.Buy(background));
        BackgroundSystem.Instance.SetBackground(background);
        var s = UserData.data.MustUpdated;
        (s.guide2, s.guide5, s.Fivestar, s.LvBox, s.StarBox, s.Crown) = (true, true, true, 3, 2, 4);
        UserData.data.is_get_rank = 1;
        server.Proxy.Release();
        scope.Finish(sync);

        var data = UserData.data;
        Assert.True(BackgroundSystem.Instance.IsOwned(background));
        Assert.Equal(background, data.background);
        Assert.Equal((true, true, true, 3, 2, 4), (data.MustUpdated.guide2, data.MustUpdated.guide5, data.MustUpdated.Fivestar,
            data.MustUpdated.LvBox, data.MustUpdated.StarBox, data.MustUpdated.Crown));
        Assert.Equal(1, data.is_get_rank);
        Assert.Equal(5000 - price, live.Coins);
        // The server's own part of the answer is taken: the id, handed to the profile for the ranking.
        Assert.True(data.uuid > 0);
        Assert.Equal(data.uuid, PlayerSystem.Instance.ServerUUID());
        Assert.Equal(1, scope.LinesWith("同步数据成功"));
    }

    [Fact]
    public void Two_sync_replies_out_of_order_keep_what_the_later_upload_carried()
    {
        using var scope = new GameScope();
        using var server = new ClientServer(proxied: true);
        ServerStartUp.Run();
        GameDataSync.Progress.SetStocks(5000, 3, 3, 3);
        var background = Enumerable.Range(1, MyData.BackgroundCount - 1).First(BackgroundCatalogue.IsCoinBackground);
        Task? second = null;
        BackgroundSystem.StartSaveSync = () => second = GameDataSync.DataSyncAsync();

        var held = server.Proxy!.HoldNextReply();
        var first = GameDataSync.DataSyncAsync();
        GameScope.WaitOnly(held);
        UserData.data.MustUpdated.guide6 = true;
        // The purchase starts the second upload, whose reply comes back first.
        Assert.True(BackgroundSystem.Instance.Buy(background));
        scope.Finish(second!);
        var afterSecond = (BackgroundSystem.Instance.IsOwned(background), UserData.data.MustUpdated.guide6);
        // The player moves on; then the first reply turns up.
        UserData.data.MustUpdated.guide4 = true;
        server.Proxy.Release();
        scope.Finish(first);

        Assert.Equal((true, true), afterSecond);
        Assert.True(BackgroundSystem.Instance.IsOwned(background));
        Assert.True(UserData.data.MustUpdated.guide6);
        Assert.True(UserData.data.MustUpdated.guide4);
        Assert.Equal(1, scope.LinesWith("同步数据成功"));
        // The server holds the later upload too.
        var stored = GameScope.Await(Task.Run(() => server.Live.PostAsync("uploadData", server.Token, Records.Upload("", [], status: "insert"))));
        Assert.Equal(1, stored.Data.GetProperty("backgourndList")[background].GetInt32());
        Assert.True(stored.Data.GetProperty("MustUpdated").GetProperty("guide6").GetBoolean());
    }

    [Fact]
    public void A_reinstall_that_started_offline_gets_the_servers_progress_back_at_the_next_online_start()
    {
        using var scope = new GameScope();
        using var server = new ClientServer();
        // The server knows the device at level 10 with three stars on levels 1 to 9.
        var before = GameScope.Await(Task.Run(() => server.Live.PostAsync("uploadData", server.Token,
            Records.Upload("Player01", Enumerable.Range(1, 9).Select(l => (l, 3, 0, Won))))));
        Assert.Equal(200, before.Code);
        // The new install played levels 1 and 2 offline (one star each); its record says "update".
        UserData.data = new MyData { name = "Fresh9Zz", stage = 3, stagesInfoStatus = "update", items = [3, 3, 3] };
        var live = GameDataSync.Progress;
        live.SetCurrentLevel(3);
        live.SetGrade(new LevelGradeArchives { level = 1, star = 1, newStar = 1, time = Won });
        live.SetGrade(new LevelGradeArchives { level = 2, star = 1, newStar = 1, time = Won });

        ServerStartUp.Run();

        Assert.Equal(10, live.CurrentLevel);
        Assert.Equal([3, 3, 3], Enumerable.Range(1, 3).Select(l => (int)live.LoadGrade(l)!.star));
        Assert.Equal(9, UserData.data.stagesInfo.Count);
        var table = JsonDocument.Parse(GameScope.Await(HttpHelp.GetAsync("getRankData"))!).RootElement;
        Assert.Equal(200, table.GetProperty("code").GetInt32());
        Assert.Equal(before.Data.GetProperty("uuid").GetInt64(), PlayerSystem.Instance.ServerUUID());
    }
}
