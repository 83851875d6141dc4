/*
 * Builds the floating gift that offers money for a video, as part of the HUD builder. It nests the
 * picture in a body under the placed rectangle, then adds the RandomMoveOnUI component, hands it
 * the parts it works with and returns it hidden.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

public static partial class HudBuilder
{
    /// <summary>
    /// The floating bonus: a gift with its amount, anchored at the canvas's lower-left corner so that every
    /// position it uses is measured from there.
    /// </summary>
    private static RandomMoveOnUI FloatingBonus(World world, Transform canvas)
    {
        // Measured from the lower-left corner, the start is 375 across and 667 up; the pivot is
        // set to the middle of the 150-unit square.
        var rect = Rect(world, canvas, "FloatingBonus", Place.Square(BottomLeft, 375, 667, 150));
        rect.pivot = new Vector2(0.5f, 0.5f);
        var body = Rect(world, rect.transform, "Body", Place.Square(Centre, 0, 0, 150)).transform;
        var glow = Box(world, body, "Glow", Place.Square(Centre, 0, 0, 150), Gold.WithAlpha(0.35f), 75f, shadow: false);
        // The glow takes presses over the full square, while the badge and the pill are switched
        // off as targets so they do not get in the way.
        glow.raycastTarget = true;
        var button = rect.gameObject.AddComponent<UiButton>();
        Icon(world, body, "Gift", "gift", Place.Square(Centre, 0, 14, 116));
        // A small play badge says the gift is paid for with a video.
        var badge = Box(world, body, "Video", Place.Square(TopRight, -4, -4, 46), Purple, 23f);
        badge.outlineColor = UiColor.White;
        badge.outlineWidth = 3f;
        badge.raycastTarget = false;
        Icon(world, badge.transform, "Icon", "video", Place.Square(Centre, 0, 0, 30));
        var pill = Box(world, body, "Amount", Place.At(Bottom, 0, -6, 140, 50), Green, 25f);
        pill.outlineColor = UiColor.White;
        pill.outlineWidth = 3f;
        pill.raycastTarget = false;
        Icon(world, pill.transform, "Coin", "coin", Place.Square(Left, 4, 0, 40));
        var amount = Label(world, pill.transform, "Text", "200", Place.At(Right, -10, 0, 88, 44), 32, UiColor.White);
        amount.outline = true;
        amount.outlineColor = Ink.WithAlpha(0.4f);
        // The component gets both the outer rectangle and the inner body, so the two can be moved
        // or scaled apart.
        var bonus = rect.gameObject.AddComponent<RandomMoveOnUI>();
        bonus.rectTransform = rect;
        bonus.body = body;
        bonus.CanvasRectTransform = canvas.GameObject.GetComponent<UiRect>();
        bonus._earnMoneyTxt = amount;
        bonus.button = button;
        button.onClick = bonus.OnClickWatchAdButton;
        // Hidden only after all fields and the click handler are set, so whoever shows it finds it
        // complete.
        rect.gameObject.SetActive(false);
        return bonus;
    }
}
