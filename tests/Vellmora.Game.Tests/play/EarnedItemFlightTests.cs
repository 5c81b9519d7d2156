using System.Numerics;
using GameBoard;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Play;

/// <summary>An item earned by watching an ad flies onto its button, and the button counts it only when it lands.</summary>
[Collection("GameState")]
public sealed class EarnedItemFlightTests
{
    [Theory]
    [InlineData("btn_game_revoke", ITEM_TYPE.revoke)]
    [InlineData("btn_game_hint", ITEM_TYPE.hint)]
    [InlineData("btn_refresh", ITEM_TYPE.refresh)]
    public void The_earned_item_flies_from_the_middle_onto_its_button_which_then_shows_one(string button, ITEM_TYPE item)
    {
        using var s = new PlayScope();
        // Level 60: past the unlock level of every item.
        s.Level(60, Enumerable.Range(0, 27).ToArray());
        s.Start(60);
        ItemSystem.Instance.Set(item, 0);
        s.TapTile(s.Pick(inTray: false)!.Value); // undo needs a tile in the tray
        var view = Window.mUI[GameLogic.PlayWindowName];
        var btn = (GComponent)view.GetChild(button)!;
        // One item: the first of the three flying pictures.
        var pic = (GLoader)view.GetChild("iconProps1")!;
        var num = (GTextField)btn.GetChild("num")!;
        var board = s.Board.ToArray();

        s.Press(GameLogic.PlayWindowName, button);
        s.WatchRewarded();

        // Under way: the button's own picture, not on the button yet, the count still the old one, and the
        // board waits: a tap now does nothing.
        Assert.True(pic.Visible);
        Assert.False(s.Logic.AcceptsTaps);
        Assert.Equal(((GLoader)btn.GetChild("pic")!).Url, pic.Url);
        var target = btn.Position + ((btn.Size - pic.Size) / 2);
        Assert.True(Vector2.Distance(pic.Position, target) > 100, "the picture starts away from its button");
        Assert.NotEqual("1", num.Text);

        s.Settle();

        Assert.False(pic.Visible);
        Assert.InRange(Vector2.Distance(pic.Position, target), 0, 1);
        Assert.Equal("1", num.Text);
        Assert.Equal(1, ItemSystem.Instance.Get(item));
        Assert.Single(s.Tray); // earned, not used: nothing was undone
        Assert.Equal(board, s.Board.ToArray()); // nor shuffled or hinted away
    }
}
