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

/// <summary>Rectangles of the HUD in canvas units; a press that starts inside one belongs to the HUD until released.</summary>
public sealed class HudZones : IHudHitTester
{
    private readonly World _world;
    private readonly List<(string name, Vector2 min, Vector2 max)> _zones = new();
    private bool _pressOnHud;

    public HudZones(World world) => _world = world;

    public void Add(string name, Vector2 min, Vector2 max) => _zones.Add((name, min, max));

    public void Clear() => _zones.Clear();

    public bool PressStartedOnHud => _pressOnHud;

    /// <summary>Call once a frame before the scene reads input.</summary>
    public void Update()
    {
        var input = _world.Input;
        if (input.MouseDown) _pressOnHud = IsOverHud(input.MousePosition, out _);
        else if (!input.MouseHeld && !input.MouseUp) _pressOnHud = false;
    }

    public bool IsOverHud(Vector2 screen, out bool isNative)
    {
        isNative = false;
        var p = HudHitTest.ScreenToCanvas(screen, _world.Input.ScreenSize);
        bool hit = false;
        foreach (var (name, min, max) in _zones)
        {
            if (p.X < min.X || p.Y < min.Y || p.X > max.X || p.Y > max.Y) continue;
            hit = true;
            if (name == "nativeAds") { isNative = true; break; }
        }
        return hit;
    }
}
