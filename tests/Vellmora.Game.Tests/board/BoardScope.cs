using System.Globalization;
using GameBoard;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Data;

namespace Vellmora.Game.Tests.Board;

/// <summary>
/// A fresh player with a temporary assets folder holding a small "card" component and the level files the
/// test writes, and a headless runner on the real controller. Put back on dispose.
/// </summary>
internal sealed class BoardScope : IDisposable
{
    private readonly string assets;
    private LevelRunner? runner;

    public BoardScope(DateTimeOffset? start = null)
    {
        Data = new DataScope(start);
        assets = Data.UseAssets();
        UIPackage.RemoveAllPackages();
        var card = Path.Combine(assets, "Vellmora", "FGUI", "Drovanek");
        Directory.CreateDirectory(card);
        File.WriteAllText(Path.Combine(card, "card.json"), """
            { "type": "component", "width": 120, "height": 120,
              "children": [ { "type": "image", "name": "bg", "width": 120, "height": 120 },
                            { "type": "loader", "name": "load", "width": 100, "height": 100 } ] }
            """);
        Directory.CreateDirectory(Path.Combine(assets, "Vellmora", "Map"));

        // Enough level files that the current level may reach the crown levels; a test overwrites those it plays.
        for (var level = 1; level <= FillerLevels; level++)
        {
            Level(level, [0, 1, 2]);
        }
    }

    /// <summary>Levels 1 to this many exist, three tiles in a row unless the test writes them anew.</summary>
    public const int FillerLevels = 70;

    public DataScope Data { get; }

    public string[] LogLines => Data.LogLines;

    public LevelRunner Runner(bool fast = false) => runner ??= new LevelRunner(Data.Framework.Host, fast);

    /// <summary>Writes level <paramref name="level"/>: each layer lists its tile cells.</summary>
    public void Level(int level, params int[][] layers) => Level(level, 0, layers);

    /// <summary>Writes level <paramref name="level"/> of map type <paramref name="type"/>.</summary>
    public void Level(int level, int type, params int[][] layers)
    {
        var fields = new List<int> { 0, 0, 0, type, 0 };
        foreach (var cells in layers)
        {
            fields.AddRange(Enumerable.Range(0, 90).Select(i => cells.Contains(i) ? 100 : 0));
        }

        File.WriteAllText(Path.Combine(assets, "Vellmora", "Map", (level - 1).ToString(CultureInfo.InvariantCulture)), string.Join(",", fields));
    }

    /// <summary>Writes a raw level file.</summary>
    public void RawLevel(int level, string text) =>
        File.WriteAllText(Path.Combine(assets, "Vellmora", "Map", (level - 1).ToString(CultureInfo.InvariantCulture)), text);

    /// <summary>Gives the live board the kinds <paramref name="kinds"/> (layer → cell → kind) and shows them.</summary>
    public void Paint(params (int Layer, int Cell, byte Kind)[] kinds)
    {
        var map = Runner().Logic.mMap!;
        foreach (var (layer, cell, kind) in kinds)
        {
            map.map[layer].data[cell] = kind;
        }

        Runner().Repaint();
        Runner().Logic.CheckEnableWithMapMatching();
    }

    public void Dispose()
    {
        runner?.Dispose();
        UIPackage.RemoveAllPackages();
        Data.Dispose();
    }
}
