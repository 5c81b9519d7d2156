/*
 * Starts the whole game through Main.Boot on a headless host and checks the files, services,
 * windows and log lines that result. Most tests go through Start; those about a later session
 * change the static services, save, and call Restart, which forgets the process state and boots
 * again on the same data folder, so what survives came from the files. Two tests step the frames
 * themselves to watch the loading bar. Services, records and windows are static, so the class
 * belongs to the GameState collection, whose tests xUnit does not run in parallel with each other.
 */
using System.Text.Json.Nodes;
using GameBoard;
using GameData;
using GameSound;
using GameUI;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.Storage;
using Vellmora.Engine.UI;
using Vellmora.Game.Tests.Data;
using VellmoraGame;
using ViewManager;

namespace Vellmora.Game.Tests.Framework;

/// <summary>The game's start-up on the real assets, without network, started and started again in one data folder.</summary>
[Collection("GameState")]
public class StartupTests
{
    [Fact]
    public void A_first_start_without_network_makes_a_new_player_and_shows_the_home_page_at_level_1()
    {
        using var scope = new DataScope();
        var analytics = new RecordingAnalytics();
        using var host = Start(scope, analytics);

        AssertHomeAt(1);
        Assert.True(UserData.NewPlayer);
        Assert.Contains("没有游戏数据", scope.LogLines.Select(Message));
        // The list is compared whole, so a repeated or additional event fails the test too.
        Assert.Equal(["Level1"], analytics.Events);

        // The player file holds 3 of each item and a random name of 6 to 14 characters.
        var player = JsonNode.Parse(File.ReadAllText(DataToJson.PlayerPath))!;
        Assert.Equal([3, 3, 3], player["items"]!.AsArray().Select(n => (int)n!));
        Assert.InRange(((string)player["name"]!).Length, 6, 14);
        Assert.Equal(3, ItemSystem.Instance.Get(ITEM_TYPE.hint));

        // Without a server the configuration and the other records start from their initial values, written.
        foreach (var name in new[] { "config", "countdown", "task", "task2" })
        {
            Assert.True(File.Exists(DataToJson.PathOf(name)), name + " was not written");
        }

        Assert.Equal("Limited-Time Challenge", UserData.task2.title);
        Assert.Equal(10, UserData.task2.taskMax);
    }

    [Fact]
    public void The_bar_climbs_a_step_a_frame_loading_the_data_at_10_the_package_between_20_and_79_and_the_main_view_at_100()
    {
        using var scope = new DataScope();
        // A package left loaded by an earlier test would be found on the first frame and make
        // packageAt meaningless.
        UIPackage.RemoveAllPackages();
        var host = scope.Framework.Host;
        var main = Main.Boot(host, new GameStartOptions { Language = "en" });
        var view = main.Loading!;
        Assert.InRange(view.mLoadValue, 20, 79);
        Assert.Equal("Loading...", ((GTextField)view.mFGUI!.GetChild("title")!).Text);
        var values = new List<int>();
        int? dataAt = null, packageAt = null;
        // The bar is sampled before each frame, and ??= keeps the first hit, so dataAt and
        // packageAt hold the value the bar had when the frame that did the work began. The 10
        // seconds of real time only stop a start that never ends.
        for (var clock = System.Diagnostics.Stopwatch.StartNew(); !view.Done && clock.Elapsed.TotalSeconds < 10;)
        {
            values.Add((int)view.mLoadBar!.Value);
            host.StepFrames(1);
            dataAt ??= File.Exists(DataToJson.PlayerPath) ? values[^1] : null;
            packageAt ??= UIPackage.GetByName(Window.PackageName) != null ? values[^1] : null;
        }

        // One step a frame, except that the bar may wait at 10 while the server exchange runs.
        Assert.Equal(Enumerable.Range(0, 101), values.Distinct());
        // Frames beyond the 101 distinct values must all have been spent at 10. With three frames
        // at 10 there are 103 samples, and 103 - 101 equals 3 - 1.
        Assert.Equal(values.Count - 101, values.Count(v => v == 10) - 1);
        Assert.Equal(10, dataAt);
        Assert.Equal(view.mLoadValue, packageAt);
        AssertHomeAt(LevelSystem.Instance.mCurLevel);
    }

    [Fact]
    public void A_server_that_never_answers_holds_the_bar_not_the_screen_and_the_start_ends_by_its_deadline()
    {
        using var scope = new DataScope();
        // Port 0 lets the system pick a free port. The listener is started but never accepts or
        // replies, so a request connects and then waits; on a closed port it would be refused at
        // once and the deadline would not be tested.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        var port = ((System.Net.IPEndPoint)silent.LocalEndpoint).Port;
        Common.HttpHelp.Configure($"http://127.0.0.1:{port}/api/", "0123456789abcdef0123456789abcdef", "device-1");
        var host = scope.Framework.Host;
        var main = Main.Boot(host, new GameStartOptions { Language = "en" });

        var clock = System.Diagnostics.Stopwatch.StartNew();
        var framesAtTen = 0;
        while (!main.Loading!.Done && clock.Elapsed.TotalSeconds < 10)
        {
            host.StepFrames(1);
            framesAtTen += main.Loading.mLoadBar!.Value == 10 ? 1 : 0;
            // Spreads the frames over real time, since the deadline runs on it. At 5 ms or more a
            // frame, a wait of 3 s gives at most about 600 frames, well above the 100 asked for
            // below.
            Thread.Sleep(5);
        }

        Assert.True(main.Loading.Done);
        // The lower bound shows that the start did wait for the exchange; the 1.5 s on top leave
        // room for the rest of the loading.
        Assert.InRange(clock.Elapsed.TotalSeconds, ServerStartUp.Deadline.TotalSeconds, ServerStartUp.Deadline.TotalSeconds + 1.5);
        // The frames went on while the exchange waited: hundreds of them at the game's pace, here every 5 ms.
        Assert.True(framesAtTen > 100, $"{framesAtTen} frames while the exchange waited");
        Assert.Contains(scope.LogLines, l => l.Contains("no answer within 3 s", StringComparison.Ordinal));
        AssertHomeAt(LevelSystem.Instance.mCurLevel);
        Assert.True(File.Exists(DataToJson.PathOf("config")));
    }

    [Fact]
    public void A_later_start_reads_the_player_and_sends_no_first_level_event()
    {
        using var scope = new DataScope();
        // The braces end the first session: its host is disposed before the restart. The values
        // must be saved inside them, because Restart drops what is only in memory.
        using (Start(scope, new RecordingAnalytics()))
        {
            UserData.data.name = "Orla42";
            UserData.data.stage = 7;
            LevelSystem.Instance.SetCurLevel(7);
            DataToJson.SaveUserJson();
        }

        var analytics = new RecordingAnalytics();
        using var again = Restart(scope, analytics);

        Assert.False(UserData.NewPlayer);
        Assert.Contains("初始化数据", scope.LogLines.Select(Message));
        Assert.Empty(analytics.Events);
        Assert.Equal("Orla42", UserData.data.name);
        Assert.Equal(7, LevelSystem.Instance.mCurLevel);
        AssertHomeAt(7);
    }

    /// <summary>
    /// Each name is one run of the test below, which damages that file and leaves the others whole.
    /// </summary>
    public static TheoryData<string> StoredRecords => new() { "player.json", "task.json", "task2.json", "countdown.json", "config.json", "prefs.json" };

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void A_damaged_record_starts_over_alone_and_the_start_goes_on(string file)
    {
        using var scope = new DataScope();
        // A free-coin cool-down still running after the restart: the shop's clock leaves it as it is.
        var adEnd = (int)GameUtils.TimeUtils.GetTimeStampS() + 300;
        using (Start(scope, new RecordingAnalytics()))
        {
            UserData.data.name = "Orla42";
            UserData.countdown.AdEndTime = adEnd;
            CountdownData.save();
            DataToJson.SaveUserJson();
            LevelSystem.Instance.SetCurLevel(9);
        }

        // A repeated member name: the kind of damage that used to stop the start.
        var path = scope.PathOf(file);
        // Cuts the file's opening brace and puts a new start in its place: {"coin": 5} becomes
        // {"a": 1, "a": 2, "coin": 5}. The repeated name is thus the only damage, and the text
        // must begin with a brace for this to work.
        var damaged = "{\"a\": 1, \"a\": 2, " + File.ReadAllText(path)[1..];
        File.WriteAllText(path, damaged);

        using var again = Restart(scope, new RecordingAnalytics());

        // The level is asked of LevelSystem instead of being fixed at 9, so this line checks only
        // that the home page agrees with it, whichever file was damaged.
        AssertHomeAt(LevelSystem.Instance.mCurLevel);
        // The damaged file is kept under a name that begins with its own and ends in .corrupt.
        Assert.Contains(Directory.GetFiles(scope.Folder), f => Path.GetFileName(f).StartsWith(file, StringComparison.Ordinal) && f.EndsWith(".corrupt", StringComparison.Ordinal));
        // Only the damaged record started over; the others kept what they held.
        Assert.Equal(file != "player.json", UserData.data.name == "Orla42");
        // The end time falls to 0 only in the countdown.json run; in the others it must still be
        // the moment 300 seconds ahead that was saved.
        Assert.Equal(file == "countdown.json" ? 0 : adEnd, UserData.countdown.AdEndTime);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    public void A_player_file_below_level_1_opens_level_1_and_says_so(int stage)
    {
        using var scope = new DataScope();
        using (Start(scope, new RecordingAnalytics()))
        {
            UserData.data.stage = stage;
            // A second bad field beside the stage, so that the repair and its log line have two to
            // deal with.
            UserData.data.coin = -50;
            DataToJson.SaveUserJson();
        }

        using var again = Restart(scope, new RecordingAnalytics());

        Assert.Equal((1, 1), (LevelSystem.Instance.mCurLevel, UserData.data.stage));
        AssertHomeAt(1);
        Assert.Equal(0, ItemSystem.Instance.Get(ITEM_TYPE.coin));
        // Exactly one line may match, so both fields have to be reported together and in this
        // order.
        Assert.Single(scope.LogLines, l => l.Contains("out of range", StringComparison.Ordinal) && l.EndsWith("stage, coin", StringComparison.Ordinal));
    }

    [Fact]
    public void A_damaged_prefs_file_gets_the_level_results_and_the_star_total_back_from_the_player_record()
    {
        using var scope = new DataScope();
        using (Start(scope, new RecordingAnalytics()))
        {
            // Nine levels won with three stars each, then a save synchronisation wrote the record.
            for (var level = 1; level <= 9; level++)
            {
                // Nine levels at three stars make the 27 that the restart has to arrive at.
                LevelSystem.Instance.SetGrade(new GameArchives.LevelGradeArchives { level = level, star = 3, newStar = 3, time = 1_700_000_000 });
                StarSystem.Instance.AddStar(3);
            }

            LevelSystem.Instance.SetCurLevel(10);
            ItemSystem.Instance.Set(ITEM_TYPE.coin, 130);
            // Has to come before the save: the player file is the source for the rebuild once the
            // prefs file is damaged.
            GameDataSync.getNewData();
            DataToJson.SaveUserJson();
        }

        // The 27 in this text cannot be the source of the result, because the name is repeated and
        // the file unreadable; the log line below shows the total starting from 0.
        File.WriteAllBytes(scope.PathOf(KeyValueStore.DefaultFileName), Damage.Utf8("{\"Star\": 27, \"Star\": 27}"));

        using var again = Restart(scope, new RecordingAnalytics());

        Assert.Equal(27, StarSystem.Instance.GetStarAmount());
        Assert.Equal(10, LevelSystem.Instance.mCurLevel);
        Assert.Equal(3, LevelSystem.Instance.LoadGrade(9).star);
        Assert.Equal(130, ItemSystem.Instance.Get(ITEM_TYPE.coin));
        Assert.Contains(scope.LogLines, l => l.Contains("star total 0 → 27, rebuilt from the level results", StringComparison.Ordinal));

        // Rebuilt once: the next start finds store and record in step and says nothing of it.
        var seen = scope.LogLines.Length;
        using var third = Restart(scope, new RecordingAnalytics());
        Assert.Equal(27, StarSystem.Instance.GetStarAmount());
        // The log runs on across restarts, so the lines of the earlier starts are skipped; the
        // second start may well have written this text.
        Assert.DoesNotContain(scope.LogLines.Skip(seen), l => l.Contains("the stores held less", StringComparison.Ordinal));
    }

    [Fact]
    public void With_both_player_files_unreadable_and_no_server_the_new_record_starts_from_the_stores()
    {
        using var scope = new DataScope();
        using (Start(scope, new RecordingAnalytics()))
        {
            LevelSystem.Instance.SetGrade(new GameArchives.LevelGradeArchives { level = 1, star = 2, time = 1_700_000_000 });
            LevelSystem.Instance.SetCurLevel(10);
            ItemSystem.Instance.Set(ITEM_TYPE.coin, 75);
            ItemSystem.Instance.Set(ITEM_TYPE.hint, 6);
            // Two saves: the second leaves the first as the backup.
            DataToJson.SaveUserJson();
            UserData.data.name = "Orla42";
            DataToJson.SaveUserJson();
        }

        // Both texts break off after a comma. With the backup unreadable as well, no player record
        // can be loaded and the level, items and grades must come from the other stores.
        File.WriteAllBytes(DataToJson.PlayerPath, Damage.Utf8("{\"coin\": 1, "));
        File.WriteAllBytes(DataToJson.PlayerBackupPath, Damage.Utf8("{\"coin\": 1, "));

        using var again = Restart(scope, new RecordingAnalytics());

        Assert.True(UserData.NewPlayer);
        Assert.Equal(10, LevelSystem.Instance.mCurLevel);
        AssertHomeAt(10);
        Assert.Equal((75, 6), (ItemSystem.Instance.Get(ITEM_TYPE.coin), ItemSystem.Instance.Get(ITEM_TYPE.hint)));
        Assert.Equal(2, LevelSystem.Instance.LoadGrade(1).star);
        var player = DataToJson.LoadUserJson()!;
        Assert.Equal((10, 75), (player.stage, player.coin));
        // One graded level gives one row: level 1 comes first, its 2 stars second and the time
        // fifth, with 0 in the remaining places.
        Assert.Equal([[1, 2, 0, 0, 1_700_000_000, 0, 0]], player.stagesInfo);
        Assert.Contains(scope.LogLines, l => l.Contains("new player record started from the stored progress: level 10", StringComparison.Ordinal));
    }

    [Fact]
    public void Sound_switched_off_stays_off_after_a_restart_and_music_switched_on_then_plays()
    {
        using var scope = new DataScope();
        using (Start(scope, new RecordingAnalytics()))
        {
            UserData.data.MustUpdated.Music = false;
            UserData.data.MustUpdated.Sound = false;
            DataToJson.SaveUserJson();
        }

        using var host = Restart(scope, new RecordingAnalytics());
        var sound = SoundManager.ins;
        Assert.False(sound.mSoundOpen.effect);
        Assert.False(sound.mSoundOpen.music);

        // The music runs silently from the start, so switching it on is heard at once.
        Assert.True(sound.MusicSource!.IsPlaying);
        Assert.Equal(0, sound.MusicSource.Volume);
        sound.PlayEffect(GameLogic.TapSound);
        // Checked right after the call, with no frame stepped in between: with effects off no
        // source may have started.
        Assert.DoesNotContain(sound.EffectSource, p => p.IsPlaying);

        Window.ViewOpen("timeout", nameof(GameTimeOut));
        host.StepFrames(2);
        var music = (GButton)Window.mUI["timeout"].GetChildByPath("btn_music_switch")!;
        // The switch has to show the stored setting first, since the tap turns it over: off
        // before, on after.
        Assert.False(music.Selected);
        host.Stage.Tap(music);
        host.StepFrames(2);

        Assert.True(UserData.data.MustUpdated.Music);
        Assert.Equal(1, sound.MusicSource.Volume);
        Assert.True(sound.MusicSource.IsPlaying);
    }

    [Fact]
    public void Every_third_return_to_the_game_shows_the_app_open_ad_and_a_return_from_the_mail_does_not_count()
    {
        using var scope = new DataScope();
        using var host = Start(scope, new RecordingAnalytics());
        // Both helpers look afresh at each call, one counting the ad's log lines and the other
        // reading the stored counter, so they can be compared between returns.
        int Shown() => scope.LogLines.Count(l => Message(l) == "显示开屏广告");
        int Stored() => (int)DataToJson.LoadJson("AppOen")!;

        // The first screen counted this start: a missing counter became 0, then 1.
        Assert.Equal(1, Stored());
        Return(host);
        Assert.Equal(0, Shown());
        Assert.Equal(2, Stored());

        // The game opened the mail client itself: coming back neither counts nor shows an ad.
        MyAndroidutils.OpenMail("support@vellmora.example", "hello");
        Return(host);
        Assert.Equal(0, Shown());
        // The flag is down again after this one return, and the next return counts as usual.
        Assert.False(UserData.KPClosed);

        // The third count, after 1 for the start and 2 for the first return: the ad is shown and
        // the stored counter goes back to 0.
        Return(host);
        Assert.Equal(1, Shown());
        Assert.Equal(0, Stored());
    }

    [Fact]
    public void The_ad_platform_starts_with_the_game_so_the_first_rewarded_ad_of_a_session_is_ready()
    {
        using var scope = new DataScope();
        var ads = new Platform.FakeAdPlatform();
        // Comes before Start because the platform is expected to begin initialising with the game.
        // The test then finishes that and fills the rewarded ad by hand, stepping frames after
        // each so that the game can take it in.
        AdSystem.Configure(ads, new AdUnitIds("inter-1", "reward-1", "view-1", "open-1"), () => 20, scope.Framework.Host);
        using var host = Start(scope, new RecordingAnalytics());
        ads.FinishInitialising();
        host.StepFrames(2);
        ads.Latest("rewarded", "reward-1").Fill();
        host.StepFrames(2);

        var answers = new List<(bool, bool)>();
        AdSystem.Instance.ShowRewardAd((ok, second) => answers.Add((ok, second)));
        host.StepFrames(2);

        Assert.Equal(1, ads.Latest("rewarded", "reward-1").Shows);
        // The ad is on screen but nothing has ended it, so the callback must not have been called
        // yet.
        Assert.Empty(answers);
    }

    [Fact]
    public void A_release_build_ignores_the_request_to_delete_every_save()
    {
        using var scope = new DataScope();
        using var host = Start(scope, new RecordingAnalytics());
        // A new player starts at level 1, so a level of 12 makes any deletion visible below.
        LevelSystem.Instance.SetCurLevel(12);
        UserData.isRelease = true;

        Common.EventSystem.Instance.Emit(Common.EventType.DeleteAchives);

        Assert.Equal(12, LevelSystem.Instance.mCurLevel);
        Assert.True(File.Exists(DataToJson.PlayerPath));
    }

    [Fact]
    public void The_wait_window_shows_its_title_by_type_and_closes_on_its_code()
    {
        using var scope = new DataScope();
        using var host = Start(scope, new RecordingAnalytics());

        GameLoadView.Open(1);
        // The title is fetched once and read again after the second Open, which relies on both
        // openings using the same view.
        var title = Window.mUI[GameLoad.WindowName].GetChild("title")!;
        Assert.True(title.Visible);
        Assert.Equal("Loading...", ((GTextField)title).Text);
        GameLoadView.Close();
        Assert.False(Window.IsShown(GameLoad.WindowName));

        GameLoadView.Open(0);
        Assert.False(title.Visible);
        // The window was opened with 0 and the event carries 1; a code that does not match leaves
        // it open.
        Common.EventSystem.Instance.Emit(Common.EventType.GameLoad, 1);
        Assert.True(Window.IsShown(GameLoad.WindowName));
    }

    // The app goes to the background and comes back.
    private static void Return(GameHost host)
    {
        host.Pause();
        host.Resume();
        host.StepFrames(1);
    }

    /// <summary>
    /// Boots on the scope's own host. The scope creates it once and returns the same object even
    /// after it was disposed, so a second session needs the new host that Restart makes. The caller
    /// disposes the host returned here or there.
    /// </summary>
    private static GameHost Start(DataScope scope, RecordingAnalytics analytics)
    {
        var host = scope.Framework.Host;
        Boot(host, analytics);
        return host;
    }

    // A new process on the same data folder: every service and record forgotten, the stores read again.
    private static GameHost Restart(DataScope scope, RecordingAnalytics analytics)
    {
        scope.ForgetProcess();
        var host = new GameHost();
        Boot(host, analytics);
        return host;
    }

    /// <summary>
    /// The recorder is configured before Main.Boot so that the start's own check and events reach
    /// it. Language "en" fixes the texts, whatever the machine's culture. Both waits are bounded,
    /// at 2 and 10 seconds, and fail the test when they run out; the 2 seconds of frames afterwards
    /// let the work that follows loading finish before the caller looks.
    /// </summary>
    private static void Boot(GameHost host, RecordingAnalytics analytics)
    {
        AnalyticsTool.Configure(analytics);
        var main = Main.Boot(host, new GameStartOptions { Language = "en" });

        // The analytics service answers its check on another thread.
        Assert.True(SpinWait.SpinUntil(() => AnalyticsTool.app != null, 2000));
        Assert.True(main.StepUntilLoaded(TimeSpan.FromSeconds(10)));
        host.StepSeconds(2);
    }

    // Loading ended on the home page, with the play button on the level and no level opened.
    private static void AssertHomeAt(int level)
    {
        // The null checks turn a start that never reached the main view into a failed assertion
        // instead of an exception.
        var home = Main.ins?.MainView?.Home;
        Assert.NotNull(home);
        Assert.Equal(GameLocalize.LocalizeSystem.Instance.Get("3") + " " + level, home.PlayButton!.Title);
        Assert.False(Window.IsShown(GameLogic.PlayWindowName));
    }

    /// <summary>
    /// Returns what follows the first "!! ": with the marker at index 5 the text begins at 8.
    /// Without a marker IndexOf gives -1, so the first two characters are dropped.
    /// </summary>
    private static string Message(string line) => line[(line.IndexOf("!! ", StringComparison.Ordinal) + 3)..];

    private sealed class RecordingAnalytics : IAppAnalyticsService
    {
        public List<string> Events { get; } = new();

        /// <summary>
        /// The task is already complete and reports the service as available, so no test depends on
        /// a real check.
        /// </summary>
        public Task<string> CheckAndFixDependenciesAsync() => Task.FromResult(AnalyticsTool.Available);

        public void LogEvent(string name)
        {
            // LogEvent may be called from a thread other than the test's, and List is not built
            // for concurrent additions.
            lock (Events)
            {
                Events.Add(name);
            }
        }
    }
}
