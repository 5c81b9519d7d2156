using System.Numerics;
using GameBoard;
using GameData;
using GameLocalize;
using GameSchedule;
using Vellmora.Engine.UI;
using Vellmora.Engine.UI.Tweening;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The tutorial window "help": the lesson's title over a miniature two-layer board and a small tray on
/// which <see cref="GamePlayHelpSystem"/> plays its looping demonstration. Not interactive: the player
/// reads, watches, and presses "continue" for the next lesson or closes the window.
/// </summary>
public sealed class GamePlayHelpWindow : GameUIBase
{
    /// <summary>The window's name in the window manager.</summary>
    public const string WindowName = "help";

    /// <summary>Scale of the demo tiles.</summary>
    public const float SCALE = 0.63f;

    /// <summary>Seconds a demo tile takes to fly to the tray or back to its cell.</summary>
    public const float FlyTime = 0.5f;

    /// <summary>Sorting order of a demo tile in flight: above every other tile of its layer.</summary>
    public const int FlyingOrder = 999;

    /// <summary>Size of a demo cell: a play-screen cell at the demo scale.</summary>
    public const float Cell = 120 * SCALE;

    private static readonly (string Button, string Lock, ITEM_TYPE Item)[] ItemButtons =
    {
        ("btn_game_revoke", "revoke_lock", ITEM_TYPE.revoke),
        ("btn_game_hint", "hint_lock", ITEM_TYPE.hint),
        ("btn_refresh", "refresh_lock", ITEM_TYPE.refresh),
    };

    /// <summary>The demo layers, one full-screen component per layer named "MapLayer" + layer.</summary>
    public readonly List<GComponent> mLayerNodes = new();

    /// <summary>The tiles in the demo tray, in arrival order.</summary>
    public readonly List<BlockControl> mBottomList = new();

    /// <summary>Layers of the second board that have landed since it was shown.</summary>
    public int mAniCount;

    /// <summary>Origin of the demo board (child "node").</summary>
    public GObject? mStartNode;

    /// <summary>Origin of the demo tray (child "node2").</summary>
    public GObject? mBottomStartNode;

    /// <summary>The lesson title (child "title").</summary>
    public GTextField? ktitle;

    /// <summary>The script tick timer while the window is shown.</summary>
    public GameSchedule.Timer? mTimer;

    // The demo tile of each board cell, so a tile flying away or back can re-evaluate the ones under it.
    private readonly BlockControl?[][] tiles = { new BlockControl?[90], new BlockControl?[90] };

    // The demo item buttons, their counts and the locks shown in their place, in the order of ItemButtons.
    private readonly (GComponent? Button, GTextField? Num, GObject? Lock)[] items = new (GComponent?, GTextField?, GObject?)[ItemButtons.Length];

    /// <summary>The demo tile at a cell, or null.</summary>
    public BlockControl? TileAt(int layer, int index) => tiles[layer][index];

    /// <summary>Where cell <paramref name="index"/> lies inside its layer node.</summary>
    public Vector2 CellPosition(int index) =>
        new((mStartNode?.X ?? 0) + index % 9 * Cell, (mStartNode?.Y ?? 0) + index / 9 * Cell);

    /// <summary>Where demo tray slot <paramref name="slot"/> lies in the window.</summary>
    public Vector2 SlotPosition(int slot) =>
        new((mBottomStartNode?.X ?? 0) + slot * Cell, mBottomStartNode?.Y ?? 0);

    /// <summary>The resting place of a layer node: odd layers half a demo cell right and up.</summary>
    public static Vector2 LayerDisplacement(int layer) => layer % 2 == 1 ? new Vector2(Cell / 2, -Cell / 2) : Vector2.Zero;

    /// <inheritdoc/>
    public override void Init()
    {
        mStartNode = Child<GObject>("node");
        if (mStartNode != null)
        {
            mStartNode.X -= 30;
            mStartNode.Y += 100;
        }

        mBottomStartNode = Child<GObject>("node2");
        if (mBottomStartNode != null)
        {
            mBottomStartNode.X -= 40;
            mBottomStartNode.Y += 100;
        }

        ktitle = Child<GTextField>("title");
        for (var i = 0; i < ItemButtons.Length; i++)
        {
            var button = Child<GComponent>(ItemButtons[i].Button);
            // A pressed item button swells about its centre, not its corner.
            button?.SetPivot(0.5f, 0.5f);
            items[i] = (button, button != null ? Child<GTextField>(button, "num") : null, Child<GObject>(ItemButtons[i].Lock));
        }

        OnClickWithChild("btn_cancel", CloseWindow);
        OnClickWithChild("continue", () =>
        {
            if (!GamePlayHelpSystem.Instance.Next())
            {
                CloseWindow();
            }
        });
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        var help = GamePlayHelpSystem.Instance;
        help.mView = this;
        GameLogic.Instance.AddState(GameStatus.popwindow);
        help.Reset(GameLogic.Instance.mLevel);
        StopTimer();
        mTimer = Schedule.ins.AddTimer(help.mFrameTime, -1, 0.5f, false, OnTick);
    }

    /// <summary>Draws the lesson from scratch: title, item buttons and the first board with an empty demo tray.</summary>
    public void Redraw()
    {
        if (ktitle != null)
        {
            ktitle.Text = LocalizeSystem.Instance.Get(GamePlayHelpSystem.ktitle(GamePlayHelpSystem.Instance.mStep));
        }

        var itemSystem = ItemSystem.Instance;
        var cur = LevelSystem.Instance.mCurLevel;
        for (var i = 0; i < ItemButtons.Length; i++)
        {
            var locked = cur < itemSystem.GetUnLockLevel(ItemButtons[i].Item);
            var (button, num, lockMark) = items[i];
            if (button != null)
            {
                button.Visible = !locked;
                if (num != null)
                {
                    num.Text = "10";
                }
            }

            if (lockMark != null)
            {
                lockMark.Visible = locked;
            }
        }

        BuildBoard(GamePlayHelpSystem.Instance.mMap);
    }

    /// <summary>Flies the tile of a tapped cell to the next demo tray slot; once it lands, the tiles it covered are re-evaluated.</summary>
    public void FlyToTray(int layer, int index)
    {
        if (tiles[layer][index] is not { mFnode: { } node } block)
        {
            return;
        }

        tiles[layer][index] = null;
        var slot = mBottomList.Count;
        mBottomList.Add(block);
        block.mClickEnable = false;
        node.SortingOrder = FlyingOrder;
        var target = SlotPosition(slot) - (node.Parent is { } p ? p.Position : Vector2.Zero);
        node.TweenMove(target, FlyTime).OnComplete(() =>
        {
            node.SortingOrder = slot;
            RecheckBelow(layer, index);
        });
    }

    /// <summary>The last demo tray tile leaves the tray and flies back to its cell; the tiles under it are re-evaluated.</summary>
    public void FlyBack(int layer, int index)
    {
        if (mBottomList.Count == 0)
        {
            return;
        }

        var block = mBottomList[^1];
        mBottomList.RemoveAt(mBottomList.Count - 1);
        if (block.mFnode is not { } node)
        {
            return;
        }

        tiles[layer][index] = block;
        node.SortingOrder = FlyingOrder;
        node.TweenMove(CellPosition(index), FlyTime).OnComplete(() =>
        {
            node.SortingOrder = index;
            block.SetClickEnable(GamePlayHelpSystem.Instance.CheckBlockClickEnable(layer, index), true);
            RecheckBelow(layer, index);
        });
    }

    /// <summary>A set vanishes: 0.2 s later every demo tray tile pops to 0.73 in 0.2 s and is hidden; the tray is empty at once.</summary>
    public void Vanish() => Pop(mBottomList.ToArray(), 0.2f, 0.2f, mBottomList.Count);

    /// <summary>A hinted set vanishes: every demo tray tile pops to 0.73 in 0.4 s and is hidden; the last three leave the tray.</summary>
    public void HintVanish() => Pop(mBottomList.ToArray(), 0, 0.4f, Math.Min(3, mBottomList.Count));

    /// <summary>An item button swells by 0.1 for 0.1 s and settles in 0.1 s; its "num" shows <paramref name="count"/>.</summary>
    public void PressButton(string name, int count)
    {
        var i = Array.FindIndex(ItemButtons, b => b.Button == name);
        if (i < 0 || items[i] is not { Button: { } button } pressed)
        {
            return;
        }

        if (pressed.Num is { } num)
        {
            num.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        GTween.Kill(button);
        button.SetScale(1, 1);
        button.TweenScale(new Vector2(1.1f, 1.1f), 0.1f).OnComplete(() => button.TweenScale(Vector2.One, 0.1f));
    }

    /// <summary>
    /// Shows <paramref name="map"/> in place of the board: its tiles (reused where a cell already has one)
    /// get their kinds without a change of tint and cannot be tapped; the layers are hidden, moved out
    /// (layer 0 left, layer 1 down) and 0.5 s later come in one after another, 0.5 s apart, in 0.3 s each.
    /// </summary>
    public void ShowSecondBoard(byte[][] map)
    {
        if (mFGUI == null)
        {
            return;
        }

        mAniCount = 0;
        for (var layer = 0; layer < map.Length; layer++)
        {
            var ln = LayerNode(layer);
            for (var k = 0; k < map[layer].Length; k++)
            {
                if (map[layer][k] == 0)
                {
                    continue;
                }

                var block = tiles[layer][k] ?? NewTile(ln, layer, k, map[layer].Length - 1 == layer);
                if (block?.mFnode is not { } node)
                {
                    continue;
                }

                block.RefreshIcon(map[layer][k]);
                block.mData = map[layer][k];
                block.SetClickEnable(false, false);
                node.SetScale(SCALE, SCALE);
                var at = CellPosition(k);
                node.SetPosition(at.X, at.Y);
            }

            ln.Visible = false;
            ln.SetPosition(layer == 0 ? -200 : 0, layer == 0 ? 0 : 200);
            var rest = LayerDisplacement(layer);
            GTween.DelayedCall(0.5f + layer * 0.5f).SetTarget(ln).OnComplete(() =>
            {
                if (!Window.IsShown(WindowName) || ln.IsDisposed)
                {
                    return;
                }

                ln.Visible = true;
                ln.TweenMove(rest, 0.3f).OnComplete(() => mAniCount++);
            });
        }
    }

    /// <summary>Hides the demonstration: the level may run again, the script stops and the demo tiles go.</summary>
    public void Hide()
    {
        GameLogic.Instance.RemoveState(GameStatus.popwindow);
        StopTimer();
        ClearBoard();
    }

    private void OnTick()
    {
        // Another screen may have closed the window; the demonstration must not run on unseen.
        if (!Window.IsShown(WindowName))
        {
            Hide();
            return;
        }

        GamePlayHelpSystem.Instance.Tick();
    }

    private void CloseWindow()
    {
        Hide();
        GameLogic.Instance.SetState(GameStatus.ready);
        Window.ViewClose(WindowName);
    }

    private void StopTimer()
    {
        if (mTimer != null)
        {
            Schedule.ins.CancelTimer(mTimer);
            mTimer = null;
        }
    }

    private void Pop(BlockControl[] popping, float delay, float duration, int leaving)
    {
        mBottomList.RemoveRange(mBottomList.Count - leaving, leaving);
        foreach (var block in popping)
        {
            if (block.mFnode is not { } node)
            {
                continue;
            }

            node.TweenScale(new Vector2(0.73f, 0.73f), duration).SetDelay(delay).OnComplete(() => node.Visible = false);
        }
    }

    private void RecheckBelow(int layer, int index)
    {
        if (layer == 0)
        {
            return;
        }

        var help = GamePlayHelpSystem.Instance;
        foreach (var c in new[] { index, index + 1, index - 8, index - 9 })
        {
            if (c is >= 0 and < 90 && tiles[layer - 1][c] is { } below)
            {
                below.SetClickEnable(help.CheckBlockClickEnable(layer - 1, c), true);
            }
        }
    }

    private void ClearBoard()
    {
        foreach (var n in mLayerNodes)
        {
            n.Dispose();
        }

        mLayerNodes.Clear();
        mBottomList.Clear();
        foreach (var layer in tiles)
        {
            Array.Clear(layer);
        }
    }

    private void BuildBoard(byte[][] map)
    {
        ClearBoard();
        if (mFGUI == null || mStartNode == null)
        {
            return;
        }

        for (var layer = 0; layer < map.Length; layer++)
        {
            var ln = LayerNode(layer);
            for (var k = 0; k < map[layer].Length; k++)
            {
                if (map[layer][k] != 0 && NewTile(ln, layer, k, layer == map.Length - 1) is { } block)
                {
                    block.RefreshIcon(map[layer][k]);
                    block.mData = map[layer][k];
                    block.mFnode!.SetScale(SCALE, SCALE);
                }
            }
        }
    }

    private GComponent LayerNode(int layer)
    {
        while (mLayerNodes.Count <= layer)
        {
            var ln = new GComponent { Name = GameLogic.mLayerName + mLayerNodes.Count };
            ln.SetSize(mFGUI!.Width, mFGUI.Height);
            var rest = LayerDisplacement(mLayerNodes.Count);
            ln.SetPosition(rest.X, rest.Y);
            // The demonstration only shows: taps go to the window's buttons, never to a demo tile.
            ln.Touchable = false;
            mFGUI.AddChild(ln);
            mLayerNodes.Add(ln);
        }

        return mLayerNodes[layer];
    }

    private BlockControl? NewTile(GComponent ln, int layer, int index, bool top)
    {
        if (CardPool.Instance.Get() is not { mFnode: { } node } block)
        {
            return null;
        }

        block.SetLayer(layer);
        block.SetIndex(index);
        block.SetClickEnable(top, true);
        var at = CellPosition(index);
        node.SetPosition(at.X, at.Y);
        node.SortingOrder = index;
        ln.AddChild(node);
        tiles[layer][index] = block;
        return block;
    }
}
