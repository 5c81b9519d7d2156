using System.Globalization;
using System.Text;

namespace LevelGen;

/// <summary>
/// The level file: comma-separated integers. Header fields: 0 the format version (1), 1 the level number,
/// 2 the layer count, 3 the map type (1: the even layers are offset, otherwise the odd ones), 4 the tile
/// count. The game reads only field 3; the others are for people and for <c>--check</c>. Then 90 cells per
/// layer, bottom layer first, row by row from the top, left to right: 100 a tile, 0 empty. Each row of
/// cells is on a line of its own (a line break after a comma is allowed).
/// </summary>
internal static class LevelFile
{
    public const int FormatVersion = 1;
    public const int Tile = 100;

    public static string Write(int level, Layout layout)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{FormatVersion},{level},{layout.LayerCount},{(layout.TypeOne ? 1 : 0)},{layout.TileCount},\n");
        for (var l = 0; l < layout.LayerCount; l++)
        {
            for (var r = 0; r < Layout.Rows; r++)
            {
                for (var c = 0; c < Layout.Columns; c++)
                {
                    text.Append(layout.Layers[l][r * Layout.Columns + c] ? "100" : "0");
                    var last = l == layout.LayerCount - 1 && r == Layout.Rows - 1 && c == Layout.Columns - 1;
                    if (!last)
                    {
                        text.Append(',');
                    }
                }

                text.Append('\n');
            }
        }

        return text.ToString();
    }

    /// <summary>The header fields of a file's text (the first five fields), or null.</summary>
    public static int[]? Header(string text)
    {
        var fields = text.Split(',', 6);
        if (fields.Length < 6)
        {
            return null;
        }

        var header = new int[5];
        for (var i = 0; i < 5; i++)
        {
            if (!int.TryParse(fields[i].Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out header[i]))
            {
                return null;
            }
        }

        return header;
    }

    /// <summary>A layout from a board as the game reads it.</summary>
    public static Layout FromStageMap(GameBoard.StageMap map)
    {
        var layout = new Layout(!map.normalType);
        foreach (var layer in map.map)
        {
            layout.Layers.Add(layer.data.Select(v => v != 0).ToArray());
        }

        return layout;
    }
}
