namespace Bistro.Desktop.Window;

/// <summary>
/// How the scene's edges are smoothed, from <c>BISTRO_AA</c>: <c>filter</c> (the default, a cheap edge filter),
/// <c>msaa</c> (4x multisampling, which halves a software GL's frame rate) or <c>off</c>. The older
/// <c>BISTRO_MSAA=1</c> still asks for multisampling.
/// </summary>
internal static class EdgeSmoothing
{
    public enum Mode { Filter, Multisampling, Off }

    public const Mode Filter = Mode.Filter, Multisampling = Mode.Multisampling, Off = Mode.Off;

    public static Mode Choose(Func<string, string?> environment)
    {
        string? asked = environment("BISTRO_AA")?.Trim().ToLowerInvariant();
        return asked switch
        {
            "msaa" => Multisampling,
            "off" or "0" or "none" => Off,
            "filter" or "fxaa" => Filter,
            _ => environment("BISTRO_MSAA") == "1" ? Multisampling : Filter,
        };
    }

    public static string Describe(Mode mode, bool filterReady) => mode switch
    {
        Multisampling => "multisampled",
        Off => "unsmoothed",
        _ => filterReady ? "filtered" : "unsmoothed (no filter)",
    };
}
