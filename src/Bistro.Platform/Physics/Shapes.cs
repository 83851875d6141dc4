using System.Numerics;
using System.Runtime.CompilerServices;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Physics;

/// <summary>A box or sphere placed in the world.</summary>
internal struct WorldShape
{
    public bool IsSphere;
    public Vector3 Center;
    // Unit axes of the box; unused for spheres.
    public Vector3 AxisX, AxisY, AxisZ;
    // Half extents of the box, or the radius in X for a sphere.
    public Vector3 Half;
    // A box whose axes are the world's (up to float noise): its surrounding box is the box itself.
    public bool Aligned;
    // Half size of the axis-aligned box around the shape, worked out once: every test and grid placement reads it.
    public Vector3 Extent;

    public readonly float Radius => Half.X;

    public static WorldShape Sphere(Vector3 center, float radius) =>
        new() { IsSphere = true, Center = center, Half = new Vector3(radius), Extent = new Vector3(radius), AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var shape = new WorldShape
        {
            Center = center,
            AxisX = Vector3.Transform(Vector3.UnitX, rotation),
            AxisY = Vector3.Transform(Vector3.UnitY, rotation),
            AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
            Half = Vector3.Abs(half),
        };
        shape.Aligned = OnOneAxis(shape.AxisX) && OnOneAxis(shape.AxisY) && OnOneAxis(shape.AxisZ);
        var h = shape.Half;
        shape.Extent = new Vector3(
            MathF.Abs(shape.AxisX.X) * h.X + MathF.Abs(shape.AxisY.X) * h.Y + MathF.Abs(shape.AxisZ.X) * h.Z,
            MathF.Abs(shape.AxisX.Y) * h.X + MathF.Abs(shape.AxisY.Y) * h.Y + MathF.Abs(shape.AxisZ.Y) * h.Z,
            MathF.Abs(shape.AxisX.Z) * h.X + MathF.Abs(shape.AxisY.Z) * h.Y + MathF.Abs(shape.AxisZ.Z) * h.Z);
        return shape;
    }

    private static bool OnOneAxis(Vector3 v)
    {
        var a = Vector3.Abs(v);
        int n = (a.X > 1e-6f ? 1 : 0) + (a.Y > 1e-6f ? 1 : 0) + (a.Z > 1e-6f ? 1 : 0);
        return n == 1;
    }

    public readonly bool SameAs(in WorldShape o) =>
        IsSphere == o.IsSphere && Center == o.Center && Half == o.Half && AxisX == o.AxisX && AxisY == o.AxisY && AxisZ == o.AxisZ;

    /// <summary>Half size of the axis-aligned box around the shape.</summary>
    public readonly Vector3 AabbHalf() => Extent;
}

/// <summary>Overlap and ray tests between world shapes. Touching faces do not count as overlapping.</summary>
internal static class Shapes
{
    /// <summary>Whether the axis-aligned boxes around two shapes are apart (then the shapes are too).</summary>
    public static bool BoxesApart(in WorldShape a, in WorldShape b)
    {
        var d = Vector3.Abs(a.Center - b.Center);
        var reach = a.Extent + b.Extent;
        return d.X >= reach.X || d.Y >= reach.Y || d.Z >= reach.Z;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // The surrounding boxes first: most candidates from the grid are apart.
        var d = Vector3.Abs(a.Center - b.Center);
        var reach = a.Extent + b.Extent;
        if (d.X >= reach.X || d.Y >= reach.Y || d.Z >= reach.Z) return false;
        // Two boxes on the world's axes that clearly overlap need no separating-axis test; near a touch, it decides.
        const float clear = 1e-4f;
        if (a.Aligned && b.Aligned && d.X < reach.X - clear && d.Y < reach.Y - clear && d.Z < reach.Z - clear) return true;
        if (a.IsSphere && b.IsSphere)
        {
            float r = a.Radius + b.Radius;
            return Vector3.DistanceSquared(a.Center, b.Center) < r * r;
        }
        if (a.IsSphere) return SphereBox(a.Center, a.Radius, b);
        if (b.IsSphere) return SphereBox(b.Center, b.Radius, a);
        return BoxBox(a, b);
    }

    private static bool SphereBox(Vector3 c, float r, in WorldShape box)
    {
        var d = c - box.Center;
        float x = Excess(Vector3.Dot(d, box.AxisX), box.Half.X);
        float y = Excess(Vector3.Dot(d, box.AxisY), box.Half.Y);
        float z = Excess(Vector3.Dot(d, box.AxisZ), box.Half.Z);
        return x * x + y * y + z * z < r * r;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Excess(float v, float half) => MathF.Max(MathF.Abs(v) - half, 0f);

    // Separating axis test over the 15 candidate axes of two oriented boxes.
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float eps = 1e-6f;
        var t3 = b.Center - a.Center;
        Span<float> ah = stackalloc float[] { a.Half.X, a.Half.Y, a.Half.Z };
        Span<float> bh = stackalloc float[] { b.Half.X, b.Half.Y, b.Half.Z };
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> t = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            var ai = Axis(a, i);
            t[i] = Vector3.Dot(t3, ai);
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ai, Axis(b, j));
                ar[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + eps;
            }
        }
        for (int i = 0; i < 3; i++)
        {
            float rb = bh[0] * ar[i * 3] + bh[1] * ar[i * 3 + 1] + bh[2] * ar[i * 3 + 2];
            if (MathF.Abs(t[i]) >= ah[i] + rb) return false;
        }
        for (int j = 0; j < 3; j++)
        {
            float ra = ah[0] * ar[j] + ah[1] * ar[3 + j] + ah[2] * ar[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) >= ra + bh[j]) return false;
        }
        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3, i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3, j2 = (j + 2) % 3;
                float ra = ah[i1] * ar[i2 * 3 + j] + ah[i2] * ar[i1 * 3 + j];
                float rb = bh[j1] * ar[i * 3 + j2] + bh[j2] * ar[i * 3 + j1];
                float tv = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tv) >= ra + rb) return false;
            }
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector3 Axis(in WorldShape s, int i) => i == 0 ? s.AxisX : i == 1 ? s.AxisY : s.AxisZ;

    /// <summary>Distance along the ray to where it enters the shape; false when it misses or starts inside.</summary>
    public static bool Raycast(in WorldShape s, in Ray ray, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = Vector3.Zero;
        if (s.IsSphere)
        {
            var m = ray.Origin - s.Center;
            float b = Vector3.Dot(m, ray.Direction);
            float c = m.LengthSquared() - s.Radius * s.Radius;
            if (c <= 0f) return false;
            if (b > 0f) return false;
            float disc = b * b - c;
            if (disc < 0f) return false;
            float tHit = -b - MathF.Sqrt(disc);
            if (tHit > maxDistance) return false;
            distance = MathF.Max(tHit, 0f);
            normal = Vector3.Normalize(ray.GetPoint(distance) - s.Center);
            return true;
        }
        var rel = ray.Origin - s.Center;
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int enterAxis = -1;
        float enterSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            var axis = Axis(s, i);
            float o = Vector3.Dot(rel, axis);
            float d = Vector3.Dot(ray.Direction, axis);
            float h = i == 0 ? s.Half.X : i == 1 ? s.Half.Y : s.Half.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            float t1 = (-h - o) / d, t2 = (h - o) / d;
            float sign = -1f;
            if (t1 > t2) { (t1, t2) = (t2, t1); sign = 1f; }
            if (t1 > tMin) { tMin = t1; enterAxis = i; enterSign = sign; }
            if (t2 < tMax) tMax = t2;
            if (tMin > tMax) return false;
        }
        if (enterAxis < 0 || tMin < 0f || tMin > maxDistance) return false;
        distance = tMin;
        normal = Axis(s, enterAxis) * enterSign;
        return true;
    }

    /// <summary>
    /// A stamp of a transform and its parents that changes whenever any of them changes: each change bumps a version,
    /// and re-parenting bumps the moved transform's own, so the mixed sequence of versions up the chain differs.
    /// </summary>
    public static ulong ChainStamp(Transform t)
    {
        ulong h = 14695981039346656037UL;
        for (Transform? p = t; p != null; p = p.Parent) h = (h ^ (uint)p.Version) * 1099511628211UL;
        return h;
    }
}
