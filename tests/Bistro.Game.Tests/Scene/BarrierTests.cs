/*
 * Builds a small world with two rooms under a restaurant, a third room outside it, and two fences
 * registered with the rooms beside them. The test steps until both fences are down, makes the
 * change named by its string, then steps again and reads the fence's own active flag. A step
 * separates each change from the read, because the set has until the next frame to react.
 */
using Bistro.Game.Scene;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Scene;

public class BarrierTests
{
    // A fence stands while either room beside it is locked (hidden), from the frame after the change, whoever made it:
    // a room shown or hidden, a room of another parent, or the fence itself set by other code.
    [Theory]
    [InlineData("room hidden", true)]
    [InlineData("room hidden and shown again", false)]
    [InlineData("room elsewhere hidden", true)]
    [InlineData("fence shown by other code", false)]
    [InlineData("fence shown while a room is locked, then the room opened", false)]
    [InlineData("a room moved to another parent, then hidden", true)]
    public void A_fence_stands_while_a_room_beside_it_is_locked(string change, bool stands)
    {
        var world = new World(new WorldOptions { Log = new Logger(capture: true, echoToStandardError: false) });
        var restaurant = world.CreateObject("restaurant");
        var a = world.CreateObject("a", restaurant.Transform);
        var b = world.CreateObject("b", restaurant.Transform);
        var elsewhere = world.CreateObject("elsewhere");
        var set = world.CreateObject("fences", restaurant.Transform).AddComponent<BarrierSet>();
        var fence = world.CreateObject("fence", set.transform);
        var other = world.CreateObject("other fence", set.transform);
        set.Add(fence, new[] { a, b });
        set.Add(other, new[] { elsewhere });
        world.Step(1f / 60);
        world.Step(1f / 60);
        // Both fences must start down, or a later true could be left over from setup instead of
        // coming from the change.
        Assert.False(fence.ActiveSelf);
        Assert.False(other.ActiveSelf);
        switch (change)
        {
            case "room hidden": b.SetActive(false); break;
            case "room hidden and shown again":
                b.SetActive(false);
                world.Step(1f / 60);
                Assert.True(fence.ActiveSelf);
                b.SetActive(true);
                break;
            // The third room belongs to the other fence, so the final asserts are pointed at that
            // one.
            case "room elsewhere hidden": elsewhere.SetActive(false); fence = other; break;
            case "fence shown by other code": fence.SetActive(true); break;
            case "fence shown while a room is locked, then the room opened":
                a.SetActive(false);
                world.Step(1f / 60);
                // Code outside the set takes the fence down while a is still hidden; the next step
                // must put it back up.
                fence.SetActive(false);
                world.Step(1f / 60);
                Assert.True(fence.ActiveSelf);
                a.SetActive(true);
                break;
            case "a room moved to another parent, then hidden":
                // Elsewhere stays active, so the move alone locks nothing. Hiding a afterwards
                // shows that the fence follows the room itself, not its place under restaurant.
                a.Transform.SetParent(elsewhere.Transform);
                world.Step(1f / 60);
                a.SetActive(false);
                break;
        }
        world.Step(1f / 60);
        Assert.Equal(stands, fence.ActiveSelf);
        // A second step without a further change catches a fence that flips back after one frame.
        world.Step(1f / 60);
        Assert.Equal(stands, fence.ActiveSelf);
    }
}
