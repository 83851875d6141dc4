/*
 * Checks three moving pieces of the canvas by running a test game frame by frame: the floating
 * bonus, a falling coin and the bobbing task marker. Bonus tests mostly go through SendOut, which
 * puts the scene's one bonus on the wanted side, and then overwrite its position or direction to
 * bring on the case under test. Time is game time at 60 frames a second, so expected distances are
 * speeds divided by 60. The payment test instead enters through GameManager, because it also
 * checks the flag that the manager sets and the money it holds.
 */
using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Features;

public class FloatingBonusTests
{
    /// <summary>
    /// Single makes a test fail if the scene holds no bonus or more than one.
    /// </summary>
    private static RandomMoveOnUI Bonus(TestGame t) => t.World.All<RandomMoveOnUI>(true).Single();

    private static Vector2 CanvasSize => CanvasUiManager.instace!.GetComponent<UiRect>()!.Size;

    // Out and reset as the game manager sends it, entering from the side asked for.
    private static RandomMoveOnUI SendOut(TestGame t, bool fromRight)
    {
        // Reset picks the side itself, so the loop repeats it until the position lies in the
        // wanted half. The same component comes back on each call, so a second SendOut restarts
        // the bonus a test already holds. IsFloatShowing is left untouched here.
        var bonus = Bonus(t);
        for (int i = 0; i < 100; i++)
        {
            bonus.gameObject.SetActive(true);
            bonus.Reset();
            if (bonus.rectTransform.anchoredPosition.X > CanvasSize.X / 2 == fromRight) return bonus;
        }
        throw new InvalidOperationException("never entered from that side");
    }

    [Fact]
    public void The_amount_is_always_200_300_or_400()
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        var bonus = Bonus(t);
        var seen = new HashSet<int>();
        for (int i = 0; i < 60; i++)
        {
            // Activation alone must draw a new amount and write it to the label, as Reset is not
            // called here. If the three amounts are equally likely, 60 draws miss one of them less
            // than once in a billion runs.
            bonus.gameObject.SetActive(true);
            seen.Add(bonus.earnMoneyCount);
            Assert.Equal(bonus.earnMoneyCount.ToString(), bonus._earnMoneyTxt!.text);
            bonus.gameObject.SetActive(false);
        }
        // The set drops repeats and sorting removes the draw order, so both a missing amount and
        // an unexpected fourth one fail.
        Assert.Equal(new[] { 200, 300, 400 }, seen.Order());
    }

    [Fact]
    public void It_enters_from_a_side_heads_for_the_middle_and_tilts_against_its_way()
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        var size = CanvasSize;
        var bonus = SendOut(t, fromRight: true);
        var p = bonus.rectTransform.anchoredPosition;
        // The entry point is half an icon beyond the edge, so the bonus slides in rather than
        // popping up.
        Assert.Equal(size.X + bonus.iconWidth / 2, p.X, 0.01f);
        Assert.InRange(p.Y, size.Y / 2 - 600, size.Y / 2 + 600);
        Assert.True(bonus.direction.X < 0);
        // Travel to the left goes with a positive tilt, travel to the right with a negative one.
        Assert.Equal(30f, bonus.rectTransform.Rotation, 0.5f);
        // A fifth of the canvas width per second: 200 units a second on a canvas 1000 wide.
        Assert.Equal(size.X / 5, bonus.speed, 0.01f);
        // The bounce limits form a box 700 wide and 1200 high around the canvas centre. The tuples
        // are compared without tolerance.
        Assert.Equal((size.X / 2 - 350, size.X / 2 + 350, size.Y / 2 - 600, size.Y / 2 + 600), (bonus.minX, bonus.maxX, bonus.minY, bonus.maxY));

        bonus = SendOut(t, fromRight: false);
        Assert.Equal(-bonus.iconWidth / 2, bonus.rectTransform.anchoredPosition.X, 0.01f);
        Assert.Equal(-30f, bonus.rectTransform.Rotation, 0.5f);
    }

    [Fact]
    public void A_side_bounce_flips_the_tilt_and_a_top_or_bottom_bounce_does_not()
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        var bonus = SendOut(t, fromRight: false);
        // Starts 20 units inside the left limit and midway up, so the side is hit long before the
        // top. On a canvas 1000 wide the sideways speed is 0.6 * 200 = 120, which takes about 0.17
        // s.
        bonus.rectTransform.anchoredPosition = new Vector2(bonus.minX + 20, (bonus.minY + bonus.maxY) / 2);
        bonus.direction = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
        t.RunUntil(() => bonus.direction.X > 0, 2, "the bounce off the left side");
        Assert.True(bonus.rectTransform.Rotation < -15, $"tilt {bonus.rectTransform.Rotation}");

        // Moved to the middle so that only the top limit is near; the direction left by the side
        // bounce still points upwards.
        bonus.rectTransform.anchoredPosition = new Vector2((bonus.minX + bonus.maxX) / 2, bonus.maxY - 20);
        t.RunUntil(() => bonus.direction.Y < 0, 2, "the bounce off the top");
        Assert.True(bonus.direction.X > 0);
        Assert.True(bonus.rectTransform.Rotation < -15, $"tilt {bonus.rectTransform.Rotation}");
    }

    [Fact]
    public void After_30_s_it_flies_on_at_two_and_a_half_times_the_speed_and_goes_only_once_off_the_canvas()
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        var bonus = SendOut(t, fromRight: true);
        // SendOut bypasses the manager, so the flag is raised by hand; otherwise the final check
        // that leaving clears it would prove nothing.
        GameManager.instance!.IsFloatShowing = true;
        // 29.9 s without a change and then at most 0.2 s more pin the switch to about 30 s.
        t.RunSeconds(29.9f);
        Assert.False(bonus.isFlyingAway);
        t.RunUntil(() => bonus.isFlyingAway, 0.2f, "the flight to end");
        var before = bonus.rectTransform.anchoredPosition;
        var way = bonus.direction;
        t.Frame();
        float moved = (bonus.rectTransform.anchoredPosition - before).Length();
        // One frame at 60 a second: a speed of 200 gives 200 * 2.5 / 60, about 8.3 units.
        Assert.Equal(bonus.speed * 2.5f / 60f, moved, 0.5f);
        var size = CanvasSize;
        // Off means the centre is more than half an icon past an edge, so no part is visible. The
        // entry position itself lies exactly on this limit and does not count as off.
        bool Off(Vector2 p) => p.X < -bonus.iconWidth / 2 || p.X > size.X + bonus.iconWidth / 2 || p.Y < -bonus.iconHeight / 2 || p.Y > size.Y + bonus.iconHeight / 2;
        while (bonus.gameObject.ActiveSelf)
        {
            // Still out means still (partly) on the canvas.
            Assert.False(Off(bonus.rectTransform.anchoredPosition));
            // An unchanged direction shows that the bounce limits no longer apply on the way out.
            Assert.Equal(way, bonus.direction);
            Assert.True(GameManager.instance.IsFloatShowing);
            t.Frame();
            // Ends the loop with a failure if the bonus stays active.
            Assert.True(t.World.Time.Time < 60, "never left");
        }
        // Deactivation keeps the last position, so it can still be checked here.
        Assert.True(Off(bonus.rectTransform.anchoredPosition));
        Assert.False(GameManager.instance.IsFloatShowing);
    }

    [Fact]
    public void A_tap_pays_the_amount_on_the_icon_only_once_the_video_is_watched()
    {
        using var t = TestGame.Create();
        t.RunUntil(() => ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd(), 120, "a video to load");
        var gm = GameManager.instance!;
        gm.ShowFloatingBonusADEntrance();
        var bonus = Bonus(t);
        Assert.True(bonus.gameObject.ActiveSelf);
        Assert.True(gm.IsFloatShowing);
        t.RunSeconds(1);
        // Both values are taken before the tap, since the sum paid later must be the one on offer
        // at that moment.
        int offered = bonus.earnMoneyCount, money = GameManager.collectedMoney;
        Assert.True(bonus.button.Click());
        t.Frame();
        // The tap only starts the video; money and icon must be unchanged one frame later.
        Assert.Equal(money, GameManager.collectedMoney);
        Assert.True(bonus.gameObject.ActiveSelf);
        t.RunUntil(() => !bonus.gameObject.ActiveSelf, 60, "the video to pay");
        Assert.Equal(money + offered, GameManager.collectedMoney);
        Assert.False(gm.IsFloatShowing);
        t.RunSeconds(3);
        // The close pays its single coin of thanks, nothing more.
        Assert.InRange(GameManager.collectedMoney, money + offered, money + offered + 1);
        t.AssertNoErrors();
    }

    [Fact]
    public void Without_a_video_a_tap_does_nothing_and_the_icon_stays()
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        var bonus = SendOut(t, fromRight: true);
        int money = GameManager.collectedMoney;
        // Calls the handler directly, so the result does not hang on whether the button accepts a
        // click. The two seconds after it leave room for a late payment to show up.
        bonus.OnClickWatchAdButton();
        t.RunSeconds(2);
        Assert.Equal(money, GameManager.collectedMoney);
        Assert.True(bonus.gameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_coin_comes_in_again_at_the_top_unless_told_not_to_then_goes_only_past_the_bottom(bool reborn)
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        var canvas = CanvasUiManager.instace!.transform;
        var coin = t.World.CreateObject("Coin", canvas);
        var rect = coin.AddComponent<UiRect>().Place(UiKitBottomLeft, Vector2.Zero, new Vector2(60, 60));
        var falling = coin.AddComponent<CoinFallingOnUI>();
        t.Frame();
        var size = CanvasSize;
        // Placed just above the top at start, then one frame of falling.
        Assert.InRange(rect.anchoredPosition.Y, size.Y + 30 - falling.speed / 60f - 0.01f, size.Y + 30);
        // The speed is a quarter of the canvas height per second, give or take 20 percent: 400 to
        // 600 on a canvas 2000 high.
        Assert.InRange(falling.speed, size.Y * 0.25f * 0.8f, size.Y * 0.25f * 1.2f);
        // From 40 the 60-unit coin needs 70 more units to clear the bottom, well within the 2 s
        // allowed below.
        rect.anchoredPosition = new Vector2(200, 40);
        t.Frame();
        falling.NeedReBorn = reborn;
        // Either outcome ends the wait: destruction, or a jump back above the top edge.
        t.RunUntil(() => coin.IsDestroyed || rect.anchoredPosition.Y > size.Y, 2, "the coin to leave the bottom");
        Assert.NotEqual(reborn, coin.IsDestroyed);
        if (reborn)
        {
            Assert.Equal(size.Y + 30, rect.anchoredPosition.Y, 0.01f);
            // The 30 units are half the coin, which keeps it within the canvas at both sides.
            Assert.InRange(rect.anchoredPosition.X, 30, size.X - 30);
        }
    }

    [Fact]
    public void The_task_marker_bobs_15_units_up_and_back_every_second_for_ever()
    {
        using var t = TestGame.Create(videos: false);
        t.Frame();
        var marker = Decoration.UQRTask_Config_ver1.instance!._tipImg!;
        marker.SetActive(true);
        // Later cycles are compared with this one height, so a drift that builds up from bob to
        // bob fails as well.
        float rest = marker.Transform.LocalPosition.Y;
        for (int cycle = 0; cycle < 3; cycle++)
        {
            float high = float.MinValue, low = float.MaxValue;
            for (int f = 0; f < 60; f++)
            {
                t.Frame();
                high = MathF.Max(high, marker.Transform.LocalPosition.Y);
                low = MathF.Min(low, marker.Transform.LocalPosition.Y);
            }
            Assert.Equal(rest + 15, high, 0.5f);
            Assert.Equal(rest, low, 0.5f);
        }
    }

    /// <summary>
    /// Used as the coin's anchor: positions count from the bottom-left corner and can be compared
    /// directly with the canvas size.
    /// </summary>
    private static readonly Vector2 UiKitBottomLeft = Vector2.Zero;
}
