using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>Hands the game's icon to the window at every size, so the desktop picks the one it shows best.</summary>
internal static class WindowIcon
{
    /// <summary>
    /// Draws the icon at every size on worker threads, to be set once the window is open: drawing it took about
    /// 60 ms of the start, which now passes while the window opens.
    /// </summary>
    public static Task<byte[]>[] Prepare()
    {
        var sizes = GameIcon.Sizes;
        var pixels = new Task<byte[]>[sizes.Length];
        for (int i = 0; i < sizes.Length; i++)
        {
            int size = sizes[i];
            pixels[i] = Task.Run(() => GameIcon.Pixels(size));
        }
        return pixels;
    }

    public static unsafe void Set(Task<byte[]>[] prepared)
    {
        var sizes = GameIcon.Sizes;
        var images = stackalloc Image[sizes.Length];
        var buffers = new GCHandle[sizes.Length];
        try
        {
            for (int i = 0; i < sizes.Length; i++)
            {
                buffers[i] = GCHandle.Alloc(prepared[i].GetAwaiter().GetResult(), GCHandleType.Pinned);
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
