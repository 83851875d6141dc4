using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// The static room's picture, colour and depth, kept while the camera holds still: the floor, walls and furniture
/// are drawn into it once, and each frame after that starts from a copy of it (a plain memory copy under a
/// software GL) instead of clearing the screen and shading the room again. The moving things are then drawn over
/// it, tested against its depth. A view that changes every frame never takes a picture, so a moving camera pays
/// nothing; the picture is taken when a frame shows the same view as the one before.
/// </summary>
internal sealed class StillRoom : IDisposable
{
    private RenderTexture2D _picture;
    private View _kept, _last;
    private bool _valid;

    /// <summary>Everything the room's pixels depend on, besides the merged geometry's generation.</summary>
    public readonly record struct View(Vector3 Eye, Quaternion Rotation, float FovY, double Near, double Far, int Width, int Height, uint Background, int Bake);

    public enum Plan
    {
        /// <summary>Draw the room as usual.</summary>
        Draw,
        /// <summary>Draw the room into the picture now (<see cref="BeginCapture"/>, <see cref="EndCapture"/>), then copy it.</summary>
        Capture,
        /// <summary>Copy the kept picture (<see cref="CopyInto"/>) and leave the room out.</summary>
        Copy,
    }

    /// <summary>
    /// What this frame does about the room, drawing into the render target <paramref name="target"/>; after
    /// <see cref="Plan.Capture"/> the caller draws the room into the picture.
    /// </summary>
    public Plan PlanFor(View view, uint target)
    {
        bool repeated = view == _last;
        _last = view;
        // Only a render target of the filter's kind can take the picture's depth (the window's may be laid out otherwise).
        if (target == 0) return Plan.Draw;
        if (_valid && view == _kept) return Plan.Copy;
        if (!repeated) return Plan.Draw;
        _kept = view;
        _valid = true;
        return Plan.Capture;
    }

    /// <summary>Sends the drawing that follows into the picture, cleared to the background.</summary>
    public void BeginCapture(View view, Color background)
    {
        if (_picture.Id == 0 || _picture.Texture.Width != view.Width || _picture.Texture.Height != view.Height)
        {
            if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
            _picture = Raylib.LoadRenderTexture(view.Width, view.Height);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_picture.Id);
        Raylib.ClearBackground(background);
    }

    /// <summary>Back to <paramref name="target"/> after the room was drawn.</summary>
    public static void EndCapture(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(target);
    }

    /// <summary>Copies the picture's colour and depth into <paramref name="target"/>, in place of clearing it.</summary>
    public void CopyInto(uint target)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(ReadFramebuffer, _picture.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, target);
        int w = _picture.Texture.Width, h = _picture.Texture.Height;
        BlitFramebuffer(0, 0, w, h, 0, 0, w, h, ColorBit | DepthBit, Nearest);
        Rlgl.EnableFramebuffer(target);
    }

    private const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
    private const int ColorBit = 0x4000, DepthBit = 0x100, Nearest = 0x2600;

    // raylib's own binding of the blit takes no arguments.
    [DllImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    public void Dispose()
    {
        if (_picture.Id != 0) Raylib.UnloadRenderTexture(_picture);
        _picture = default;
        _valid = false;
    }
}
