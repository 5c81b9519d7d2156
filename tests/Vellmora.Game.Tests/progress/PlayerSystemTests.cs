/*
 * Tests the player's profile: name, rename count, device id and server id. PlayerSystem is a
 * singleton that reads its profile from Archives, so a test that wants to see what was stored
 * calls ResetForTests and fetches Instance again. Configure supplies the current level and the
 * server's answer to a rename as delegates, which lets the tests set both freely and notice
 * whether the server was asked.
 */
using GameArchives;
using GameData;
using Vellmora.Game.Tests.Data;
using Vellmora.Game.Tests.Platform;
using VellmoraGame;

namespace Vellmora.Game.Tests.Progress;

[Collection("GameState")]
public class PlayerSystemTests
{
    [Fact]
    public void Without_a_stored_profile_the_name_is_empty_and_the_device_id_is_still_read()
    {
        using var s = new DataScope();
        // The fake host is set before Instance is first fetched, so that the device id is there to
        // be read whenever the singleton asks for it.
        Native.Configure(new FakeHost(HostPlatform.Other) { DeviceId = "device-42" });

        var player = PlayerSystem.Instance;

        Assert.Equal(("", 0, "device-42", 0), (player.PlayerName(), player.ReNameCount(), player.NativeUUID(), player.ServerUUID()));
        // A missing profile is normal for a new player and logs nothing, unlike the unreadable one
        // in the next test.
        Assert.Empty(s.LogLines);
    }

    [Fact]
    public void A_stored_profile_is_read_back_and_one_that_is_not_json_is_logged_and_ignored()
    {
        using var s = new DataScope();
        // The unknown field "extra" must not stop the name and count from being read.
        Archives.ins.Save(GameAchivesKey.PlayerData, "{\"name\":\"Fern42x\",\"changedAmount\":1,\"extra\":true}");
        Assert.Equal(("Fern42x", 1), (PlayerSystem.Instance.PlayerName(), PlayerSystem.Instance.ReNameCount()));

        // Without the reset the singleton would go on answering with the profile it has already
        // loaded.
        PlayerSystem.ResetForTests();
        Native.Configure(new FakeHost(HostPlatform.Other) { DeviceId = "device-7" });
        Archives.ins.Save(GameAchivesKey.PlayerData, "name=Fern");
        var player = PlayerSystem.Instance;

        Assert.Equal(("", 0, "device-7"), (player.PlayerName(), player.ReNameCount(), player.NativeUUID()));
        Assert.StartsWith("Quendrel->tag:error!! 读取玩家数据存档失败: ", Assert.Single(s.LogLines), StringComparison.Ordinal);
    }

    /// <summary>
    /// At level 21 with no renames, renaming is both forced and enabled. After one it is enabled
    /// but no longer forced, and from two on it counts as used up, whatever the level.
    /// </summary>
    [Theory]
    [InlineData(20, 0, false, false, false)]
    [InlineData(21, 0, true, true, false)]
    [InlineData(21, 1, false, true, false)]
    [InlineData(90, 2, false, false, true)]
    [InlineData(5, 3, false, false, true)]
    public void Renaming_opens_at_level_21_and_allows_two_renames(int level, int renames, bool forced, bool enabled, bool used)
    {
        using var s = new DataScope();
        PlayerSystem.Configure(() => level, _ => true);
        var player = PlayerSystem.Instance;
        player.SyncRename(renames);

        Assert.Equal((forced, enabled, used), (player.CheckForceChangeName(), player.CheckChangeNameEnable(), player.AlreadyReName()));
    }

    [Fact]
    public void A_rename_the_server_accepts_is_counted_kept_and_saved()
    {
        using var s = new DataScope();
        var asked = new List<string>();
        PlayerSystem.Configure(() => 25, name =>
        {
            asked.Add(name);
            return true;
        });
        // SyncName sets the name without counting a rename, which is why the count ends at 1 and
        // not 2.
        PlayerSystem.Instance.SyncName("Fern42x");

        Assert.True(PlayerSystem.Instance.ChangeName("Willow77"));

        // Dropping the singleton makes the next read come from storage, which proves that both the
        // new name and the count were saved.
        PlayerSystem.ResetForTests();
        PlayerSystem.Configure(() => 25, _ => true);
        Assert.Equal(("Willow77", 1), (PlayerSystem.Instance.PlayerName(), PlayerSystem.Instance.ReNameCount()));
        Assert.Equal(["Willow77"], asked);
    }

    /// <summary>
    /// In the order of the rows: the same name, an empty one, null, a refusal by the server, too
    /// low a level, and renames used up. The server would agree in every row but the fourth, so the
    /// other failures must come from local checks made before it is asked.
    /// </summary>
    [Theory]
    [InlineData(25, 0, "Fern42x", true, false)]
    [InlineData(25, 0, "", true, false)]
    [InlineData(25, 0, null, true, false)]
    [InlineData(25, 0, "Willow77", false, true)]
    [InlineData(20, 0, "Willow77", true, false)]
    [InlineData(25, 2, "Willow77", true, false)]
    public void A_rename_that_is_not_open_not_valid_or_refused_changes_nothing(int level, int renames, string? name, bool serverSaysYes, bool serverAsked)
    {
        using var s = new DataScope();
        var asked = false;
        PlayerSystem.Configure(() => level, _ =>
        {
            asked = true;
            return serverSaysYes;
        });
        var player = PlayerSystem.Instance;
        player.SyncName("Fern42x");
        player.SyncRename(renames);

        Assert.False(player.ChangeName(name));

        Assert.Equal(("Fern42x", renames), (player.PlayerName(), player.ReNameCount()));
        Assert.Equal(serverAsked, asked);
    }

    [Fact]
    public void The_server_id_is_kept_in_memory_only()
    {
        using var s = new DataScope();
        PlayerSystem.Instance.SyncServerUUID(9041);
        Assert.Equal(9041, PlayerSystem.Instance.ServerUUID());

        // After a reset the id is back to 0, whereas a saved name would have been read back.
        PlayerSystem.ResetForTests();
        Assert.Equal(0, PlayerSystem.Instance.ServerUUID());
    }
}
