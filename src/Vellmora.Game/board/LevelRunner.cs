using Common;
using GameData;
using GameUI;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameBoard;

/// <summary>How an attempt stands.</summary>
public enum RunOutcome
{
    /// <summary>Still playing.</summary>
    Playing,

    /// <summary>The board is empty and the last set has vanished.</summary>
    Won,

    /// <summary>The tray filled with seven tiles.</summary>
    Lost,

    /// <summary>The level has no readable file: no board.</summary>
    NoBoard,
}

/// <summary>
/// Plays levels without a window, as a player's finger would, on the real play screen: it opens the level
/// (the "game" window), waits for the board to drop in, sends taps to the tiles' own touch handlers, presses
/// the item buttons and steps the host's frames until the tray has settled. Nothing of the screen is done
/// here. For the lab the frames may be long (<see cref="FrameSeconds"/>): the same code, with every tween
/// and delay over in fewer frames. The game must have been started (<see cref="Main.Boot"/>); its services
/// are one per process, so one runner per process. Main thread only.
/// </summary>
public sealed class LevelRunner
{
    /// <summary>The frame of a lab run: every flight and slide of the tray is over in one or two of them.</summary>
    public const double LabFrameSeconds = 0.35;

    /// <summary>Makes a runner on <paramref name="host"/> that steps frames of <paramref name="frameSeconds"/> (the game's own frame when null).</summary>
    public LevelRunner(GameHost host, double? frameSeconds = null)
    {
        Host = host;
        FrameSeconds = frameSeconds ?? 1.0 / host.TargetFrameRate;
    }

    /// <summary>The host whose frames are stepped.</summary>
    public GameHost Host { get; }

    /// <summary>Game time of one stepped frame.</summary>
    public double FrameSeconds { get; }

    /// <summary>The level controller.</summary>
    public GameLogic Logic => GameLogic.Instance;

    /// <summary>The tray.</summary>
    public EliminateLogic Tray => Logic.mEliminate!;

    /// <summary>The play screen, once a level was opened.</summary>
    public GamePlayView? View => Window.ViewOf(GameLogic.PlayWindowName) as GamePlayView;

    /// <summary>The layer nodes of the current board, bottom first.</summary>
    public IReadOnlyList<GComponent> Layers => View?.mLayerNodes ?? (IReadOnlyList<GComponent>)Array.Empty<GComponent>();

    /// <summary>Frames stepped since the runner was made.</summary>
    public long Frames { get; private set; }

    /// <summary>How the attempt stands.</summary>
    public RunOutcome Outcome
    {
        get
        {
            if (Logic.mMap == null)
            {
                return RunOutcome.NoBoard;
            }

            if (Logic.CheckState(GameStatus.fail))
            {
                return RunOutcome.Lost;
            }

            return Logic.CheckState(GameStatus.win) && Tray.mUI.Count == 0 && Tray.mPushList.Count == 0 ? RunOutcome.Won : RunOutcome.Playing;
        }
    }

    /// <summary>The kinds in the tray, slot by slot as the logic holds them.</summary>
    public IEnumerable<byte> TrayKinds => Tray.logic_list.Select(b => b.mData);

    /// <summary>Starts <paramref name="level"/> as the home page does and waits until its board has dropped in.</summary>
    public RunOutcome Start(int level)
    {
        CloseEndDialogs();
        Logic.Start(level);
        return SettleBoard();
    }

    /// <summary>Plays the level again with a fresh board, as the play screen's restart does, and waits for the drop-in.</summary>
    public RunOutcome Restart()
    {
        CloseEndDialogs();
        EventSystem.Instance.Emit(EventType.GameReStartMsg);
        return SettleBoard();
    }

    /// <summary>Shows every tile with its kind after the board was changed by hand (tests), and waits for the drop-in.</summary>
    public RunOutcome Repaint()
    {
        View?.Repaint();
        return SettleBoard();
    }

    /// <summary>The tile at (<paramref name="layer"/>, <paramref name="cell"/>) still on the board, or null.</summary>
    public BlockControl? TileAt(int layer, int cell) => Logic.FindBlock(layer, cell);

    /// <summary>
    /// Taps the tile at (<paramref name="layer"/>, <paramref name="cell"/>): a touch that begins and ends on it,
    /// through the handlers the play screen gave the tile. True when the tile went to the tray.
    /// </summary>
    public bool Tap(int layer, int cell)
    {
        if (TileAt(layer, cell) is not { mFnode: { } node })
        {
            return false;
        }

        var before = Logic.mBlockCount;
        var touch = new TouchEvent(node, node.LocalToGlobal(node.Size / 2));
        node.OnTouchBegin.Call(touch);
        node.OnTouchEnd.Call(touch);
        return Logic.mBlockCount < before;
    }

    /// <summary>Taps, then steps frames until the tray settles; the outcome after it.</summary>
    public RunOutcome Play(int layer, int cell)
    {
        Tap(layer, cell);
        Settle();
        return Outcome;
    }

    /// <summary>Steps frames until no tile waits, flies or vanishes and no slide runs (at most <paramref name="maxFrames"/>).</summary>
    public void Settle(int maxFrames = 600)
    {
        for (var i = 0; i < maxFrames && !Settled; i++)
        {
            Step();
        }
    }

    /// <summary>True when nothing in the tray is waiting or moving and the board is not dropping in.</summary>
    public bool Settled
    {
        get
        {
            var tray = Tray;
            if (tray.mPushList.Count > 0 || tray.Removing || (tray.mUI.Count > 0 && tray.Refreshing) || Logic.CheckState(GameStatus.pause))
            {
                return false;
            }

            foreach (var t in tray.mUI)
            {
                if (t is not { mFly: false })
                {
                    return false;
                }
            }

            return (View?.Flying ?? 0) == 0;
        }
    }

    /// <summary>One frame.</summary>
    public void Step()
    {
        Frames++;
        Host.Step(FrameSeconds);
    }

    /// <summary>Presses the undo button. Answers the tile that went back to the board (null when none did) and whether an ad paid.</summary>
    public (BlockControl? Tile, bool ViaAd) Undo()
    {
        var last = Tray.GetLast();
        var viaAd = Press("btn_game_revoke", ITEM_TYPE.revoke);
        var back = last != null && TileAt(last.GetLayer(), last.GetIndex()) == last ? last : null;
        return (back, viaAd);
    }

    /// <summary>Presses the hint button. Answers (an item was used or earned, an ad paid).</summary>
    public (bool Ok, bool ViaAd) Hint() => Paid("btn_game_hint", ITEM_TYPE.hint);

    /// <summary>Presses the shuffle button and waits for the new deal to drop in. Answers (an item was used or earned, an ad paid).</summary>
    public (bool Ok, bool ViaAd) Shuffle()
    {
        var answer = Paid("btn_refresh", ITEM_TYPE.refresh);
        SettleBoard();
        return answer;
    }

    private (bool Ok, bool ViaAd) Paid(string button, ITEM_TYPE id)
    {
        var items = ItemSystem.Instance;
        var before = items.Get(id) + items.Get(id + 7);
        var viaAd = Press(button, id);
        return (viaAd || items.Get(id) + items.Get(id + 7) < before, viaAd);
    }

    // A click on the item button; true when the level's ad use of the item went on it.
    private bool Press(string button, ITEM_TYPE id)
    {
        var ad = ItemSystem.Instance.Get(id + 10);
        if (Window.IsShown(GameLogic.PlayWindowName) && Window.mUI[GameLogic.PlayWindowName].GetChild(button) is { Visible: true } btn)
        {
            btn.OnClick.Call(new TouchEvent(btn, btn.LocalToGlobal(btn.Size / 2)));
        }

        return ItemSystem.Instance.Get(id + 10) < ad;
    }

    private RunOutcome SettleBoard()
    {
        for (var i = 0; i < 600 && Logic.mMap != null && Logic.CheckState(GameStatus.pause); i++)
        {
            Step();
        }

        return Outcome;
    }

    private static void CloseEndDialogs()
    {
        foreach (var name in new[] { "hint", "clear_star", "crown_hint", "timeout", "help" })
        {
            if (Window.IsShown(name))
            {
                Window.ViewClose(name);
            }
        }
    }
}
