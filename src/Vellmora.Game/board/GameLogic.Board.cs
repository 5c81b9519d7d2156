using GameUtils;
using Vellmora.Engine.UI;

namespace GameBoard;

// The board's nodes as the play screen lays them out, offered as one seam so that the play screen
// and the headless runner build the same tree.
public sealed partial class GameLogic
{
    // The touch handlers of the board's tiles, made once, and the screen whose board they serve.
    private Action<TouchEvent>? tileTouchBegin;
    private Action<TouchEvent>? tileRollOut;
    private Action<TouchEvent>? tileTouchEnd;
    private GComponent? touchScreen;

    /// <summary>
    /// Builds the nodes of the board <see cref="mMap"/> on the play screen <see cref="mFGUI"/>: one component
    /// of the screen's size per layer, named "MapLayer" + layer, at its resting displacement
    /// (<see cref="GetCurMapLayerPosition"/>) and hidden; in it one tile per occupied cell, named "GameBlock" +
    /// cell, with its kind, icon, tappability and tint, scale 0.95, sorting order layer + cell, centred at
    /// <see cref="GetCellPosition"/>. Counts the tiles into <see cref="mBlockCount"/> and <see cref="mBlockAmount"/>.
    /// With <paramref name="wireTouches"/> the tiles forward touch-begin, roll-out and touch-end to the
    /// controller while the screen is visible and taps are accepted. Returns the layer nodes, bottom first;
    /// empty without a board or a screen, or when a tile cannot be made. The caller drops them in and shows them.
    /// </summary>
    public List<GComponent> BuildBoardNodes(bool wireTouches)
    {
        var layers = new List<GComponent>();
        mBlockCount = 0;
        mBlockAmount = 0;
        var screen = mFGUI;
        if (mMap == null || screen == null)
        {
            return layers;
        }

        touchScreen = screen;
        ForgetBoard(mMap.layerCount);
        var start = screen.GetChild("startNode");

        for (var layer = 0; layer < mMap.layerCount; layer++)
        {
            var node = new GComponent { Name = LayerName(layer) };
            node.SetSize(screen.Width, screen.Height);
            var rest = GetCurMapLayerPosition(layer);
            node.SetPosition(rest.X, rest.Y);
            node.Visible = false;
            screen.AddChild(node);
            layers.Add(node);
            var cells = mMap.map[layer].data;
            for (var k = 0; k < cells.Count; k++)
            {
                if (cells[k] == 0)
                {
                    continue;
                }

                var block = CardPool.Instance.Get();
                if (block?.mFnode is not { } tile)
                {
                    // A board that cannot be made whole cannot be played: as for a missing level file.
                    LogUtils.Error("加载地图失败:{0} {1}", MapLoad.PathOf(mLevel), "tiles could not be made");
                    foreach (var made in layers)
                    {
                        made.Dispose();
                    }

                    layers.Clear();
                    NoBoard();
                    return layers;
                }

                mBlockCount++;
                mBlockAmount++;
                block.SetLayer(layer);
                block.SetIndex(k);
                block.RefreshIcon(cells[k]);
                block.mData = cells[k];
                block.SetClickEnable(CheckBlockClickEnable(layer, k), true);
                tile.SetScale(BlockScale, BlockScale);
                var at = GetCellPosition(k, start);
                tile.SetPosition(at.X, at.Y);
                tile.SortingOrder = k + layer;
                tile.Name = BlockName(k);
                if (wireTouches)
                {
                    tile.OnTouchBegin.Add(tileTouchBegin ??= e =>
                    {
                        if (Forwards())
                        {
                            BlockFocusIn(e.Sender.Data as BlockControl);
                        }
                    });
                    tile.OnRollOut.Add(tileRollOut ??= e =>
                    {
                        if (Forwards())
                        {
                            BlockFocusOut(e.Sender.Data as BlockControl);
                        }
                    });
                    tile.OnTouchEnd.Add(tileTouchEnd ??= e =>
                    {
                        if (Forwards())
                        {
                            TouchEnd(e.Sender.Data as BlockControl);
                        }
                    });
                }

                node.AddChild(tile);
                Remember(layer, k, block);
            }
        }

        return layers;
    }

    // One handler of each kind serves every tile (the listener sits on the tile's node, which carries the
    // tile); a touch goes through while the board's screen is visible and taps are accepted.
    private bool Forwards() => touchScreen is { Visible: true } && AcceptsTaps;
}
