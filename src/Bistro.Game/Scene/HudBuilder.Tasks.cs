/*
 * Builds the daily task pop-up and the HUD widgets tied to it. Build calls TaskAndSettingButtons
 * first, and the record it returns travels through BuildPanels to Tasks, which hands the task
 * button to the panel and the marker to the task manager. TaskRow then fills the card, and its row
 * spacing must stay in step with the card height worked out in Tasks, since both use TaskRowHeight
 * plus a gap of 12.
 */
using System.Numerics;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

public static partial class HudBuilder
{
    public static readonly UiColor MarkerRed = UiColor.FromRgb(0xFF3B30);
    public static readonly UiColor RowTint = UiColor.FromRgb(0xFFEFD6);

    public const float TaskRowHeight = 136f;

    /// <summary>The daily task pop-up with a row per task, the HUD button with its marker, and the task manager.</summary>
    private static GameObject Tasks(World world, CanvasUiManager hud, GameContent content, TaskAndSettingHud buttons)
    {
        int n = content.Tasks.Length;
        // The card takes 170 units plus 148 per task. Three tasks give 614; the last row starts at
        // -110 - 2 * 148 = -406 and ends at -542, which leaves 72 units below it.
        var (panel, card) = Popup(world, hud.transform, "TaskPanel", new Vector2(680, 170 + n * (TaskRowHeight + 12)), "Daily Tasks", Orange);
        var cc = card.transform;
        var c = panel.AddComponent<TaskPanel>();
        hud.taskPanel = c;
        var rows = new CWQTaskMonoScript_ver1[n];
        for (int i = 0; i < n; i++) rows[i] = TaskRow(world, cc, i);
        c.rows = rows;
        c.closeButton = CloseButton(world, cc, c.OnClickCloseButton);
        hud.EscapeActions[panel] = c.OnClickCloseButton;

        c.openButton = buttons.Tasks;
        // The manager gets an object of its own instead of living on the panel, so hiding the
        // panel does not switch it off.
        var manager = world.CreateObject("TaskManager").AddComponent<UQRTask_Config_ver1>();
        manager._tipImg = buttons.Marker;
        return panel;
    }

    /// <summary>The task button with its marker, left under the map, and the settings gear under the reload button.</summary>
    private static TaskAndSettingHud TaskAndSettingButtons(World world, CanvasUiManager hud)
    {
        var c = hud.transform;
        // The handler passes a panel number when clicked, so the button can be built before the
        // pop-up exists.
        var tasks = Button(world, c, "TasksButton", "Tasks", Place.At(TopLeft, 24, -450, 150, 80), Orange,
            () => hud.OnPopupPanel((int)PANEL.PANEL_MISSION), "list", 30);
        var marker = Box(world, tasks.transform, "Marker", Place.Square(TopRight, 14, 18, 40), MarkerRed, 20f);
        marker.outlineColor = UiColor.White;
        marker.outlineWidth = 3f;
        // The marker overlaps the button's corner, so its box must not take the taps meant for the
        // button.
        marker.raycastTarget = false;
        Label(world, marker.transform, "Text", "!", Place.Square(Centre, 0, 0, 36), 28, UiColor.White);
        marker.gameObject.AddComponent<LRLYoYoTween_ver1>();
        marker.gameObject.SetActive(false);
        var settings = Button(world, c, "SettingsButton", "", Place.Square(TopRight, -24, -236, 76), Blue,
            () => hud.OnPopupPanel((int)PANEL.PANEL_SETTING), "gear");
        return new TaskAndSettingHud(tasks, settings, marker.gameObject);
    }

    private readonly record struct TaskAndSettingHud(UiButton Tasks, UiButton Settings, GameObject Marker);

    /// <summary>
    /// The zero-based index sets both the row's place on the card and the Index of its task item,
    /// so the two cannot drift apart.
    /// </summary>
    private static CWQTaskMonoScript_ver1 TaskRow(World world, Transform card, int index)
    {
        var box = Box(world, card, "Task" + index, Place.At(Top, 0, -110 - index * (TaskRowHeight + 12), 620, TaskRowHeight), RowTint, 26f, shadow: false);
        box.raycastTarget = false;
        var bt = box.transform;
        var row = box.gameObject.AddComponent<CWQTaskMonoScript_ver1>();
        row._item = new SerialTaskItem { Index = index };
        row._description = Label(world, bt, "Description", "", Place.At(TopLeft, 24, -14, 380, 54), 34, Ink, UiHAlign.Left);
        row._process = Label(world, bt, "Progress", "", Place.At(BottomLeft, 24, 16, 180, 48), 32, Ink, UiHAlign.Left);
        Icon(world, bt, "Coin", "coin", Place.Square(BottomLeft, 210, 14, 48));
        row._rewardValue = Label(world, bt, "Reward", "", Place.At(BottomLeft, 264, 16, 140, 48), 32, Ink, UiHAlign.Left);
        // Despite their names, these two img members hold face colours, not pictures.
        row.imgNormalButton = Green;
        row.imgDisableButton = UiColor.FromRgb(0xE6E0EE);
        row.captionDisable = Ink.WithAlpha(0.65f);
        row.claimButton = Button(world, bt, "Claim", CWQTaskMonoScript_ver1.InProgress, Place.At(Right, -18, 0, 190, 84), Grey, row.OnClickClaimButton, null, 30);
        // Image and caption are looked up on the claim button, so these lines must follow its
        // creation.
        row.img_Button = row.claimButton.GetComponent<UiImage>()!;
        row._btnClaim = row.claimButton.GetComponentInChildren<UiLabel>(true)!;
        return row;
    }
}
