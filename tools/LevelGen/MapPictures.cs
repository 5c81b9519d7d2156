using System.Globalization;
using Vellmora.Engine.Logging;
using Vellmora.Engine.Resources;

namespace LevelGen;

/// <summary>
/// Writes the pictures of the level list: "GameMap" + index for levels 1 to <see cref="Count"/> (index =
/// level − 1), drawn from the level files by <see cref="MapPicture"/> and stored as indexed-colour PNGs in a
/// picture folder of the UI package, where the list finds them by name.
/// </summary>
internal static class MapPictures
{
    /// <summary>The levels the list shows.</summary>
    public const int Count = 1060;

    public const string Prefix = "GameMap";

    public static string DefaultFolder() => Path.Combine(ResourceStore.FindAssetsFolder(), "Vellmora", "FGUI", "Drovanek", Prefix);

    public static int Write(string mapFolder, string folder)
    {
        Log.Sink = new NullSink();
        var pictures = new byte[Count][];
        var failed = 0;
        Parallel.For(0, Count, index =>
        {
            var map = Program.ReadLevel(mapFolder, index + 1);
            if (map == null)
            {
                Interlocked.Increment(ref failed);
                Console.Error.WriteLine($"level {index + 1}: no readable file in {mapFolder}");
                return;
            }

            var rgba = MapPicture.Draw(LevelFile.FromStageMap(map), index + 1);
            pictures[index] = PalettePng.Encode(rgba, MapPicture.Width, MapPicture.Height, Colours, MapPicture.KeyColours);
        });
        if (failed > 0)
        {
            return 1;
        }

        Directory.CreateDirectory(folder);
        foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*.png"))
        {
            File.Delete(old);
        }

        long total = 0;
        for (var index = 0; index < Count; index++)
        {
            File.WriteAllBytes(Path.Combine(folder, Prefix + index.ToString(CultureInfo.InvariantCulture) + ".png"), pictures[index]);
            total += pictures[index].Length;
        }

        Console.WriteLine($"{Count} pictures of {MapPicture.Width} × {MapPicture.Height} written to {folder}: {total:N0} bytes, largest {pictures.Max(p => p.Length):N0}");
        return 0;
    }

    // Palette entries per picture: the tiles' few colours and their smoothed edges fit in far fewer than 256.
    private const int Colours = 24;
}
