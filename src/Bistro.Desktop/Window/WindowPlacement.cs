using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>A monitor's area on the desktop, in pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height);

/// <summary>Where the window opens: the place and size it was left at, unless that is no longer on any monitor.</summary>
internal static class WindowPlacement
{
    /// <summary>How much of the window's top strip must lie on a monitor for the player to reach it and drag it back.</summary>
    public const int GrabWidth = 100, GrabHeight = 40;

    /// <summary>
    /// The window's top-left and size for <paramref name="saved"/> on <paramref name="monitors"/> (the first is the
    /// primary one). A size larger than the monitor it opens on is shrunk to fit; a place whose top strip is not on
    /// any monitor, or no saved place at all, is centred on the primary monitor.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Resolve(WindowSettings saved, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        int w = Math.Max(saved.Width, minWidth), h = Math.Max(saved.Height, minHeight);
        if (monitors.Count == 0) return (saved.X ?? 0, saved.Y ?? 0, w, h);
        if (saved.X is int x && saved.Y is int y && OnMonitor(x, y, w, monitors) is { } home)
        {
            // Shrunk to the monitor it stands on (a smaller one than before), keeping the corner where it was.
            w = Math.Clamp(w, minWidth, Math.Max(minWidth, home.Width));
            h = Math.Clamp(h, minHeight, Math.Max(minHeight, home.Height));
            return (x, y, w, h);
        }
        var primary = monitors[0];
        w = Math.Clamp(w, minWidth, Math.Max(minWidth, primary.Width));
        h = Math.Clamp(h, minHeight, Math.Max(minHeight, primary.Height));
        return (primary.X + (primary.Width - w) / 2, primary.Y + (primary.Height - h) / 2, w, h);
    }

    /// <summary>The monitor on which a window at (x, y), <paramref name="width"/> wide, can still be grabbed by its top strip; null when none.</summary>
    public static MonitorArea? OnMonitor(int x, int y, int width, IReadOnlyList<MonitorArea> monitors)
    {
        foreach (var m in monitors)
        {
            int overlap = Math.Min(x + width, m.X + m.Width) - Math.Max(x, m.X);
            bool topOn = y >= m.Y && y + GrabHeight <= m.Y + m.Height;
            if (topOn && overlap >= Math.Min(GrabWidth, width)) return m;
        }
        return null;
    }

    /// <summary>The monitors the window library sees, primary first.</summary>
    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return list;
    }

    private static bool FullScreen() => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();

    /// <summary>
    /// Keeps the window's place for the next start: moves and sizes the window as it was left, remembers the place
    /// full screen will go back to, and says at close how the window was left.
    /// </summary>
    internal sealed class Keeper(WindowSettings saved)
    {
        private (int X, int Y, int Width, int Height) _windowed;

        public WindowSettings Settings { get; private set; } = saved;

        /// <summary>Call once the window is open.</summary>
        public void Apply(int minWidth, int minHeight)
        {
            _windowed = Resolve(Settings, Monitors(), minWidth, minHeight);
            Raylib.SetWindowSize(_windowed.Width, _windowed.Height);
            Raylib.SetWindowPosition(_windowed.X, _windowed.Y);
            if (Settings.FullScreen) Raylib.ToggleBorderlessWindowed();
        }

        /// <summary>Full screen on or off (F11): the windowed place is read before it is left.</summary>
        public void ToggleFullScreen()
        {
            if (!FullScreen()) _windowed = Current();
            Raylib.ToggleBorderlessWindowed();
        }

        /// <summary>Call before the window closes: the window as it stands (in full screen, the place it goes back to).</summary>
        public WindowSettings Close()
        {
            bool full = FullScreen();
            var (x, y, w, h) = full ? _windowed : Current();
            Settings = Settings with { X = x, Y = y, Width = w, Height = h, FullScreen = full };
            return Settings;
        }

        private static (int, int, int, int) Current()
        {
            var at = Raylib.GetWindowPosition();
            return ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
    }
}
