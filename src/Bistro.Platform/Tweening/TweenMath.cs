using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tweening;

/// <summary>Hot-path helpers of the tweens.</summary>
internal static class TweenMath
{
    /// <summary>
    /// The rotation of Euler degrees in the runtime's convention (the same as <see cref="MathUtil.FromEuler"/>), skipping
    /// the sine and cosine of axes that do not turn: most tweened rotations turn about one axis.
    /// </summary>
    public static Quaternion Euler(Vector3 degrees)
    {
        var (sr, cr) = HalfSinCos(degrees.Z);
        var (sp, cp) = HalfSinCos(degrees.X);
        var (sy, cy) = HalfSinCos(degrees.Y);
        return new Quaternion(
            cy * sp * cr + sy * cp * sr,
            sy * cp * cr - cy * sp * sr,
            cy * cp * sr - sy * sp * cr,
            cy * cp * cr + sy * sp * sr);
    }

    private static (float sin, float cos) HalfSinCos(float degrees) =>
        degrees == 0f ? (0f, 1f) : MathF.SinCos(degrees * (0.5f * MathUtil.Deg2Rad));
}
