using Common;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;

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
/// Plays levels without a window, on the real level controller and tray: a bare stand-in for the play
/// screen that lays the board out with <see cref="GameLogic.BuildBoardNodes"/>, forwards taps as a touch
/// that begins and ends on a tile, steps the host's frames until the tray has settled, calls the clock,
/// answers <c>GameRemoveMsg</c> as the play screen does and flies undone tiles back. In fast mode every
/// tray animation ends at once (its completion still runs). For tests and the level lab; the game's
/// singletons are per process, so one runner per process. Main thread only.
/// </summary>
public sealed class LevelRunner : IDisposable
{
    /// <summary>The listener name on the bus.</summary>
    public const string ListenerName = "LevelRunner";

    private const double ClockTick = 0.1;
    private readonly bool fast;
    private readonly bool ownsHost;
    private double clock;

    /// <summary>
    /// Makes a runner on <paramref name="host"/> (a new headless host when null) with a screen of the design
    /// size whose "startNode" and "grooveNode" sit where the play screen has them.
    /// </summary>
    public LevelRunner(GameHost? host = null, bool fast = false)
    {
        ownsHost = host == null;
        Host = host ?? new GameHost();
        Host.MakeCurrent();
        this.fast = fast;
        Screen = new GComponent { Name = "game" };
        Screen.SetSize(1080, 1920);
        var start = new GGraph { Name = "startNode" };
        start.SetPosition(84, 420);
        Screen.AddChild(start);
        var groove = new GGraph { Name = "grooveNode" };
        groove.SetPosition(134, 1560);
        Screen.AddChild(groove);
        Logic.Init(Screen);
        Tray.Instant = fast;
        Host.OnFrame(OnFrame);
        EventSystem.Instance.On<bool, byte>(EventType.GameRemoveMsg, ListenerName, (_, _) => Logic.OnRemoveMsg());
    }

    /// <summary>The host whose frames are stepped.</summary>
    public GameHost Host { get; }

    /// <summary>The stand-in play screen.</summary>
    public GComponent Screen { get; }

    /// <summary>The level controller.</summary>
    public GameLogic Logic => GameLogic.Instance;

    /// <summary>The tray.</summary>
    public EliminateLogic Tray => Logic.mEliminate!;

    /// <summary>The layer nodes of the current board, bottom first.</summary>
    public List<GComponent> Layers { get; } = new();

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

    /// <summary>Starts <paramref name="level"/> as the home page does and builds its board.</summary>
    public RunOutcome Start(int level)
    {
        Logic.Start(level);
        return BuildBoard();
    }

    /// <summary>Retries the level as the loss dialog's restart does: fresh ad uses, fresh board.</summary>
    public RunOutcome Restart()
    {
        GameLogic.ResetAdItems();
        Logic.mAdRelife = true;
        return BuildBoard();
    }

    /// <summary>Disposes the previous board, builds a new one and leaves it ready to tap (the drop-in takes no time here).</summary>
    public RunOutcome BuildBoard()
    {
        foreach (var layer in Layers)
        {
            layer.Dispose();
        }

        Layers.Clear();
        if (Logic.CreateMap() == null)
        {
            return RunOutcome.NoBoard;
        }

        Layers.AddRange(Logic.BuildBoardNodes(wireTouches: false));
        foreach (var layer in Layers)
        {
            layer.Visible = true;
        }

        Logic.AddState(GameStatus.pause);
        Logic.SetState(GameStatus.ready);
        clock = 0;
        return Outcome;
    }

    /// <summary>The tile at (<paramref name="layer"/>, <paramref name="cell"/>) still on the board, or null.</summary>
    public BlockControl? TileAt(int layer, int cell) => Logic.FindBlock(layer, cell);

    /// <summary>
    /// Taps the tile at (<paramref name="layer"/>, <paramref name="cell"/>): a touch that begins and ends on
    /// it, forwarded only while taps are accepted, as the play screen forwards them. True when it went to the tray.
    /// </summary>
    public bool Tap(int layer, int cell)
    {
        var block = TileAt(layer, cell);
        if (block == null || !Logic.AcceptsTaps)
        {
            return false;
        }

        var before = Logic.mBlockCount;
        Logic.BlockFocusIn(block);
        Logic.TouchEnd(block);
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
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (Settled)
            {
                return;
            }
        }
    }

    /// <summary>True when nothing in the tray is waiting or moving.</summary>
    public bool Settled => Tray.mPushList.Count == 0 && !Tray.Removing && (Tray.mUI.Count == 0 || !Tray.Refreshing)
        && Tray.mUI.All(t => t is { mFly: false }) && Logic.CheckState(GameStatus.pause) == false;

    /// <summary>One frame at 30 frames per second.</summary>
    public void Step()
    {
        Frames++;
        Host.Step(1.0 / Host.TargetFrameRate);
    }

    /// <summary>The undo button: the tile comes back to its cell. Answers as the controller does.</summary>
    public (BlockControl? Tile, bool ViaAd) Undo(bool force = false)
    {
        (BlockControl?, bool) answer = (null, false);
        Logic.Revoke((t, ad) =>
        {
            answer = (t, ad);
            if (t is { mFly: false })
            {
                PutBack(t);
            }
        }, force);
        return answer;
    }

    /// <summary>The hint button. Answers (succeeded, via ad).</summary>
    public (bool Ok, bool ViaAd) Hint(bool force = false)
    {
        (bool, bool) answer = (false, false);
        Logic.Hint((ok, ad) => answer = (ok, ad), force);
        return answer;
    }

    /// <summary>The shuffle button; a re-deal repaints the board. Answers (succeeded, via ad).</summary>
    public (bool Ok, bool ViaAd) Shuffle(bool force = false)
    {
        (bool, bool) answer = (false, false);
        Logic.Refresh((ok, ad) =>
        {
            answer = (ok, ad);
            if (ok && !ad)
            {
                Repaint();
            }
        }, force);
        return answer;
    }

    /// <inheritdoc />
    public void Dispose()
    {
        EventSystem.Instance.Off(EventType.GameRemoveMsg, ListenerName);
        Host.OffFrame(OnFrame);
        foreach (var layer in Layers)
        {
            layer.Dispose();
        }

        Layers.Clear();
        if (ownsHost)
        {
            Host.Dispose();
        }
    }

    private void OnFrame()
    {
        Logic.OnUpdate();
        clock += Host.DeltaTime;
        while (clock >= ClockTick)
        {
            clock -= ClockTick;
            Logic.TimeCount();
        }
    }

    // The play screen's undo flight: back into the layer node, at the cell, tappable again on arrival.
    private void PutBack(BlockControl t)
    {
        var layer = t.GetLayer();
        if (layer < 0 || layer >= Layers.Count || t.mFnode is not { } node)
        {
            return;
        }

        node.RemoveFromParent();
        Layers[layer].AddChild(node);
        node.SetScale(GameLogic.BlockScale, GameLogic.BlockScale);
        node.SortingOrder = 998;
        var at = Logic.GetCellPosition(t.GetIndex());
        void Arrive()
        {
            t.mFly = false;
            t.SetClickEnable(true, false);
            node.SortingOrder = t.GetZorder();
        }

        if (fast)
        {
            node.SetPosition(at.X, at.Y);
            Arrive();
        }
        else
        {
            t.mFly = true;
            node.TweenMove(at, 0.6f).OnComplete(Arrive);
        }
    }

    // The play screen's repaint after a re-deal: every board tile shows its new kind; then the drop-in sets ready.
    /// <summary>Shows every board tile with its kind in <see cref="GameLogic.mMap"/> and counts them, as the play screen does after a re-deal; the state becomes ready.</summary>
    public void Repaint()
    {
        var map = Logic.mMap;
        if (map == null)
        {
            return;
        }

        Logic.mBlockCount = 0;
        for (var layer = 0; layer < map.layerCount && layer < Layers.Count; layer++)
        {
            var cells = map.map[layer].data;
            for (var k = 0; k < cells.Count; k++)
            {
                if (cells[k] == 0)
                {
                    continue;
                }

                Logic.mBlockCount++;
                if (Layers[layer].GetChild(GameLogic.mBlockName + k)?.Data is BlockControl block)
                {
                    block.mFnode!.SetScale(GameLogic.BlockScale, GameLogic.BlockScale);
                    block.mFnode.SortingOrder = layer + k;
                    block.RefreshIcon(cells[k]);
                    block.mData = cells[k];
                }
            }
        }

        Logic.AddState(GameStatus.pause);
        Logic.SetState(GameStatus.ready);
    }
}
