using Common;
using GameBoard;
using GameData;
using VellmoraGame;

namespace Vellmora.Game.Tests.Play;

/// <summary>What the play screen does around an item use: the daily task's count and the crown across a retry.</summary>
[Collection("GameState")]
public class ItemUseOnScreenTests
{
    /// <summary>A Saturday: every item use counts for the day's task.</summary>
    private static readonly DateTimeOffset Saturday = new(2024, 3, 2, 12, 0, 0, TimeSpan.Zero);

    [Fact]
    public void Undo_hint_and_shuffle_each_count_once_for_the_daily_task()
    {
        using var s = new PlayScope(start: Saturday);
        UserData.data.MustUpdated.guide3 = true;
        s.Level(60, Enumerable.Range(0, 27).ToArray());
        s.Start(60);
        var before = UserData.task.taskValue;

        s.TapTile(s.Pick(inTray: false)!.Value);
        s.Press(GameLogic.PlayWindowName, "btn_game_revoke");
        s.Settle();
        Assert.Equal(before + 1, UserData.task.taskValue);

        s.TapTile(s.Pick(inTray: false)!.Value);
        s.Press(GameLogic.PlayWindowName, "btn_game_hint");
        s.Settle();
        Assert.Equal(before + 2, UserData.task.taskValue);

        s.Press(GameLogic.PlayWindowName, "btn_refresh");
        s.Settle();
        Assert.Equal(before + 3, UserData.task.taskValue);
        Assert.Equal(2, ItemSystem.Instance.Get(ITEM_TYPE.refresh));
    }

    [Fact]
    public void A_retry_keeps_the_crown()
    {
        using var s = new PlayScope();
        s.Level(60, Enumerable.Range(0, 27).ToArray());
        UserData.data.MustUpdated.Crown = 2;
        s.Start(60);
        s.Settle(); // the board's drop-in, then the rewards' flight
        Assert.Equal(1, ItemSystem.Instance.Get(ITEM_TYPE.crownHint));

        EventSystem.Instance.Emit(EventType.GameReStartMsg);
        s.Settle();

        Assert.Equal(2, UserData.data.MustUpdated.Crown);
        Assert.True(s.Logic.AcceptsTaps);
    }

    [Fact]
    public void Items_added_during_a_level_show_on_their_buttons_at_once()
    {
        using var s = new PlayScope();
        s.Level(60, Enumerable.Range(0, 27).ToArray());
        s.Start(60);
        var num = (Vellmora.Engine.UI.GTextField)s.Widget(GameLogic.PlayWindowName, "btn_game_hint/num");
        Assert.Equal("3", num.Text);

        // As a purchase in the shop adds them, with its event.
        ItemSystem.Instance.Add(ITEM_TYPE.hint, 5, true);
        s.Host.StepFrames(1);

        Assert.Equal("8", num.Text);
    }
}
