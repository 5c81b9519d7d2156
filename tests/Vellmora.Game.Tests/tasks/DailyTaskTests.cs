using GameData;
using Vellmora.Game.Tests.Data;
using VellmoraGame;

namespace Vellmora.Game.Tests.Tasks;

[Collection("GameState")]
public class DailyTaskTests
{
    // The default clock starts on Friday 2024-03-01, 12:00 UTC: local day 5 (clear with three new blue stars, target 5).
    private const int Friday = 5;

    [Fact]
    public void A_restart_the_same_day_keeps_progress_and_a_claimed_reward_stays_claimed()
    {
        using var scope = new DataScope();
        Counting();
        TaskData.setTask(Friday);
        Assert.Equal(5f, UserData.task.taskMax);
        Assert.NotEmpty(UserData.task.title);
        TaskData.addTask(Friday, 3);

        Restart();
        TaskData.setTask(Friday);
        Assert.Equal(3, UserData.task.taskValue);
        Assert.False(UserData.task.tasksuccessful);

        // Complete and claim it as the task screen does, then start the game again the same day.
        TaskData.addTask(Friday, 2);
        Assert.True(UserData.task.tasksuccessful);
        UserData.task.taskReceive = true;
        TaskData.saveTask();

        Restart();
        TaskData.setTask(Friday);
        Assert.Equal(5, UserData.task.taskValue);
        Assert.True(UserData.task.tasksuccessful);
        Assert.True(UserData.task.taskReceive);
    }

    [Theory]
    // Next day: Saturday's task (any item use, target 20).
    [InlineData(1, 6, 20f)]
    // The same weekday one week on is another day: it is set up again.
    [InlineData(7, Friday, 5f)]
    // The same date but another day's task (the UTC day differs from the local one): set up as asked.
    [InlineData(0, 4, 15f)]
    public void Another_day_sets_the_task_up_again_with_no_progress_and_no_claim(int daysLater, int day, float max)
    {
        using var scope = new DataScope();
        Counting();
        TaskData.setTask(Friday);
        TaskData.addTask(Friday, 9);
        UserData.task.taskReceive = true;
        TaskData.saveTask();

        scope.Framework.Clock.Advance(TimeSpan.FromDays(daysLater));
        Restart();
        TaskData.setTask(day);

        Assert.Equal(0, UserData.task.taskValue);
        Assert.Equal(max, UserData.task.taskMax);
        Assert.False(UserData.task.tasksuccessful);
        Assert.False(UserData.task.taskReceive);
        Assert.Equal(0, ((MyTask)DataToJson.LoadJson("task")!).taskValue);
    }

    [Fact]
    public void A_lost_task_record_is_set_up_again_even_on_the_day_it_was_set_up()
    {
        using var scope = new DataScope();
        Counting();
        TaskData.setTask(Friday);
        TaskData.addTask(Friday, 4);

        File.Delete(DataToJson.PathOf("task"));
        Restart();
        Assert.Empty(UserData.task.title);
        TaskData.setTask(Friday);

        Assert.NotEmpty(UserData.task.title);
        Assert.Equal(0, UserData.task.taskValue);
    }

    [Theory]
    // Below level 40, or before the guide, nothing counts.
    [InlineData(39, true, Friday, 0)]
    [InlineData(40, false, Friday, 0)]
    // Friday counts only its own type; Saturday any of the three item types and not a clear.
    [InlineData(40, true, Friday, 1)]
    [InlineData(40, true, 3, 0)]
    public void Progress_counts_from_level_40_after_the_guide_and_only_for_todays_type(int level, bool guide, int type, int expected)
    {
        using var scope = new DataScope();
        TaskData.setTask(Friday);
        LevelSystem.Instance.mCurLevel = level;
        UserData.data.MustUpdated.guide3 = guide;

        TaskData.addTask(type, 1);

        Assert.Equal(expected, UserData.task.taskValue);
        Assert.Equal(expected, UserData.addTask);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 0)]
    public void On_Saturday_every_item_use_counts_and_a_clear_does_not(int type, int expected)
    {
        using var scope = new DataScope(new DateTimeOffset(2024, 3, 2, 12, 0, 0, TimeSpan.Zero));
        Counting();
        TaskData.setTask(6);

        TaskData.addTask(type, 1);

        Assert.Equal(expected, UserData.task.taskValue);
    }

    private static void Counting()
    {
        LevelSystem.Instance.mCurLevel = 40;
        UserData.data.MustUpdated.guide3 = true;
    }

    // A new start of the program: every service and record forgotten, the stored task read back.
    private static void Restart()
    {
        GameReset.ResetAll();
        UserData.task = DataToJson.LoadJson("task") as MyTask ?? new MyTask();
        Counting();
    }
}
