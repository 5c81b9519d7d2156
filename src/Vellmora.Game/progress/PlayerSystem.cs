using System.Text.Json;
using Common;
using GameArchives;
using GameData;
using GameOnline;
using GameUtils;

namespace VellmoraGame;

/// <summary>
/// The player's profile as the game keeps it beside the player record: a local copy of the name
/// with the number of renames, the device id the server knows the player by, and the server's id
/// of the player (the ranking finds the player's own row by it). Renaming opens at level 21 and
/// is allowed twice. Created and loaded on first use. Main thread.
/// </summary>
public sealed class PlayerSystem
{
    private static PlayerSystem? instance;
    private static Func<int> currentLevel = () => GameDataSync.Progress.CurrentLevel;
    private static Func<string, bool> serverAcceptsName = EditNameOnServer;

    /// <summary>Renames allowed.</summary>
    public readonly int mLimitChangeAmount = 2;

    /// <summary>The level from which the player may (and is asked to) rename.</summary>
    public readonly int mForceChangeNameLevel = 21;

    /// <summary>The local copy of the name; empty at creation.</summary>
    public string mPlayerName = "";

    /// <summary>The device id from the host bridge.</summary>
    public string mNativeUUID = "";

    /// <summary>The player's id on the game server (the record's 64-bit "uuid"); 0 until a record from the server sets it.</summary>
    public long mServerUUID;

    /// <summary>Renames done so far.</summary>
    public int mChangedAmount;

    private PlayerSystem()
    {
    }

    /// <summary>The profile, loaded on first use.</summary>
    public static PlayerSystem Instance
    {
        get
        {
            if (instance == null)
            {
                instance = new PlayerSystem();
                instance.Load();
            }

            return instance;
        }
    }

    /// <summary>
    /// Sets where the profile reads the current level and how it asks the server to accept a name;
    /// the level service and the blocking "editName" request by default.
    /// </summary>
    public static void Configure(Func<int>? levelSource = null, Func<string, bool>? acceptName = null)
    {
        currentLevel = levelSource ?? (() => GameDataSync.Progress.CurrentLevel);
        serverAcceptsName = acceptName ?? EditNameOnServer;
    }

    /// <summary>
    /// Reads "PlayerData" (name and rename count); a text that cannot be read is logged and the
    /// defaults stay. The device id is read in every case.
    /// </summary>
    public void Load()
    {
        var text = Archives.ins.Load(GameAchivesKey.PlayerData);
        if (!string.IsNullOrEmpty(text))
        {
            try
            {
                var stored = JsonRecords.Deserialize<PlayerArchive>(text);
                if (stored != null)
                {
                    mPlayerName = stored.name ?? "";
                    mChangedAmount = stored.changedAmount;
                }
            }
            catch (JsonException e)
            {
                LogUtils.Error("读取玩家数据存档失败: {0}", e.Message);
            }
        }

        mNativeUUID = Native.UUID();
    }

    /// <summary>Writes "PlayerData" with the name and the rename count.</summary>
    public void Save() => Archives.ins.Save(GameAchivesKey.PlayerData, new PlayerArchive { name = mPlayerName, changedAmount = mChangedAmount });

    /// <summary>Replaces the name and saves.</summary>
    public void SyncName(string name)
    {
        mPlayerName = name ?? "";
        Save();
    }

    /// <summary>Replaces the rename count and saves.</summary>
    public void SyncRename(int count)
    {
        mChangedAmount = count;
        Save();
    }

    /// <summary>
    /// Sets the server's id of the player (not saved here: it travels in the player record, whose
    /// "uuid" the start-up and every save sync hand over).
    /// </summary>
    public void SyncServerUUID(long uuid) => mServerUUID = uuid;

    /// <summary>The local copy of the name.</summary>
    public string PlayerName() => mPlayerName;

    /// <summary>The device id.</summary>
    public string NativeUUID() => mNativeUUID;

    /// <summary>The server's id of the player.</summary>
    public long ServerUUID() => mServerUUID;

    /// <summary>Renames done so far.</summary>
    public int ReNameCount() => mChangedAmount;

    /// <summary>From level 21, while no rename has been done: the player is asked to choose a name.</summary>
    public bool CheckForceChangeName() => currentLevel() >= mForceChangeNameLevel && mChangedAmount == 0;

    /// <summary>From level 21, while fewer than 2 renames have been done.</summary>
    public bool CheckChangeNameEnable() => currentLevel() >= mForceChangeNameLevel && mChangedAmount < mLimitChangeAmount;

    /// <summary>Both renames are used.</summary>
    public bool AlreadyReName() => mChangedAmount >= mLimitChangeAmount;

    /// <summary>Not empty and not the current name.</summary>
    public bool ChangeNameValid(string? name) => !string.IsNullOrEmpty(name) && name != mPlayerName;

    /// <summary>
    /// Renames when renaming is open, the name is valid and the server accepts it: counts the
    /// rename, keeps the name and saves. False, and nothing changed, otherwise.
    /// </summary>
    public bool ChangeName(string? newName)
    {
        if (!CheckChangeNameEnable() || !ChangeNameValid(newName) || !serverAcceptsName(newName!))
        {
            return false;
        }

        mChangedAmount++;
        mPlayerName = newName!;
        Save();
        return true;
    }

    /// <summary>Forgets the profile and the configuration; for tests.</summary>
    internal static void ResetForTests()
    {
        instance = null;
        Configure();
    }

    /// <summary>The server's answer to {"name": …}: accepted only on "code" 200. Blocking, as the rename screen waits for it.</summary>
    private static bool EditNameOnServer(string name) => ServerReply.IsOk(HttpHelp.HttpPost("editName", new Dictionary<string, string> { ["name"] = name }), out _);
}
