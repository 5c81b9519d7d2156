using GameUtils;

namespace GameBoard;

/// <summary>
/// Writes the kinds of a deal into the tile cells of a board. Kinds come into play in batches of at most
/// <see cref="mDefaultCount"/>; each tile's kind is drawn among the kinds in play, and the cells are
/// filled from the top layer down, so that the kinds drawn first lie on top. A new batch enters only when
/// every kind of the batch before it has been placed.
/// </summary>
public sealed class MapKindSpread
{
    /// <summary>A recently drawn kind and its remaining wait.</summary>
    public sealed class CD
    {
        public KindNode data;
        public int cd;

        public CD(KindNode data, int cd)
        {
            this.data = data;
            this.cd = cd;
        }
    }

    /// <summary>Kinds not yet brought into play, taken from the end.</summary>
    public List<KindNode> mKinds = new();

    /// <summary>The kinds in play, from which each tile's kind is drawn.</summary>
    public List<KindNode> mPipleLine = new();

    /// <summary>At most this many kinds are in play at once.</summary>
    public int mDefaultCount = 12;

    /// <summary>Kinds drawn recently, each with its own wait.</summary>
    public List<CD> mCD = new();

    /// <summary>Wait given to a drawn kind; 0, so a drawn kind is back before the next draw.</summary>
    public int mCoolDown;

    /// <summary>The cells still to be filled.</summary>
    public MapFormatNode mFormatMap = new();

    /// <summary>Layer being filled, −1 when none is chosen.</summary>
    public int curLayer = -1;

    // Scratch of one placement: the chosen layer's cells, the drawn positions and the drawn kind.
    public List<int> layerData = new();
    public int idx;
    public int idx2;
    public KindNode? data;

    /// <summary>Called for every placed tile (layer, cell index, kind); tests follow the order of a deal with it.</summary>
    internal Action<int, int, byte>? OnPlace;

    /// <summary>Writes the kinds of <paramref name="kinds"/> into the cells of <paramref name="formatMap"/> in <paramref name="map"/>.</summary>
    public StageMap Start(MapFormatNode formatMap, List<KindNode> kinds, StageMap map)
    {
        if (kinds.Count == 0)
        {
            return map;
        }

        curLayer = -1;
        layerData = new List<int>();
        mKinds = kinds;
        mFormatMap = formatMap;
        mCoolDown = 0;
        mPipleLine.Clear();
        mCD.Clear();
        FillPipeline();
        Place(map);
        return map;
    }

    private void FillPipeline()
    {
        while (mPipleLine.Count < mDefaultCount && mKinds.Count > 0)
        {
            var last = mKinds.Count - 1;
            mPipleLine.Add(mKinds[last]);
            mKinds.RemoveAt(last);
        }
    }

    private void Place(StageMap map)
    {
        while (true)
        {
            if (mKinds.Count == 0 && mPipleLine.Count == 0 && mCD.Count == 0)
            {
                return;
            }

            if (mPipleLine.Count == 0)
            {
                if (mCD.Count == 0)
                {
                    FillPipeline();
                }
                else
                {
                    mPipleLine.Insert(0, mCD[0].data);
                    mCD.RemoveAt(0);
                }
            }

            for (var i = mCD.Count - 1; i >= 0; i--)
            {
                var entry = mCD[i];
                entry.cd--;
                if (entry.cd < 1)
                {
                    if (entry.data.count > 0)
                    {
                        mPipleLine.Insert(0, entry.data);
                    }

                    mCD.RemoveAt(i);
                }
            }

            if (mPipleLine.Count == 0)
            {
                continue;
            }

            idx = RandomUtils.Random(0, mPipleLine.Count);
            data = mPipleLine[idx];
            if (data.count == 0)
            {
                mPipleLine.RemoveAt(idx);
                continue;
            }

            data.count--;
            mCD.Add(new CD(data, mCoolDown));
            mPipleLine.RemoveAt(idx);

            curLayer = TopLayerWithCells();
            if (curLayer < 0)
            {
                return; // no cells left: the tiles not placed are dropped
            }

            layerData = mFormatMap.validIndex[curLayer];
            idx2 = RandomUtils.Random(0, layerData.Count);
            var cell = layerData[idx2];
            layerData.RemoveAt(idx2);
            map.map[curLayer].data[cell] = data.type;
            OnPlace?.Invoke(curLayer, cell, data.type);
            curLayer = -1;
        }
    }

    private int TopLayerWithCells()
    {
        var best = -1;
        foreach (var (layer, cells) in mFormatMap.validIndex)
        {
            if (cells.Count > 0 && layer > best)
            {
                best = layer;
            }
        }

        return best;
    }
}
