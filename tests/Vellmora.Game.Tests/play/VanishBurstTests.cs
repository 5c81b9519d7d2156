using System.Numerics;
using GameBoard;
using GameUI;
using Vellmora.Engine.UI;
using ViewManager;
using Xunit;

namespace Vellmora.Game.Tests.Play;

/// <summary>The sparks of a vanishing set burst over the slots the set has just left, once per set.</summary>
[Collection("GameState")]
public sealed class VanishBurstTests
{
    /// <summary>
    /// Taps by role: 'A' a lone tile, 'B' the kind that makes the set. The set lands next to its kind, so
    /// "ABBB" vanishes from slots 1-3 (nothing slides), "BBAB" from slots 0-2 (the lone tile slides left
    /// across the gap) and "BBB" from an otherwise empty tray.
    /// </summary>
    [Theory]
    [InlineData("ABBB", 2)]
    [InlineData("BBAB", 1)]
    [InlineData("BBB", 1)]
    public void The_burst_plays_once_centred_on_the_middle_slot_of_the_vanished_set(string taps, int middleSlot)
    {
        using var s = new PlayScope();
        s.Level(12, Enumerable.Range(0, 27).ToArray());
        s.Start(12);
        var view = (GamePlayView)Window.ViewOf(GameLogic.PlayWindowName)!;
        var burst = view.mBurst ?? throw new Xunit.Sdk.XunitException("the play screen has no burst effect");
        var played = 0;
        burst.Finished += _ => played++;

        var kinds = s.Board.Select((k, cell) => (Kind: k, Cell: cell)).Where(t => t.Kind != 0).GroupBy(t => t.Kind).ToList();
        var set = new Queue<int>(kinds[0].Select(t => t.Cell));
        var lone = kinds.Skip(1).First().First().Cell;
        Vector2? slot = null;
        foreach (var role in taps)
        {
            s.TapTile(role == 'A' ? lone : set.Dequeue());

            // The slot is read while a tile rests in it: the size of a tray tile decides its centre.
            slot ??= s.Logic.mEliminate!.mUI.FirstOrDefault(t => t?.mFnode != null)?.mFnode!.Size;
        }

        s.Settle();

        Assert.Equal(1, played);
        var expected = s.Logic.mEliminate!.GetPosition(middleSlot, slot!.Value);
        Assert.InRange(Vector2.Distance(expected, burst.Position), 0, 1);
    }
}
