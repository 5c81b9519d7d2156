using System.Collections;
using GameBoard;
using GameData;
using GameLocalize;
using GameSound;
using GameUtils;
using SDK;
using Vellmora.Engine.Hosting;
using Vellmora.Engine.UI;
using VellmoraGame;

namespace GameUI;

/// <summary>
/// The loading screen: a bar that climbs one step a frame from 0 to 100 while the game loads behind it.
/// At 10 the player's data is read and exchanged with the server, at a random step from 20 to 79 the
/// game's UI package is added, and at 100 the first screen opens over it (the loading screen stays
/// underneath). Main thread only.
/// </summary>
public sealed class LoadingView : GameUIBase
{
    /// <summary>The step at which the player's data is loaded.</summary>
    public int mInitValue = 10;

    /// <summary>The step at which the UI package is added: 50 until <see cref="Init"/> draws it.</summary>
    public int mLoadValue = 50;

    /// <summary>The wait between two steps, in seconds of game time (at least one frame).</summary>
    public float mLoadTime0 = 0.01f;

    /// <summary>The bar, "loading_pro".</summary>
    public GProgressBar? mLoadBar;

    private readonly GameHost host;
    private Routine? routine;
    private ServerStartUp.Pending? exchange;

    /// <summary>A loading screen on <paramref name="host"/>.</summary>
    public LoadingView(GameHost host)
    {
        this.host = host;
    }

    /// <summary>The loading routine has reached 100 and opened what comes next.</summary>
    public bool Done { get; private set; }

    /// <inheritdoc/>
    public override void Init()
    {
        LogUtils.Log("启动页面");
        if (Child<GTextField>("title") is { } title)
        {
            title.Text = LocalizeSystem.Instance.Get("77");
        }

        mLoadBar = Child<GProgressBar>("loading_pro");
        if (mLoadBar != null)
        {
            mLoadBar.Value = 0;
        }

        mLoadValue = RandomUtils.Random(20, 80);
        routine = host.StartRoutine(Load());
    }

    /// <summary>
    /// Reads the player's records (a new player when there are none), sets the music going, then starts
    /// the exchange with the server (upload, configuration), which <see cref="FinishGameData"/> applies.
    /// Every stored record that cannot be read starts over on its own; the others are kept.
    /// </summary>
    public void InitGameData()
    {
        if (DataToJson.LoadUserJson() is { } stored)
        {
            UserData.data = stored;
            UserData.NewPlayer = false;
            LogUtils.Log("初始化数据");
        }
        else
        {
            LogUtils.Log("没有游戏数据");

            // A lost player file is not a lost game: the new record starts from whatever the stores still
            // hold (level, stocks, results). Stocks the stores do not hold are a new player's 3, 3 and 3,
            // which reach the stores when the record is applied, after the server had its say.
            var data = UserData.data;
            GameDataSync.BringRecordUpToDate();
            if (data.stage > 1 || data.stagesInfo.Count > 0 || ItemSystem.Instance.mStored)
            {
                LogUtils.Warn("new player record started from the stored progress: level {0}, {1} level results, {2} coins",
                    data.stage, data.stagesInfo.Count, data.coin);
            }

            DataToJson.SaveUserJson();
            UserData.NewPlayer = true;
            AnalyticsTool.LogEvent(AnalyticsEvents.Level1);
        }

        if (DataToJson.LoadJson("task") is MyTask task)
        {
            UserData.task = task;
        }
        else
        {
            DataToJson.SaveJson("task", UserData.task);
        }

        if (DataToJson.LoadJson("task2") is MyTask limited && limited.title.Length > 0)
        {
            UserData.task2 = limited;
        }
        else
        {
            TaskData.setTask2();
            DataToJson.SaveJson("task2", UserData.task2);
        }

        if (DataToJson.LoadJson("countdown") is MyCountdown countdown)
        {
            UserData.countdown = countdown;
        }
        else
        {
            CountdownData.save();
        }

        // The music always starts; its switch only sets the volume.
        SoundManager.ins.Load();
        SoundManager.ins.PlayMusic(1);

        // Name, then the upload and the configuration on a worker: the bar waits, the screen does not.
        exchange = ServerStartUp.Begin();
    }

    /// <summary>Takes what the server answered (or not, by the deadline) and brings the services up on the records.</summary>
    public void FinishGameData()
    {
        if (exchange != null)
        {
            ServerStartUp.Finish(exchange);
            exchange = null;
        }

        LevelSystem.Instance.Init();
        ItemSystem.Instance.Init();
        CrownSystem.Instance.Init();
    }

    /// <summary>Adds the game's UI package.</summary>
    public void InitUI()
    {
        if (UIPackage.GetByName(ViewManager.Window.PackageName) == null)
        {
            UIPackage.AddPackage("Vellmora/FGUI/" + ViewManager.Window.PackageName);
        }
    }

    /// <summary>
    /// What comes next covers the loading screen for good: its animations stop and it is hidden, so it
    /// costs neither drawing nor frame time underneath.
    /// </summary>
    public void Rest()
    {
        if (mFGUI == null)
        {
            return;
        }

        StopAnimations(mFGUI);
        mFGUI.Visible = false;
    }

    private static void StopAnimations(GComponent com)
    {
        foreach (var t in com.Transitions)
        {
            t.Stop(setToComplete: false);
        }

        foreach (var child in com.Children)
        {
            if (child is GComponent c)
            {
                StopAnimations(c);
            }
        }
    }

    /// <summary>Stops the routine; for a driver that leaves before loading ends.</summary>
    public void Stop() => host.StopRoutine(routine);

    private IEnumerator Load()
    {
        while (true)
        {
            if (mLoadBar == null)
            {
                yield break;
            }

            var v = (int)mLoadBar.Value;
            if (v == mInitValue)
            {
                InitGameData();
                var pending = exchange;
                if (pending != null && !pending.Over)
                {
                    yield return new WaitUntil(() => pending.Over);
                }

                FinishGameData();
                Main.ins?.Options.PrepareData?.Invoke();
            }
            else if (v == mLoadValue)
            {
                InitUI();
            }
            else if (v >= 100)
            {
                Done = true;
                Main.ins?.OpenFirstScreen();
                Rest();
                yield break;
            }

            mLoadBar.Value = v + 1;
            yield return new WaitForSeconds(mLoadTime0);
        }
    }
}
