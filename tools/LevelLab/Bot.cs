using GameBoard;
using Vellmora.Engine.UI;

namespace LevelLab;

/// <summary>
/// A player that never uses items: it takes the tap that completes a set, else one that makes a pair,
/// else the tile whose kind has the most free partners on the board counting the tiles its removal
/// frees one layer down; ties are broken at random.
/// </summary>
internal sealed class Bot(Random random)
{
    private readonly int[] trayCount = new int[256];
    private readonly int[] freeCount = new int[256];
    private readonly List<BlockControl> free = new();

    // The tiles in the layer nodes, in the order of their children, read once per board. Only the bot's own
    // taps take tiles off the board (it takes nothing back), so after each the tapped tile leaves the list
    // once it has left its layer node, and the list stays what a walk of the layer nodes would give.
    private readonly List<BlockControl> board = new();
    private GComponent? boardLayer;
    private BlockControl? tapped;

    /// <summary>The tile to tap next, or null when none is free.</summary>
    public BlockControl? Choose(LevelRunner runner)
    {
        free.Clear();
        var tray = runner.Tray.logic_list;
        foreach (var t in tray)
        {
            trayCount[t.mData]++;
        }

        foreach (var b in BoardTiles(runner.Layers))
        {
            if (b.mClickEnable)
            {
                free.Add(b);
                freeCount[b.mData]++;
            }
        }

        BlockControl? best = null;
        var bestScore = double.MinValue;
        var map = runner.Logic.mMap!;
        var room = 7 - tray.Count;
        foreach (var b in free)
        {
            var k = b.mData;
            double score;
            if (trayCount[k] == 2)
            {
                score = 1000;
            }
            else if (trayCount[k] == 1)
            {
                score = 500 + (freeCount[k] >= 2 ? 100 : 0);
            }
            else
            {
                // A new kind costs a slot: worth it when its partners are free now or come free one layer down.
                var below = b.GetLayer() > 0 ? SameKindBelow(map, b.GetLayer() - 1, b.GetIndex(), k) : 0;
                score = 100 + (freeCount[k] - 1) * 40 + below * 25 - (room <= 3 ? 200 : 0);
            }

            score += random.NextDouble();
            if (score > bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        // The counts go back to zero for the next call, kind by kind.
        foreach (var t in tray)
        {
            trayCount[t.mData] = 0;
        }

        foreach (var b in free)
        {
            freeCount[b.mData] = 0;
        }

        tapped = best;
        return best;
    }

    private List<BlockControl> BoardTiles(IReadOnlyList<GComponent> layers)
    {
        if (layers.Count == 0 || layers[0] != boardLayer)
        {
            board.Clear();
            boardLayer = layers.Count > 0 ? layers[0] : null;
            for (var l = 0; l < layers.Count; l++)
            {
                var children = layers[l].Children;
                for (var i = 0; i < children.Count; i++)
                {
                    if (children[i].Data is BlockControl b)
                    {
                        board.Add(b);
                    }
                }
            }
        }
        else if (tapped is { } t && !(t.GetLayer() < layers.Count && t.mFnode?.Parent == layers[t.GetLayer()]))
        {
            board.Remove(t);
        }

        tapped = null;
        return board;
    }

    private static int Same(List<byte> cells, int c, byte kind) => c >= 0 && c < cells.Count && cells[c] == kind ? 1 : 0;

    // The tiles of the layer below that this tile lies on, and that share its kind.
    private static int SameKindBelow(StageMap map, int layer, int index, byte kind)
    {
        var cells = map.map[layer].data;
        return Same(cells, index, kind) + Same(cells, index - 1, kind) + Same(cells, index + 1, kind) + Same(cells, index - 9, kind)
            + Same(cells, index + 9, kind) + Same(cells, index - 8, kind) + Same(cells, index + 8, kind);
    }
}
