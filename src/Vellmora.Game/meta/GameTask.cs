using System.Globalization;
using GameData;
using GameLocalize;
using GameSchedule;
using GameSound;
using GameUtils;
using Vellmora.Engine.UI;
using VellmoraGame;
using ViewManager;

namespace GameUI;

/// <summary>
/// The task screen "task": one task record (window data 1 the daily task, 2 the limited task) with its
/// picture, title, description, progress and coin reward, and either the time it has left or, once it is
/// complete, the claim face. The claim pays the record's coins once, marks it claimed and lets the coins
/// fly into the top bar. Main thread only.
/// </summary>
public sealed class GameTask : GameUIBase
{
    /// <summary>The window's name.</summary>
    public const string WindowName = "task";

    /// <summary>The window data of the daily and of the limited task.</summary>
    public const int Daily = 1, Limited = 2;

    /// <summary>The picture of a complete limited task.</summary>
    public const string ChestIcon = "treasure_chest_task";

    /// <summary>The progress bar "progress".</summary>
    public GProgressBar? pr;

    /// <summary>The time text "time_num".</summary>
    public GTextField? time_num;

    /// <summary>Which task the window shows: <see cref="Daily"/> or <see cref="Limited"/>.</summary>
    public int mType = Daily;

    private Controller? pro, coin;
    private GLoader? pic, smallIcon;
    private GTextField? head, title, text, coinNum, loadNum;

    /// <summary>The record the window shows.</summary>
    public MyTask Record => mType == Limited ? UserData.task2 : UserData.task;

    private static string Tr(string id) => LocalizeSystem.Instance.Get(id);

    /// <inheritdoc/>
    public override void SetData(WindowData? data) => mType = data?.baseData == Limited ? Limited : Daily;

    /// <inheritdoc/>
    public override void Init()
    {
        pr = Child<GProgressBar>("progress");
        time_num = Child<GTextField>("time_num");
        pro = ControllerOf(mFGUI, "pro");
        coin = ControllerOf(mFGUI, "coin");
        pic = Child<GLoader>("pic");
        smallIcon = Child<GLoader>("small_icon");
        head = Child<GTextField>("head");
        title = Child<GTextField>("title");
        text = Child<GTextField>("text");
        coinNum = Child<GTextField>("coin_num");
        loadNum = Child<GTextField>("load_num");
        OnClickWithChild("btn_ok", ClickOK);
        OnClickWithChild("btn_cancel", ClickClose);
        Schedule.ins.AddSecondsSchedule(WindowName, heartTime);
    }

    /// <inheritdoc/>
    public override void OnShow()
    {
        var record = Record;
        coin?.SelectedIndex = mType == Limited ? 1 : 0;
        SetPro(record.tasksuccessful ? 1 : 0);
        RefreshUI();
    }

    /// <summary>Fills the window from the record.</summary>
    public void RefreshUI()
    {
        var record = Record;
        SetText(head, Tr(mType == Limited ? "5501" : "5500"));
        SetText(title, record.title);
        pic?.Url = mType == Limited && record.tasksuccessful ? ChestIcon : record.img;
        smallIcon?.Url = record.img;
        SetText(text, record.text);
        SetText(coinNum, record.coin.ToString(CultureInfo.InvariantCulture));
        SetText(loadNum, string.Format(CultureInfo.InvariantCulture, "{0}/{1}", record.taskValue, record.taskMax));
        if (pr != null)
        {
            pr.Max = record.taskMax;
            pr.Value = Math.Min(record.taskValue, record.taskMax);
        }

        if (pro?.SelectedIndex != 1)
        {
            SetText(time_num, TimeLeft());
        }
    }

    /// <summary>
    /// Once a second: a task that became complete meanwhile turns to the claim face; one still running
    /// counts its time down. Nothing while the window is hidden or already shows the claim face.
    /// </summary>
    public void heartTime()
    {
        if (!Window.IsShown(WindowName) || pro is not { } page || page.SelectedIndex == 1)
        {
            return;
        }

        if (Record.tasksuccessful)
        {
            SetPro(1);
            RefreshUI();
            return;
        }

        SetText(time_num, TimeLeft());
    }

    /// <summary>
    /// The claim: the window closes, the record's coins are added once and fly into the top bar, the record
    /// is marked claimed and saved, and "TaskSuccess" lets the home page hide its button. A task not complete
    /// or already claimed pays nothing (a second tap while the window closes).
    /// </summary>
    public void ClickOK()
    {
        var record = Record;
        if (!record.tasksuccessful || record.taskReceive)
        {
            return;
        }

        LogUtils.Log("领取");
        record.taskReceive = true;
        TaskData.saveTask();
        Window.ViewClose(WindowName);
        ItemSystem.Instance.Add(ITEM_TYPE.coin, record.coin, true);
        SoundManager.ins?.PlayEffect(29);
        Common.EventSystem.Instance.Emit(Common.EventType.TaskSuccess);
        GameCoinAniManager.Instance.Show(null);
    }

    /// <summary>Closes the window.</summary>
    public void ClickClose() => Window.ViewClose(WindowName);

    // The complete face shows the status word where the time was.
    private void SetPro(int page)
    {
        pro?.SelectedIndex = page;
        if (page == 1)
        {
            SetText(time_num, Tr("78"));
            if (mType == Limited)
            {
                pic?.Url = ChestIcon;
            }
        }
    }

    // The daily task runs until local midnight; the limited task until the end of the window the server
    // announced (it may last days), so the player reads the time the task really has left.
    private string TimeLeft()
    {
        if (mType == Limited && UserData.Config.task_list.task_info_limit is { Count: > 0 } limits)
        {
            var end = (long)limits[0].task_start_time + limits[0].task_period;
            return TimeUtils.ConvertSecondTimeToString(end - TimeUtils.GetTimeStampS());
        }

        return HomeDailyTaskSystem.Instance.GetDailyTaskTimeCountString();
    }

    private static void SetText(GTextField? field, string value)
    {
        if (field != null && field.Text != value)
        {
            field.Text = value;
        }
    }
}
