/*
 * Sets a stored crown rank and a window type, opens the crown window and checks the marked row,
 * the jump fields and that cancel closes it.
 */
using GameData;
using GameUI;
using Vellmora.Engine.UI;
using ViewManager;

namespace Vellmora.Game.Tests.Play;

[Collection("GameState")]
public class CrownWindowTests
{
    /// <summary>
    /// Rows run from the highest crown down, so rank r from 1 to 3 sits in row 3 - r: rank 3 gives
    /// row 0, rank 1 gives row 2. Rank 0 marks no row, written as -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, -1, false)]
    [InlineData(3, 0, 0, false)]
    [InlineData(2, 1, 1, true)]
    [InlineData(1, 1, 2, true)]
    public void The_crown_window_marks_the_row_of_the_crown_held_and_jumps_it_only_after_a_promotion(int rank, int windowType, int heldRow, bool jumps)
    {
        using var s = new PlayScope();
        UserData.data.MustUpdated.Crown = rank;
        UserData.WindowType = windowType;

        Window.ViewOpen(GameCrown.WindowName, nameof(GameCrown));
        s.Settle();

        var view = (GameCrown)Window.ViewOf(GameCrown.WindowName)!;
        Assert.Equal(3, view.mList.Count);
        var held = view.mList.Select(r => ((GComponent)r.GetChild("anima")!).GetController("c1")!.SelectedIndex).ToArray();
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == heldRow ? 1 : 0), held);
        Assert.Equal("crown_list_pic01", ((GLoader)view.mList[0].GetChild("pic")!).Url);
        Assert.Equal("Gold Crown", ((GTextField)view.mList[0].GetChild("label")!).Text);
        Assert.Equal(jumps, view.kUP);
        Assert.Equal(jumps ? heldRow : -1, view.klevel);

        s.Press(GameCrown.WindowName, "btn_cancel");
        Assert.False(Window.IsShown(GameCrown.WindowName));
    }
}
