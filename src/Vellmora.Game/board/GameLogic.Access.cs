using System.Numerics;
using Vellmora.Engine.UI;

namespace GameBoard;

// Which tiles may be tapped: a tile is free when no tile of a higher layer overlaps it. Every other
// layer is displaced by half a cell, so up to four cells of a layer above can overlap one tile.
public sealed partial class GameLogic
{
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

    /// <summary>After a tile came back to (<paramref name="layerId"/>, <paramref name="index"/>) by undo: the tiles it overlaps below become untappable.</summary>
    public void SetDisableToBottom(int layerId, int index)
    {
        var map = mMap;
        if (map == null || layerId <= 0 || layerId >= map.layerCount)
        {
            return;
        }

        var upperOffset = map.IsOffsetLayer(layerId);
        Span<int> cells = stackalloc int[4];
        for (var l = layerId - 1; l >= 0; l--)
        {
            var n = 0;
            cells[n++] = index;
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
        }
    }

    /// <summary>The tile of node "GameBlock" + <paramref name="index"/> in layer node "MapLayer" + <paramref name="layer"/>, if both exist.</summary>
    public BlockControl? FindBlock(int layer, int index) =>
        (mFGUI?.GetChild(LayerName(layer)) as GComponent)?.GetChild(mBlockName + index)?.Data as BlockControl;

    private static bool Occupied(List<byte> cells, int index) => index >= 0 && index < cells.Count && cells[index] != 0;
}
