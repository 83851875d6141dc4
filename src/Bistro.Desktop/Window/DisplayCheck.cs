namespace Bistro.Desktop.Window;

/// <summary>Whether a window can be opened at all: an X11 or Wayland display is named in the environment.</summary>
internal static class DisplayCheck
{
    public const string Message =
        "Bistro Rush needs a display to open its window (neither DISPLAY nor WAYLAND_DISPLAY is set); --headless runs without one.";

    public static bool HasDisplay(Func<string, string?> environment) =>
        !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));
}
