/*
 * Keeps a task's definition apart from its saved copy: TaskList.Reconcile builds copies through
 * From and carries over old progress, and UQRTask_Config_ver1 then counts and claims on the
 * copies.
 */
namespace Bistro.Game.Decoration;

/// <summary>A daily task definition, read from the task list content.</summary>
public sealed class TaskItem
{
    public enum TASK_TYPE
    {
        BUILD_TYPE = 0,
        COUNT_TYPE = 1,
    }

    public enum COUNT_TASK
    {
        Unlock_WaiterSpawer = 0,
        Unlock_Restaurant2 = 1,
        Unlock_Restaurant3 = 2,
        Unlock_Restaurant4 = 3,
        AD_Advertising = 4,
        VIP_FOOD = 5,
        Unlock_Table = 6,
        Serve_Client = 7,
        Earn_Cash = 8,
        Hire_Waiter = 9,
        Spend_Cash = 10,
    }

    /// <summary>
    /// Reports count only in TASK_BEGIN; a claim is paid only from TASK_FINISH and moves the task
    /// to TASK_CLAIMED.
    /// </summary>
    public enum TASK_STATUS
    {
        TASK_BEGIN = 0,
        TASK_FINISH = 1,
        TASK_CLAIMED = 2,
        TASK_WAIT = 3,
    }

    public TASK_TYPE tYPE { get; set; }
    public COUNT_TASK countID { get; set; }
    public string taskName { get; set; } = "";
    public string taskDescribe { get; set; } = "";
    public int taskValue { get; set; }
    public int curValue { get; set; }
    public TASK_STATUS status { get; set; }
    public int rewardValue { get; set; }
    public int Index { get; set; }
}

/// <summary>The saved copy of a task inside the player record.</summary>
public sealed class SerialTaskItem
{
    public TaskItem.TASK_TYPE tYPE;
    public TaskItem.COUNT_TASK countID;
    /// <summary>
    /// Reconcile matches old records by this exact text, so renaming a task loses its progress.
    /// </summary>
    public string taskName = "";
    public string taskDescribe = "";
    public int taskValue;
    /// <summary>
    /// Stops at taskValue: at 8 of 10, a report of 5 gives 10.
    /// </summary>
    public int curValue;
    public TaskItem.TASK_STATUS status;
    public int rewardValue;
    public int Index;

    /// <summary>
    /// A field added to both classes must be copied here too, or the saved copy keeps its default.
    /// </summary>
    public static SerialTaskItem From(TaskItem t) => new()
    {
        tYPE = t.tYPE,
        countID = t.countID,
        taskName = t.taskName,
        taskDescribe = t.taskDescribe,
        taskValue = t.taskValue,
        curValue = t.curValue,
        status = t.status,
        rewardValue = t.rewardValue,
        Index = t.Index,
    };
}
