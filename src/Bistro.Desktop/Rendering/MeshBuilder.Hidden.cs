using System.Numerics;

namespace Bistro.Desktop.Rendering;

/// <summary>Leaving out what no eye can see: triangles buried inside a closed shape of the same mesh.</summary>
internal sealed partial class MeshBuilder
{
    // How deep inside a solid a corner must lie to count as buried: far more than the depth buffer's step at the
    // camera's distance (about 0.05 mm), so a left-out triangle never won a pixel before.
    private const float Buried = 1e-3f;

    // The vertex ranges of the closed shapes added since the last Clear or DropHidden: each encloses a solid.
    private readonly List<(int Start, int End)> _closed = new();

    private void Closed(int start)
    {
        if (Mark > start) _closed.Add((start, Mark));
    }

    /// <summary>
    /// Leaves out every triangle from vertex <paramref name="from"/> on, shapes and outline shells alike, whose
    /// corners all lie inside one opaque closed shape added since the last call: inside the part of it that sees
    /// every one of its faces from within (the whole shape when it is convex), so the triangle is wholly inside
    /// and a ray from any eye outside meets the shape's near side first. A hiding shape's own buried faces may go
    /// too: the ray then meets the shape that buries them, nearer still. Returns how many triangles went.
    /// </summary>
    public int DropHidden(int from)
    {
        var solids = new List<Solid>(_closed.Count);
        foreach (var (start, end) in _closed)
        {
            if (Kernel(start, end) is { } solid) solids.Add(solid);
        }

        _closed.Clear();
        int count = _positions.Count - (_positions.Count - from) % 3;
        if (solids.Count == 0) return 0;
        int write = from, dropped = 0;
        for (int i = from; i + 2 < count; i += 3)
        {
            if (Buries(solids, _positions[i], _positions[i + 1], _positions[i + 2]))
            {
                dropped++;
                continue;
            }

            for (int k = 0; k < 3; k++, write++)
            {
                _positions[write] = _positions[i + k];
                _normals[write] = _normals[i + k];
                _colors[write] = _colors[i + k];
                _ink[write] = _ink[i + k];
            }
        }

        int tail = _positions.Count - count;
        for (int k = 0; k < tail; k++, write++)
        {
            _positions[write] = _positions[count + k];
            _normals[write] = _normals[count + k];
            _colors[write] = _colors[count + k];
            _ink[write] = _ink[count + k];
        }

        int remove = _positions.Count - write;
        _positions.RemoveRange(write, remove);
        _normals.RemoveRange(write, remove);
        _colors.RemoveRange(write, remove);
        _ink.RemoveRange(write, remove);
        return dropped;
    }

    private static bool Buries(List<Solid> solids, Vector3 a, Vector3 b, Vector3 c)
    {
        var min = Vector3.Min(a, Vector3.Min(b, c));
        var max = Vector3.Max(a, Vector3.Max(b, c));
        foreach (var s in solids)
        {
            if (min.X < s.Min.X || min.Y < s.Min.Y || min.Z < s.Min.Z) continue;
            if (max.X > s.Max.X || max.Y > s.Max.Y || max.Z > s.Max.Z) continue;
            // The kernel is convex: a triangle is inside when its corners are.
            if (s.Inside(a) && s.Inside(b) && s.Inside(c)) return true;
        }

        return false;
    }

    // The planes of a closed shape's faces, outward; a see-through shape hides nothing.
    private Solid? Kernel(int start, int end)
    {
        var planes = new List<Vector4>((end - start) / 3);
        Vector3 min = _positions[start], max = _positions[start];
        for (int i = start; i + 2 < end; i += 3)
        {
            if (_colors[i].A < 255 || _colors[i + 1].A < 255 || _colors[i + 2].A < 255) return null;
            var (p0, p1, p2) = (_positions[i], _positions[i + 1], _positions[i + 2]);
            min = Vector3.Min(min, Vector3.Min(p0, Vector3.Min(p1, p2)));
            max = Vector3.Max(max, Vector3.Max(p0, Vector3.Max(p1, p2)));
            var n = Vector3.Cross(p1 - p0, p2 - p0);
            float length = n.Length();
            if (length < 1e-9f) continue;
            n /= length;
            var plane = new Vector4(n, Vector3.Dot(n, p0));
            // The two halves of a quad share their plane.
            if (planes.Count > 0 && Vector4.DistanceSquared(planes[^1], plane) < 1e-12f) continue;
            planes.Add(plane);
        }

        if (planes.Count < 4) return null;
        var inset = new Vector3(Buried);
        // A ball round the middle inside every plane takes most buried corners without a test each.
        var centre = (min + max) / 2;
        float ball = float.MaxValue;
        foreach (var plane in planes) ball = MathF.Min(ball, plane.W - Buried - Vector3.Dot(new Vector3(plane.X, plane.Y, plane.Z), centre));
        return new Solid(planes.ToArray(), min + inset, max - inset, centre, ball > 0f ? ball * ball : -1f);
    }

    private sealed record Solid(Vector4[] Planes, Vector3 Min, Vector3 Max, Vector3 Centre, float BallSquared)
    {
        public bool Inside(Vector3 p)
        {
            if (Vector3.DistanceSquared(p, Centre) <= BallSquared) return true;
            foreach (var plane in Planes)
            {
                if (plane.X * p.X + plane.Y * p.Y + plane.Z * p.Z > plane.W - Buried) return false;
            }

            return true;
        }
    }
}
