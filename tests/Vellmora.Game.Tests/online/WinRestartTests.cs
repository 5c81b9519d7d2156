using System.Text.Json.Nodes;
using GameBoard;
using GameData;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Storage;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Play;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Online;

/// <summary>
/// A level won on the real play screen, then the game killed at a point of the win and started again on
/// the same data folder: whatever the win wrote before the kill stays won.
/// </summary>
[Collection("GameState")]
public class WinRestartTests
{
    private const int Level = 12;

    public static TheoryData<string, int, int, int> KillPoints => new()
    {
        // Kill point, level after the restart, star total, coins gained.
        // The win's first write is the level; the grade and the stars come after it.
        { "after the first write", Level + 1, 0, 0 },
        // Level, grade and stars are in the store; the player record still holds the level before.
        { "on the win screen", Level + 1, 3, 0 },
        // Leaving saves the record, then the 20 coins go into the store alone.
        { "after continue", Level + 1, 3, 20 },
    };

    [Theory]
    [MemberData(nameof(KillPoints))]
    public void A_win_survives_a_kill_at_any_point(string killPoint, int level, int stars, int coins)
    {
        using var s = new PlayScope();
        var files = new[] { KeyValueStore.DefaultFileName, "player.json" };
        Dictionary<string, string>? beforeFirstWrite = null;
        StatsTool.Configure(new Statistics(id =>
        {
            // Reported by the level-up just before it writes the level.
            if (id == AnalyticsEvents.ReachLevel)
            {
                beforeFirstWrite ??= files.ToDictionary(f => f, f => File.ReadAllText(s.Data.PathOf(f)));
            }
        }), "test-key");
        StatsTool.Init();
        s.Start(Level);
        var coinsBefore = ItemSystem.Instance.Get(ITEM_TYPE.coin);

        s.PlayToWin();
        Assert.True(Window.IsShown("clear_star"));
        Assert.NotNull(beforeFirstWrite);
        switch (killPoint)
        {
            case "after the first write":
                // The files as that write left them: the store as it was, with the new level in it.
                var store = JsonNode.Parse(beforeFirstWrite![KeyValueStore.DefaultFileName])!.AsObject();
                store[GameAchivesKey.Level] = (string)JsonNode.Parse(File.ReadAllText(s.Data.PathOf(KeyValueStore.DefaultFileName)))![GameAchivesKey.Level]!;
                File.WriteAllText(s.Data.PathOf(KeyValueStore.DefaultFileName), store.ToJsonString());
                File.WriteAllText(s.Data.PathOf("player.json"), beforeFirstWrite["player.json"]);
                break;
            case "after continue":
                s.Press("clear_star", "btn_ok");
                s.Settle();
                break;
        }

        using var host = Restart(s);

        Assert.Equal(level, LevelSystem.Instance.mCurLevel);
        Assert.Equal(level, UserData.data.stage);
        Assert.Equal(stars, StarSystem.Instance.GetStarAmount());
        Assert.Equal(stars, LevelSystem.Instance.LoadGrade(Level).star);
        Assert.Equal(coinsBefore + coins, ItemSystem.Instance.Get(ITEM_TYPE.coin));
    }

    // A new process on the same data folder and assets: every service and record forgotten, the stores read again.
    private static GameHost Restart(PlayScope s)
    {
        s.Data.ForgetProcess();
        var host = new GameHost();
        var main = Main.Boot(host, new GameStartOptions { OpenFirstScreen = false });
        Assert.True(main.StepUntilLoaded(TimeSpan.FromSeconds(10)), "loading did not finish");
        return host;
    }

    private sealed class Statistics(Action<string> onEvent) : IStatisticsService
    {
        public void Start(string appKey, string channel)
        {
        }

        public void Event(string eventId, string? data) => onEvent(eventId);
    }
}
