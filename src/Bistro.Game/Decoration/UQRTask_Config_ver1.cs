using System.Collections;
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Decoration;

/// <summary>The daily task list: counts reported events into the player record, resets once a day, pays claims.</summary>
public sealed class UQRTask_Config_ver1 : Component
{
    public const float StartCheckDelay = 3f, FinishCheckDelay = 0.25f;

    private static readonly WorldLocal<UQRTask_Config_ver1> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static UQRTask_Config_ver1? instance { get => Instance.Value; set => Instance.Value = value; }

    /// <summary>The marker on the task button while a task can be claimed; set by the HUD builder.</summary>
    public GameObject? _tipImg;

    private Routine? _check;
    private double _checkDue;

    // Set at creation rather than at start, so a report in the scene's first frame is not lost.
    public override void OnCreate() => instance = this;

    public override void OnStart() => onDelayJudgeTaskTip(StartCheckDelay);

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    private static SerialTaskItem[] Items => UserDataManager._PlayerData?.TaskItems ?? Array.Empty<SerialTaskItem>();

    public void NotfiyCountTask(TaskItem.COUNT_TASK count_type, int count)
    {
        foreach (var item in Items)
        {
            if (item.status != TaskItem.TASK_STATUS.TASK_BEGIN || item.tYPE != TaskItem.TASK_TYPE.COUNT_TYPE || item.countID != count_type) continue;
            if (item.curValue >= item.taskValue) continue;
            item.curValue += count;
            if (item.curValue >= item.taskValue)
            {
                item.curValue = item.taskValue;
                onDelayJudgeTaskTip(FinishCheckDelay);
            }
        }
    }

    public SerialTaskItem? GetTaskItemByIndex(int index)
    {
        foreach (var item in Items)
            if (item.Index == index) return item;
        return null;
    }

    public bool isTaskItemFinish()
    {
        foreach (var item in Items)
        {
            if (item.status == TaskItem.TASK_STATUS.TASK_FINISH) return true;
            if (item.status == TaskItem.TASK_STATUS.TASK_BEGIN && item.curValue >= item.taskValue) return true;
        }
        return false;
    }

    /// <summary>Whether the marker is up.</summary>
    public bool TipShown => _tipImg != null && _tipImg.ActiveSelf;

    public void NotifyTaskTip(bool show) => _tipImg?.SetActive(show);

    /// <summary>After <paramref name="delay"/> s: a new day resets the tasks, then the marker follows the claimable tasks.</summary>
    public void onDelayJudgeTaskTip(float delay)
    {
        // Many tasks finishing at once share one check: at most one is pending, at the earliest time asked for.
        double due = World.Time.Time + delay;
        if (_check is { IsDone: false })
        {
            if (_checkDue <= due) return;
            _check.Stop();
        }
        _checkDue = due;
        _check = StartRoutine(JudgeTaskTip(delay));
    }

    private IEnumerator JudgeTaskTip(float delay)
    {
        yield return new WaitSeconds(delay);
        if (!UserDataManager.IsTheSameDay()) UserDataManager.OnResetTaskConfig();
        NotifyTaskTip(isTaskItemFinish());
    }

    public void OnClickClaimButton(int taskIndex)
    {
        var item = GetTaskItemByIndex(taskIndex);
        if (item == null || item.status != TaskItem.TASK_STATUS.TASK_FINISH) return;
        item.status = TaskItem.TASK_STATUS.TASK_CLAIMED;
        RewardLedger.Granted(World, RewardLedger.Task, "task claimed: " + item.rewardValue);
        NotifyTaskTip(isTaskItemFinish());
        // The claim is saved the moment its money lands, so a crash can neither lose it nor pay it twice.
        var chef = PlayerManager.instance;
        if (chef != null && !chef.IsDestroyed) chef.OnShowCollectMoneyAnimation(item.rewardValue, UserDataManager.SavePlayer);
        else
        {
            GameManager.AddMoney(item.rewardValue);
            UserDataManager.SavePlayer();
        }
        ZADManager_ver1.instance?.ShowWithoutAdmonInterstitial("");
    }
}
