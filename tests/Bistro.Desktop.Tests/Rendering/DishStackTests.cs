/*
 * Checks how a tall pile of carried dishes is cut down for drawing. DishStack.Update takes the
 * carried objects from bottom to top, after which Hides, Badge and BadgeAt answer for that pile.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class DishStackTests
{
    /// <summary>
    /// An empty component, there to attach to each carried object.
    /// </summary>
    private sealed class Dish : Component;

    [Theory]
    [InlineData(0, null)]
    [InlineData(8, null)]
    [InlineData(9, "×9")]
    [InlineData(31, "×31")]
    public void AtMostEightDishesAreDrawnAndABadgeCountsThemAll(int carried, string? badge)
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Logger(capture: true, echoToStandardError: false) });
        var dishes = new List<Dish>();
        for (int i = 0; i < carried; i++)
        {
            var go = world.CreateObject("Dish " + i);
            // Each dish sits 0.2 above the last, so the eighth, at index 7, is at about y = 2.85
            // and the badge must be higher.
            go.Transform.Position = new Vector3(0, 1.45f + 0.2f * i, -0.42f);
            dishes.Add(go.AddComponent<Dish>());
        }

        var stack = new DishStack();
        stack.Update(dishes.Select(d => d.gameObject).ToList());
        Assert.Equal(badge, stack.Badge);
        // The bottom eight show; nothing above them does.
        Assert.Equal(Math.Min(carried, DishStack.MaxDrawn), dishes.Count(d => !stack.Hides(d.gameObject)));
        Assert.All(dishes.Skip(DishStack.MaxDrawn), d => Assert.True(stack.Hides(d.gameObject)));
        if (badge != null) Assert.True(stack.BadgeAt.Y > dishes[DishStack.MaxDrawn - 1].transform.Position.Y, "the badge sits above the top drawn dish");

        // The stack follows the carrying: served down to eight, every dish shows again.
        stack.Update(dishes.Take(DishStack.MaxDrawn).Select(d => d.gameObject).ToList());
        Assert.Null(stack.Badge);
        // Dishes beyond the eighth are no longer in the list, and a dish that is not carried must
        // not stay hidden.
        Assert.All(dishes, d => Assert.False(stack.Hides(d.gameObject)));
    }
}
