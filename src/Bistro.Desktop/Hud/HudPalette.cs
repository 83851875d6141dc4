using Raylib_cs;

namespace Bistro.Desktop.Hud;

/// <summary>Colours of the HUD: bright, soft and toy-like.</summary>
internal static class HudPalette
{
    public static readonly Color Shadow = new(40, 20, 10, 60);
    public static readonly Color Pill = new(255, 255, 255, 245);
    public static readonly Color PillText = new(107, 62, 31, 255);
    public static readonly Color CoinRim = new(229, 146, 10, 255);
    public static readonly Color CoinFace = new(255, 203, 47, 255);
    public static readonly Color CoinShine = new(255, 236, 150, 255);
    public static readonly Color CoinMark = new(204, 122, 0, 255);
    public static readonly Color BarTrack = new(74, 63, 117, 255);
    public static readonly Color BarFill = new(123, 220, 90, 255);
    public static readonly Color BarShine = new(175, 240, 150, 255);
    public static readonly Color BarReady = new(255, 170, 50, 255);
    public static readonly Color StarFill = new(255, 210, 63, 255);
    public static readonly Color StarEdge = new(240, 130, 27, 255);
    public static readonly Color Outline = new(90, 45, 10, 255);
    public static readonly Color White = new(255, 255, 255, 255);
    public static readonly Color GoldenFood = new(255, 150, 28, 255);
    public static readonly Color VipCustomer = new(155, 93, 229, 255);
    public static readonly Color JoystickBase = new(255, 255, 255, 70);
    public static readonly Color JoystickRim = new(255, 255, 255, 170);
    public static readonly Color JoystickShadow = new(40, 20, 10, 35);
    public static readonly Color JoystickKnob = new(255, 167, 38, 235);
    public static readonly Color JoystickShine = new(255, 226, 170, 255);
}
