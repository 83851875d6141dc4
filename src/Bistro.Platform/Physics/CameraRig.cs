using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>
/// A perspective camera at its object's transform, looking along the object's forward with the object's up on
/// screen up and its right on screen right. Screen points are pixels with the origin at the top left.
/// Matrices use the row-vector convention of System.Numerics: clip = (p, 1) * <see cref="ViewMatrix"/> *
/// <see cref="ProjectionMatrix"/>; the view space looks down -Z and the clip depth runs from -1 (near) to 1 (far).
/// Because the world's forward is +Z with +X on the right, the view matrix mirrors Z: it flips triangle winding.
/// </summary>
public sealed class CameraRig : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Distance of the near clipping plane.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Distance of the far clipping plane.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>Whether this is the main camera the game casts taps from.</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Size in pixels of the screen the one-argument conversions use; the back end keeps it current.</summary>
    public Vector2 ScreenSize { get; set; } = new(540f, 960f);

    /// <summary>
    /// Window-pixel rectangles of the HUD's controls over the picture, kept by the game: the window moves labels in
    /// the room (order bubbles, prices, the dish count) out from under them (<see cref="Ui.HudClearance"/>).
    /// </summary>
    public List<Ui.RectF> HudCovers { get; } = new();

    // The cameras shown in each world, in the order they were shown.
    private static readonly WorldLocal<List<CameraRig>> Shown = new(_ => new());

    /// <summary>The main camera of <paramref name="world"/>: the first shown one marked main, else the first shown, else null.</summary>
    public static CameraRig? MainOf(World world)
    {
        var shown = Shown.In(world)!;
        foreach (var c in shown) if (c.IsMain) return c;
        return shown.Count > 0 ? shown[0] : null;
    }

    /// <summary>World to view space: x right, y up, looking down -Z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = transform;
            var rot = t.Rotation;
            var eye = t.Position;
            var r = Vector3.Transform(Vector3.UnitX, rot);
            var u = Vector3.Transform(Vector3.UnitY, rot);
            var f = Vector3.Transform(Vector3.UnitZ, rot);
            return new Matrix4x4(
                r.X, u.X, -f.X, 0f,
                r.Y, u.Y, -f.Y, 0f,
                r.Z, u.Z, -f.Z, 0f,
                -Vector3.Dot(r, eye), -Vector3.Dot(u, eye), Vector3.Dot(f, eye), 1f);
        }
    }

    /// <summary>View to clip space for a screen of width / height <paramref name="aspect"/>.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        float f = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float n = NearClip, fa = FarClip;
        return new Matrix4x4(
            f / aspect, 0f, 0f, 0f,
            0f, f, 0f, 0f,
            0f, 0f, (fa + n) / (n - fa), -1f,
            0f, 0f, 2f * fa * n / (n - fa), 0f);
    }

    /// <summary>The ray from the near plane through <paramref name="screenPixel"/> of a screen of <paramref name="screenSize"/> pixels.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixel, Vector2 screenSize)
    {
        var t = transform;
        var rot = t.Rotation;
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        float w = MathF.Max(screenSize.X, 1f), h = MathF.Max(screenSize.Y, 1f);
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float x = (2f * screenPixel.X / w - 1f) * tanHalf * (w / h);
        float y = (1f - 2f * screenPixel.Y / h) * tanHalf;
        var dir = Vector3.Normalize(f + r * x + u * y);
        var origin = t.Position + dir * (NearClip / Vector3.Dot(dir, f));
        return new Ray(origin, dir);
    }

    /// <summary>The ray through <paramref name="screenPixel"/> of a screen of <see cref="ScreenSize"/>.</summary>
    public Ray ScreenPointToRay(Vector2 screenPixel) => ScreenPointToRay(screenPixel, ScreenSize);

    /// <summary>
    /// Pixel position (x right, y down from the top left) of a world point on a screen of <paramref name="screenSize"/>,
    /// with z the distance in front of the camera along its forward (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector2 screenSize)
    {
        var t = transform;
        var rot = t.Rotation;
        var d = world - t.Position;
        var r = Vector3.Transform(Vector3.UnitX, rot);
        var u = Vector3.Transform(Vector3.UnitY, rot);
        var f = Vector3.Transform(Vector3.UnitZ, rot);
        float depth = Vector3.Dot(d, f);
        float w = MathF.Max(screenSize.X, 1f), h = MathF.Max(screenSize.Y, 1f);
        float tanHalf = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        float div = MathF.Abs(depth) < 1e-6f ? 1e-6f : depth;
        float nx = Vector3.Dot(d, r) / (div * tanHalf * (w / h));
        float ny = Vector3.Dot(d, u) / (div * tanHalf);
        return new Vector3((nx + 1f) * 0.5f * w, (1f - ny) * 0.5f * h, depth);
    }

    /// <summary>Pixel position of a world point on a screen of <see cref="ScreenSize"/>; z is the depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, ScreenSize);

    /// <inheritdoc />
    public override void OnShown()
    {
        var shown = Shown.In(World)!;
        if (!shown.Contains(this)) shown.Add(this);
    }

    /// <inheritdoc />
    public override void OnHidden() => Shown.In(World)!.Remove(this);

    /// <inheritdoc />
    public override void OnDestroyed() => Shown.In(World)!.Remove(this);
}
