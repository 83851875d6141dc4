using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Tweening;

/// <summary>A seeded world with a quiet, captured log, and helpers to step it by exact amounts.</summary>
internal static class TweenFixture
{
    public static World NewWorld(int seed = 1) =>
        new(new WorldOptions { Seed = seed, Log = TestLog.New() });

    /// <summary>Steps <paramref name="seconds"/> in frames of <paramref name="dt"/> (both exact binary fractions in the tests).</summary>
    public static void Run(World world, float seconds, float dt = 0.125f)
    {
        int frames = (int)Math.Round(seconds / dt);
        for (int i = 0; i < frames; i++) world.Step(dt);
    }

    public static Transform Obj(World world, string name = "obj", Vector3 position = default)
    {
        var t = world.CreateObject(name).Transform;
        t.LocalPosition = position;
        return t;
    }

    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} but was {actual}");

    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected} but was {actual}");

    /// <summary>Asserts two rotations turn the same way, to within <paramref name="degrees"/>.</summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float degrees = 0.01f)
    {
        float angle = AngleBetween(expected, actual);
        Assert.True(angle <= degrees, $"rotations differ by {angle} degrees");
    }

    /// <summary>Angle between two rotations in degrees, precise for small angles too.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b)
    {
        var d = Quaternion.Normalize(Quaternion.Inverse(Quaternion.Normalize(a)) * Quaternion.Normalize(b));
        float s = MathF.Min(1f, new Vector3(d.X, d.Y, d.Z).Length());
        return 2f * MathF.Asin(s) * MathUtil.Rad2Deg;
    }
}
