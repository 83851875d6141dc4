/*
 * Covers the task list from counting to payment: progress, the marker that tells of a finished
 * task, claims, the daily reset and the matching of a saved record to a changed list. Most tests
 * start a game without videos, put their own items into the player's data with Use, and then drive
 * the task config object by notifications, claim clicks and clock changes. Several effects come
 * late, the marker check after a delay and the money after its flight, so the time run between
 * steps is part of each test. The last two call TaskList directly and need no game.
 */
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Storage;
using static Bistro.Game.Decoration.TaskItem;

namespace Bistro.Game.Tests.Features;

public class TaskListTests
{
    private static UQRTask_Config_ver1 Tasks => UQRTask_Config_ver1.instance!;

    /// <summary>
    /// The defaults describe a count task in progress with nothing counted yet, so a test names
    /// only what matters to it.
    /// </summary>
    private static SerialTaskItem Task(int index, COUNT_TASK kind, int target, int reward = 100, int cur = 0,
        TASK_STATUS status = TASK_STATUS.TASK_BEGIN, TASK_TYPE type = TASK_TYPE.COUNT_TYPE) => new()
    {
        Index = index, countID = kind, taskValue = target, rewardValue = reward, curValue = cur, status = status, tYPE = type,
        // The names of the game's task list, so a restart matches the record to it.
        taskName = index < GameManager.tasks.Length ? GameManager.tasks[index].taskName : "t" + index, taskDescribe = "Task " + index,
    };

    /// <summary>
    /// Replaces the player's whole list and returns the same array. Tests keep it to watch the
    /// items, which works because the game changes them in place.
    /// </summary>
    private static SerialTaskItem[] Use(params SerialTaskItem[] items) => UserDataManager._PlayerData!.TaskItems = items;

    private static TestGame Started()
    {
        var t = TestGame.Create(videos: false);
        t.Frame();
        return t;
    }

    /// <summary>
    /// Rows are taken by position in the panel, which in these tests equals the task's index.
    /// </summary>
    private static CWQTaskMonoScript_ver1 Row(TestGame t, int index) => t.World.All<TaskPanel>(true).Single().rows[index];

    [Fact]
    public void Counts_are_capped_at_the_target_and_only_matching_count_tasks_in_progress_advance()
    {
        using var t = Started();
        var items = Use(
            Task(0, COUNT_TASK.Serve_Client, 5),
            Task(1, COUNT_TASK.Serve_Client, 5, type: TASK_TYPE.BUILD_TYPE),
            Task(2, COUNT_TASK.Spend_Cash, 500),
            Task(3, COUNT_TASK.Serve_Client, 5, cur: 1, status: TASK_STATUS.TASK_CLAIMED));
        Tasks.NotfiyCountTask(COUNT_TASK.Serve_Client, 3);
        // 3 + 4 would be 7, but the count stops at the target of 5. The third call shows that a
        // full task stays there.
        Tasks.NotfiyCountTask(COUNT_TASK.Serve_Client, 4);
        Assert.Equal(5, items[0].curValue);
        Assert.True(Tasks.isTaskItemFinish());
        Tasks.NotfiyCountTask(COUNT_TASK.Serve_Client, 4);
        Assert.Equal(5, items[0].curValue);
        // Same counter but a build task, so serving customers does not move it. The claimed task
        // below stays at 1 for its status.
        Assert.Equal(0, items[1].curValue);
        Assert.Equal(1, items[3].curValue);
        // Gives the player enough to spend. SpendMoney itself must notify the Spend_Cash task,
        // since the test does not do so.
        GameManager.collectedMoney = 1000;
        GameManager.SpendMoney(120);
        Assert.Equal(120, items[2].curValue);
        Tasks.NotfiyCountTask(COUNT_TASK.Earn_Cash, 10);
        Assert.Equal(120, items[2].curValue);
    }

    [Fact]
    public void The_marker_follows_the_delayed_check_at_start_and_after_a_task_finishes()
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        // The first item already has its full count, so no notification is needed: the check made
        // at start has to find it.
        var items = Use(Task(0, COUNT_TASK.Serve_Client, 2, cur: 2), Task(1, COUNT_TASK.Hire_Waiter, 1));
        Assert.False(Tasks.TipShown);
        // The two steps close in on the 3 s delay: nothing yet after 2.9 s, the marker there after
        // 3.1 s.
        t.RunSeconds(2.9f);
        Assert.False(Tasks.TipShown);
        t.RunSeconds(0.2f);
        Assert.True(Tasks.TipShown, "a finished task shows the marker 3 s after start");

        // Takes the first task out of the running, so that only the second one can raise the
        // marker again.
        items[0].status = TASK_STATUS.TASK_CLAIMED;
        t.RunSeconds(0.1f);
        Tasks.NotifyTaskTip(false);
        Tasks.NotfiyCountTask(COUNT_TASK.Hire_Waiter, 1);
        // 0.2 s is short of the 0.25 s delay, and the 0.1 s that follow carry it past, to 0.3 s.
        t.RunSeconds(0.2f);
        Assert.False(Tasks.TipShown);
        t.RunSeconds(0.1f);
        Assert.True(Tasks.TipShown, "the marker comes 0.25 s after the target is reached");
    }

    [Fact]
    public void A_claim_moves_the_task_to_claimed_pays_once_and_leaves_the_marker_only_for_another_claimable_task()
    {
        using var t = Started();
        // Three states side by side: two tasks with a full count and one still at 0 of 3. The full
        // ones begin as TASK_BEGIN, and the status check below shows that the game itself moves
        // them to finished.
        Use(Task(0, COUNT_TASK.Serve_Client, 2, reward: 150, cur: 2), Task(1, COUNT_TASK.Spend_Cash, 10, cur: 10), Task(2, COUNT_TASK.AD_Advertising, 3));
        var panel = t.World.All<TaskPanel>(true).Single();
        CanvasUiManager.instace!.OnPopupPanel((int)PANEL.PANEL_MISSION);
        t.Frame();
        var row = Row(t, 0);
        Assert.Equal(CWQTaskMonoScript_ver1.Claim, row._btnClaim.text);
        Assert.Equal("In progress", Row(t, 2)._btnClaim.text);
        Assert.Equal("2 <#b3bedb>/ 2", row._process.text);
        Assert.Equal("150", row._rewardValue.text);
        Assert.Equal(TASK_STATUS.TASK_FINISH, Tasks.GetTaskItemByIndex(0)!.status);
        int money = GameManager.collectedMoney;
        Assert.True(row.claimButton.Click());
        // The second click is refused by the button, and the direct call after it goes past the
        // button. Neither may pay a second time.
        Assert.False(row.claimButton.Click());
        Tasks.OnClickClaimButton(0);
        // Leaves time for the reward to arrive, because the money is added after the claim and not
        // at the click.
        t.RunSeconds(2);
        Assert.Equal(money + 150, GameManager.collectedMoney);
        Assert.Equal(TASK_STATUS.TASK_CLAIMED, Tasks.GetTaskItemByIndex(0)!.status);
        Assert.Equal("Done", row._btnClaim.text);
        Assert.True(Tasks.TipShown, "the spend task is still claimable");
        Assert.True(Row(t, 1).claimButton.Click());
        t.RunSeconds(2);
        Assert.False(Tasks.TipShown, string.Join(",", UserDataManager._PlayerData!.TaskItems.Select(i => $"{i.Index}:{i.status}:{i.curValue}/{i.taskValue}")));
        Assert.True(panel.gameObject.ActiveInHierarchy);
        t.AssertNoErrors();
    }

    [Fact]
    public void A_claim_is_on_disk_once_its_money_lands_and_a_crash_before_that_loses_nothing()
    {
        using var t = Started();
        // Uses the game's own list, since the saved record is matched to that list again after the
        // relaunch.
        var items = Use(GameManager.CopyScriptableToSerial());
        foreach (var item in items.Take(2))
        {
            item.curValue = item.taskValue;
            item.status = TASK_STATUS.TASK_FINISH;
        }
        int first = items[0].rewardValue, second = items[1].rewardValue;
        // Puts both tasks on disk as finished, which is the state an unfinished claim must fall
        // back to.
        UserDataManager.SavePlayer();
        int money = GameManager.collectedMoney;
        Tasks.OnClickClaimButton(0);
        // Long enough for the first reward to land and be saved. The second claim below gets a
        // single frame, so its money is still on the way.
        t.RunSeconds(1.5f);
        Tasks.OnClickClaimButton(1);
        t.Frame();
        // Killed while the second reward is still flying.
        t.Relaunch();
        t.Frame();
        Assert.Equal(money + first, GameManager.collectedMoney);
        // The first claim survived with its money. The second is back to finished and unpaid, so
        // the player can claim it again and receives it exactly once.
        Assert.Equal(TASK_STATUS.TASK_CLAIMED, Tasks.GetTaskItemByIndex(0)!.status);
        Assert.Equal(TASK_STATUS.TASK_FINISH, Tasks.GetTaskItemByIndex(1)!.status);
        Tasks.OnClickClaimButton(1);
        t.RunSeconds(1.5f);
        Assert.Equal(money + first + second, GameManager.collectedMoney);
    }

    [Fact]
    public void The_daily_reset_comes_only_with_a_later_day_and_a_clock_moved_back_resets_nothing()
    {
        using var t = Started();
        var items = Use(Task(0, COUNT_TASK.Serve_Client, 2, cur: 2, status: TASK_STATUS.TASK_CLAIMED), Task(1, COUNT_TASK.Serve_Client, 5, cur: 3));
        UserDataManager._PlayerData!._time = StoredTime.Format(t.Clock.Now);
        // Three hours back, then two more days back: both readings lie before the stored time, and
        // neither may reset the tasks.
        t.Clock.Now = t.Clock.Now.AddHours(-3);
        Tasks.onDelayJudgeTaskTip(0.25f);
        t.RunSeconds(0.5f);
        t.Clock.Now = t.Clock.Now.AddDays(-2);
        Tasks.onDelayJudgeTaskTip(0.25f);
        t.RunSeconds(0.5f);
        Assert.Equal(TASK_STATUS.TASK_CLAIMED, items[0].status);
        Assert.Equal(3, items[1].curValue);

        // This is still more than a day before the time first stored, yet it resets. The check
        // made two days back had moved the stored day to that earlier day, so one day on counts as
        // later.
        t.Clock.Now = t.Clock.Now.AddDays(1);
        Tasks.onDelayJudgeTaskTip(0.25f);
        t.RunSeconds(0.5f);
        Assert.Equal(TASK_STATUS.TASK_BEGIN, items[0].status);
        Assert.Equal(0, items[0].curValue);
        Assert.Equal(0, items[1].curValue);
        Assert.True(StoredTime.TryParse(UserDataManager._PlayerData._time, out var reset));
        // The reset also records its own day, without which the next check would reset again.
        Assert.Equal(t.Clock.Now.Date, reset.Date);
    }

    [Fact]
    public void A_reset_day_in_the_future_becomes_today_without_a_reset()
    {
        using var t = Started();
        var items = Use(Task(0, COUNT_TASK.Serve_Client, 5, cur: 4));
        // A stored day 30 days ahead, as left by a clock that was wrong for a while.
        UserDataManager._PlayerData!._time = StoredTime.Format(t.Clock.Now.AddDays(30));
        Tasks.onDelayJudgeTaskTip(0.25f);
        t.RunSeconds(0.5f);
        Assert.Equal(4, items[0].curValue);
        Assert.True(StoredTime.TryParse(UserDataManager._PlayerData._time, out var stored));
        Assert.Equal(t.Clock.Now.Date, stored.Date);
        // With the stored day pulled back to today, the next day resets as usual. Had it stayed,
        // the tasks would have been stuck for 30 days.
        t.Clock.Now = t.Clock.Now.AddDays(1);
        Tasks.onDelayJudgeTaskTip(0.25f);
        t.RunSeconds(0.5f);
        Assert.Equal(0, items[0].curValue);
    }

    [Fact]
    public void A_row_or_a_claim_of_an_index_without_a_task_is_hidden_or_ignored()
    {
        using var t = Started();
        Use(Task(0, COUNT_TASK.Serve_Client, 2, cur: 2, status: TASK_STATUS.TASK_FINISH));
        // One index past the end and one below zero: both must return without an error and without
        // touching the real task.
        Tasks.OnClickClaimButton(42);
        Tasks.OnClickClaimButton(-1);
        CanvasUiManager.instace!.OnPopupPanel((int)PANEL.PANEL_MISSION);
        t.Frame();
        Assert.True(Row(t, 0).gameObject.ActiveInHierarchy);
        // The panel has more rows than this list has tasks, and a row with no task switches itself
        // off.
        Assert.False(Row(t, 1).gameObject.ActiveSelf);
        Assert.Equal(TASK_STATUS.TASK_FINISH, Tasks.GetTaskItemByIndex(0)!.status);
        t.AssertNoErrors();
    }

    [Fact]
    public void A_changed_task_list_is_matched_to_the_record_by_name()
    {
        // The record differs from the list below in order, in one name that is gone and in its
        // targets, so a match by position would give wrong results.
        var saved = new[]
        {
            new SerialTaskItem { taskName = "serve", curValue = 7, status = TASK_STATUS.TASK_CLAIMED, taskValue = 10, Index = 0 },
            new SerialTaskItem { taskName = "gone", curValue = 3, Index = 1 },
            new SerialTaskItem { taskName = "spend", curValue = 400, status = TASK_STATUS.TASK_FINISH, taskValue = 400, Index = 2 },
        };
        var list = new[]
        {
            new TaskItem { taskName = "new", taskValue = 3, rewardValue = 50 },
            new TaskItem { taskName = "spend", taskValue = 900, rewardValue = 80, countID = COUNT_TASK.Spend_Cash },
            new TaskItem { taskName = "serve", taskValue = 5, taskDescribe = "Serve 5" },
        };
        // The result takes its order, indexes and texts from the new list. Only the progress comes
        // from the record, and the saved task "gone" is dropped.
        var result = TaskList.Reconcile(saved, list);
        Assert.Equal(new[] { "new", "spend", "serve" }, result.Select(r => r.taskName));
        Assert.Equal(new[] { 0, 1, 2 }, result.Select(r => r.Index));
        Assert.Equal((0, TASK_STATUS.TASK_BEGIN), (result[0].curValue, result[0].status));
        // The old target of 400 was reached, but the new one is 900, so 400 is kept and the task
        // goes back to in progress.
        Assert.Equal((400, TASK_STATUS.TASK_BEGIN, 900), (result[1].curValue, result[1].status, result[1].taskValue));
        // The saved 7 is cut to the new target of 5, while a claimed task stays claimed and cannot
        // be paid again.
        Assert.Equal((5, TASK_STATUS.TASK_CLAIMED, "Serve 5"), (result[2].curValue, result[2].status, result[2].taskDescribe));
        // With no record at all, each listed task still gets an entry.
        Assert.Equal(3, TaskList.Reconcile(null, list).Length);
    }

    /// <summary>
    /// The colour tag opens after the current count and is not closed, so it covers the slash and
    /// the target. Thousands get no separator.
    /// </summary>
    [Theory]
    [InlineData(3, 10, "3 <#b3bedb>/ 10")]
    [InlineData(0, 1, "0 <#b3bedb>/ 1")]
    [InlineData(1500, 2000, "1500 <#b3bedb>/ 2000")]
    public void The_progress_text_puts_the_slash_and_the_target_in_colour(int cur, int target, string text) =>
        Assert.Equal(text, TaskList.ProgressText(cur, target));
}
