using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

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
    public static bool IsPointerOverHud(World world, Vector2 screen) => IsPointerOverHud(world, screen, out _);

    public static bool IsPointerOverHud(World world, Vector2 screen, out bool isNative)
    {
        isNative = false;
        var tester = world.GetService<IHudHitTester>();
        return tester != null && tester.IsOverHud(screen, out isNative);
    }

    public static bool PressStartedOnHud(World world) => world.GetService<IHudHitTester>()?.PressStartedOnHud ?? false;
}
