using GameUtils;

namespace GameBoard;

/// <summary>
/// The kind chooser: decides how many kinds a board gets and how many tiles of each, then has
/// <see cref="mSpread"/> write them into the board. Every kind is dealt in whole sets of three, so every
/// board must hold a multiple of three tiles. Owned by the level controller for the whole process.
/// </summary>
public sealed class MapControllerInAction
{
    /// <summary>Boards of this many tiles or more may use up to 27 kinds; smaller ones at most a kind per set.</summary>
    public const int LargeBoard = 84;

    /// <summary>The most kinds of a large board.</summary>
    public const int MaxKinds = 27;

    /// <summary>Tiles of a set.</summary>
    public const int SetSize = 3;

    /// <summary>Working table of the current deal: kind → tiles, in the order entered.</summary>
    public OrderedDictionary<byte, byte> mDefaultKinds = new();

    /// <summary>The kinds of the current deal, in random order once shuffled.</summary>
    public List<KindNode> Kinds = new();

    /// <summary>The spreader.</summary>
    public MapKindSpread mSpread = new();

    /// <summary>
    /// Deals kinds into a freshly loaded <paramref name="map"/> (every tile cell 1) for level
    /// <paramref name="level"/> (from 1) after <paramref name="failCount"/> failures in a row. Edits the map in place.
    /// </summary>
    public StageMap? DecideMapData(int level, StageMap? map, int failCount)
    {
        if (map == null || map.layerCount == 0)
        {
            return map;
        }

        var format = GetFormatMapData(map);
        if (format.allCount % SetSize != 0)
        {
            LogUtils.Error("地图格子总数不合法");
            return map;
        }

        var maxKind = format.allCount < LargeBoard ? format.allCount / SetSize : MaxKinds;
        var diff = DecideDiff(level, maxKind, failCount);
        var n = Math.Max((int)diff.kindCount, SetSize);
        LogUtils.Trace("当前种类:{0}", n);

        Kinds.Clear();
        mDefaultKinds.Clear();
        for (var k = 1; k <= n; k++)
        {
            mDefaultKinds[(byte)k] = SetSize;
        }

        SpreadSurplus(format.allCount - SetSize * n, n);
        BuildKinds();
        RandKinds();
        return mSpread.Start(format, Kinds, map);
    }

    /// <summary>
    /// Deals the kinds of the tiles still on <paramref name="map"/> anew. The tiles waiting in the tray
    /// (<paramref name="bottomList"/>, their kinds) are completed first: the board receives exactly the tiles
    /// that their unfinished sets lack; the rest gets fresh sets. Edits the map in place.
    /// </summary>
    public StageMap? RefreshMapData(int level, StageMap? map, IEnumerable<byte> bottomList)
    {
        if (map == null || map.layerCount == 0)
        {
            return map;
        }

        var tray = bottomList as IReadOnlyCollection<byte> ?? bottomList.ToList();
        var format = GetFormatMapData(map);
        if ((format.allCount + tray.Count) % SetSize != 0)
        {
            LogUtils.Error("地图格子总数不合法");
            return map;
        }

        Kinds.Clear();
        mDefaultKinds.Clear();
        var rest = format.allCount;
        foreach (var kind in tray)
        {
            mDefaultKinds[kind] = (byte)(mDefaultKinds.GetValueOrDefault(kind) + 1);
        }

        for (var i = 0; i < mDefaultKinds.Count; i++)
        {
            // The tray never holds three alike, so this is 1 or 2; taken modulo a set all the same.
            var e = mDefaultKinds.GetAt(i).Value;
            var missing = (byte)((SetSize - e % SetSize) % SetSize);
            mDefaultKinds.SetAt(i, missing);
            rest -= missing;
        }

        var maxKind = rest < LargeBoard ? rest / SetSize : MaxKinds;
        var c = (int)DecideDiff(level, maxKind, 0).kindCount;
        LogUtils.Trace("tag:trace!! 当前种类:{0}", c);
        for (var k = 1; k <= c; k++)
        {
            mDefaultKinds[(byte)k] = (byte)(mDefaultKinds.GetValueOrDefault((byte)k) + SetSize);
        }

        SpreadSurplus(rest - SetSize * c, c);
        BuildKinds();
        RandKinds();
        return mSpread.Start(format, Kinds, map);
    }

    /// <summary>The tile cells (any non-zero cell) of <paramref name="map"/>, layer by layer.</summary>
    public MapFormatNode GetFormatMapData(StageMap map)
    {
        var format = new MapFormatNode();
        for (var layer = 0; layer < map.layerCount; layer++)
        {
            var cells = map.map[layer].data;
            List<int>? indices = null;
            for (var i = 0; i < cells.Count; i++)
            {
                if (cells[i] != 0)
                {
                    (indices ??= new List<int>(cells.Count)).Add(i);
                }
            }

            if (indices != null)
            {
                format.validIndex[layer] = indices;
                format.layer++;
                format.allCount += indices.Count;
            }
        }

        return format;
    }

    /// <summary>
    /// The difficulty of a deal: the level's table value less the failures, at most
    /// <paramref name="maxKind"/>, at least 2. Levels outside the table get the defaults (3 kinds).
    /// </summary>
    public DiffNode DecideDiff(int level, int maxKind, int failCount)
    {
        var node = new DiffNode();
        var i = level - 1;
        var table = GameDiffConfig.difficulty;
        if (i < 0 || i >= table.Length)
        {
            LogUtils.Warn("关卡错误！！lv:{0}", i);
            return node;
        }

        var v = table[i] - (failCount >= 1 ? failCount : 0);
        if (v > maxKind)
        {
            node.kindCount = (byte)Math.Max(maxKind, 0);
        }
        else if (v <= 1)
        {
            node.kindCount = 2;
        }
        else
        {
            node.kindCount = (byte)v;
        }

        node.cd = (byte)(i < 440 ? 10 : 12);
        LogUtils.Trace("难度属性 {0}:{1}", node.kindCount, node.cd);
        return node;
    }

    /// <summary>Puts <see cref="Kinds"/> into a uniformly random order.</summary>
    public void RandKinds()
    {
        if (Kinds.Count == 0)
        {
            return;
        }

        var remaining = new List<KindNode>(Kinds);
        var shuffled = new List<KindNode>(Kinds.Count);
        while (remaining.Count > 0)
        {
            var p = RandomUtils.Random(0, remaining.Count);
            shuffled.Add(remaining[p]);
            remaining.RemoveAt(p);
        }

        Kinds = shuffled;
    }

    // The sets beyond one per kind go to uniformly drawn kinds 1 … kinds, several possibly on one.
    private void SpreadSurplus(int surplus, int kinds)
    {
        for (var r = surplus; r >= 1; r -= SetSize)
        {
            var k = (byte)RandomUtils.Random(1, kinds + 1);
            // A tile count is a byte; on a board far larger than any level the set goes to the next kind with room.
            for (var tries = 0; mDefaultKinds[k] > byte.MaxValue - SetSize && tries < kinds; tries++)
            {
                k = (byte)(k % kinds + 1);
            }

            mDefaultKinds[k] = (byte)(mDefaultKinds[k] + SetSize);
        }
    }

    private void BuildKinds()
    {
        foreach (var (kind, count) in mDefaultKinds)
        {
            Kinds.Add(new KindNode { type = kind, count = count });
        }
    }
}
