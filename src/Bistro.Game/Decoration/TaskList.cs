namespace Bistro.Game.Decoration;

/// <summary>Rules of the saved task list that do not need the scene.</summary>
public static class TaskList
{
    /// <summary>
    /// The saved tasks brought in line with the task list of this version of the game, matched by task name: the
    /// definitions come from the list, the progress from the record; new tasks start fresh, removed ones are dropped.
    /// </summary>
    public static SerialTaskItem[] Reconcile(SerialTaskItem[]? saved, IReadOnlyList<TaskItem> tasks)
    {
        var result = new SerialTaskItem[tasks.Count];
        for (int i = 0; i < tasks.Count; i++)
        {
            var fresh = SerialTaskItem.From(tasks[i]);
            fresh.Index = i;
            var old = Find(saved, tasks[i].taskName);
            if (old != null)
            {
                fresh.curValue = Math.Clamp(old.curValue, 0, Math.Max(0, fresh.taskValue));
                fresh.status = old.status;
                // A target raised above the progress makes a finished task one in progress again.
                if (fresh.status == TaskItem.TASK_STATUS.TASK_FINISH && fresh.curValue < fresh.taskValue) fresh.status = TaskItem.TASK_STATUS.TASK_BEGIN;
            }
            result[i] = fresh;
        }
        return result;
    }

    private static SerialTaskItem? Find(SerialTaskItem[]? saved, string name)
    {
        if (saved == null) return null;
        foreach (var s in saved)
            if (s != null && string.Equals(s.taskName, name, StringComparison.Ordinal)) return s;
        return null;
    }

    /// <summary>The progress text of a row: the count, then the slash and the target in a softer colour.</summary>
    public static string ProgressText(int cur, int target) =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} <#b3bedb>/ {1}", cur, target);
}
