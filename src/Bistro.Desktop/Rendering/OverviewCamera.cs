using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// The camera used while the scene has none of its own: perspective, from behind (at -z) and above, looking down
/// at <see cref="Pitch"/> degrees, framing the room. Positions are in the game's coordinates (x right, z forward:
/// a left-handed frame); raylib's frame is right-handed, so the renderer mirrors z on the way in and the camera
/// handed to raylib is mirrored the same way.
/// </summary>
internal sealed class OverviewCamera
{
    public const float Pitch = 55f;
    public const float FovY = 40f;

    /// <summary>Part of the view, in normalised device units from the top, left free for the HUD.</summary>
    public const float HudBand = 0.24f;

    private const float Margin = 0.04f;

    public Vector3 Target { get; private set; }
    public float Distance { get; private set; } = 20f;

    /// <summary>Camera position in game coordinates.</summary>
    public Vector3 Position => Target + Distance * new Vector3(0, MathF.Sin(Pitch * Deg), -MathF.Cos(Pitch * Deg));

    /// <summary>
    /// Places the camera so that the box from <paramref name="min"/> to <paramref name="max"/> fills the view below
    /// the HUD band, for a view <paramref name="aspect"/> = width / height.
    /// </summary>
    public void Fit(Vector3 min, Vector3 max, float aspect)
    {
        var center = (min + max) / 2;
        Target = new Vector3(center.X, min.Y, center.Z);
        float top = 1f - HudBand - Margin, bottom = -1f + Margin, side = 1f - Margin;
        for (int pass = 0; pass < 6; pass++)
        {
            // Distance by bisection: the nearest at which the box fits the band's size.
            float near = 1f, far = 400f;
            for (int i = 0; i < 40; i++)
            {
                Distance = (near + far) / 2;
                var (lo, hi) = Project(min, max, aspect);
                bool fits = hi.X - lo.X <= 2 * side && hi.Y - lo.Y <= top - bottom;
                if (fits) far = Distance;
                else near = Distance;
            }

            Distance = far;
            // Slide the target along z until the box sits in the middle of the band.
            var (l, h) = Project(min, max, aspect);
            float off = (l.Y + h.Y) / 2 - (top + bottom) / 2;
            if (MathF.Abs(off) < 1e-4f) break;
            Target += new Vector3(0, 0, off * Distance * 0.35f);
        }
    }

    /// <summary>Screen extent (normalised device coordinates, y up) of the corners of a box.</summary>
    public (Vector2 Min, Vector2 Max) Project(Vector3 min, Vector3 max, float aspect)
    {
        var viewProj = ViewProjection(aspect);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var ndc = ToScreen(p, viewProj);
            lo = Vector2.Min(lo, ndc);
            hi = Vector2.Max(hi, ndc);
        }

        return (lo, hi);
    }

    /// <summary>Normalised device coordinates of a game-space point.</summary>
    public static Vector2 ToScreen(Vector3 p, Matrix4x4 viewProj)
    {
        var clip = Vector4.Transform(new Vector4(Mirror(p), 1f), viewProj);
        return new Vector2(clip.X / clip.W, clip.Y / clip.W);
    }

    public Matrix4x4 ViewProjection(float aspect) =>
        Matrix4x4.CreateLookAt(Mirror(Position), Mirror(Target), Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(FovY * Deg, aspect, 0.1f, 1000f);

    /// <summary>The camera for raylib, in its mirrored frame.</summary>
    public Camera3D ToRaylib() => new()
    {
        Position = Mirror(Position),
        Target = Mirror(Target),
        Up = Vector3.UnitY,
        FovY = FovY,
        Projection = CameraProjection.Perspective,
    };

    public static Vector3 Mirror(Vector3 p) => new(p.X, p.Y, -p.Z);

    private const float Deg = MathF.PI / 180f;
}
