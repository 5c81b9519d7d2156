using System.Globalization;
using GameUtils;

namespace GameBoard;

/// <summary>
/// A level's board: a stack of layers of 9 × 10 cells, bottom first. Which layers are offset (drawn half
/// a cell right and up) follows from <see cref="normalType"/>: the odd layers when it is true, the even
/// layers when it is false.
/// </summary>
public sealed class StageMap
{
    /// <summary>First field of the cells in a level file; fields 0 to 4 are the header.</summary>
    public const int HeaderFields = 5;

    /// <summary>Field of the map type; 1 means the even layers are offset.</summary>
    public const int TypeField = 3;

    /// <summary>False exactly when the file's map type is 1.</summary>
    public bool normalType = true;

    /// <summary>The layers, bottom first.</summary>
    public List<StageMapLayerData> map = new();

    /// <summary>Number of layers.</summary>
    public int layerCount => map.Count;

    /// <summary>Whether <paramref name="layer"/> is drawn half a cell right and up.</summary>
    public bool IsOffsetLayer(int layer) => normalType ? (layer & 1) == 1 : (layer & 1) == 0;

    /// <summary>
    /// Fills the map from the text of a level file: comma-separated integers, field 3 the map type,
    /// cells from field 5 on, 90 per layer; a value of 100 or more is a tile (stored as 1). A last group of
    /// fewer than 90 cells is ignored. A text that is not such a file (fewer than four fields, or a field
    /// that is not an integer) is refused with an error line: the answer is false and the map is unchanged.
    /// </summary>
    public bool ParseMap(string? text)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            LogUtils.Error("地图数据为空");
            return false;
        }

        // Parse everything before touching the map, so a bad file leaves it as it was.
        var span = text.AsSpan();
        var type = 0;
        var field = 0;
        var layers = new List<StageMapLayerData>();
        var layer = new StageMapLayerData();
        while (true)
        {
            var comma = span.IndexOf(',');
            var part = comma < 0 ? span : span[..comma];
            var last = comma < 0;
            if (last && field > 0 && part.IsWhiteSpace())
            {
                break; // a comma at the end of the file
            }

            if (!int.TryParse(part, NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite, CultureInfo.InvariantCulture, out var value))
            {
                LogUtils.Error("地图数据格式错误: 第{0}项 \"{1}\"", field, part.Trim().ToString());
                return false;
            }

            if (field == TypeField)
            {
                type = value;
            }
            else if (field >= HeaderFields)
            {
                layer.data.Add(value >= 100 ? (byte)1 : (byte)0);
                if (layer.data.Count == StageMapLayerData.CellCount)
                {
                    layers.Add(layer);
                    layer = new StageMapLayerData();
                }
            }

            field++;
            if (last)
            {
                break;
            }

            span = span[(comma + 1)..];
        }

        if (field <= TypeField)
        {
            LogUtils.Error("地图数据格式错误: 只有{0}项", field);
            return false;
        }

        map.Clear();
        if (type == 1)
        {
            LogUtils.Trace("类型1");
            normalType = false;
        }
        else
        {
            LogUtils.Trace("类型0");
        }

        map.AddRange(layers);
        return true;
    }

    /// <summary>Empties the layer list and makes the odd layers the offset ones again.</summary>
    public void Clear()
    {
        map.Clear();
        normalType = true;
    }
}
