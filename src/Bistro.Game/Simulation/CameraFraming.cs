using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>
/// Where the following camera may stand so that the restaurant fills the view. The screen has a clear part, below
/// the top bar, above the banner and right of the left button column; the camera follows the chef but stops where
/// the restaurant's edge meets the clear part's edge (give or take a strip), so beyond that edge only lawn lies under
/// the HUD, and it comes closer when the clear part would show more than the restaurant is wide or deep.
/// The camera is pitched and never turned, so screen rows map to ground rows and screen x to world x.
/// </summary>
public static class CameraFraming
{
    /// <summary>
    /// The HUD's covered parts of the screen in pixels: the top bar's height, the banner's, the left column's right
    /// edge and bottom, and the right column's width and bottom (zero where there is no column).
    /// </summary>
    public readonly record struct Cover(float Top, float Bottom, float ColumnRight, float ColumnBottom, float RightWidth = 0f, float RightBottom = 0f);

    /// <summary>How much lawn may show beyond the restaurant's edge, in metres: at the far edge (where the chef's head rises towards the top bar) and elsewhere.</summary>
    public const float FarStrip = 1.0f, Strip = 0.4f;

    /// <summary>The farthest a window wider than tall takes the camera, as a share of its tuned distance (a first room's whole depth fits).</summary>
    public const float MaxZoomWide = 1.35f;

    /// <summary>What a window wider than tall adds to <see cref="FarStrip"/>, in metres.</summary>
    public const float WideFarExtra = 1.2f;

    /// <summary>How much floor along a side wall may lie under the left buttons (nothing stands that close to a wall), in metres.</summary>
    public const float WallSide = 1.0f;

    /// <summary>The least share of the width between the chef and either side of the picture.</summary>
    public const float ChefMargin = 0.12f;

    /// <summary>The widest view, in metres across the middle of the clear part (a wide window comes closer rather than show the whole floor tiny).</summary>
    public const float MaxWidth = 14f;

    /// <summary>The nearest the camera comes, as a share of its tuned distance.</summary>
    public const float MinZoom = 0.4f;

    /// <param name="target">The point followed (the chef), on the floor.</param>
    /// <param name="min">The restaurant's floor from (x, z)...</param>
    /// <param name="max">...to (x, z).</param>
    /// <param name="height">The camera's height above the target, before zooming.</param>
    /// <param name="distance">How far behind the target the camera stands, before zooming.</param>
    /// <param name="pitch">The camera's turn about x (looking down).</param>
    /// <param name="fieldOfView">Vertical field of view in degrees.</param>
    /// <param name="screen">The window's size in pixels.</param>
    /// <param name="cover">What the HUD covers.</param>
    public static Vector3 Place(Vector3 target, Vector2 min, Vector2 max, float height, float distance, Quaternion pitch,
        float fieldOfView, Vector2 screen, Cover cover)
    {
        float w = MathF.Max(screen.X, 1f), h = MathF.Max(screen.Y, 1f);
        float tanHalf = MathF.Tan(fieldOfView * MathUtil.Deg2Rad * 0.5f), aspect = w / h;
        var forward = Vector3.Transform(Vector3.UnitZ, pitch);
        var up = Vector3.Transform(Vector3.UnitY, pitch);
        float top = Math.Clamp(cover.Top, 0f, h * 0.5f), bottom = h - Math.Clamp(cover.Bottom, 0f, h * 0.5f);
        float column = Math.Clamp(cover.ColumnRight, 0f, w * 0.5f);
        float reference = column > 0f ? Math.Clamp(cover.ColumnBottom, top, bottom) : top;
        float rightColumn = Math.Clamp(cover.RightWidth, 0f, w * 0.5f);
        float rightReference = rightColumn > 0f ? Math.Clamp(cover.RightBottom, top, bottom) : top;

        // Ground rows per metre of camera height: how far ahead of the camera and how wide.
        var (farAhead, farHalf) = Row(top);
        var (nearAhead, _) = Row(bottom);
        var (_, refHalf) = Row(reference);
        var (_, rightHalf) = Row(rightReference);

        float depth = max.Y - min.Y, width = max.X - min.X;
        // A wide window keeps a little more lawn beyond the far edge: the chef's head by the back wall rises into it.
        float far = w > h ? FarStrip + WideFarExtra : FarStrip;
        float depthFit = (depth + Strip + far) / MathF.Max(height * (farAhead - nearAhead), 1e-3f);
        float widthFit = (MathF.Min(width, MaxWidth) + 2f * Strip) / MathF.Max(height * 2f * refHalf, 1e-3f);
        // A window wider than tall shows the floor's whole depth (the counter at the back and the room in front),
        // with lawn at the sides; a tall one fills its width and follows the chef up and down.
        float zoom = w > h ? MathF.Min(MaxZoomWide, MathF.Max(depthFit, widthFit)) : MathF.Min(1f, MathF.Min(depthFit, widthFit));
        zoom = MathF.Max(zoom, MinZoom);
        float lift = height * zoom;

        float loZ = min.Y - Strip - lift * nearAhead, hiZ = max.Y + far - lift * farAhead;
        // At either side the camera may go further, so the floor beside the wall comes out from under the buttons.
        float loX = MathF.Min(min.X - Strip + lift * farHalf, min.X + WallSide + lift * refHalf * (1f - 2f * column / w));
        float hiX = MathF.Max(max.X + Strip - lift * refHalf, max.X - WallSide - lift * rightHalf * (1f - 2f * rightColumn / w));
        float z = Within(target.Z - distance * zoom, loZ, hiZ);
        // The chef stays well inside the picture whatever the edges say.
        float chefHalf = MathF.Max(0f, (target.Z - z) * forward.Z + (target.Y - (target.Y + lift)) * forward.Y) * tanHalf * aspect;
        float x = Math.Clamp(Within(target.X, loX, hiX), target.X - chefHalf * (1f - 2f * ChefMargin), target.X + chefHalf * (1f - 2f * ChefMargin));
        return KeepInClearPart(new Vector3(x, target.Y + lift, z), target, w, h, tanHalf, forward, up, cover, top, bottom);

        (float Ahead, float Half) Row(float pixelY)
        {
            float ny = 1f - 2f * pixelY / h;
            var dir = forward + up * (ny * tanHalf);
            // A row at or above the horizon is treated as very far.
            float down = MathF.Max(-dir.Y, 0.05f);
            return (dir.Z / down, tanHalf * aspect / down);
        }
    }

    /// <summary>How high above the chef's feet the camera keeps clear of the top bar: his head.</summary>
    public const float ChefTop = 1.9f;

    /// <summary>How far to either side of the chef's middle the camera keeps clear of the HUD's columns, in metres.</summary>
    public const float ChefSide = 0.15f;

    // Moves the camera, whatever the floor's edges say, so that the chef lies in the clear part: his head below the
    // top bar, his feet above the banner, his body beside the button columns in the rows they take. The camera is
    // never turned, so screen rows move with z and columns with x.
    private static Vector3 KeepInClearPart(Vector3 cam, Vector3 target, float w, float h, float tanHalf, Vector3 forward, Vector3 up,
        Cover cover, float top, float bottom)
    {
        float aspect = w / h, margin = h * 0.02f;
        var head = target + new Vector3(0, ChefTop, 0);
        // Rows: the head below the top bar, the feet above the banner.
        cam.Z += RowShift(head - cam, top + margin, above: true);
        cam.Z += RowShift(target - cam, bottom - margin, above: false);

        // Columns: the chef's body (its middle, 0.15 m either side) beside the buttons in the rows they take.
        var body = target + new Vector3(0, 0.9f, 0);
        float bodyY = ScreenY(body - cam);
        float left = cover.ColumnRight > 0f && bodyY < cover.ColumnBottom ? cover.ColumnRight : 0f;
        float right = w - (cover.RightWidth > 0f && bodyY < cover.RightBottom ? cover.RightWidth : 0f);
        if (right - left < w * 0.2f) return cam; // no room to speak of: leave the framing as it is
        float d = Vector3.Dot(body - cam, forward);
        if (d <= 0.1f) return cam;
        float perPixel = 2f * d * tanHalf * aspect / w; // metres across per pixel at that depth
        float sx = w / 2f + (body.X - cam.X) / perPixel;
        float lo = sx - ChefSide / perPixel, hi = sx + ChefSide / perPixel;
        if (lo < left) cam.X -= (left - lo) * perPixel;
        else if (hi > right) cam.X += (hi - right) * perPixel;
        return cam;

        float ScreenY(Vector3 r)
        {
            float d = MathF.Max(Vector3.Dot(r, forward), 1e-3f);
            return h / 2f * (1f - Vector3.Dot(r, up) / (d * tanHalf));
        }

        // How far to move the camera along z so that the point r (from the camera) sits at the row limit, when it is
        // beyond it: above the row when <paramref name="above"/> holds, below it otherwise; zero when it is inside.
        float RowShift(Vector3 r, float limit, bool above)
        {
            float y = ScreenY(r);
            if (above ? y >= limit : y <= limit) return 0f;
            float k = (1f - 2f * limit / h) * tanHalf;
            float denom = k * forward.Z - up.Z;
            if (MathF.Abs(denom) < 1e-5f) return 0f;
            // The camera moves by s along z: r becomes r - s z, and the point lands on the row where up.r = k forward.r.
            return (k * Vector3.Dot(r, forward) - Vector3.Dot(r, up)) / denom;
        }
    }

    // Centred when the range is empty (a restaurant narrower than the closest view).
    private static float Within(float v, float lo, float hi) => lo <= hi ? Math.Clamp(v, lo, hi) : (lo + hi) * 0.5f;
}
