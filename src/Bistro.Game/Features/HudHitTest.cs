using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Features;

/// <summary>Answers whether a screen point lies on the HUD, so presses there never reach the scene.</summary>
public interface IHudHitTester
{
    bool IsOverHud(Vector2 screen, out bool isNative);

    /// <summary>The current press (or drag) began on the HUD.</summary>
    bool PressStartedOnHud { get; }
}

/// <summary>The HUD's hit tests as the scene's input sees them.</summary>
public static class HudHitTest
{
    /// <summary>Width and height of the reference canvas the HUD is laid out on.</summary>
    public static readonly Vector2 Canvas = new(750, 1334);

    public static bool IsPointerOverHud(World world, Vector2 screen) => IsPointerOverHud(world, screen, out _);

    public static bool IsPointerOverHud(World world, Vector2 screen, out bool isNative)
    {
        isNative = false;
        var tester = world.GetService<IHudHitTester>();
        return tester != null && tester.IsOverHud(screen, out isNative);
    }

    public static bool PressStartedOnHud(World world) => world.GetService<IHudHitTester>()?.PressStartedOnHud ?? false;

    /// <summary>Scale from canvas units to window pixels: the canvas fits the window, centred.</summary>
    public static float CanvasScale(Vector2 screenSize) => MathF.Min(screenSize.X / Canvas.X, screenSize.Y / Canvas.Y);

    public static Vector2 CanvasOrigin(Vector2 screenSize) => (screenSize - Canvas * CanvasScale(screenSize)) * 0.5f;

    public static Vector2 ScreenToCanvas(Vector2 screen, Vector2 screenSize) =>
        (screen - CanvasOrigin(screenSize)) / CanvasScale(screenSize);

    public static Vector2 CanvasToScreen(Vector2 canvas, Vector2 screenSize) =>
        CanvasOrigin(screenSize) + canvas * CanvasScale(screenSize);
}

