using GameUtils;
using Vellmora.Engine.Storage;

namespace VellmoraGame;

/// <summary>
/// The desktop's device identifier: a random GUID made on the first start and kept in the data
/// folder, so the player keeps one identity (the server's "Device-Token") from run to run. A file
/// that does not hold a GUID is replaced by a new one. Main thread.
/// </summary>
public static class DeviceId
{
    /// <summary>The file in the data folder.</summary>
    public const string FileName = "device-id";

    /// <summary>The identifier kept in <paramref name="folder"/> (the data folder by default), made and stored when there is none.</summary>
    public static string Get(string? folder = null)
    {
        var path = Path.Combine(folder ?? DataFolder.Path, FileName);
        try
        {
            if (File.Exists(path) && Guid.TryParse(File.ReadAllText(path).Trim(), out var kept))
            {
                return kept.ToString("D");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtils.Warn("device id {0} could not be read: {1}", path, e.Message);
        }

        var id = Guid.NewGuid().ToString("D");
        try
        {
            AtomicFile.WriteAllText(path, id + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The id still serves this run; the next start makes another.
            LogUtils.Warn("device id {0} could not be written: {1}", path, e.Message);
        }

        return id;
    }
}
