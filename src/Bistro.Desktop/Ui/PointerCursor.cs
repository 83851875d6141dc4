using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>The mouse pointer: a hand over anything that can be pressed, the arrow elsewhere.</summary>
internal static class PointerCursor
{
    /// <summary>The pointer the window should show for what the mouse is over.</summary>
    public static MouseCursor For(UiSystem ui) => ui.Hovered != null ? MouseCursor.PointingHand : MouseCursor.Default;

    /// <summary>Sets the window's pointer when it changes from <paramref name="shown"/>; returns the one now shown.</summary>
    public static MouseCursor Follow(UiSystem ui, MouseCursor shown)
    {
        var wanted = For(ui);
        if (wanted != shown) Raylib.SetMouseCursor(wanted);
        return wanted;
    }
}
