using GameUtils;
using Vellmora.Engine.Storage;

namespace GameData;

/// <summary>File helpers shared by the archive store and the JSON records.</summary>
internal static class SafeFile
{
    /// <summary>
    /// Writes <paramref name="text"/> through a temporary file that is flushed and renamed over the
    /// target, so a crash leaves either the old or the new file, never half of one. A failure is logged.
    /// </summary>
    public static bool Write(string path, string text)
    {
        try
        {
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtils.Error("存储失败:{0} err:{1}", path, e.Message);
            return false;
        }
    }

    /// <summary>
    /// Renames a file that could not be read to "name.corrupt" (or a dated name when that exists), or
    /// copies it there when it cannot be moved, so that what it held survives the next write; returns
    /// the path of the kept copy, or null when none could be made.
    /// </summary>
    public static string? SetAside(string path)
    {
        var aside = path + ".corrupt";
        if (File.Exists(aside))
        {
            aside = $"{path}.{DateTime.UtcNow:yyyyMMddHHmmssfff}.corrupt";
        }

        try
        {
            File.Move(path, aside, false);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                // A file that cannot be moved may still be copied; the copy is what counts.
                File.Copy(path, aside, false);
                return aside;
            }
            catch (Exception copyError) when (copyError is IOException or UnauthorizedAccessException)
            {
                LogUtils.Error("could not set the unreadable file {0} aside: {1}", path, e.Message);
                return null;
            }
        }
    }

    /// <summary>A file name that stays inside its folder: no separators, no "." or "..".</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', '\0']) < 0
        && !Path.IsPathRooted(name);
}
