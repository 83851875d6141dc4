using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Decoration;

/// <summary>The daily task list: counts reported events into the player record.</summary>
public sealed class UQRTask_Config_ver1 : Component
{
    public static UQRTask_Config_ver1? instance;

    public override void OnStart() => instance = this;

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public void NotfiyCountTask(TaskItem.COUNT_TASK count_type, int count)
    {
        var items = UserDataManager._PlayerData?.TaskItems;
        if (items == null) return;
        foreach (var item in items)
        {
            if (item.status != TaskItem.TASK_STATUS.TASK_BEGIN || item.tYPE != TaskItem.TASK_TYPE.COUNT_TYPE || item.countID != count_type) continue;
            item.curValue += count;
            if (item.curValue >= item.taskValue) item.curValue = item.taskValue;
        }
    }
}
