using System.Diagnostics;

namespace Bistro.Desktop.Hud;

/// <summary>Finds TrueType fonts on the system through fontconfig.</summary>
internal static class FontLocator
{
    /// <summary>The bold sans-serif font file fontconfig picks, or null when there is none or fc-match is missing.</summary>
    public static string? FindBoldSans() => Find("sans-serif:bold");

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<string?>> Found = new();

    /// <summary>
    /// Starts asking fontconfig for the fonts the window will load, while the window opens: each answer is a process
    /// of its own, about 10 ms apiece of start-up otherwise.
    /// </summary>
    public static void Prefetch(params string[] patterns)
    {
        foreach (string pattern in patterns) _ = Task.Run(() => Find(pattern));
    }

    /// <summary>The TrueType or OpenType file fontconfig picks for <paramref name="pattern"/>, or null; asked once.</summary>
    public static string? Find(string pattern) =>
        Found.GetOrAdd(pattern, static p => new Lazy<string?>(() => Ask(p), LazyThreadSafetyMode.ExecutionAndPublication)).Value;

    private static string? Ask(string pattern)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match", ["-f", "%{file}", pattern])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = Process.Start(info);
            if (process == null) return null;
            string path = process.StandardOutput.ReadToEnd().Trim();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }

            return IsUsable(path) ? path : null;
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static bool IsUsable(string path) =>
        path.Length > 0 && File.Exists(path)
        && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
