using GameBoard;
using VellmoraGame;

namespace Vellmora.Game.Tests.Board;

/// <summary>The level's number rules as tables, on a real board: time stars, score and play time, the hint's encodings and room.</summary>
[Collection("GameState")]
public class RuleTableTests
{
    [Theory]
    [InlineData(3000, 3)]
    [InlineData(2400, 3)]
    [InlineData(2399, 2)]
    [InlineData(1450, 2)]
    [InlineData(1449, 1)]
    [InlineData(500, 1)]
    [InlineData(499, 0)]
    [InlineData(0, 0)]
    public void A_win_earns_stars_by_the_clock_left_with_its_score_and_play_time(int clock, int stars)
    {
        using var scope = new BoardScope();
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 1), (0, 2, 1));
        runner.Play(0, 0);
        runner.Play(0, 1);
        runner.Logic.mTime = clock;

        Assert.Equal(RunOutcome.Won, runner.Play(0, 2));

        var grade = LevelSystem.Instance.LoadGrade(1);
        Assert.Equal(stars, grade.star);
        Assert.Equal(clock * 83, grade.score);
        Assert.Equal((3000 - clock) / 10, grade.playTime);
    }

    [Theory]
    // Period start relative to now (it runs 100 s), ranking level, guide shown, stored blue stars → blue stars, new blue stars of a 3-star win at level 1.
    [InlineData(-10, 1, true, 0, 3, 3)]
    [InlineData(-10, 1, true, 2, 3, 1)]
    [InlineData(-10, 1, true, 3, 3, 0)]
    [InlineData(100, 1, true, 0, 0, 0)]
    [InlineData(-200, 1, true, 0, 0, 0)]
    [InlineData(-10, 1, false, 0, 0, 0)]
    [InlineData(-10, 2, true, 0, 0, 0)]
    public void A_win_earns_blue_stars_only_while_the_ranking_runs_for_the_player(int startFromNow, int rankLevel, bool guide, byte storedBlue, int blue, int blueNew)
    {
        using var scope = new BoardScope();
        var now = (int)GameUtils.TimeUtils.GetTimeStampS();
        GameData.UserData.Config = new GameData.Config { rank_start_time = now + startFromNow, rank_period = 100, rank_user_level = rankLevel };
        GameData.UserData.data.MustUpdated.guide7 = guide;
        LevelSystem.Instance.SetGrade(new GameArchives.LevelGradeArchives { level = 1, blueStar = storedBlue });
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 1), (0, 2, 1));
        runner.Play(0, 0);
        runner.Play(0, 1);

        Assert.Equal(RunOutcome.Won, runner.Play(0, 2));

        var grade = LevelSystem.Instance.LoadGrade(1);
        Assert.Equal((3, blue, blueNew), (grade.star, grade.blueStar, grade.blueNewStar));
    }

    [Fact]
    public void A_replay_with_fewer_stars_keeps_the_best_and_adds_no_stars()
    {
        using var scope = new BoardScope();
        var runner = scope.Runner(fast: true);
        int Win(int clock)
        {
            runner.Start(1);
            scope.Paint((0, 0, 1), (0, 1, 1), (0, 2, 1));
            runner.Play(0, 0);
            runner.Play(0, 1);
            runner.Logic.mTime = clock;
            runner.Play(0, 2);
            runner.Logic.QuitGame(false);
            return StarSystem.Instance.mStarAmount;
        }

        var afterBest = Win(3000);
        var afterWorse = Win(600);

        Assert.Equal(3, LevelSystem.Instance.LoadGrade(1).star);
        Assert.Equal(afterBest, afterWorse);
    }

    [Theory]
    // Tray kinds tapped in order → the hint's answer: kind × 256 + tiles needed.
    [InlineData(new byte[] { 1, 1, 2 }, 1 * 256 + 1)]
    [InlineData(new byte[] { 2, 1, 1 }, 1 * 256 + 1)]
    [InlineData(new byte[] { 1, 2 }, 2 * 256 + 2)]
    [InlineData(new byte[] { 3 }, 3 * 256 + 2)]
    [InlineData(new byte[0], 0)]
    public void The_hint_completes_a_waiting_pair_else_the_last_tapped_kind(byte[] tapped, int answer)
    {
        using var scope = new BoardScope();
        scope.Level(1, [0, 1, 2, 3, 4, 5, 6, 7, 8]);
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        scope.Paint((0, 0, 1), (0, 1, 1), (0, 2, 1), (0, 3, 2), (0, 4, 2), (0, 5, 2), (0, 6, 3), (0, 7, 3), (0, 8, 3));
        var next = new Dictionary<byte, int> { [1] = 0, [2] = 3, [3] = 6 };
        foreach (var kind in tapped)
        {
            runner.Play(0, next[kind]++);
        }

        Assert.Equal(answer, runner.Tray.Hint());
    }

    [Theory]
    // Six tiles in the tray: a pair needs one more tile and fits; a single needs two and does not.
    [InlineData(new byte[] { 1, 1, 2, 3, 4, 5 }, true)]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6 }, false)]
    public void With_six_tiles_in_the_tray_the_hint_runs_only_when_its_tiles_fit(byte[] kinds, bool runs)
    {
        using var scope = new BoardScope();
        scope.Level(1, Enumerable.Range(0, 18).ToArray());
        var runner = scope.Runner(fast: true);
        runner.Start(1);
        var paint = new List<(int, int, byte)>();
        for (var k = 0; k < 18; k++)
        {
            paint.Add((0, k, (byte)((k / 3) + 1)));
        }

        scope.Paint([.. paint]);
        var next = Enumerable.Range(1, 6).ToDictionary(k => (byte)k, k => (k - 1) * 3);
        foreach (var kind in kinds)
        {
            runner.Play(0, next[kind]++);
        }

        Assert.Equal(6, runner.TrayKinds.Count());
        Assert.Equal(runs, runner.Logic._Hint());
        runner.Settle();
        Assert.Equal(runs ? 4 : 6, runner.TrayKinds.Count());
    }

    [Theory]
    // Map type, the lower tile's layer and cell, the one upper tile's layer and cell → covered.
    // A normal map: layer 0 lies flat, layer 1 half a cell right and up, layer 2 flat again.
    [InlineData(0, 0, 20, 1, 20, true)]
    [InlineData(0, 0, 20, 1, 19, true)]
    [InlineData(0, 0, 20, 1, 29, true)]
    [InlineData(0, 0, 20, 1, 28, true)]
    [InlineData(0, 0, 20, 1, 21, false)]
    [InlineData(0, 0, 20, 1, 11, false)]
    [InlineData(0, 0, 20, 1, 30, false)]
    [InlineData(0, 1, 20, 2, 12, true)]
    [InlineData(0, 1, 20, 2, 21, true)]
    [InlineData(0, 1, 20, 2, 11, true)]
    [InlineData(0, 1, 20, 2, 19, false)]
    [InlineData(0, 1, 20, 2, 28, false)]
    [InlineData(0, 0, 20, 2, 20, true)]
    [InlineData(0, 0, 20, 2, 21, false)]
    // Edges of the grid: the first cell and the end of the first row.
    [InlineData(0, 0, 0, 1, 9, true)]
    [InlineData(0, 0, 0, 1, 8, true)]
    [InlineData(0, 0, 0, 1, 1, false)]
    [InlineData(0, 0, 8, 1, 7, true)]
    [InlineData(0, 0, 8, 1, 16, true)]
    [InlineData(0, 0, 8, 1, 9, false)]
    // The other map type: layer 0 is the displaced one.
    [InlineData(1, 0, 20, 1, 21, true)]
    [InlineData(1, 0, 20, 1, 11, true)]
    [InlineData(1, 0, 20, 1, 12, true)]
    [InlineData(1, 0, 20, 1, 19, false)]
    [InlineData(1, 0, 20, 1, 28, false)]
    public void A_tile_is_covered_by_exactly_the_cells_above_that_overlap_it(int type, int layer, int cell, int upper, int upperCell, bool covered)
    {
        using var scope = new BoardScope();
        var layers = new int[upper + 1][];
        for (var l = 0; l <= upper; l++)
        {
            // Layers between the two hold one tile far away, so the layer numbers stay as given.
            layers[l] = l == layer ? [cell] : l == upper ? [upperCell] : [89];
        }

        scope.Level(1, type, layers);
        var runner = scope.Runner(fast: true);
        runner.Start(1);

        Assert.Equal(!covered, runner.Logic.CheckBlockClickEnable(layer, cell));
        Assert.Equal(!covered, runner.TileAt(layer, cell)!.mClickEnable);
    }
}
