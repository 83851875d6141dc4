using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// Collects coloured, lit triangles on the CPU (positions, normals, vertex colours) so that a whole model, or all the
/// static geometry of a room, becomes one mesh and one draw call. Shapes are given in model space and placed by
/// <see cref="Base"/>. Coordinates are the game's: y up, x right, z forward (away from the camera).
/// Triangles wind so that the cross product of their edges points out of the shape.
/// </summary>
internal sealed partial class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Color> _colors = new();
    private readonly List<float> _ink = new();
    private Matrix4x4 _base = Matrix4x4.Identity;
    private Matrix4x4 _normalMatrix = Matrix4x4.Identity;
    private bool _flip;

    /// <summary>Placement applied to every shape added from now on.</summary>
    public Matrix4x4 Base
    {
        get => _base;
        set
        {
            _base = value;
            _normalMatrix = Matrix4x4.Invert(value, out var inverse) ? Matrix4x4.Transpose(inverse) : Matrix4x4.Identity;
            // A mirroring placement turns the winding inside out; swap two corners to keep it facing outwards.
            _flip = value.GetDeterminant() < 0f;
        }
    }

    public int VertexCount => _positions.Count;
    public IReadOnlyList<Vector3> Positions => _positions;
    public IReadOnlyList<Vector3> Normals => _normals;
    public IReadOnlyList<Color> Colors => _colors;

    /// <summary>Per vertex: 1 on an ink outline shell (drawn unlit in its vertex colour), else 0.</summary>
    public IReadOnlyList<float> Ink => _ink;

    /// <summary>Whether any vertex is see-through (drawn blended, after the opaque scene).</summary>
    public bool Translucent
    {
        get
        {
            foreach (var c in _colors)
            {
                if (c.A < 255) return true;
            }

            return false;
        }
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _ink.Clear();
        _closed.Clear();
        Base = Matrix4x4.Identity;
    }

    /// <summary>Smallest box holding every vertex (zero box when empty).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (_positions.Count == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = _positions[0], max = _positions[0];
        foreach (var p in _positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>One triangle in model space with a normal per corner.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color color)
        => Triangle(a, b, c, na, nb, nc, color, color, color);

    /// <summary>One triangle in model space with a normal and a colour per corner.</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 na, Vector3 nb, Vector3 nc, Color ca, Color cb, Color cc)
    {
        if (_flip)
        {
            (b, c) = (c, b);
            (nb, nc) = (nc, nb);
            (cb, cc) = (cc, cb);
        }

        Add(a, na, ca);
        Add(b, nb, cb);
        Add(c, nc, cc);
    }

    /// <summary>A flat quad a-b-c-d, wound as given.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (n.LengthSquared() < 1e-12f) n = Vector3.Cross(c - a, d - a);
        n = n.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(n);
        Triangle(a, b, c, n, n, n, color);
        Triangle(a, c, d, n, n, n, color);
    }

    /// <summary>An axis-aligned box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public void Box(Vector3 center, Vector3 size, Color color)
    {
        int start = Mark;
        var h = size * 0.5f;
        for (int face = 0; face < 6; face++)
        {
            var (n, u, v) = Face(face);
            var c = center + n * Dot(h, n);
            var du = u * Dot(h, u);
            var dv = v * Dot(h, v);
            Quad(c - du - dv, c + du - dv, c + du + dv, c - du + dv, color);
        }

        Closed(start);
    }

    /// <summary>A box with its edges rounded by <paramref name="radius"/> (capped at half the smallest side).</summary>
    public void RoundedBox(Vector3 center, Vector3 size, float radius, Color color, int segments = 3)
    {
        var h = Vector3.Abs(size) * 0.5f;
        float r = MathF.Min(radius, MathF.Min(h.X, MathF.Min(h.Y, h.Z)));
        if (r <= 1e-4f)
        {
            Box(center, size, color);
            return;
        }

        int start = Mark;
        var inner = h - new Vector3(r);
        Span<float> uCoords = stackalloc float[2 * segments + 2];
        Span<float> vCoords = stackalloc float[2 * segments + 2];
        for (int face = 0; face < 6; face++)
        {
            var (n, u, v) = Face(face);
            Coords(uCoords, Dot(inner, u), r, segments);
            Coords(vCoords, Dot(inner, v), r, segments);
            float outer = Dot(h, n);
            for (int i = 0; i + 1 < uCoords.Length; i++)
            {
                if (uCoords[i + 1] - uCoords[i] < 1e-6f) continue;
                for (int j = 0; j + 1 < vCoords.Length; j++)
                {
                    if (vCoords[j + 1] - vCoords[j] < 1e-6f) continue;
                    RoundPoint(n * outer + u * uCoords[i] + v * vCoords[j], inner, r, out var p00, out var n00);
                    RoundPoint(n * outer + u * uCoords[i + 1] + v * vCoords[j], inner, r, out var p10, out var n10);
                    RoundPoint(n * outer + u * uCoords[i + 1] + v * vCoords[j + 1], inner, r, out var p11, out var n11);
                    RoundPoint(n * outer + u * uCoords[i] + v * vCoords[j + 1], inner, r, out var p01, out var n01);
                    Triangle(center + p00, center + p10, center + p11, n00, n10, n11, color);
                    Triangle(center + p00, center + p11, center + p01, n00, n11, n01, color);
                }
            }
        }

        Closed(start);
    }

    /// <summary>An upright cylinder standing on <paramref name="baseCenter"/>, capped at both ends.</summary>
    public void Cylinder(Vector3 baseCenter, float radius, float height, Color color, int slices = 20)
        => Cone(baseCenter, radius, radius, height, color, slices);

    /// <summary>An upright frustum from <paramref name="bottomRadius"/> to <paramref name="topRadius"/>, capped.</summary>
    public void Cone(Vector3 baseCenter, float bottomRadius, float topRadius, float height, Color color, int slices = 20)
    {
        int start = Mark;
        var top = baseCenter + new Vector3(0, height, 0);
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int i = 0; i < slices; i++)
        {
            var d0 = Around(i, slices);
            var d1 = Around(i + 1, slices);
            var n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0));
            var n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            var b0 = baseCenter + d0 * bottomRadius;
            var b1 = baseCenter + d1 * bottomRadius;
            var t0 = top + d0 * topRadius;
            var t1 = top + d1 * topRadius;
            Triangle(b0, b1, t1, n0, n1, n1, color);
            Triangle(b0, t1, t0, n0, n1, n0, color);
            if (topRadius > 0) Triangle(top, t0, t1, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, color);
            if (bottomRadius > 0) Triangle(baseCenter, b1, b0, -Vector3.UnitY, -Vector3.UnitY, -Vector3.UnitY, color);
        }

        Closed(start);
    }

    /// <summary>A flat disc facing up.</summary>
    public void Disc(Vector3 center, float radius, Color color, int slices = 24)
    {
        for (int i = 0; i < slices; i++)
        {
            Triangle(center, center + Around(i, slices) * radius, center + Around(i + 1, slices) * radius,
                Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, color);
        }
    }

    /// <summary>A flat disc facing up, solid in the middle and fading from <paramref name="inner"/> to <paramref name="outer"/> at the rim.</summary>
    public void SoftDisc(Vector3 center, float radius, Color inner, Color outer, int slices = 24)
    {
        var up = Vector3.UnitY;
        float core = radius * 0.55f;
        for (int i = 0; i < slices; i++)
        {
            var d0 = Around(i, slices);
            var d1 = Around(i + 1, slices);
            Triangle(center, center + d0 * core, center + d1 * core, up, up, up, inner);
            Triangle(center + d0 * core, center + d0 * radius, center + d1 * radius, up, up, up, inner, outer, outer);
            Triangle(center + d0 * core, center + d1 * radius, center + d1 * core, up, up, up, inner, outer, inner);
        }
    }

    /// <summary>An ellipsoid with the half-axes <paramref name="radii"/>.</summary>
    public void Sphere(Vector3 center, Vector3 radii, Color color, int rings = 8, int slices = 14)
    {
        int start = Mark;
        var inv = new Vector3(1f / radii.X, 1f / radii.Y, 1f / radii.Z);
        for (int ring = 0; ring < rings; ring++)
        {
            float a0 = MathF.PI * ring / rings, a1 = MathF.PI * (ring + 1) / rings;
            for (int i = 0; i < slices; i++)
            {
                var u00 = OnSphere(a0, i, slices);
                var u10 = OnSphere(a0, i + 1, slices);
                var u01 = OnSphere(a1, i, slices);
                var u11 = OnSphere(a1, i + 1, slices);
                Vector3 P(Vector3 u) => center + u * radii;
                Vector3 N(Vector3 u) => Vector3.Normalize(u * inv);
                if (ring > 0) Triangle(P(u00), P(u11), P(u10), N(u00), N(u11), N(u10), color);
                if (ring < rings - 1) Triangle(P(u00), P(u01), P(u11), N(u00), N(u01), N(u11), color);
            }
        }

        if (rings >= 2) Closed(start);
    }

    /// <summary>An upright capsule standing on <paramref name="baseCenter"/>: <paramref name="height"/> from its bottom to its top.</summary>
    public void Capsule(Vector3 baseCenter, float radius, float height, Color color, int slices = 14, int capRings = 4)
    {
        float r = MathF.Min(radius, height / 2);
        Span<Vector2> profile = stackalloc Vector2[2 * capRings + 2];
        int k = 0;
        for (int i = 0; i <= capRings; i++)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile[k++] = new Vector2(r * MathF.Sin(a), r - r * MathF.Cos(a));
        }

        for (int i = capRings; i >= 0; i--)
        {
            float a = MathF.PI / 2 * i / capRings;
            profile[k++] = new Vector2(r * MathF.Sin(a), height - r + r * MathF.Cos(a));
        }

        Lathe(baseCenter, profile, color, slices, 90f);
    }

    /// <summary>
    /// A surface turned about the up axis through <paramref name="baseCenter"/>: <paramref name="profile"/> lists
    /// (radius, height) points, usually from the bottom middle round the outside to the top middle. Normals are
    /// smooth across corners gentler than <paramref name="creaseDegrees"/> and sharp across the others.
    /// </summary>
    public void Lathe(Vector3 baseCenter, ReadOnlySpan<Vector2> profile, Color color, int slices = 20, float creaseDegrees = 40f)
    {
        int n = profile.Length;
        if (n < 2) return;
        int start = Mark;
        float creaseCos = MathF.Cos(creaseDegrees * MathF.PI / 180f);
        Span<Vector2> segNormal = stackalloc Vector2[n - 1];
        for (int i = 0; i + 1 < n; i++)
        {
            var d = profile[i + 1] - profile[i];
            var sn = new Vector2(d.Y, -d.X);
            segNormal[i] = sn.LengthSquared() < 1e-12f ? Vector2.UnitY : Vector2.Normalize(sn);
        }

        for (int i = 0; i + 1 < n; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            var n0 = SmoothAt(segNormal, i, i - 1, creaseCos);
            var n1 = SmoothAt(segNormal, i, i + 1, creaseCos);
            for (int s = 0; s < slices; s++)
            {
                var d0 = Around(s, slices);
                var d1 = Around(s + 1, slices);
                var a = baseCenter + d0 * p0.X + Vector3.UnitY * p0.Y;
                var b = baseCenter + d1 * p0.X + Vector3.UnitY * p0.Y;
                var c = baseCenter + d1 * p1.X + Vector3.UnitY * p1.Y;
                var e = baseCenter + d0 * p1.X + Vector3.UnitY * p1.Y;
                var na = d0 * n0.X + Vector3.UnitY * n0.Y;
                var nb = d1 * n0.X + Vector3.UnitY * n0.Y;
                var nc = d1 * n1.X + Vector3.UnitY * n1.Y;
                var ne = d0 * n1.X + Vector3.UnitY * n1.Y;
                if (p0.X > 1e-6f) Triangle(a, b, c, Unit(na), Unit(nb), Unit(nc), color);
                if (p1.X > 1e-6f) Triangle(a, c, e, Unit(na), Unit(nc), Unit(ne), color);
            }
        }

        // A profile from the axis back to the axis turns a closed surface.
        if (profile[0].X <= 1e-6f && profile[n - 1].X <= 1e-6f) Closed(start);
    }

    /// <summary>A ring lying flat around the up axis through <paramref name="center"/>.</summary>
    public void Torus(Vector3 center, float majorRadius, float minorRadius, Color color, int slices = 24, int sides = 8)
    {
        for (int i = 0; i < slices; i++)
        {
            var d0 = Around(i, slices);
            var d1 = Around(i + 1, slices);
            for (int j = 0; j < sides; j++)
            {
                float a0 = MathF.Tau * j / sides, a1 = MathF.Tau * (j + 1) / sides;
                var n00 = d0 * MathF.Cos(a0) + Vector3.UnitY * MathF.Sin(a0);
                var n01 = d0 * MathF.Cos(a1) + Vector3.UnitY * MathF.Sin(a1);
                var n10 = d1 * MathF.Cos(a0) + Vector3.UnitY * MathF.Sin(a0);
                var n11 = d1 * MathF.Cos(a1) + Vector3.UnitY * MathF.Sin(a1);
                Vector3 P(Vector3 d, Vector3 nn) => center + d * majorRadius + nn * minorRadius;
                Triangle(P(d0, n00), P(d1, n10), P(d1, n11), n00, n10, n11, color);
                Triangle(P(d0, n00), P(d1, n11), P(d0, n01), n00, n11, n01, color);
            }
        }
    }

    /// <summary>
    /// A flat slab whose outline is a rectangle of <paramref name="sizeX"/> by <paramref name="sizeZ"/> with round
    /// corners of <paramref name="cornerRadius"/>, standing on <paramref name="baseCenter"/>; top and sides only.
    /// </summary>
    public void RoundedSlab(Vector3 baseCenter, float sizeX, float sizeZ, float height, float cornerRadius, Color top, Color side, int cornerSlices = 6)
    {
        int n = 4 * (cornerSlices + 1);
        Span<Vector3> ring = stackalloc Vector3[n];
        Span<Vector3> outward = stackalloc Vector3[n];
        RoundedRect(ring, outward, sizeX / 2, sizeZ / 2, cornerRadius, cornerSlices);
        var up = new Vector3(0, height, 0);
        var c = baseCenter + up;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Triangle(c, baseCenter + ring[i] + up, baseCenter + ring[j] + up, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, top);
            var a = baseCenter + ring[i];
            var b = baseCenter + ring[j];
            Triangle(a, b, b + up, outward[i], outward[j], outward[j], side);
            Triangle(a, b + up, a + up, outward[i], outward[j], outward[i], side);
        }
    }

    /// <summary>
    /// Points round a rectangle with round corners in the ground plane, turning from +z towards +x, and the
    /// outward direction at each; <paramref name="points"/> holds 4 * (<paramref name="cornerSlices"/> + 1).
    /// </summary>
    public static void RoundedRect(Span<Vector3> points, Span<Vector3> outward, float halfX, float halfZ, float cornerRadius, int cornerSlices)
    {
        float r = MathF.Max(0f, MathF.Min(cornerRadius, MathF.Min(halfX, halfZ)));
        int k = 0;
        // Corners in the order +x+z, +x-z, -x-z, -x+z; angles measured from +z towards +x.
        for (int corner = 0; corner < 4; corner++)
        {
            float cx = corner < 2 ? halfX - r : -(halfX - r);
            float cz = corner is 0 or 3 ? halfZ - r : -(halfZ - r);
            for (int i = 0; i <= cornerSlices; i++)
            {
                float a = MathF.PI / 2 * (corner + (float)i / cornerSlices);
                var d = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
                points[k] = new Vector3(cx, 0, cz) + d * r;
                outward[k] = d;
                k++;
            }
        }
    }

    /// <summary>Where the next vertex goes: pass it to <see cref="Outline"/> to ink what follows.</summary>
    public int Mark => _positions.Count;

    /// <summary>
    /// Inks everything added since <paramref name="from"/> with a toon outline in the same mesh: a copy pushed out
    /// along the normals by <paramref name="width"/>, wound inside out so that only its far side shows, around the
    /// shape's silhouette, in a dark tone of each vertex's colour. The shell stops at the
    /// <paramref name="floor"/> height under shapes above it.
    /// </summary>
    public void Outline(int from, float width, float darkness = 0.32f, float floor = 0f)
    {
        int end = _positions.Count - (_positions.Count - from) % 3;
        // The floor is given in the shapes' own space, like them.
        float level = Vector3.Transform(new Vector3(0, floor, 0), _base).Y;
        for (int i = from; i + 2 < end; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                // 0, 2, 1: the reversed winding.
                int v = i + (k == 0 ? 0 : 3 - k);
                var n = _normals[v];
                var p = _positions[v] + n * width;
                // Never below the floor a shape stands on, so models keep their footprint and base.
                if (_positions[v].Y >= level - 1e-4f && p.Y < level) p.Y = level;
                _positions.Add(p);
                _normals.Add(n);
                _colors.Add(ModelLook.Shade(_colors[v], darkness));
                _ink.Add(1f);
            }
        }
    }

    private static Vector2 SmoothAt(ReadOnlySpan<Vector2> normals, int own, int other, float creaseCos)
    {
        if (other < 0 || other >= normals.Length) return normals[own];
        if (Vector2.Dot(normals[own], normals[other]) < creaseCos) return normals[own];
        var sum = normals[own] + normals[other];
        return sum.LengthSquared() < 1e-12f ? normals[own] : Vector2.Normalize(sum);
    }

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(v);

    private void Add(Vector3 p, Vector3 n, Color color)
    {
        _positions.Add(Vector3.Transform(p, _base));
        var tn = Vector3.TransformNormal(n, _normalMatrix);
        _normals.Add(tn.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(tn));
        _colors.Add(color);
        _ink.Add(0f);
    }

    private static Vector3 OnSphere(float polar, int i, int slices)
    {
        float s = MathF.Sin(polar);
        var d = Around(i, slices);
        return new Vector3(d.X * s, MathF.Cos(polar), d.Z * s);
    }

    // Points around the up axis, turning from +z towards +x so that quads (i, i+1) face outwards.
    private static Vector3 Around(int i, int slices)
    {
        float a = MathF.Tau * (i % slices) / slices;
        return new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
    }

    // Outward normal and two tangents with u x v = n.
    private static (Vector3 N, Vector3 U, Vector3 V) Face(int face) => face switch
    {
        0 => (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ),
        1 => (-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY),
        2 => (Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX),
        3 => (-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ),
        4 => (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY),
        _ => (-Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX),
    };

    private static float Dot(Vector3 a, Vector3 b) => MathF.Abs(Vector3.Dot(a, b));

    // Grid coordinates along one side of a face: the rounded band spaced by equal angles, then the flat middle.
    private static void Coords(Span<float> into, float inner, float r, int segments)
    {
        int k = 0;
        for (int s = segments; s >= 1; s--) into[k++] = -inner - r * MathF.Tan(MathF.PI / 4 * s / segments);
        into[k++] = -inner;
        into[k++] = inner;
        for (int s = 1; s <= segments; s++) into[k++] = inner + r * MathF.Tan(MathF.PI / 4 * s / segments);
    }

    // Pulls a point of the outer box onto the rounded surface around the inner box.
    private static void RoundPoint(Vector3 p, Vector3 inner, float r, out Vector3 position, out Vector3 normal)
    {
        var q = Vector3.Clamp(p, -inner, inner);
        var d = p - q;
        normal = d.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(d);
        position = q + normal * r;
    }
}
