using GameBoard;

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

    /// <summary>The tile to tap next, or null when none is free.</summary>
    public BlockControl? Choose(LevelRunner runner)
    {
        Array.Clear(trayCount);
        Array.Clear(freeCount);
        free.Clear();
        foreach (var t in runner.Tray.logic_list)
        {
            trayCount[t.mData]++;
        }

        foreach (var layer in runner.Layers)
        {
            foreach (var child in layer.Children)
            {
                if (child.Data is BlockControl { mClickEnable: true } b)
                {
                    free.Add(b);
                    freeCount[b.mData]++;
                }
            }
        }

        BlockControl? best = null;
        var bestScore = double.MinValue;
        var map = runner.Logic.mMap!;
        var room = 7 - runner.Tray.logic_list.Count;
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

        return best;
    }

    // The tiles of the layer below that this tile lies on, and that share its kind.
    private static int SameKindBelow(StageMap map, int layer, int index, byte kind)
    {
        var cells = map.map[layer].data;
        var n = 0;
        foreach (var c in new[] { index, index - 1, index + 1, index - 9, index + 9, index - 8, index + 8 })
        {
            if (c >= 0 && c < cells.Count && cells[c] == kind)
            {
                n++;
            }
        }

        return n;
    }
}
