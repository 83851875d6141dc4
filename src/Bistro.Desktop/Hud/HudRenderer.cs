using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Hud;

/// <summary>
/// Draws the floating joystick over the scene while it shows. Everything else on the HUD is the UI toolkit's and is
/// drawn from its draw list.
/// </summary>
internal sealed class HudRenderer : IDisposable
{
    private const float ShadowDrop = 6f;

    public void Draw(World world, int width, int height)
    {
        if (world.GetService<StickLook>() is { Visible: true, IsDestroyed: false } stick) DrawJoystick(new Vector2(width, height), stick);
    }

    /// <summary>Window pixels of one of the joystick's positions (canvas units from the bottom left, y up).</summary>
    public static Vector2 JoystickPoint(Vector2 canvasYUp, Vector2 screenSize) => UiCanvas.CanvasToScreen(canvasYUp, screenSize);

    private static void DrawJoystick(Vector2 screenSize, StickLook stick)
    {
        var center = JoystickPoint(stick.Center, screenSize);
        var knob = JoystickPoint(stick.Knob, screenSize);
        float scale = UiCanvas.ScaleFor(screenSize);
        float r = stick.Diameter / 2 * scale;
        float drop = ShadowDrop * scale;
        Raylib.DrawCircleV(center + new Vector2(0, drop), r, HudPalette.JoystickShadow);
        Raylib.DrawCircleV(center, r, HudPalette.JoystickBase);
        Raylib.DrawRing(center, r - 7 * scale, r, 0, 360, 48, HudPalette.JoystickRim);
        float k = r * 0.45f;
        Raylib.DrawCircleV(knob + new Vector2(0, drop), k, HudPalette.JoystickShadow);
        Raylib.DrawCircleV(knob, k, HudPalette.JoystickKnob);
        Raylib.DrawRing(knob, k - 4 * scale, k, 0, 360, 32, HudPalette.JoystickRim);
        Raylib.DrawCircleV(knob - new Vector2(k * 0.3f, k * 0.3f), k * 0.28f, HudPalette.JoystickShine);
    }

    public void Dispose() { }
}
