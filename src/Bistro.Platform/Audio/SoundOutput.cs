using Bistro.Platform.Runtime;

namespace Bistro.Platform.Audio;

/// <summary>
/// Whether the window found a sound device (a world service the window sets; a headless run has none). The settings
/// say so when the game runs silent.
/// </summary>
public sealed class SoundOutput
{
    public SoundOutput(bool available) => Available = available;

    /// <summary>Sound reaches a device.</summary>
    public bool Available { get; }

    /// <summary>The game runs in a window without a sound device.</summary>
    public static bool IsSilent(World world) => world.GetService<SoundOutput>() is { Available: false };
}
