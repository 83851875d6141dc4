/*
 * Checks the rule that decides which of two HUD objects covers the other, by asking
 * CanvasUiManager.DrawnAfter about pairs from a small tree built in a bare world. The tree is a
 * canvas with a and b, where a holds a1, and b holds b1, which holds b2.
 */
using Bistro.Game.Features;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Features;

/// <summary>Which of two HUD objects is drawn on top: later siblings over earlier ones, children over their parent.</summary>
public sealed class DrawOrderTests
{
    /// <summary>
    /// Objects in different branches are ranked by the branches: b2 beats a1 because b comes after
    /// a, although b2 lies deeper. An object is not drawn after itself.
    /// </summary>
    [Theory]
    [InlineData("b", "a", true)]
    [InlineData("a", "b", false)]
    [InlineData("a1", "a", true)]
    [InlineData("a", "a1", false)]
    [InlineData("b", "a1", true)]
    [InlineData("a1", "b", false)]
    [InlineData("b2", "a1", true)]
    [InlineData("a1", "a1", false)]
    public void A_later_sibling_and_a_child_are_drawn_after(string first, string second, bool after)
    {
        using var log = new Logger(capture: true, echoToStandardError: false);
        var world = new World(new WorldOptions { Seed = 1, Log = log });
        var canvas = world.CreateObject("Canvas").Transform;
        // Creation order sets sibling order, so a must be made before b.
        var a = world.CreateObject("a", canvas).Transform;
        var b = world.CreateObject("b", canvas).Transform;
        var objects = new Dictionary<string, Transform>
        {
            ["a"] = a, ["b"] = b, ["a1"] = world.CreateObject("a1", a).Transform,
            ["b2"] = world.CreateObject("b2", world.CreateObject("b1", b).Transform).Transform,
        };
        Assert.Equal(after, CanvasUiManager.DrawnAfter(objects[first], objects[second]));
    }
}
