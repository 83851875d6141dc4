namespace Bistro.Platform.Storage;

/// <summary>
/// The moments at which the game's files change on disk: every commit of the preference store and each step of a
/// file replacement. Tests stop a run at each of them in turn, as a kill would, and check what a restart finds.
/// </summary>
internal static class WritePoints
{
    /// <summary>Called on this thread after each write point, with what was just written.</summary>
    [ThreadStatic]
    internal static Action<string>? Reached;

    internal static void Reach(string what) => Reached?.Invoke(what);
}
