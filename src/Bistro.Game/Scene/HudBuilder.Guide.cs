using System.Globalization;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

/// <summary>Guidance on the HUD: the first-session guide's line, the next-goal chip, their pointer and the toasts.</summary>
public static partial class HudBuilder
{
    /// <summary>Where the guide's line and the next-goal chip sit: above the banner, in the middle.</summary>
    public const float GuideLineHeight = 84f;

    // The HUD controls the pointer keeps clear of, by side; a new control along the top or in a column belongs here too.
    // A toast on show counts with the top bar, so the pointer is never hidden under it.
    private static readonly string[] TopControls = { "MoneyCounter", "LevelBadge", "Toast" };
    private static readonly string[] LeftControls = { "GoldenFoodTimer", "VipCustomerTimer", "FreeCash", "WorldMap", "TasksButton", "Upgrades" };
    private static readonly string[] RightControls = { "Reload", "SettingsButton", "LuckySpinButton", "Entrance", "TimesTwo", "SandClock" };
    private static readonly string[] BottomControls = { "GuideLine", "NextGoal", "DragToMove", "VipHireButton" };

    private static void Guidance(World world, CanvasUiManager hud, GameContent content)
    {
        var c = hud.transform;
        int firstPanel = int.MaxValue;
        foreach (var p in hud._panel_dictionary)
            if (p != null && p.Transform.Parent == c) firstPanel = Math.Min(firstPanel, p.Transform.SiblingIndex);

        // The pointer: a marker bouncing over the target, or an arrow at the edge of the clear view. Its holder is always
        // active and carries the guide and the chip, which hide their own parts.
        var holder = Rect(world, c, "GuidePointer", Place.At(Centre, 0, 0, 0, 0)).Stretch();
        var pointer = holder.gameObject.AddComponent<WorldPointer>();
        var marker = Box(world, holder.transform, "Marker", Place.Square(BottomLeft, 0, 0, 84), Gold, 42f);
        marker.raycastTarget = false;
        marker.outlineColor = UiColor.White;
        marker.outlineWidth = 5f;
        Icon(world, marker.transform, "Arrow", "arrow_up", Place.Square(Centre, 0, 0, 60)).RectOf().Rotation = 180f;
        var edge = Box(world, holder.transform, "EdgeArrow", Place.Square(BottomLeft, 0, 0, 84), Gold, 42f);
        edge.raycastTarget = false;
        edge.outlineColor = UiColor.White;
        edge.outlineWidth = 5f;
        Icon(world, edge.transform, "Arrow", "arrow_up", Place.Square(Centre, 0, 0, 60));
        foreach (var r in new[] { marker.RectOf(), edge.RectOf() })
        {
            r.pivot = new System.Numerics.Vector2(0.5f, 0.5f);
            r.gameObject.SetActive(false);
        }
        pointer.marker = marker.RectOf();
        pointer.edgeArrow = edge.RectOf();
        hud.pointer = pointer;

        // The guide's line.
        var line = Box(world, c, "GuideLine", Place.At(Bottom, 0, BannerHeight + 14, 640, GuideLineHeight), Ink.WithAlpha(0.85f), 42f);
        line.raycastTarget = false;
        line.outlineColor = Gold;
        line.outlineWidth = 4f;
        var text = Label(world, line.transform, "Text", "", Place.At(Centre, 0, 0, 600, GuideLineHeight - 12), 34, UiColor.White);
        var guide = holder.gameObject.AddComponent<FirstSessionGuide>();
        guide.line = line.gameObject;
        guide.text = text;
        guide.pointer = pointer;
        guide.paidBuyPointKeys = PaidBuyPointKeys(content);
        hud.guide = guide;

        // The next-goal chip: a button, so a tap points at the goal.
        var chipButton = Button(world, c, "NextGoal", "", Place.At(Bottom, 0, BannerHeight + 14, 460, GuideLineHeight), Cream, () => { }, null);
        var cb = chipButton.transform;
        var goal = holder.gameObject.AddComponent<NextGoalChip>();
        goal.chip = chipButton.gameObject;
        goal.button = chipButton;
        goal.goalText = Label(world, cb, "Goal", "", Place.At(TopLeft, 24, -8, 412, 44), 30, Ink, UiHAlign.Left);
        goal.coinIcon = Icon(world, cb, "Coin", "coin", Place.Square(TopRight, -128, -10, 40)).gameObject;
        goal.priceText = Label(world, cb, "Price", "", Place.At(TopRight, -22, -8, 104, 44), 30, Ink, UiHAlign.Left);
        var bar = Rect(world, cb, "Bar", Place.At(Bottom, 0, 12, 412, 18)).gameObject.AddComponent<UiProgressBar>();
        bar.fillColor = Green;
        bar.backColor = LevelBarTrack;
        bar.cornerRadius = 9f;
        goal.bar = bar;
        goal.pointer = pointer;
        goal.guide = guide;
        goal.cityNames = new string[GameContent.CityCount];
        goal.unlockNeedLevel = new int[GameContent.CityCount];
        for (int city = 1; city <= GameContent.CityCount; city++)
        {
            goal.cityNames[city - 1] = content.Restaurant(city).name;
            goal.unlockNeedLevel[city - 1] = content.Restaurant(city).unlockNeedLevel;
        }
        chipButton.onClick = goal.OnClick;
        hud.nextGoal = goal;

        // Under the pop-ups: the line and the chip step aside for them anyway, and the pointer is under every control.
        if (firstPanel != int.MaxValue)
        {
            chipButton.transform.SetSiblingIndex(firstPanel);
            line.transform.SetSiblingIndex(firstPanel);
            holder.transform.SetSiblingIndex(firstPanel);
        }


        // The toast, over everything: under the top bar, between the button columns (clear of both at 750 wide).
        var toastHolder = Rect(world, c, "Toasts", Place.At(Centre, 0, 0, 0, 0)).Stretch();
        var pill = Box(world, toastHolder.transform, "Toast", Place.At(Top, ToastOffsetX, -140, ToastWidth, 72), Green, 36f);
        pill.raycastTarget = false;
        pill.outlineColor = UiColor.White;
        pill.outlineWidth = 4f;
        var said = Label(world, pill.transform, "Text", "", Place.At(Centre, 0, 0, ToastWidth - 30, 62), 34, UiColor.White);
        said.outline = true;
        said.outlineColor = Ink.WithAlpha(0.4f);
        pill.gameObject.SetActive(false);
        var toast = toastHolder.gameObject.AddComponent<Toast>();
        toast.pill = pill.gameObject;
        toast.text = said;
        hud.toast = toast;

        pointer.top = Controls(c, TopControls);
        pointer.left = Controls(c, LeftControls);
        pointer.right = Controls(c, RightControls);
        pointer.bottom = Controls(c, BottomControls);
    }

    /// <summary>The toast's width and its offset right of the middle: it fits between the countdown pills and the reload button.</summary>
    public const float ToastWidth = 396f, ToastOffsetX = 66f;

    private static UiRect[] Controls(Transform canvas, string[] names)
    {
        var found = new List<UiRect>();
        foreach (var n in names)
            if (canvas.Find(n)?.GameObject.GetComponent<UiRect>() is { } r) found.Add(r);
        return found.ToArray();
    }

    // Every buy point's "paid" key in every restaurant: one of them stored means the player has bought before.
    private static string[] PaidBuyPointKeys(GameContent content)
    {
        var keys = new List<string>();
        for (int city = 1; city <= GameContent.CityCount; city++)
            foreach (var bp in content.Restaurant(city).buyPoints)
                keys.Add(string.Format(CultureInfo.InvariantCulture, "{0}_{1}_{2}", city, bp.no, BuyPoint.KPointStr));
        return keys.ToArray();
    }

    private static UiRect RectOf(this UiGraphic g) => g.gameObject.GetComponent<UiRect>()!;
}
