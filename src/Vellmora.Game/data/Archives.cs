using System.Globalization;
using System.Text.Json;
using GameData;
using GameUtils;
using Vellmora.Engine.Storage;

namespace GameArchives;

/// <summary>
/// The storage service of the progress records: small records as JSON texts in the key-value store,
/// larger ones as ".save" files in the private data folder. It knows nothing of what the records mean;
/// each owning service loads its record at start and saves it after every change. Main thread only.
/// </summary>
public sealed class Archives
{
    private static Archives? instance;

    /// <summary>The private data folder, read once when the service is created.</summary>
    public readonly string mPath;

    private Archives()
    {
        mPath = DataFolder.Path;
    }

    /// <summary>The single service, created on first use.</summary>
    public static Archives ins => instance ??= new Archives();

    private static KeyValueStore Store => KeyValueStore.Shared;

    /// <summary>Sets the text <paramref name="id"/>.</summary>
    public void Save(string id, string data) => Store.SetString(id, data ?? string.Empty);

    /// <summary>The text <paramref name="id"/>, or the empty text.</summary>
    public string Load(string id) => Store.GetString(id, string.Empty);

    /// <summary>Sets the integer <paramref name="id"/>.</summary>
    public void Save(string id, int data) => Store.SetInt(id, data);

    /// <summary>The integer <paramref name="id"/>, or <paramref name="defaultReturn"/>.</summary>
    public int Load(string id, int defaultReturn) => Store.GetInt(id, defaultReturn);

    /// <summary>Writes the record as JSON text under the key <paramref name="id"/>.</summary>
    public void Save<T>(string id, T obj)
    {
        string json;
        try
        {
            json = JsonRecords.Serialize(obj);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            LogUtils.Error("存储失败:{0}", id);
            return;
        }

        Store.SetString(id, json);
    }

    /// <summary>
    /// Reads the record under <paramref name="id"/>. When the stored text yields a record it replaces
    /// <paramref name="obj"/> as a whole (absent fields take the record's initial values); otherwise
    /// <paramref name="obj"/> is left as it was. A text that is not JSON of the record moves to the key
    /// <paramref name="id"/> + ".corrupt", so the owner's next save cannot write over it.
    /// </summary>
    public void Load<T>(string id, ref T obj)
    {
        var json = Load(id);
        if (string.IsNullOrEmpty(json))
        {
            return;
        }

        try
        {
            var value = JsonRecords.Deserialize<T>(json);
            if (value != null)
            {
                obj = value;
            }
        }
        catch (JsonException e)
        {
            var aside = AsideKey(id);
            Store.SetString(aside, json);
            Store.DeleteKey(id);
            LogUtils.Warn("读取失败:{0} err:{1}; kept under the key {2}", id, e.Message, aside);
        }
    }

    /// <summary>Writes the value as JSON to the save file <paramref name="fileName"/>, replacing it.</summary>
    public void SaveFile<T>(string fileName, T obj)
    {
        string json;
        try
        {
            json = JsonRecords.Serialize(obj);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or JsonException or ArgumentException)
        {
            LogUtils.Error("存储失败:{0}", fileName);
            return;
        }

        SaveFile(fileName, json);
    }

    /// <summary>Writes <paramref name="json"/> to the save file <paramref name="fileName"/>, replacing it atomically.</summary>
    public void SaveFile(string fileName, string json)
    {
        var path = SavePath(fileName);
        if (path != null)
        {
            SafeFile.Write(path, json ?? string.Empty);
        }
    }

    /// <summary>The text of the save file, or the empty text; a file that is not UTF-8 text is set aside.</summary>
    public string LoadFile(string fileName)
    {
        var path = SavePath(fileName);
        if (path == null)
        {
            return string.Empty;
        }

        if (!File.Exists(path))
        {
            LogUtils.Warn("文件不存在:{0}", path);
            return string.Empty;
        }

        if (SafeFile.TryRead(path, text => text, out var text, out var error))
        {
            return text;
        }

        SafeFile.SetAside(path, out var note);
        LogUtils.Warn("读取文件失败:{0} e:{1}; {2}", path, error, note);
        return string.Empty;
    }

    /// <summary>
    /// Reads the save file as JSON; when it yields a value, that replaces <paramref name="obj"/>. A file
    /// that cannot be read, or is not JSON of the value, leaves <paramref name="obj"/> and is set aside.
    /// </summary>
    public void LoadFromFile<T>(string fileName, ref T obj)
    {
        var path = SavePath(fileName);
        if (path == null)
        {
            return;
        }

        if (!File.Exists(path))
        {
            LogUtils.Warn("文件不存在:{0}", path);
            return;
        }

        if (!SafeFile.TryRead(path, JsonRecords.Deserialize<T>, out var value, out var error))
        {
            SafeFile.SetAside(path, out var note);
            LogUtils.Warn("读取文件失败:{0} e:{1}; {2}", path, error, note);
            return;
        }

        if (value != null)
        {
            obj = value;
        }
    }

    /// <summary>Deletes the save file if it exists.</summary>
    public void DeleteFile(string fileName)
    {
        var path = SavePath(fileName);
        if (path != null)
        {
            TryDelete(path);
        }
    }

    /// <summary>Removes <paramref name="key"/> from the key-value store.</summary>
    public void Delete(string key)
    {
        LogUtils.Warn("删除存档:{0} !!", key);
        Store.DeleteKey(key);
    }

    /// <summary>Removes every key and the save files of the progress (not the JSON records of the player).</summary>
    public void DeleteAll()
    {
        LogUtils.Warn("删除所有存档！！");
        Store.DeleteAll();
        TryDelete(string.Format(CultureInfo.InvariantCulture, "{0}/{1}.json", mPath, "life"));
        foreach (var name in new[]
                 {
                     GameAchivesKey.GameServerConfig, GameAchivesKey.GameMapLoadConfig, GameAchivesKey.GameDailyTaskStarSave,
                     GameAchivesKey.GameFiveStarSave, "NewPlayerFlag", "WinChestRewardRandomSave",
                 })
        {
            DeleteFile(name);
        }
    }

    /// <summary>The path of a save file: the data folder + "/" + name + ".save".</summary>
    public string? SavePath(string fileName)
    {
        // Names are the game's own constants; one that could leave the data folder is refused.
        if (!SafeFile.IsPlainName(fileName))
        {
            LogUtils.Error("存档文件名不合法:{0}", fileName ?? string.Empty);
            return null;
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}/{1}.save", mPath, fileName);
    }

    /// <summary>Forgets the service, so the next use reads the data folder again; for tests.</summary>
    internal static void ResetForTests() => instance = null;

    /// <summary>"id.corrupt", or the first free numbered key beside it.</summary>
    private static string AsideKey(string id)
    {
        var aside = id + ".corrupt";
        for (var n = 2; Store.HasKey(aside); n++)
        {
            aside = string.Format(CultureInfo.InvariantCulture, "{0}.corrupt{1}", id, n);
        }

        return aside;
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            LogUtils.Error("删除失败:{0} err:{1}", path, e.Message);
        }
    }
}
