using System.Numerics;
using Bistro.Platform.Ui;

namespace Bistro.Desktop.Rendering;

/// <summary>
/// Where a still frame's picture may differ from the kept room: every ball that holds something drawn over the
/// room is projected to the window and the tiles its bounding rectangle touches, padded by the edge filter's
/// reach, are marked. Outside them the filtered room can be copied as it is (see <see cref="EdgeFilter"/>). A
/// ball reaching near the eye marks the whole window.
/// </summary>
internal sealed class MovedPixels
{
    /// <summary>The edge filter reads texels up to five away (its blend's furthest taps and their bilinear neighbours), one more for rounding.</summary>
    public const int Reach = 6;

    private const int Tile = 32;
    private bool[] _tiles = [];
    private int _columns, _rows, _width, _height, _marked;
    private Vector3 _eye, _right, _up, _forward;
    private float _perX, _perY, _near;

    /// <summary>Whether the whole window is marked.</summary>
    public bool All { get; private set; }

    /// <summary>The share of the window's tiles marked, 0 to 1.</summary>
    public float Share => All ? 1f : _columns * _rows == 0 ? 0f : _marked / (float)(_columns * _rows);

    /// <summary>Starts a frame seen from <paramref name="eye"/> turned by <paramref name="rotation"/>, nothing marked.</summary>
    public void Reset(Vector3 eye, Quaternion rotation, float fovYDegrees, float near, int width, int height)
    {
        _columns = (width + Tile - 1) / Tile;
        _rows = (height + Tile - 1) / Tile;
        if (_tiles.Length < _columns * _rows) _tiles = new bool[_columns * _rows];
        else Array.Clear(_tiles);
        (_width, _height, _marked, All) = (width, height, 0, false);
        _eye = eye;
        _right = Vector3.Transform(Vector3.UnitX, rotation);
        _up = Vector3.Transform(Vector3.UnitY, rotation);
        _forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float tan = MathF.Tan(fovYDegrees * MathF.PI / 360f);
        _perY = height / 2f / tan;
        _perX = _perY;
        _near = near;
    }

    /// <summary>Marks what a ball round <paramref name="centre"/> of radius <paramref name="radius"/> may cover.</summary>
    public void AddBall(Vector3 centre, float radius)
    {
        if (All) return;
        var d = centre - _eye;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up), z = Vector3.Dot(d, _forward);
        // Behind the eye and wholly out of the view: nothing drawn. Too near: the projection below no longer bounds it.
        if (z + radius <= 0f) return;
        if (z - radius < MathF.Max(_near * 0.5f, 1e-3f))
        {
            All = true;
            return;
        }

        // The ball lies in the cube round it along the view's axes; the cube, wholly in front of the eye, projects
        // inside its corners' projections, and each extreme is at one of them.
        float zn = z - radius, zf = z + radius;
        float x0 = MathF.Min((x - radius) / zn, (x - radius) / zf), x1 = MathF.Max((x + radius) / zn, (x + radius) / zf);
        float y0 = MathF.Min((y - radius) / zn, (y - radius) / zf), y1 = MathF.Max((y + radius) / zn, (y + radius) / zf);
        Project(x0, y0, x1, y1);
    }

    /// <summary>Marks what a box from <paramref name="min"/> to <paramref name="max"/>, placed by <paramref name="m"/>, may cover.</summary>
    public void AddBox(Vector3 min, Vector3 max, in Matrix4x4 m)
    {
        if (All) return;
        // The placed box is the hull of its placed corners; wholly in front of the eye, so is its projection.
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        float nearest = float.MaxValue, farthest = float.MinValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
            var d = Vector3.Transform(corner, m) - _eye;
            float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up), z = Vector3.Dot(d, _forward);
            nearest = MathF.Min(nearest, z);
            farthest = MathF.Max(farthest, z);
            if (z <= 0f) continue;
            (x0, x1) = (MathF.Min(x0, x / z), MathF.Max(x1, x / z));
            (y0, y1) = (MathF.Min(y0, y / z), MathF.Max(y1, y / z));
        }

        if (farthest <= 0f) return;
        if (nearest < MathF.Max(_near * 0.5f, 1e-3f))
        {
            All = true;
            return;
        }

        Project(x0, y0, x1, y1);
    }

    // Marks the window's part over view-space slopes x0..x1 (right) and y0..y1 (up).
    private void Project(float x0, float y0, float x1, float y1)
    {
        float cx = _width / 2f, cy = _height / 2f;
        // Screen y grows downwards.
        Mark(cx + x0 * _perX, cy - y1 * _perY, cx + x1 * _perX, cy - y0 * _perY);
    }

    /// <summary>Marks window pixels from (x0, y0) to (x1, y1), y down, padded by the filter's reach.</summary>
    public void Mark(float x0, float y0, float x1, float y1)
    {
        if (All || !(x1 >= x0) || !(y1 >= y0)) return;
        const float pad = Reach + 2;
        if (x1 + pad < 0 || y1 + pad < 0 || x0 - pad > _width || y0 - pad > _height) return;
        int c0 = Math.Max((int)MathF.Floor((x0 - pad) / Tile), 0), c1 = Math.Min((int)MathF.Floor((x1 + pad) / Tile), _columns - 1);
        int r0 = Math.Max((int)MathF.Floor((y0 - pad) / Tile), 0), r1 = Math.Min((int)MathF.Floor((y1 + pad) / Tile), _rows - 1);
        for (int r = r0; r <= r1; r++)
        for (int c = c0; c <= c1; c++)
        {
            ref bool t = ref _tiles[r * _columns + c];
            if (!t) _marked++;
            t = true;
        }
    }

    /// <summary>
    /// Writes the marked tiles as rectangles of window pixels (y down): each row's runs, a run joined with the one
    /// above when they span the same columns. Returns how many it wrote, or -1 when they do not fit.
    /// </summary>
    public int Rectangles(Span<RectF> into)
    {
        int n = 0;
        for (int r = 0; r < _rows; r++)
        {
            int rowStart = n;
            for (int c = 0; c < _columns; c++)
            {
                if (!_tiles[r * _columns + c]) continue;
                int start = c;
                while (c + 1 < _columns && _tiles[r * _columns + c + 1]) c++;
                float x = start * Tile, xMax = Math.Min((c + 1) * Tile, _width);
                float y = r * Tile, yMax = Math.Min((r + 1) * Tile, _height);
                int above = -1;
                for (int i = 0; i < rowStart; i++)
                    if (into[i].X == x && into[i].XMax == xMax && into[i].YMax == y) above = i;
                if (above >= 0)
                {
                    var a = into[above];
                    into[above] = new RectF(a.X, a.Y, a.Width, yMax - a.Y);
                    continue;
                }

                if (n == into.Length) return -1;
                into[n++] = new RectF(x, y, xMax - x, yMax - y);
            }
        }

        return n;
    }
}
