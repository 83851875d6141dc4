/*
 * Checks that a press shorter than a frame still clicks a button. Each case plays a list of frames
 * through InputReader.Held, the world's mouse input and a world step, then compares the clicks
 * counted by the button's handler.
 */
using System.Numerics;
using Bistro.Desktop.Window;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Desktop.Tests.Window;

public sealed class QuickTapTests
{
    // Each frame: is the button down as the frame begins, and did a press arrive since the last frame.
    [Theory]
    [InlineData("pressed and released within one frame", new[] { false, false, false }, new[] { false, true, false }, 1)]
    [InlineData("held over two frames", new[] { false, true, false }, new[] { false, true, false }, 1)]
    [InlineData("two quick taps, a frame apart", new[] { false, false, false, false }, new[] { true, false, true, false }, 2)]
    [InlineData("no press", new[] { false, false }, new[] { false, false }, 0)]
    public void EveryPressCountsAsAClickHoweverShort(string what, bool[] down, bool[] pressed, int clicks)
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new Logger(capture: true, echoToStandardError: false) });
        world.Input.ScreenSize = new Vector2(750, 1334);
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        var go = world.CreateObject("Button", canvas.Transform);
        go.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200));
        go.AddComponent<UiImage>();
        int clicked = 0;
        go.AddComponent<UiButton>().onClick += () => clicked++;

        // The button is placed in canvas units but the mouse speaks screen pixels, so the point is
        // converted for this screen size.
        var at = UiCanvas.CanvasToScreen(new Vector2(200, 200), world.Input.ScreenSize);
        for (int i = 0; i < down.Length; i++)
        {
            world.Input.BeginFrame();
            // In the first case down is false throughout; only the arrived press can make Held
            // report the button, and the next frame lets it go.
            world.Input.SetMouse(at, InputReader.Held(down[i], pressed[i]));
            world.Step(1f / 60f);
        }

        Assert.True(clicked == clicks, $"{what}: {clicked} clicks");
    }
}
