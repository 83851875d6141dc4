using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>What the window is to the desktop this frame.</summary>
internal interface IWindowState
{
    bool Focused { get; }
    bool Minimised { get; }
    /// <summary>Not shown at all (unmapped, or hidden by the program).</summary>
    bool Hidden { get; }
}

/// <summary>The real window's state, as the window library last heard it.</summary>
internal sealed class RaylibWindowState : IWindowState
{
    public bool Focused => Raylib.IsWindowFocused();
    public bool Minimised => Raylib.IsWindowMinimized();
    public bool Hidden => Raylib.IsWindowHidden();
}

/// <summary>
/// The window's state as <c>BISTRO_WINDOW_STATE</c> forces it (<c>minimised</c> or <c>unfocused</c>), for measuring
/// the background's cost where the desktop cannot minimise (a virtual screen without a window manager, or one whose
/// window library misses the change); unset, the real state.
/// </summary>
internal sealed class ForcedWindowState(IWindowState real, string? forced) : IWindowState
{
    public const string Variable = "BISTRO_WINDOW_STATE";

    public bool Focused => forced is not ("unfocused" or "minimised") && real.Focused;
    public bool Minimised => forced == "minimised" || real.Minimised;
    public bool Hidden => real.Hidden;

    public static IWindowState From(IWindowState real, Func<string, string?> environment)
    {
        string? value = environment(Variable)?.Trim().ToLowerInvariant();
        if (value == "minimized") value = "minimised";
        return value is "minimised" or "unfocused" ? new ForcedWindowState(real, value) : real;
    }
}

/// <summary>
/// Decides which frames are drawn. The game is stepped every frame (about 60 a second) whatever the window's state,
/// so its clock, timers and customers go on in steps no longer than a focused window's; only drawing changes: every
/// frame while focused, <see cref="UnfocusedFps"/> a second while in the background, none while minimised or hidden.
/// </summary>
internal sealed class FramePacer(int unfocusedFps)
{
    /// <summary>The length of a frame when the window does not wait on drawing for its pace.</summary>
    public const double FrameSeconds = 1.0 / 60.0;

    private double _lastDraw = double.NegativeInfinity;

    public int UnfocusedFps { get; } = Math.Clamp(unfocusedFps, 1, 60);

    /// <summary>Whether the frame beginning at <paramref name="now"/> (seconds) is drawn.</summary>
    public bool ShouldDraw(IWindowState window, double now)
    {
        bool draw;
        if (window.Minimised || window.Hidden) draw = false;
        else if (window.Focused) draw = true;
        // Half a frame of slack: frames arrive about every 1/60 s, so 20 a second is exactly every third.
        else draw = now - _lastDraw >= 1.0 / UnfocusedFps - FrameSeconds * 0.5;
        if (draw) _lastDraw = now;
        else if (window.Minimised || window.Hidden) _lastDraw = double.NegativeInfinity; // shown again: drawn at once
        return draw;
    }
}
