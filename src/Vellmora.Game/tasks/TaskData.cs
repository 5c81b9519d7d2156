using System.Globalization;
using GameArchives;
using GameLocalize;
using GameUtils;
using Vellmora.Engine.Timing;
using VellmoraGame;

namespace GameData;

/// <summary>
/// The rules of the daily task (one goal per day of the week) on the record <see cref="UserData.task"/>,
/// and the save of both task records. The task of a day is set up once that day: setting up again the
/// same day keeps its progress and its claimed reward, so a restart of the game loses nothing. Main thread.
/// </summary>
public static class TaskData
{
    /// <summary>Coin reward of every daily task.</summary>
    public const int DailyCoin = 200;

    /// <summary>Wins to reach and coins paid by the limited task.</summary>
    public const int LimitedGoal = 10, LimitedCoin = 500;

    // Per day: target, title key, description key, first argument key (items only), icon.
    private static readonly (float Max, string Title, string Text, string? Item, string Img)[] Week =
    [
        (10, "110", "83", "67", "icon_props_refresh"),
        (5, "108", "83", "65", "icon_props_revoke"),
        (8, "109", "83", "66", "icon_props_hint"),
        (3, "111", "85", null, "pic_task_target"),
        (15, "114", "102", null, "pic_task_star2"),
        (5, "112", "84", null, "pic_task_star2"),
        (20, "113", "119", null, "icon_props_times"),
    ];

    /// <summary>
    /// Sets up the daily task of <paramref name="day"/> (Sunday 0 … Saturday 6) and saves it, unless the
    /// stored task is already that day's task set up today (local date): then it stays as it is, with its
    /// progress and flags. A day outside 0..6 only clears both flags and saves.
    /// </summary>
    public static void setTask(int day)
    {
        var task = UserData.task;
        if (day is < 0 or > 6)
        {
            task.tasksuccessful = false;
            task.taskReceive = false;
            saveTask();
            return;
        }

        var stamp = Today() + ":" + day.ToString(CultureInfo.InvariantCulture);
        if (task.title.Length > 0 && Archives.ins.Load(GameAchivesKey.DailyTask) == stamp)
        {
            return;
        }

        var w = Week[day];
        task.taskValue = 0;
        task.taskMax = w.Max;
        task.title = Tr(w.Title);
        task.img = w.Img;
        var target = w.Max.ToString(CultureInfo.InvariantCulture);
        task.text = w.Item != null ? StringUtils.Format(Tr(w.Text), Tr(w.Item), target) : StringUtils.Format(Tr(w.Text), target);
        task.coin = DailyCoin;
        task.tasksuccessful = false;
        task.taskReceive = false;
        saveTask();
        Archives.ins.Save(GameAchivesKey.DailyTask, stamp);
    }

    /// <summary>
    /// Counts <paramref name="count"/> of progress type <paramref name="type"/> when it is today's (local day)
    /// counted action, or any item use on Saturday; only from level 40 and once the daily-task guide was shown.
    /// </summary>
    public static void addTask(int type, int count)
    {
        if (LevelSystem.Instance.mCurLevel < UserData.TaskUP || !UserData.data.MustUpdated.guide3)
        {
            return;
        }

        var today = TimeData.GetDay();
        if (type != today && !(today == 6 && type is 0 or 1 or 2))
        {
            return;
        }

        var task = UserData.task;
        task.taskValue += count;
        UserData.addTask += count;
        if (task.taskValue >= task.taskMax)
        {
            task.tasksuccessful = true;
        }

        saveTask();
    }

    /// <summary>Counts one win for the limited task and saves both tasks.</summary>
    public static void addTask2()
    {
        var task = UserData.task2;
        task.taskValue += 1;
        if (task.taskValue >= task.taskMax)
        {
            task.tasksuccessful = true;
        }

        saveTask();
    }

    /// <summary>
    /// Sets up the limited task: ten wins for 500 coins, no progress yet. It does not save; every caller
    /// writes "task2" right after.
    /// </summary>
    public static void setTask2()
    {
        var task = UserData.task2;
        task.taskValue = 0;
        task.taskMax = LimitedGoal;
        task.title = Tr("115");
        task.img = "pic_task_target";
        task.text = StringUtils.Format(Tr("82"), LimitedGoal.ToString(CultureInfo.InvariantCulture));
        task.coin = LimitedCoin;
        task.tasksuccessful = false;
        task.taskReceive = false;
    }

    /// <summary>Writes the daily task as "task" and the limited task as "task2".</summary>
    public static void saveTask()
    {
        DataToJson.SaveJson("task", UserData.task);
        DataToJson.SaveJson("task2", UserData.task2);
    }

    private static string Tr(string id) => LocalizeSystem.Instance.Get(id);

    private static string Today() => EngineClock.Current.LocalNow().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
}
