/*
 * Checks how TouchTracker turns the raw points of each frame into touches with phases. The tracker
 * compares a frame with what it remembers, so the order of the Frame calls within a test matters,
 * and tracker and input state must be kept from one call to the next.
 */
using System.Numerics;
using Bistro.Desktop.Window;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Tests.Window;

public sealed class TouchTrackerTests
{
    /// <summary>
    /// Plays one frame and copies the touches into a list, so the result stays put when the next
    /// frame begins.
    /// </summary>
    private static List<Touch> Frame(TouchTracker tracker, InputState input, params (int, Vector2)[] points)
    {
        input.BeginFrame();
        tracker.Update(points, input);
        return input.Touches.ToList();
    }

    [Fact]
    public void TouchesBeginMoveHoldAndEndWhereTheyWereLastSeen()
    {
        var tracker = new TouchTracker();
        var input = new InputState();
        var a = new Vector2(10, 20);
        var b = new Vector2(300, 400);

        Assert.Equal([new Touch(1, TouchPhase.Began, a)], Frame(tracker, input, (1, a)));
        Assert.Equal([new Touch(1, TouchPhase.Moved, a + new Vector2(5, 0)), new Touch(2, TouchPhase.Began, b)],
            Frame(tracker, input, (1, a + new Vector2(5, 0)), (2, b)));
        // A wobble under half a pixel is holding still.
        Assert.Equal([new Touch(1, TouchPhase.Stationary, a + new Vector2(5.2f, 0)), new Touch(2, TouchPhase.Stationary, b)],
            Frame(tracker, input, (1, a + new Vector2(5.2f, 0)), (2, b)));
        // Id 2 is missing from this frame, so it ends at b, its last known place; the filter
        // leaves the still-held touch 1 out of the comparison.
        Assert.Equal([new Touch(2, TouchPhase.Ended, b)], Frame(tracker, input, (1, a + new Vector2(5.2f, 0))).Where(t => t.Id == 2));
        Assert.Equal([new Touch(1, TouchPhase.Ended, a + new Vector2(5.2f, 0))], Frame(tracker, input));
        // An ended touch is reported for one frame and then forgotten.
        Assert.Empty(Frame(tracker, input));
    }

    [Fact]
    public void AnIdReportedTwiceInAFrameCountsOnce()
    {
        var tracker = new TouchTracker();
        var input = new InputState();
        Assert.Single(Frame(tracker, input, (4, new Vector2(1, 1)), (4, new Vector2(9, 9))));
    }

    [Fact]
    public void AfterAResetTheSameIdBeginsAgainInsteadOfEnding()
    {
        var tracker = new TouchTracker();
        var input = new InputState();
        Frame(tracker, input, (3, Vector2.One));
        // Without the reset, id 3 would still be known in the next frame and could not begin
        // again.
        tracker.Reset();
        Assert.Equal([new Touch(3, TouchPhase.Began, Vector2.One)], Frame(tracker, input, (3, Vector2.One)));
    }
}
