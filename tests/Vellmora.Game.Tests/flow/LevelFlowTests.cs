using Common;
using GameBoard;
using Vellmora.Game.Tests.Board;
using VellmoraGame;

namespace Vellmora.Game.Tests.Flow;

[Collection("GameState")]
public class LevelFlowTests
{
    // One layer, row 0: nine cells; level 1 deals them as three kinds of three.
    private static readonly int[] Row0 = [0, 1, 2, 3, 4, 5, 6, 7, 8];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Start_level_1_and_tap_every_set_in_turn_wins_it(bool fast)
    {
        using var scope = new BoardScope();
        scope.Level(1, Row0);
        scope.Level(2, Row0);
        var runner = scope.Runner(fast);
        Assert.Equal(RunOutcome.Playing, runner.Start(1));
        scope.Paint((0, 0, 1), (0, 1, 2), (0, 2, 1), (0, 3, 3), (0, 4, 2), (0, 5, 1), (0, 6, 3), (0, 7, 2), (0, 8, 3));

        // A, B, A: the tray holds A A B (the second A goes beside the first).
        runner.Play(0, 0);
        runner.Play(0, 1);
        runner.Play(0, 2);
        Assert.Equal(new byte[] { 1, 1, 2 }, runner.TrayKinds);
        Assert.Equal((int)GameStatus.ready, runner.Logic.mGameState);

        // The third A completes the set: it vanishes, B slides to slot 0 and the clock starts.
        runner.Play(0, 5);
        Assert.Equal(new byte[] { 2 }, runner.TrayKinds);
        var b = Assert.Single(runner.Tray.mUI);
        Assert.Equal(runner.Tray.GetPosition(0, b!.mFnode!.Size), b.mFnode.Position);
        Assert.Equal((int)GameStatus.normal, runner.Logic.mGameState);

        foreach (var cell in new[] { 4, 7, 3, 6, 8 })
        {
            runner.Play(0, cell);
        }

        Assert.Equal(RunOutcome.Won, runner.Outcome);
        Assert.Equal(2, LevelSystem.Instance.mCurLevel);
        var grade = LevelSystem.Instance.LoadGrade(1);
        Assert.Equal(3, grade.star);
        Assert.Equal(3, StarSystem.Instance.GetStarAmount());
    }

    [Fact]
    public void Seven_tiles_without_a_set_lose_and_further_taps_are_refused()
    {
        using var scope = new BoardScope();
        scope.Level(1, Enumerable.Range(0, 27).ToArray());
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        // Kinds 1..9, three of each, spread so the first seven cells are all different.
        scope.Paint(Enumerable.Range(0, 27).Select(i => (0, i, (byte)(i % 9 + 1))).ToArray());

        for (var cell = 0; cell < 6; cell++)
        {
            Assert.Equal(RunOutcome.Playing, runner.Play(0, cell));
        }

        // The seventh tap is accepted; the tray processes it and the level is lost.
        Assert.True(runner.Tap(0, 6));
        runner.Settle();
        Assert.Equal(RunOutcome.Lost, runner.Outcome);
        Assert.True(runner.Tray.CheckOver());
        Assert.False(runner.Tap(0, 7));
        Assert.Contains(scope.LogLines, l => l.Contains("游戏失败了"));
    }

    [Fact]
    public void Undo_hint_and_shuffle_in_play()
    {
        using var scope = new BoardScope();
        // Two layers: layer 1 (offset) cell 0 covers layer 0 cells 0 and 9 (not 1).
        scope.Level(1, [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11], [0, 20, 21]);
        var runner = scope.Runner(fast: true);
        LevelSystem.Instance.SetCurLevel(20);
        ItemSystem.Instance.Set(ITEM_TYPE.revoke, 2);
        ItemSystem.Instance.Set(ITEM_TYPE.hint, 1);
        ItemSystem.Instance.Set(ITEM_TYPE.refresh, 1);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 2), (0, 2, 3), (0, 3, 4), (0, 4, 1), (0, 5, 2), (0, 6, 3), (0, 7, 4), (0, 8, 5),
            (0, 9, 5), (0, 10, 1), (0, 11, 2), (1, 0, 3), (1, 20, 4), (1, 21, 5));
        Assert.False(runner.TileAt(0, 0)!.mClickEnable);
        Assert.True(runner.TileAt(0, 0)!.grayed);

        // Undo: the covering tile goes to the tray and comes back; the tile below is covered again.
        runner.Play(1, 0);
        Assert.True(runner.TileAt(0, 0)!.mClickEnable);
        var (tile, viaAd) = runner.Undo();
        Assert.False(viaAd);
        Assert.Same(tile, runner.TileAt(1, 0));
        Assert.Equal(3, runner.Logic.mMap!.map[1].data[0]);
        Assert.False(runner.TileAt(0, 0)!.mClickEnable);
        Assert.Empty(runner.TrayKinds);
        Assert.Equal(1, ItemSystem.Instance.Get(ITEM_TYPE.revoke));

        // Hint on tray A: the two missing A tiles come from the board, the top layer first, and the set vanishes.
        runner.Play(0, 1);
        Assert.Equal((true, false), runner.Hint());
        runner.Settle();
        Assert.Empty(runner.TrayKinds);
        Assert.Equal(0, ItemSystem.Instance.Get(ITEM_TYPE.hint));
        Assert.Equal(12, runner.Logic.mBlockCount);

        // Shuffle: the kinds are dealt anew (level 1's few kinds) in whole sets, the tray's tile completed first.
        runner.Play(1, 20);
        Assert.Equal((true, false), runner.Shuffle());
        var kinds = runner.Logic.mMap!.map.SelectMany(l => l.data).Where(k => k != 0).Concat(runner.TrayKinds).GroupBy(k => k);
        Assert.All(kinds, g => Assert.Equal(0, g.Count() % 3));
        Assert.Equal(0, ItemSystem.Instance.Get(ITEM_TYPE.refresh));
        Assert.Equal((int)GameStatus.ready, runner.Logic.mGameState);
    }

    [Theory]
    [InlineData(1, new[] { ITEM_TYPE.crownRevoke })]
    [InlineData(2, new[] { ITEM_TYPE.crownRevoke, ITEM_TYPE.crownHint })]
    [InlineData(3, new[] { ITEM_TYPE.crownRevoke, ITEM_TYPE.crownHint, ITEM_TYPE.crownRefresh })]
    public void Wins_above_level_50_raise_the_crown_and_its_rewards_pay_items_first(int wins, ITEM_TYPE[] rewards)
    {
        using var scope = new BoardScope();
        for (var level = 60; level <= 64; level++)
        {
            scope.Level(level, [0, 1, 2]);
        }

        var runner = scope.Runner(fast: true);
        LevelSystem.Instance.SetCurLevel(60);
        for (var i = 0; i < wins; i++)
        {
            runner.Start(LevelSystem.Instance.mCurLevel);
            scope.Paint((0, 0, 1), (0, 1, 1), (0, 2, 1));
            runner.Play(0, 0);
            runner.Play(0, 1);
            Assert.Equal(RunOutcome.Won, runner.Play(0, 2));
            runner.Logic.QuitGame(false);
        }

        var crown = GameData.UserData.data.MustUpdated.Crown;
        Assert.Equal(wins, crown);
        var list = CrownSystem.Instance.GetReward(crown);
        Assert.Equal(rewards, list.Select(n => (ITEM_TYPE)n.id));

        // The next level: the rank's rewards drop onto their buttons, which show the crown instead of a count.
        ItemSystem.Instance.Set(ITEM_TYPE.revoke, 4);
        runner.Start(LevelSystem.Instance.mCurLevel);
        foreach (var node in list)
        {
            Assert.Equal(1, ItemSystem.Instance.Get((ITEM_TYPE)node.id));
        }

        var screen = ViewManager.Window.mUI[GameLogic.PlayWindowName];
        var undo = (Vellmora.Engine.UI.GComponent)screen.GetChild("btn_game_revoke")!;
        Assert.True(undo.GetChild("icon")!.Visible);
        Assert.Equal("home_crown0" + crown, ((Vellmora.Engine.UI.GLoader)undo.GetChild("icon")!).Url);
        Assert.False(undo.GetChild("num")!.Visible);

        // The crown undo is used before the stock, and the crown's undo is given back to the stock.
        runner.Play(0, 0);
        Assert.NotNull(runner.Undo().Tile);
        Assert.Equal(0, ItemSystem.Instance.Get(ITEM_TYPE.crownRevoke));
        Assert.Equal(5, ItemSystem.Instance.Get(ITEM_TYPE.revoke));
        Assert.False(undo.GetChild("icon")!.Visible);

        // A loss takes the rank and the crown items away.
        runner.Logic.QuitGame(true);
        Assert.Equal(0, GameData.UserData.data.MustUpdated.Crown);
        Assert.Equal(0, ItemSystem.Instance.Get(ITEM_TYPE.crownHint));
    }
}
