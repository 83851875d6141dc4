/*
 * Gives HudRenderer the joystick's colours as red, green, blue and alpha; the base's alpha of 70
 * lets the scene and its shadow show through.
 */
using Raylib_cs;

namespace Bistro.Desktop.Hud;

/// <summary>Colours of the floating joystick.</summary>
internal static class HudPalette
{
    public static readonly Color JoystickBase = new(255, 255, 255, 70);
    public static readonly Color JoystickRim = new(255, 255, 255, 170);
    public static readonly Color JoystickShadow = new(40, 20, 10, 35);
    public static readonly Color JoystickKnob = new(255, 167, 38, 235);
    public static readonly Color JoystickShine = new(255, 226, 170, 255);
}
