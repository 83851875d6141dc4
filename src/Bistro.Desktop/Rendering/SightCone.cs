using System.Numerics;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// The camera's view as four side planes and a near plane, in the game's frame: whether a sphere round an object
/// can show in the picture, so that what lies outside costs no drawing.
/// </summary>
internal sealed class SightCone
{
    private Vector3 _forward, _right, _up;
    private float _tanY, _tanX, _secY, _secX;

    public Vector3 Eye { get; private set; }

    /// <summary>A camera at <paramref name="eye"/> looking along its +z, <paramref name="fovY"/> degrees high.</summary>
    public void Set(Vector3 eye, Quaternion rotation, float fovY, float aspect)
    {
        Eye = eye;
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _tanY = MathF.Tan(fovY * MathF.PI / 360f);
        _tanX = _tanY * MathF.Max(aspect, 1e-3f);
        // A sphere touches a side plane when its centre is within radius times the secant of the half angle.
        _secY = MathF.Sqrt(1f + _tanY * _tanY);
        _secX = MathF.Sqrt(1f + _tanX * _tanX);
    }

    /// <summary>Whether the sphere of <paramref name="radius"/> about <paramref name="center"/> (world space) may show.</summary>
    public bool Sees(Vector3 center, float radius)
    {
        var d = center - Eye;
        float z = Vector3.Dot(d, _forward);
        if (z < -radius) return false;
        float y = MathF.Abs(Vector3.Dot(d, _up));
        if (y > z * _tanY + radius * _secY) return false;
        float x = MathF.Abs(Vector3.Dot(d, _right));
        return x <= z * _tanX + radius * _secX;
    }

    /// <summary>
    /// Whether the sphere lies wholly in front of the camera and within the part of the picture from
    /// <paramref name="left"/> to <paramref name="right"/> and <paramref name="bottom"/> to <paramref name="top"/>
    /// (-1 to 1 across the picture, y up): all of it would be drawn there.
    /// </summary>
    public bool Within(Vector3 center, float radius, float left, float right, float bottom, float top)
    {
        var d = center - Eye;
        float z = Vector3.Dot(d, _forward);
        if (z <= radius) return false;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up);
        // Each side of that part is a plane through the eye; the sphere's distance from it must be at least its radius.
        static bool Clear(float along, float z, float k, float radius) => (k * z - along) >= radius * MathF.Sqrt(1f + k * k);
        return Clear(x, z, right * _tanX, radius) && Clear(-x, z, -left * _tanX, radius)
            && Clear(y, z, top * _tanY, radius) && Clear(-y, z, -bottom * _tanY, radius);
    }
}
