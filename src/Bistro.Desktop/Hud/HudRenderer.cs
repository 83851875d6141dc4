using System.Numerics;
using Bistro.Desktop.Ui;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Hud;

/// <summary>
/// Draws the screen flashes of the main camera and the floating joystick over the scene while they show. Everything
/// else on the HUD is the UI toolkit's and is drawn from its draw list.
/// </summary>
internal sealed class HudRenderer : IDisposable
{
    private const float ShadowDrop = 6f;

    /// <summary>Draws the flashes and the joystick, shapes only: with <paramref name="flat"/>'s shader when given.</summary>
    public void Draw(World world, int width, int height, FlatShapes? flat = null)
    {
        flat?.On();
        DrawFlashes(world, width, height);
        if (world.GetService<StickLook>() is { Visible: true, IsDestroyed: false } stick) DrawJoystick(new Vector2(width, height), stick);
        flat?.Off();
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

    // Each flash is a glow from the four edges of the screen, strongest at the edge and gone a reach further in.
    private void DrawFlashes(World world, int width, int height)
    {
        var rig = CameraRig.MainOf(world);
        if (rig == null) return;
        double time = world.Time.Time;
        var components = rig.gameObject.AllComponents;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ScreenFlash f || f.IsDestroyed) continue;
            float alpha = f.AlphaAt(time);
            if (alpha <= 0f) continue;
            var edge = UiPainter.Rgb(f.Color, alpha);
            var clear = UiPainter.Rgb(f.Color, 0f);
            int reach = (int)(Math.Min(width, height) * Math.Clamp(f.Reach, 0.02f, 0.5f));
            // A light wash over the whole scene, and the glow from the edges on top of it.
            Raylib.DrawRectangle(0, 0, width, height, UiPainter.Rgb(f.Color, alpha * 0.12f));
            Raylib.DrawRectangleGradientV(0, 0, width, reach, edge, clear);
            Raylib.DrawRectangleGradientV(0, height - reach, width, reach, clear, edge);
            Raylib.DrawRectangleGradientH(0, 0, reach, height, edge, clear);
            Raylib.DrawRectangleGradientH(width - reach, 0, reach, height, clear, edge);
        }
    }

    public void Dispose() { }
}
