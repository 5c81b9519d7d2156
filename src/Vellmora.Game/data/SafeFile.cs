using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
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
    /// Sets a file that could not be read aside with a ".corrupt" suffix (see <see cref="StoredFile.SetAside"/>),
    /// so that what it held survives the next write. Answers the path of the kept file, or null; either
    /// way <paramref name="note"/> says what happened, for the one log line the caller writes about it.
    /// </summary>
    public static string? SetAside(string path, out string note)
    {
        var aside = StoredFile.SetAside(path, out var failure);
        note = aside != null ? "set aside as " + aside : $"could not be set aside ({failure})";
        return aside;
    }

    /// <summary>
    /// Reads the stored file at <paramref name="path"/> as UTF-8 text and hands it to <paramref name="read"/>.
    /// False, with the reason in <paramref name="error"/>, when the file cannot be read or its content is
    /// damaged in any way: not UTF-8, not JSON, not JSON of the record (<paramref name="read"/> reports
    /// that as a <see cref="JsonException"/>). The file is left where it is; the caller sets it aside.
    /// </summary>
    public static bool TryRead<T>(string path, Func<string, T> read, [MaybeNullWhen(false)] out T value, out string error)
    {
        try
        {
            value = read(StoredFile.ReadText(path));
            error = "";
            return true;
        }
        catch (Exception e) when (StoredFile.IsDamage(e))
        {
            value = default;
            error = e.Message;
            return false;
        }
    }

    /// <summary>A file name that stays inside its folder: no separators, no "." or "..".</summary>
    public static bool IsPlainName(string? name) =>
        !string.IsNullOrWhiteSpace(name)
        && name != "." && name != ".."
        && name.IndexOfAny(['/', '\\', '\0']) < 0
        && !Path.IsPathRooted(name);
}
