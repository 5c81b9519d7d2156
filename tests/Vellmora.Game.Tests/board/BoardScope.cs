using System.Globalization;
using GameBoard;
using Vellmora.Game.Tests.Data;
using Vellmora.Game.Tests.Play;

namespace Vellmora.Game.Tests.Board;

/// <summary>
/// A fresh player on the real play screen (see <see cref="PlayScope"/>) with level files the test writes,
/// and a headless runner that plays through that screen. Put back on dispose.
/// </summary>
internal sealed class BoardScope : IDisposable
{
    private LevelRunner? runner;

    public BoardScope(DateTimeOffset? start = null)
    {
        Play = new PlayScope(start: start);

        // Enough level files that the current level may reach the crown levels; a test overwrites those it plays.
        for (var level = 1; level <= FillerLevels; level++)
        {
            Level(level, [0, 1, 2]);
        }
    }

    /// <summary>Levels 1 to this many exist, three tiles in a row unless the test writes them anew.</summary>
    public const int FillerLevels = 70;

    public PlayScope Play { get; }

    public DataScope Data => Play.Data;

    public string[] LogLines => Data.LogLines;

    /// <summary>The runner; a fast one steps the lab's long frames.</summary>
    public LevelRunner Runner(bool fast = false) => runner ??= new LevelRunner(Play.Host, fast ? LevelRunner.LabFrameSeconds : null);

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

        File.WriteAllText(MapPath(level), string.Join(",", fields));
    }

    /// <summary>Writes a raw level file.</summary>
    public void RawLevel(int level, string text) => File.WriteAllText(MapPath(level), text);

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

    public void Dispose() => Play.Dispose();

    private string MapPath(int level) => Path.Combine(Play.Assets, "Vellmora", "Map", (level - 1).ToString(CultureInfo.InvariantCulture));
}
