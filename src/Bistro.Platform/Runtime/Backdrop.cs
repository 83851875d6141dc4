namespace Bistro.Platform.Runtime;

/// <summary>The colour around the scene, what the window clears to (the grounds outside a restaurant).</summary>
public sealed class Backdrop : Component
{
    /// <summary>Colour as 0xRRGGBB.</summary>
    public uint Color = 0x8FD18A;
}
