using System.Numerics;
using Bistro.Platform.Ui;

namespace Bistro.Platform.Tests.Ui;

public class HudClearanceTests
{
    // A 540 px wide window: a top bar of two pills with a 40 px gap between them, a left column of two stacked buttons
    // (x 20..130) and one button at the right.
    private static readonly RectF[] Covers =
        { new(10, 10, 250, 60), new(300, 10, 230, 60), new(20, 200, 110, 60), new(20, 270, 110, 60), new(450, 150, 70, 70) };

    [Theory]
    [InlineData(200f, 100f, 0f)]      // in the clear: stays
    [InlineData(100f, 210f, 34f)]     // under the upper left button: pushed right of the column
    [InlineData(60f, 255f, 74f)]      // across both left buttons: pushed right of both
    [InlineData(470f, 160f, -64f)]    // under the right button: pushed left of it
    [InlineData(131f + HudClearance.Gap, 210f, 0f)] // just beside the column
    public void A_label_under_a_control_moves_sideways_just_clear_of_it(float x, float y, float shift)
    {
        var label = new RectF(x, y, 40, 30);
        var d = HudClearance.Shift(label, Covers, 540);
        Assert.Equal(new Vector2(shift, 0f), d);
        var moved = new RectF(x + d.X, y, 40, 30);
        Assert.All(Covers, c => Assert.True(moved.Intersect(c).Width <= 0f || moved.Intersect(c).Height <= 0f, $"{moved} still meets {c}"));
    }

    [Fact]
    public void A_label_caught_under_the_top_bar_with_no_room_beside_moves_below_it()
    {
        var label = new RectF(240, 30, 60, 30); // wider than the gap between the pills
        var d = HudClearance.Shift(label, Covers, 540);
        Assert.Equal(new Vector2(0f, 70f + HudClearance.Gap - 30f), d);
        var moved = new RectF(label.X + d.X, label.Y + d.Y, 60, 30);
        Assert.All(Covers, c => Assert.False(moved.Intersect(c) is { Width: > 0f, Height: > 0f }, $"{moved} still meets {c}"));
    }
}
