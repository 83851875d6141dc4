/*
 * Checks that a pointer position converted to the game's y-up canvas and back through the HUD's
 * drawing code returns to the same pixel, within two decimals, for several window shapes.
 */
using System.Numerics;
using Bistro.Desktop.Hud;
using Bistro.Game.Simulation;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class HudJoystickTests
{
    [Theory]
    [InlineData(540, 960, 270, 700)]
    [InlineData(540, 960, 10, 950)]
    [InlineData(1920, 1080, 960, 100)]
    [InlineData(400, 1200, 380, 40)]
    public void TheJoystickIsDrawnUnderThePointerThatPlacedIt(int width, int height, float x, float y)
    {
        var screen = new Vector2(x, y);
        var size = new Vector2(width, height);
        var canvas = Joystick.ToCanvasYUp(screen, size);
        var drawn = HudRenderer.JoystickPoint(canvas, size);
        Assert.Equal(screen.X, drawn.X, 2);
        Assert.Equal(screen.Y, drawn.Y, 2);
    }
}
