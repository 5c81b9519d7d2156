/*
 * Runs the ranking windows against a RankServer whose replies really take time, so tests wait with
 * StepUntil for a condition where a fixed number of frames would not do. Player starts the game
 * and the server, Seed fills the table, and Join then enters the player, whose rank follows from
 * the stars already there. A tap on the home page's side button opens the window that suits
 * UserData.rank, and AssertRow compares the rows drawn. Seeding has to come before joining.
 */
using System.Text.RegularExpressions;
using GameData;
using GameUI;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Home;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Meta;

/// <summary>
/// The ranking windows on the real home page against the real game server: the table of a running
/// round with the player's own row, the final table with the reward and its claim, the window of a
/// player without a rank, and the wait window while the server takes its time.
/// </summary>
[Collection("GameState")]
public class GameRankingTests
{
    /// <summary>
    /// Given to the player's save in Player and expected again in the own row of the table.
    /// </summary>
    private const string Name = "Tester42";

    // Other players' blue stars, best first.
    private static readonly int[] Others = [100, 90, 80, 70, 60, 50, 40, 30, 20, 10, 5];

    private static MyData2 D => UserData.data.MustUpdated;

    /// <summary>
    /// The own rank is one more than the number of others with more stars: 45 has six above it and
    /// gives 7, 55 has five and gives 6. Rank 6 is still in view when the table opens; rank 7 is
    /// not and gets its own row below the list.
    /// </summary>
    [Theory]
    [InlineData(45, 7, true)]
    [InlineData(55, 6, false)]
    public void The_running_table_shows_every_row_with_the_own_one_marked(int ownBlue, int ownRank, bool rowBelowList)
    {
        using var s = Player(out var server, reply: 0);
        // The server arrives through an out parameter and so needs a using of its own; being the
        // inner one, it is disposed before the player's scope.
        using (server)
        {
            Seed(server, Others);
            server.Join(s, ownBlue);
            Assert.Equal(ownRank, UserData.rank);
            Assert.Equal(ownRank.ToString(), s.Home().Side(GameHomePage.Ranking)!.Part<GTextField>("num").Text);

            var view = Open(s, "ranking");

            Assert.False(view.Over);
            Assert.Equal(Others.Length + 1, view.kdata1.Count);
            Assert.Equal(ownRank, view.rank);
            var content = view.Content!;
            // Page 0 of c1 is the running table, page 1 the final one.
            Assert.Equal(0, view.Content!.GetController("c1")!.SelectedIndex);
            Assert.Equal((ownRank.ToString(), true), (content.Part<GTextField>("num").Text, content.Part<GTextField>("num").Visible));
            // Only the shape is checked, hours, minutes and seconds with two digits each, since
            // the value depends on when the test runs.
            Assert.Matches(new Regex(@"^\d\d:\d\d:\d\d$"), content.Part<GTextField>("time_num").Text);
            // Checked while the list still stands at its top, before the Row calls below scroll
            // it.
            Assert.Equal(rowBelowList, view.won!.Visible);
            if (rowBelowList)
            {
                AssertRow(view.won, ownRank, own: true, Name, ownBlue);
            }

            var list = content.Part<GList>("list");
            AssertRow(Row(s, list, 0), 1, own: false, "Other01", 100, trophy: "icon_rank_trophy01", prize: (0, "1000"));
            AssertRow(Row(s, list, 2), 3, own: false, "Other03", 80, trophy: "icon_rank_trophy03", prize: (0, "300"));
            AssertRow(Row(s, list, 3), 4, own: false, "Other04", 70, prize: (1, "3"));
            // List rows count from 0 and ranks from 1, hence the index one below the rank.
            AssertRow(Row(s, list, ownRank - 1), ownRank, own: true, Name, ownBlue, prize: (1, "3"));
            var last = Row(s, list, Others.Length);
            // Place 12 lies outside the ten that win something, so its prize page is 2 and there
            // is no count to compare.
            AssertRow(last, Others.Length + 1, own: false, "Other11", 5, prize: (2, null));

            s.Press("ranking", "content/btn_cancel");
            Assert.False(Window.IsShown("ranking"));
        }
    }

    /// <summary>
    /// The place follows from the stars above: 85 has two others ahead and comes third, 65 has four
    /// and comes fifth, 1 has all eleven and comes twelfth. The last value is the id of the text
    /// expected on btn_ok; the undo items gained are worked out in the test from the final rank.
    /// </summary>
    public static TheoryData<int, int, int, int, string> Finals => new()
    {
        // own blue stars, final rank, result face, coins gained, undo items gained
        { 85, 3, 0, 300, "34" },
        { 65, 5, 0, 0, "34" },
        { 1, 12, 1, 0, "128" },
    };

    [Theory]
    [MemberData(nameof(Finals))]
    public void After_the_round_the_final_table_shows_the_place_and_its_reward_is_claimed_once(int ownBlue, int finalRank, int face, int coins, string button)
    {
        using var s = Player(out var server, reply: 0);
        using (server)
        {
            Seed(server, Others);
            server.Join(s, ownBlue);
            var home = s.Home();
            // The home page keeps the end of the round in t2 as Unix seconds, so the test can put
            // the clock exactly on it.
            var end = DateTimeOffset.FromUnixTimeSeconds(home.t2);
            var coinsBefore = ItemSystem.Instance.Get(ITEM_TYPE.coin);
            var undoBefore = ItemSystem.Instance.Get(ITEM_TYPE.revoke);

            // The home page's tick that sees the round end opens the ranking by itself.
            s.Data.Framework.Clock.UtcNow = end;
            // Frames run for a little over a second so that the page's tick comes round while the
            // clock stands on the end. Afterwards the clock is put one second past it, and the
            // final table is fetched with the round over.
            s.Host.StepSeconds(1.1);
            s.Data.Framework.Clock.UtcNow = end.AddSeconds(1);
            Assert.True(Window.IsShown("ranking"), "the ranking did not open at the end of the round");
            var view = (GameRanking)Window.ViewOf("ranking")!;
            RankServer.StepUntil(s, () => view.Content!.Visible, "the final table never came");

            Assert.True(view.Over);
            Assert.Equal(finalRank, view.rank);
            Assert.Equal(1, view.Content!.GetController("c1")!.SelectedIndex);
            var result = view.Content!.Part<GComponent>("result");
            // Face 0 shows a reward and face 1 shows none, so the icon and the count below are
            // compared for face 0 alone.
            Assert.Equal(face, result.GetController("c1")!.SelectedIndex);
            Assert.Equal(finalRank.ToString(), result.Part<GTextField>("star_num").Text);
            // The final table shows the own place in its result part, so the row below the list
            // stays hidden even for place 12.
            Assert.False(view.won!.Visible);
            var ok = view.Content!.Part<GButton>("btn_ok");
            Assert.Equal(LocalizeSystemText(button), ok.Title);
            if (face == 0)
            {
                // Places 1 to 3 win coins and places 4 to 10 win three undo items; a face of 0 has
                // already ruled out anything lower.
                Assert.Equal(finalRank <= 3 ? "icon_sin_coin" : "icon_props_revoke", result.Part<GLoader>("icon_props").Url);
                Assert.Equal(finalRank <= 3 ? "x" + coins : "x3", result.Part<GTextField>("props_num").Text);
            }

            // A quick double tap sends one claim.
            var from = s.LogLines.Length;
            ok.FireClick();
            ok.FireClick();
            // The window closes at the click itself, while the wait window may stay until the
            // server has answered the claim.
            Assert.False(Window.IsShown("ranking"));
            RankServer.StepUntil(s, () => !Window.IsShown("load"), "the claim never came back");
            // Gives a second payment time to arrive before the stock is compared.
            s.Host.StepSeconds(3);

            Assert.Equal(coinsBefore + coins, ItemSystem.Instance.Get(ITEM_TYPE.coin));
            // Place 5 gains three undo items; places 3 and 12 gain none.
            Assert.Equal(undoBefore + (finalRank is > 3 and <= 10 ? 3 : 0), ItemSystem.Instance.Get(ITEM_TYPE.revoke));
            Assert.Equal(0, UserData.data.is_get_rank);
            Assert.Equal(0, UserData.data.is_get_rank);
        }
    }

    [Fact]
    public void A_player_without_a_rank_sees_the_cool_window_with_the_prizes_of_the_top_ten()
    {
        using var s = Player(out var server, reply: 0);
        using (server)
        {
            Seed(server, Others);
            server.Join(s, 0);
            // Joining with no blue stars leaves the rank at 0, the value that sends the tap to the
            // cool window.
            Assert.Equal(0, UserData.rank);

            Tap(s, GameHomePage.Ranking);
            Assert.True(Window.IsShown("ranking_cool"));
            Assert.False(Window.IsShown("ranking"));
            var view = (GameRankingCool)Window.ViewOf("ranking_cool")!;
            RankServer.StepUntil(s, () => view.Content!.Visible, "the cool window never showed");

            Assert.False(Window.IsShown("load"));
            // The first three labels belong to places 1 to 3 and count coins; the fourth is the
            // item prize shared by places 4 to 10.
            Assert.Equal(["x1000", "x600", "x300", "x3"], Enumerable.Range(1, 4).Select(i => view.Content!.Part<GTextField>($"prize{i}_num").Text));
            s.Press("ranking_cool", "content/btn_ok");
            Assert.False(Window.IsShown("ranking_cool"));
        }
    }

    /// <summary>
    /// The reply takes 0.7 s, within the 1.5 s the window allows, so this is the slow path that
    /// still succeeds. The window itself opens at once with its content hidden, and the reply
    /// reveals it.
    /// </summary>
    [Fact]
    public void The_wait_window_shows_while_the_server_is_slow_and_closes_on_its_reply()
    {
        using var s = Player(out var server, reply: 700);
        using (server)
        {
            Seed(server, [30, 20]);
            server.Join(s, 25);
            Assert.Equal(2, UserData.rank);

            Tap(s, GameHomePage.Ranking);
            var view = (GameRanking)Window.ViewOf("ranking")!;
            // 0.3 s is enough for the wait window to come up and less than the server's delay.
            s.Host.StepSeconds(0.3);
            Assert.True(Window.IsShown("load"));
            Assert.False(view.Content!.Visible);
            RankServer.StepUntil(s, () => !Window.IsShown("load"), "the wait window never closed");

            Assert.True(view.Content.Visible);
            Assert.True(Window.IsShown("ranking"));
            // Two seeded players and the own row between them, as 25 lies between 30 and 20.
            Assert.Equal(3, view.kdata1.Count);
        }
    }

    [Theory]
    [InlineData("ranking", 4)]
    [InlineData("ranking_cool", 0)]
    public void Without_an_answer_in_time_the_window_closes_and_says_so(string window, int knownRank)
    {
        // The ranking's table must come within 1.5 s; this server takes 2.
        using var s = Player(out var server, reply: 2000);
        using (server)
        {
            // Nobody joins the server here, so the round is written into the config by hand: begun
            // an hour ago and lasting seven days, it is running now. RefreshUI lets the home page
            // take it up before the tap.
            UserData.Config.rank_start_time = (int)GameUtils.TimeUtils.GetTimeStampS() - 3600;
            UserData.Config.rank_period = 7 * 24 * 3600;
            s.Home().RefreshUI();
            // The rank known beforehand picks the window: 4 opens the ranking and 0 the cool one,
            // and both must give up in the same way.
            UserData.rank = knownRank;

            Tap(s, GameHomePage.Ranking);
            Assert.True(Window.IsShown(window));
            RankServer.StepUntil(s, () => !Window.IsShown(window), "the window stayed open");
            Assert.False(Window.IsShown("load"));
            s.Host.StepSeconds(0.7);

            var notice = GameLocalize.LocalizeSystem.Instance.Get("137");
            // The notice is looked for by its text among the visible children of the stage root.
            // The text comes from the same table the game uses, so the check holds in any
            // language.
            Assert.Contains(s.Host.Stage.Root.Children.OfType<GComponent>(),
                c => c.Visible && c.GetChild("title") is GTextField t && t.Text == notice);
        }
    }

    // A finger on a side button: the click comes with the next frame.
    private static void Tap(PlayScope s, int button)
    {
        s.Host.Stage.Tap(s.Home().Side(button)!);
        s.Host.StepFrames(1);
    }

    private static string LocalizeSystemText(string id) => GameLocalize.LocalizeSystem.Instance.Get(id);

    // A player past the ranking's level with the guides behind, and a server answering after `reply` ms.
    private static PlayScope Player(out RankServer server, int reply)
    {
        var s = HomeScope.Start();
        D.guide1 = D.guide2 = D.guide3 = D.guide7 = true;
        UserData.data.name = Name;
        // The level is set both in LevelSystem and in the saved stage, so the two agree wherever
        // the game reads it.
        LevelSystem.Instance.SetCurLevel(40);
        UserData.data.stage = 40;
        server = new RankServer(o => o.ReplyDelayMs = reply);
        return s;
    }

    private static void Seed(RankServer server, int[] blue)
    {
        for (var i = 0; i < blue.Length; i++)
        {
            // Names count from 1 with two digits, so the first value belongs to Other01; the rows
            // are later checked by these names.
            server.Seed($"other-{i + 1:D4}", $"Other{i + 1:D2}", blue[i]);
        }
    }

    private static GameRanking Open(PlayScope s, string window)
    {
        Tap(s, GameHomePage.Ranking);
        Assert.True(Window.IsShown(window), window + " did not open");
        var view = (GameRanking)Window.ViewOf(window)!;
        // The content stays hidden until the table has arrived, so its visibility marks the moment
        // the rows can be read.
        RankServer.StepUntil(s, () => view.Content!.Visible, "the table never came");
        Assert.False(Window.IsShown("load"));
        return view;
    }

    // The list's row of `index`, brought into view first (only the rows in view exist).
    private static GComponent Row(PlayScope s, GList list, int index)
    {
        list.ScrollToView(index);
        s.Host.StepFrames(2);
        // A row that has not been created fails here with its index, which says more than a null
        // reference further on.
        return list.GetItem(index) as GComponent ?? throw new Xunit.Sdk.XunitException("no row " + index);
    }

    /// <summary>
    /// Compares one row, in the list or below it. A null trophy means the usual picture for the
    /// rank, and a null prize leaves the prize unchecked, as for the row below the list.
    /// </summary>
    private static void AssertRow(GComponent row, int rank, bool own, string name, int stars, string? trophy = null, (int Page, string? Count)? prize = null)
    {
        var top = rank <= 3;
        Assert.Equal(top ? 0 : 1, row.GetController("rank")!.SelectedIndex);
        if (top)
        {
            Assert.Equal(trophy ?? "icon_rank_trophy0" + rank, row.Part<GLoader>("icon").Url);
        }
        else
        {
            Assert.Equal(rank.ToString(), row.Part<GTextField>("rank_num").Text);
        }

        Assert.Equal(own ? 1 : 0, row.GetController("bg")!.SelectedIndex);
        // A row has two name labels, one for the player and one for others; the right one must
        // carry the name and the other must be hidden.
        Assert.Equal(name, row.Part<GTextField>(own ? "title_own" : "title").Text);
        Assert.True(row.Part<GTextField>(own ? "title_own" : "title").Visible);
        Assert.False(row.Part<GTextField>(own ? "title" : "title_own").Visible);
        Assert.Equal(stars.ToString(), row.Part<GTextField>("star_num").Text);
        if (prize is { } p)
        {
            // Page 0 is a coin prize, page 1 an item prize and page 2 no prize.
            Assert.Equal(p.Page, row.GetController("props")!.SelectedIndex);
            if (p.Count != null)
            {
                Assert.Equal(p.Count, row.Part<GTextField>("coin_num").Text);
            }
        }
    }
}
