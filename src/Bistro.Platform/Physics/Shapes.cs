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

    // Separating axis test over the 15 candidate axes of two oriented boxes, written out (no arrays on the stack):
    // r is the rotation from b's axes to a's, ar its magnitudes with a little slack for near-parallel edges.
    private static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        const float eps = 1e-6f;
        var t3 = b.Center - a.Center;
        var ax = a.AxisX; var ay = a.AxisY; var az = a.AxisZ;
        var bx = b.AxisX; var by = b.AxisY; var bz = b.AxisZ;
        float ah0 = a.Half.X, ah1 = a.Half.Y, ah2 = a.Half.Z;
        float bh0 = b.Half.X, bh1 = b.Half.Y, bh2 = b.Half.Z;
        float t0 = Vector3.Dot(t3, ax), t1 = Vector3.Dot(t3, ay), t2 = Vector3.Dot(t3, az);
        float r00 = Vector3.Dot(ax, bx), r01 = Vector3.Dot(ax, by), r02 = Vector3.Dot(ax, bz);
        float r10 = Vector3.Dot(ay, bx), r11 = Vector3.Dot(ay, by), r12 = Vector3.Dot(ay, bz);
        float r20 = Vector3.Dot(az, bx), r21 = Vector3.Dot(az, by), r22 = Vector3.Dot(az, bz);
        float ar00 = MathF.Abs(r00) + eps, ar01 = MathF.Abs(r01) + eps, ar02 = MathF.Abs(r02) + eps;
        float ar10 = MathF.Abs(r10) + eps, ar11 = MathF.Abs(r11) + eps, ar12 = MathF.Abs(r12) + eps;
        float ar20 = MathF.Abs(r20) + eps, ar21 = MathF.Abs(r21) + eps, ar22 = MathF.Abs(r22) + eps;
        // a's axes.
        if (MathF.Abs(t0) >= ah0 + (bh0 * ar00 + bh1 * ar01 + bh2 * ar02)) return false;
        if (MathF.Abs(t1) >= ah1 + (bh0 * ar10 + bh1 * ar11 + bh2 * ar12)) return false;
        if (MathF.Abs(t2) >= ah2 + (bh0 * ar20 + bh1 * ar21 + bh2 * ar22)) return false;
        // b's axes.
        if (MathF.Abs(t0 * r00 + t1 * r10 + t2 * r20) >= (ah0 * ar00 + ah1 * ar10 + ah2 * ar20) + bh0) return false;
        if (MathF.Abs(t0 * r01 + t1 * r11 + t2 * r21) >= (ah0 * ar01 + ah1 * ar11 + ah2 * ar21) + bh1) return false;
        if (MathF.Abs(t0 * r02 + t1 * r12 + t2 * r22) >= (ah0 * ar02 + ah1 * ar12 + ah2 * ar22) + bh2) return false;
        // Cross products of a's axis i with b's axis j.
        if (MathF.Abs(t2 * r10 - t1 * r20) >= (ah1 * ar20 + ah2 * ar10) + (bh1 * ar02 + bh2 * ar01)) return false;
        if (MathF.Abs(t2 * r11 - t1 * r21) >= (ah1 * ar21 + ah2 * ar11) + (bh2 * ar00 + bh0 * ar02)) return false;
        if (MathF.Abs(t2 * r12 - t1 * r22) >= (ah1 * ar22 + ah2 * ar12) + (bh0 * ar01 + bh1 * ar00)) return false;
        if (MathF.Abs(t0 * r20 - t2 * r00) >= (ah2 * ar00 + ah0 * ar20) + (bh1 * ar12 + bh2 * ar11)) return false;
        if (MathF.Abs(t0 * r21 - t2 * r01) >= (ah2 * ar01 + ah0 * ar21) + (bh2 * ar10 + bh0 * ar12)) return false;
        if (MathF.Abs(t0 * r22 - t2 * r02) >= (ah2 * ar02 + ah0 * ar22) + (bh0 * ar11 + bh1 * ar10)) return false;
        if (MathF.Abs(t1 * r00 - t0 * r10) >= (ah0 * ar10 + ah1 * ar00) + (bh1 * ar22 + bh2 * ar21)) return false;
        if (MathF.Abs(t1 * r01 - t0 * r11) >= (ah0 * ar11 + ah1 * ar01) + (bh2 * ar20 + bh0 * ar22)) return false;
        if (MathF.Abs(t1 * r02 - t0 * r12) >= (ah0 * ar12 + ah1 * ar02) + (bh0 * ar21 + bh1 * ar20)) return false;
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
