using System.Globalization;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Decoration;

/// <summary>A row of the task panel: description, reward, progress and the claim button of one task.</summary>
public sealed class CWQTaskMonoScript_ver1 : Component
{
    public const string InProgress = "In progress", Claim = "Claim", Done = "Done";

    // Filled by the HUD builder; only the task's Index is the row's own.
    public UiImage img_Button = null!;
    public UiButton claimButton = null!;
    public UiLabel _process = null!, _description = null!, _rewardValue = null!, _btnClaim = null!;
    public UiColor imgNormalButton, imgDisableButton;
    /// <summary>Caption colours on the active and the inactive button.</summary>
    public UiColor captionNormal = UiColor.White, captionDisable = UiColor.White;
    public SerialTaskItem _item = new();

    // What the labels show, so they are rebuilt only when the task changes.
    private int _shownCur = -1, _shownTarget = -1;

    public override void OnShown() => Refresh(fill: true);

    public override void OnFixedStep() => Refresh(fill: false);

    private void Refresh(bool fill)
    {
        var task = UQRTask_Config_ver1.instance?.GetTaskItemByIndex(_item.Index);
        if (task == null)
        {
            // No task of this row's index: the row stays out of sight.
            gameObject.SetActive(false);
            return;
        }
        _item = task;
        if (fill)
        {
            _description.text = task.taskDescribe;
            _rewardValue.text = task.rewardValue.ToString(CultureInfo.InvariantCulture);
            _shownCur = -1;
        }
        if (task.curValue != _shownCur || task.taskValue != _shownTarget)
        {
            _shownCur = task.curValue;
            _shownTarget = task.taskValue;
            _process.text = TaskList.ProgressText(task.curValue, task.taskValue);
        }
        RefreshStatus();
    }

    public void RefreshStatus()
    {
        var task = _item;
        bool claimable = false;
        string caption;
        if (task.curValue < task.taskValue) caption = InProgress;
        else
        {
            if (task.status == TaskItem.TASK_STATUS.TASK_BEGIN)
            {
                task.status = TaskItem.TASK_STATUS.TASK_FINISH;
                UQRTask_Config_ver1.instance?.NotifyTaskTip(true);
            }
            claimable = task.status == TaskItem.TASK_STATUS.TASK_FINISH;
            caption = claimable ? Claim : Done;
        }
        if (!ReferenceEquals(_btnClaim.text, caption)) _btnClaim.text = caption;
        img_Button.color = claimable ? imgNormalButton : imgDisableButton;
        _btnClaim.color = claimable ? captionNormal : captionDisable;
        _btnClaim.outline = claimable;
        claimButton.interactable = claimable;
    }

    public void OnClickClaimButton()
    {
        UQRTask_Config_ver1.instance?.OnClickClaimButton(_item.Index);
        // At once, so a second press in the same step finds the button already off.
        RefreshStatus();
    }
}
