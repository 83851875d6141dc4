using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>Hands the game's icon to the window at every size, so the desktop picks the one it shows best.</summary>
internal static class WindowIcon
{
    public static unsafe void Set()
    {
        var sizes = GameIcon.Sizes;
        var images = stackalloc Image[sizes.Length];
        var buffers = new GCHandle[sizes.Length];
        try
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                buffers[i] = GCHandle.Alloc(GameIcon.Pixels(sizes[i]), GCHandleType.Pinned);
                images[i] = new Image
                {
                    Data = (void*)buffers[i].AddrOfPinnedObject(),
                    Width = sizes[i],
                    Height = sizes[i],
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
            }
            // The window copies the pixels at once, so the buffers may go when this returns.
            Raylib.SetWindowIcons(images, sizes.Length);
        }
        finally
        {
            foreach (var b in buffers) if (b.IsAllocated) b.Free();
        }
    }
}
