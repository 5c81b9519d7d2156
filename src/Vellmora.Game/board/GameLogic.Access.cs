using System.Numerics;
using Vellmora.Engine.UI;

namespace GameBoard;

// Which tiles may be tapped: a tile is free when no tile of a higher layer overlaps it. Every other
// layer is displaced by half a cell, so up to four cells of a layer above can overlap one tile.
public sealed partial class GameLogic
{
    // The tiles of the current board by layer and cell, as the board builder placed them (see FindBlock).
    private BlockControl?[][] placed = [];

    // Tiles may show other than the covering rule says, so a tap re-evaluates them all (see BoardChanged).
    private bool accessStale;

    /// <summary>
    /// The displacement of a layer node: (0, 0) for a non-offset layer, half a cell right and up
    /// (57, −57) for an offset one.
    /// </summary>
    public Vector2 GetCurMapLayerPosition(int layer)
    {
        if (mMap == null || !mMap.IsOffsetLayer(layer))
        {
            return Vector2.Zero;
        }

        var half = JG * BlockScale * 0.5f;
        return new Vector2(half, -half);
    }

    /// <summary>True when no occupied cell of a higher layer overlaps cell <paramref name="index"/> of <paramref name="layer"/>.</summary>
    public bool CheckBlockClickEnable(int layer, int index)
    {
        var map = mMap;
        if (map == null || layer >= map.layerCount - 1)
        {
            return true;
        }

        var lowerOffset = map.IsOffsetLayer(layer);
        for (var u = layer + 1; u < map.layerCount; u++)
        {
            var cells = map.map[u].data;
            var upperOffset = map.IsOffsetLayer(u);
            if (lowerOffset == upperOffset)
            {
                if (Occupied(cells, index))
                {
                    return false;
                }
            }
            else if (!lowerOffset)
            {
                // A non-offset tile lies under the offset cells (r, c − 1), (r, c), (r + 1, c − 1), (r + 1, c).
                if (Occupied(cells, index) || (index >= 1 && Occupied(cells, index - 1))
                    || (index <= 80 && Occupied(cells, index + 9)) || (index <= 81 && Occupied(cells, index + 8)))
                {
                    return false;
                }
            }
            else if (Occupied(cells, index) || (index <= 88 && Occupied(cells, index + 1))
                || (index >= 9 && Occupied(cells, index - 9)) || (index >= 8 && Occupied(cells, index - 8)))
            {
                // An offset tile lies over the non-offset cells (r − 1, c), (r − 1, c + 1), (r, c), (r, c + 1).
                return false;
            }
        }

        return true;
    }

    /// <summary>Re-evaluates every tile still in a layer node of the play screen: its tappability and its tint.</summary>
    public void CheckEnableWithMapMatching()
    {
        if (mMap == null || mFGUI == null)
        {
            return;
        }

        accessStale = false;

        for (var layer = 0; layer < mMap.layerCount; layer++)
        {
            if (mFGUI.GetChild(LayerName(layer)) is not GComponent layerNode)
            {
                continue;
            }

            // The tile nodes of a layer are exactly its children named "GameBlock" + cell; tiles that left for
            // the tray are no longer among them. Walking the children visits each once, without a name search per cell.
            var children = layerNode.Children;
            for (var i = 0; i < children.Count; i++)
            {
                if (children[i].Data is BlockControl block)
                {
                    block.SetClickEnable(CheckBlockClickEnable(layer, block.GetIndex()), true);
                }
            }
        }
    }

    /// <summary>
    /// After the tile at (<paramref name="layer"/>, <paramref name="index"/>) left the board by a tap: re-evaluates,
    /// with tint, the tiles it lay on, the only ones whose cover it changed. When the board changed otherwise
    /// since the last full pass (<see cref="BoardChanged"/>), the full pass runs instead, so every tile ends as
    /// <see cref="CheckEnableWithMapMatching"/> would leave it.
    /// </summary>
    public void CheckEnableUnder(int layer, int index)
    {
        var map = mMap;
        if (accessStale || map == null || mFGUI == null)
        {
            CheckEnableWithMapMatching();
            return;
        }

        Span<int> cells = stackalloc int[4];
        for (var l = layer - 1; l >= 0; l--)
        {
            var n = CellsUnder(map, layer, index, l, cells);
            var data = map.map[l].data;
            for (var i = 0; i < n; i++)
            {
                if (Occupied(data, cells[i]) && FindBlock(l, cells[i]) is { } block)
                {
                    block.SetClickEnable(CheckBlockClickEnable(l, cells[i]), true);
                }
            }
        }
    }

    /// <summary>
    /// Something other than a tap changed the board or a tile's tappability (an undo, a shuffle, a repaint, a
    /// tile landing back in its cell): the next tap re-evaluates every tile, not only those under it.
    /// </summary>
    public void BoardChanged() => accessStale = true;

    /// <summary>After a tile came back to (<paramref name="layerId"/>, <paramref name="index"/>) by undo: the tiles it overlaps below become untappable.</summary>
    public void SetDisableToBottom(int layerId, int index)
    {
        var map = mMap;
        if (map == null || layerId <= 0 || layerId >= map.layerCount)
        {
            return;
        }

        Span<int> cells = stackalloc int[4];
        for (var l = layerId - 1; l >= 0; l--)
        {
            var n = CellsUnder(map, layerId, index, l, cells);
            var data = map.map[l].data;
            for (var i = 0; i < n; i++)
            {
                if (Occupied(data, cells[i]))
                {
                    SetBlockEnable(l, cells[i], false);
                }
            }
        }
    }

    /// <summary>Sets one board tile's tappability, with tint; nothing when its layer node or tile node is missing.</summary>
    public void SetBlockEnable(int layer, int index, bool enable)
    {
        if (FindBlock(layer, index) is { } block)
        {
            block.SetClickEnable(enable, true);

            // Set from outside the covering rule: the next tap must not trust the tiles' state.
            accessStale = true;
        }
    }

    /// <summary>The tile of node "GameBlock" + <paramref name="index"/> in layer node "MapLayer" + <paramref name="layer"/>, if both exist.</summary>
    public BlockControl? FindBlock(int layer, int index)
    {
        // The tile the board builder put there, while its node is still that child of that layer node;
        // a tile that went to the tray, or a board since rebuilt, is looked up by name as the screen has it.
        if (layer >= 0 && layer < placed.Length && index >= 0 && index < placed[layer].Length
            && placed[layer][index] is { mFnode: { Parent: GComponent { IsDisposed: false } layerNode } node } tile
            && layerNode.Parent == mFGUI && mFGUI != null && node.Data == tile
            && node.Name == BlockName(index) && layerNode.Name == LayerName(layer))
        {
            return tile;
        }

        return (mFGUI?.GetChild(LayerName(layer)) as GComponent)?.GetChild(BlockName(index))?.Data as BlockControl;
    }

    // The cells of lower layer l that a tile at (layer, index) lies on, by the covering table read in reverse.
    private static int CellsUnder(StageMap map, int layer, int index, int l, Span<int> cells)
    {
        var n = 0;
        cells[n++] = index;
        var upperOffset = map.IsOffsetLayer(layer);
        if (map.IsOffsetLayer(l) != upperOffset)
        {
            if (upperOffset)
            {
                if (index <= 88) cells[n++] = index + 1;
                if (index >= 9) cells[n++] = index - 9;
                if (index >= 8) cells[n++] = index - 8;
            }
            else
            {
                if (index >= 1) cells[n++] = index - 1;
                if (index <= 80) cells[n++] = index + 9;
                if (index <= 81) cells[n++] = index + 8;
            }
        }

        return n;
    }

    // The builder's tiles by layer and cell; rows are kept between boards and cleared.
    private void ForgetBoard(int layers)
    {
        if (placed.Length < layers)
        {
            System.Array.Resize(ref placed, layers);
        }

        foreach (var row in placed)
        {
            if (row != null)
            {
                System.Array.Clear(row);
            }
        }

        accessStale = false;
    }

    private void Remember(int layer, int index, BlockControl tile)
    {
        ref var row = ref placed[layer];
        if (row == null || row.Length <= index)
        {
            System.Array.Resize(ref row, Math.Max(index + 1, 90));
        }

        row[index] = tile;
    }

    private static bool Occupied(List<byte> cells, int index) => index >= 0 && index < cells.Count && cells[index] != 0;
}
