using System.Runtime.InteropServices;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// How many threads the software GL (llvmpipe: the virtual screen's, and a machine's without a GPU driver) shares
/// a frame among. By default it takes one a core, and its threads spin while they wait: with the frame rate capped,
/// six of them draw a frame for less CPU time than fifteen at the same rate (four take less still, but drop frames
/// on a busy machine). The GL reads the variable when the window's context is made, so it is set before; only in
/// the process's own environment (programs it starts get the runtime's copy), never over the player's own value,
/// and not uncapped, where every frame the machine can draw is wanted. No other GL reads it.
/// </summary>
internal static class SoftwareGlThreads
{
    public const string Variable = "LP_NUM_THREADS";

    /// <summary>The threads for a capped frame rate.</summary>
    public const int Capped = 6;

    /// <summary>The value to set, or null to leave the GL's own choice.</summary>
    public static string? Choose(Func<string, string?> environment, bool uncapped, int cores)
    {
        if (uncapped || !string.IsNullOrEmpty(environment(Variable))) return null;
        return Math.Clamp(cores, 1, Capped).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>Sets the variable for the GL when <see cref="Choose"/> gives a value; returns it.</summary>
    public static string? Apply(Func<string, string?> environment, bool uncapped)
    {
        var value = Choose(environment, uncapped, Environment.ProcessorCount);
        if (value == null || OperatingSystem.IsWindows()) return null;
        // The runtime keeps its own copy of the environment; the GL reads the C library's.
        return SetEnv(Variable + "\0", value + "\0") ? value : null;
    }

    private static unsafe bool SetEnv(string name, string value)
    {
        var n = System.Text.Encoding.ASCII.GetBytes(name);
        var v = System.Text.Encoding.ASCII.GetBytes(value);
        fixed (byte* pn = n, pv = v) return setenv(pn, pv, 0) == 0;
    }

    [DllImport("libc")]
    private static extern unsafe int setenv(byte* name, byte* value, int overwrite);
}
