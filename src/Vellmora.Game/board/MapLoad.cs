using System.Globalization;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;

namespace GameBoard;

/// <summary>
/// Loads the level files of the resource folder "Vellmora/Map": level n is the resource named n − 1.
/// Holds no state.
/// </summary>
public sealed class MapLoad
{
    /// <summary>The folder of the level files.</summary>
    public const string MapFolder = "Vellmora/Map";

    private static MapLoad? instance;

    private MapLoad()
    {
    }

    /// <summary>The single loader, created on first use.</summary>
    public static MapLoad ins => instance ??= new MapLoad();

    /// <summary>The resource path of level <paramref name="stageId"/> (from 1).</summary>
    public static string PathOf(int stageId) => MapFolder + "/" + (stageId - 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The number of level files: the files of the folder whose names are level numbers, counted from a
    /// listing of the folder without reading them.
    /// </summary>
    public int GetMapCount()
    {
        var count = 0;
        foreach (var name in ResourceStore.Shared.List(MapFolder))
        {
            if (IsLevelName(name))
            {
                count++;
            }
        }

        return count;
    }

    /// <summary>
    /// The board of level <paramref name="stageId"/> (from 1) with every tile cell at 1, or null when its
    /// file is missing or is not a level file.
    /// </summary>
    public StageMap? LoadMap(int stageId)
    {
        var path = PathOf(stageId);
        var text = ResourceStore.Shared.LoadText(path);
        if (text == null)
        {
            Log.Warn("加载地图失败:" + path);
            return null;
        }

        var map = new StageMap();
        if (!map.ParseMap(text))
        {
            // A broken file is treated like a missing one: the level has no board.
            Log.Warn("加载地图失败:" + path);
            return null;
        }

        return map;
    }

    /// <summary>Forgets the loader; for tests.</summary>
    internal static void ResetForTests() => instance = null;

    // "0", "1", … "1060": decimal without sign or leading zeros.
    private static bool IsLevelName(string name)
    {
        if (name.Length == 0 || (name.Length > 1 && name[0] == '0'))
        {
            return false;
        }

        foreach (var c in name)
        {
            if (c is < '0' or > '9')
            {
                return false;
            }
        }

        return true;
    }
}
