using System.Numerics;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Navigation;

/// <summary>
/// A walkable grid of 0.25 m cells over the floor, baked from the shown <see cref="WalkableArea"/>s minus the shown
/// <see cref="SolidBox"/>es grown by the agent radius. A cell is walkable when its centre is. Paths are found with
/// A* over the eight neighbours (never cutting a corner) and then pulled straight where the line of sight is clear.
/// The grid is never changed after baking; bake again to take new obstacles into account.
/// </summary>
public sealed partial class NavGrid
{
    /// <summary>Side of a cell in metres.</summary>
    public const float CellSize = 0.25f;

    private const float InverseCell = 1f / CellSize;
    private const int MaxSide = 1024;
    // Boxes no higher than this lie flat on the floor and are walked over.
    private const float FlatHeight = 0.02f;
    // Snapped points stay this far inside their cell, so that lines to them never graze a blocked neighbour.
    private const float Inset = 0.02f;

    // 0 for blocked cells; otherwise the number of the connected region the cell belongs to.
    private int[] _region;
    // Per cell, bit d is set when the move to neighbour d is open (diagonals only past two open sides).
    private byte[] _moves;
    // Blocked cells in the rectangle from cell (0, 0) to (i - 1, j - 1), at j * (Width + 1) + i.
    private int[] _blockedSums;

    private NavGrid(float originX, float originZ, int width, int height, float agentRadius, float agentHeight,
        NavGrid? replaced = null, int reserveCells = 0)
    {
        OriginX = originX;
        OriginZ = originZ;
        Width = width;
        Height = height;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        int cells = width * height;
        // Cell arrays may be longer than the grid (cells past Width x Height stay blocked), so a floor that grows
        // within what the replaced grid held bakes into its arrays.
        if (replaced != null && replaced._region.Length >= cells)
        {
            // The replaced grid's cells are baked over: it must not be asked anything again.
            _region = replaced._region;
            _moves = replaced._moves;
            _runs = replaced._runs;
            _blockedSums = replaced._blockedSums;
            _cells = replaced._cells;
            _candidates = replaced._candidates;
            _publicPath = replaced._publicPath;
            replaced._region = Array.Empty<int>();
            replaced._moves = Array.Empty<byte>();
            replaced._runs = Array.Empty<ushort>();
            replaced._blockedSums = Array.Empty<int>();
            Array.Clear(_region);
            Array.Clear(_moves);
        }
        else
        {
            _region = new int[Math.Max(cells, reserveCells)];
            _moves = new byte[_region.Length];
            // (Width + 1) x (Height + 1) sums, for any grid whose cells fit the cell arrays.
            _blockedSums = new int[_region.Length + 2 * MaxSide + 1];
            _cells = new int[64];
            _candidates = new Vector2[32];
            _publicPath = new Vector2[16];
        }
    }

    /// <summary>World x of the grid's lower corner.</summary>
    public float OriginX { get; }

    /// <summary>World z of the grid's lower corner.</summary>
    public float OriginZ { get; }

    /// <summary>Cells along x.</summary>
    public int Width { get; }

    /// <summary>Cells along z.</summary>
    public int Height { get; }

    /// <summary>Clearance kept from solid boxes.</summary>
    public float AgentRadius { get; }

    /// <summary>Boxes whose bottom is at or above this height do not block.</summary>
    public float AgentHeight { get; }

    /// <summary>Number of walkable cells.</summary>
    public int WalkableCellCount { get; private set; }

    /// <summary>Number of separate walkable regions (areas that no path joins).</summary>
    public int RegionCount { get; private set; }

    /// <summary>Most cells one path search may expand; a longer search returns the path to the closest cell it reached.</summary>
    public int MaxExpansions { get; set; } = 12000;

    /// <summary>Cells expanded by the last path search.</summary>
    public int LastExpansions { get; private set; }

    /// <summary>The grid baked last for <paramref name="world"/>, or null before the first bake.</summary>
    public static NavGrid? Of(World world) => world.GetSystem<NavSystem>()?.Grid;

    /// <summary>
    /// Bakes a grid from every shown walkable area and solid box of <paramref name="world"/> and makes it the world's
    /// current grid, replacing any earlier one. Boxes whose bottom is at or above <paramref name="agentHeight"/>,
    /// or whose top is at the floor, do not block.
    /// </summary>
    public static NavGrid Bake(World world, float agentRadius = 0.3f, float agentHeight = 2f)
    {
        var grid = BakeDetached(world, agentRadius, agentHeight);
        // The path search arrays are made with the scene, not at the first search of a later frame.
        SearchArrays.For(grid._region.Length);
        NavSystem.Of(world).SetGrid(grid);
        return grid;
    }

    /// <summary>
    /// Bakes a grid as <see cref="Bake"/> does, from what is shown now, without making it the world's grid: a planner
    /// that must see the floor as it stands (locked rooms hidden, their fences up) keeps it for itself.
    /// </summary>
    public static NavGrid BakeDetached(World world, float agentRadius = 0.3f, float agentHeight = 2f) =>
        BakeDetached(world, agentRadius, agentHeight, null);

    /// <summary>
    /// Bakes a detached grid as <see cref="BakeDetached(World, float, float)"/> does, in the cells of
    /// <paramref name="replaced"/> when it has as many, so that a planner baking again as the floor changes makes no
    /// garbage. The replaced grid must not be used afterwards (it holds no cells any more).
    /// </summary>
    public static NavGrid BakeDetached(World world, float agentRadius, float agentHeight, NavGrid? replaced) =>
        BakeDetached(world, agentRadius, agentHeight, replaced, 0);

    /// <summary>
    /// Bakes as <see cref="BakeDetached(World, float, float, NavGrid?)"/> does; when new cells must be made, room is
    /// made for at least <paramref name="reserveCells"/> (the most the floor can grow to, such as the scene grid's
    /// cells), so that later bakes as the floor grows reuse them.
    /// </summary>
    public static NavGrid BakeDetached(World world, float agentRadius, float agentHeight, NavGrid? replaced, int reserveCells)
    {
        // Kept for the next bake on this thread: a planner bakes again as the floor changes.
        var areas = t_areas ??= new List<WalkableArea>();
        var boxes = t_boxes ??= new List<SolidBox>();
        areas.Clear();
        boxes.Clear();
        foreach (var root in world.Roots)
        {
            root.CollectInChildren(areas);
            root.CollectInChildren(boxes);
        }
        areas.RemoveAll(a => !a.enabled);
        boxes.RemoveAll(b => !b.enabled);

        var footprints = t_footprints is { } fps && fps.Length >= areas.Count ? fps : t_footprints = new Footprint[areas.Count * 2];
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < areas.Count; i++)
        {
            var fp = footprints[i] = areas[i].WorldFootprint();
            var h = fp.AabbHalfXZ();
            minX = MathF.Min(minX, fp.Center.X - h.X);
            maxX = MathF.Max(maxX, fp.Center.X + h.X);
            minZ = MathF.Min(minZ, fp.Center.Z - h.Y);
            maxZ = MathF.Max(maxZ, fp.Center.Z + h.Y);
        }

        NavGrid grid;
        if (areas.Count == 0 || !(maxX > minX) || !(maxZ > minZ))
            grid = new NavGrid(0f, 0f, 0, 0, agentRadius, agentHeight);
        else
        {
            float ox = MathF.Floor(minX * InverseCell) * CellSize;
            float oz = MathF.Floor(minZ * InverseCell) * CellSize;
            int w = (int)MathF.Ceiling((maxX - ox) * InverseCell);
            int h = (int)MathF.Ceiling((maxZ - oz) * InverseCell);
            if (w > MaxSide || h > MaxSide)
            {
                world.Log.Error($"Walkable floor of {w}x{h} cells is larger than {MaxSide}x{MaxSide}; the rest is left out.");
                w = Math.Min(w, MaxSide);
                h = Math.Min(h, MaxSide);
            }
            grid = new NavGrid(ox, oz, Math.Max(w, 1), Math.Max(h, 1), agentRadius, agentHeight, replaced, reserveCells);
            for (int i = 0; i < areas.Count; i++) grid.MarkArea(footprints[i]);
            foreach (var box in boxes) grid.Carve(box.Footprint);
            grid.LabelRegions();
        }
        areas.Clear();
        boxes.Clear();
        return grid;
    }

    [ThreadStatic] private static List<WalkableArea>? t_areas;
    [ThreadStatic] private static List<SolidBox>? t_boxes;
    [ThreadStatic] private static Footprint[]? t_footprints;

    private void MarkArea(in Footprint fp)
    {
        var h = fp.AabbHalfXZ();
        CellRange(fp.Center.X - h.X, fp.Center.Z - h.Y, fp.Center.X + h.X, fp.Center.Z + h.Y, out int i0, out int j0, out int i1, out int j1);
        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        {
            var l = fp.ToLocal(CenterOf(i, j));
            if (MathF.Abs(l.X) <= fp.Half.X && MathF.Abs(l.Y) <= fp.Half.Z) _region[j * Width + i] = 1;
        }
    }

    private void Carve(in Footprint fp)
    {
        if (fp.Top <= FlatHeight || fp.Bottom >= AgentHeight) return;
        var h = fp.AabbHalfXZ();
        float r = AgentRadius;
        CellRange(fp.Center.X - h.X - r, fp.Center.Z - h.Y - r, fp.Center.X + h.X + r, fp.Center.Z + h.Y + r, out int i0, out int j0, out int i1, out int j1);
        for (int j = j0; j <= j1; j++)
        for (int i = i0; i <= i1; i++)
        {
            var l = fp.ToLocal(CenterOf(i, j));
            float dx = MathF.Abs(l.X) - fp.Half.X, dz = MathF.Abs(l.Y) - fp.Half.Z;
            bool inside = dx < 0f && dz < 0f;
            dx = MathF.Max(dx, 0f);
            dz = MathF.Max(dz, 0f);
            if (inside || dx * dx + dz * dz < r * r) _region[j * Width + i] = 0;
        }
    }

    private void CellRange(float x0, float z0, float x1, float z1, out int i0, out int j0, out int i1, out int j1)
    {
        i0 = Math.Clamp((int)MathF.Floor((x0 - OriginX) * InverseCell), 0, Width - 1);
        j0 = Math.Clamp((int)MathF.Floor((z0 - OriginZ) * InverseCell), 0, Height - 1);
        i1 = Math.Clamp((int)MathF.Floor((x1 - OriginX) * InverseCell), 0, Width - 1);
        j1 = Math.Clamp((int)MathF.Floor((z1 - OriginZ) * InverseCell), 0, Height - 1);
    }

    // The flood fill's queue, kept for the next bake on this thread.
    [ThreadStatic] private static int[]? t_floodQueue;

    // Regions are 4-connected, which is what eight neighbours without corner cutting can reach.
    private void LabelRegions()
    {
        int n = _region.Length;
        for (int c = 0; c < n; c++) _region[c] = _region[c] != 0 ? -1 : 0;
        var queue = t_floodQueue is { } kept && kept.Length >= n ? kept : t_floodQueue = new int[(int)BitOperations.RoundUpToPowerOf2((uint)n)];
        int label = 0, walkable = 0;
        for (int s = 0; s < n; s++)
        {
            if (_region[s] != -1) continue;
            label++;
            int head = 0, tail = 0;
            queue[tail++] = s;
            _region[s] = label;
            while (head < tail)
            {
                int c = queue[head++];
                walkable++;
                int i = c % Width, j = c / Width;
                if (i > 0 && _region[c - 1] == -1) { _region[c - 1] = label; queue[tail++] = c - 1; }
                if (i < Width - 1 && _region[c + 1] == -1) { _region[c + 1] = label; queue[tail++] = c + 1; }
                if (j > 0 && _region[c - Width] == -1) { _region[c - Width] = label; queue[tail++] = c - Width; }
                if (j < Height - 1 && _region[c + Width] == -1) { _region[c + Width] = label; queue[tail++] = c + Width; }
            }
        }
        RegionCount = label;
        WalkableCellCount = walkable;

        for (int j = 0; j < Height; j++)
        for (int i = 0; i < Width; i++)
        {
            if (!Walkable(i, j)) continue;
            int m = 0;
            for (int d = 0; d < 8; d++)
            {
                if (!Walkable(i + Di[d], j + Dj[d])) continue;
                if (d >= 4 && (!Walkable(i + Di[d], j) || !Walkable(i, j + Dj[d]))) continue;
                m |= 1 << d;
            }
            _moves[j * Width + i] = (byte)m;
        }
        ComputeRuns();
        ComputeDiagonalRuns();
        ComputeBlockedSums();
    }

    private void ComputeBlockedSums()
    {
        int stride = Width + 1;
        var sums = _blockedSums;
        Array.Clear(sums, 0, stride);
        for (int j = 0; j < Height; j++)
        {
            int row = 0, at = (j + 1) * stride;
            sums[at] = 0;
            for (int i = 0; i < Width; i++)
            {
                if (_region[j * Width + i] == 0) row++;
                sums[at + i + 1] = sums[at - stride + i + 1] + row;
            }
        }
    }

    // Whether no cell of the rectangle between cells (i0, j0) and (i1, j1), both on the grid, is blocked.
    private bool NoneBlocked(int i0, int j0, int i1, int j1)
    {
        if (i0 > i1) (i0, i1) = (i1, i0);
        if (j0 > j1) (j0, j1) = (j1, j0);
        int stride = Width + 1, lo = j0 * stride, hi = (j1 + 1) * stride;
        var sums = _blockedSums;
        return sums[hi + i1 + 1] - sums[lo + i1 + 1] - sums[hi + i0] + sums[lo + i0] == 0;
    }

    // ---------------------------------------------------------------- queries

    /// <summary>Centre of cell (i, j) on the ground, as (x, z).</summary>
    internal Vector2 CenterOf(int i, int j) => new(OriginX + (i + 0.5f) * CellSize, OriginZ + (j + 0.5f) * CellSize);

    private bool Walkable(int i, int j) => (uint)i < (uint)Width && (uint)j < (uint)Height && _region[j * Width + i] != 0;

    private int CellAt(Vector2 p)
    {
        int i = (int)MathF.Floor((p.X - OriginX) * InverseCell);
        int j = (int)MathF.Floor((p.Y - OriginZ) * InverseCell);
        return (uint)i < (uint)Width && (uint)j < (uint)Height ? j * Width + i : -1;
    }

    /// <summary>Whether the point's (x, z) lies in a walkable cell.</summary>
    public bool IsWalkable(Vector3 point) => IsWalkable(new Vector2(point.X, point.Z));

    internal bool IsWalkable(Vector2 p)
    {
        int c = CellAt(p);
        return c >= 0 && _region[c] != 0;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="point"/> within <paramref name="maxDistance"/> (on the ground,
    /// y = 0); the point itself when it is walkable.
    /// </summary>
    public bool SamplePosition(Vector3 point, out Vector3 nearest, float maxDistance = float.PositiveInfinity)
    {
        var p = new Vector2(point.X, point.Z);
        int c = NearestCell(p, 0);
        nearest = default;
        if (c < 0) return false;
        var q = PointInCell(p, c);
        if (Vector2.Distance(p, q) > maxDistance) return false;
        nearest = new Vector3(q.X, 0f, q.Y);
        return true;
    }

    /// <summary>Whether an agent can walk in a straight line between the two points' (x, z).</summary>
    public bool HasLineOfSight(Vector3 from, Vector3 to) => Clear(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z));

    /// <summary>
    /// Fills <paramref name="corners"/> with the smoothed path from <paramref name="from"/> towards <paramref name="to"/>
    /// on the ground (y = 0): the start first, then each turn, then the end. A start off the grid walks first to the
    /// nearest walkable point; an end that cannot be reached becomes the nearest point that can. False when the grid
    /// has no walkable cell.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, List<Vector3> corners)
    {
        corners.Clear();
        Vector2[] buffer = _publicPath;
        bool ok = ComputePath(new Vector2(from.X, from.Z), new Vector2(to.X, to.Z), ref buffer, out int count);
        _publicPath = buffer;
        for (int k = 0; k < count; k++) corners.Add(new Vector3(buffer[k].X, 0f, buffer[k].Y));
        return ok;
    }

    private Vector2[] _publicPath;

    /// <summary>
    /// The walkable cell nearest to <paramref name="p"/>, restricted to region <paramref name="region"/> unless it is 0;
    /// -1 when there is none.
    /// </summary>
    private int NearestCell(Vector2 p, int region)
    {
        int c0 = CellAt(p);
        if (c0 >= 0 && _region[c0] != 0 && (region == 0 || _region[c0] == region)) return c0;
        if (WalkableCellCount == 0) return -1;
        int ci = Math.Clamp((int)MathF.Floor((p.X - OriginX) * InverseCell), 0, Width - 1);
        int cj = Math.Clamp((int)MathF.Floor((p.Y - OriginZ) * InverseCell), 0, Height - 1);
        int best = -1;
        float bestD = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Height);
        for (int r = 0; r <= maxRing; r++)
        {
            // Every cell of ring r lies at least r - 1 cells from the point.
            float bound = (r - 1) * CellSize;
            if (best >= 0 && bound * bound > bestD) break;
            int jLo = cj - r, jHi = cj + r, iLo = Math.Max(ci - r, 0), iHi = Math.Min(ci + r, Width - 1);
            if (jLo >= 0) for (int i = iLo; i <= iHi; i++) Try(i, jLo);
            if (jHi < Height && r > 0) for (int i = iLo; i <= iHi; i++) Try(i, jHi);
            int kLo = Math.Max(cj - r + 1, 0), kHi = Math.Min(cj + r - 1, Height - 1);
            if (ci - r >= 0 && r > 0) for (int j = kLo; j <= kHi; j++) Try(ci - r, j);
            if (ci + r < Width && r > 0) for (int j = kLo; j <= kHi; j++) Try(ci + r, j);
        }
        return best;

        void Try(int i, int j)
        {
            int c = j * Width + i;
            int reg = _region[c];
            if (reg == 0 || (region != 0 && reg != region)) return;
            var q = PointInCell(p, c);
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestD) { bestD = d; best = c; }
        }
    }

    /// <summary>The point of cell <paramref name="c"/> (kept slightly inside it) nearest to <paramref name="p"/>.</summary>
    private Vector2 PointInCell(Vector2 p, int c)
    {
        int i = c % Width, j = c / Width;
        float x0 = OriginX + i * CellSize + Inset, z0 = OriginZ + j * CellSize + Inset;
        return new Vector2(Math.Clamp(p.X, x0, x0 + CellSize - 2f * Inset), Math.Clamp(p.Y, z0, z0 + CellSize - 2f * Inset));
    }

    /// <summary>Whether every cell the segment touches is walkable; passing exactly through a cell corner needs both side cells.</summary>
    internal bool Clear(Vector2 a, Vector2 b) => Clear(a, b, true);

    // The walk from cell to cell looks only at cells of the box the two end cells span: with none of the box blocked
    // (three lines in four), the answer is known without the walk.
    internal bool Clear(Vector2 a, Vector2 b, bool boxFirst)
    {
        float gx0 = (a.X - OriginX) * InverseCell, gz0 = (a.Y - OriginZ) * InverseCell;
        float gx1 = (b.X - OriginX) * InverseCell, gz1 = (b.Y - OriginZ) * InverseCell;
        int i = (int)MathF.Floor(gx0), j = (int)MathF.Floor(gz0);
        int iEnd = (int)MathF.Floor(gx1), jEnd = (int)MathF.Floor(gz1);
        if (!Walkable(i, j) || !Walkable(iEnd, jEnd)) return false;
        if (boxFirst && NoneBlocked(i, j, iEnd, jEnd)) return true;
        float dx = gx1 - gx0, dz = gz1 - gz0;
        int si = Math.Sign(iEnd - i), sj = Math.Sign(jEnd - j);
        float tdx = dx != 0f ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0f ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = si > 0 ? (i + 1 - gx0) * tdx : si < 0 ? (gx0 - i) * tdx : float.PositiveInfinity;
        float tz = sj > 0 ? (j + 1 - gz0) * tdz : sj < 0 ? (gz0 - j) * tdz : float.PositiveInfinity;
        int left = Math.Abs(iEnd - i) + Math.Abs(jEnd - j);
        while (left > 0)
        {
            bool stepX = j == jEnd || (i != iEnd && tx < tz);
            bool corner = i != iEnd && j != jEnd && MathF.Abs(tx - tz) < 1e-5f;
            if (corner)
            {
                if (!Walkable(i + si, j) || !Walkable(i, j + sj)) return false;
                i += si; j += sj; tx += tdx; tz += tdz; left -= 2;
            }
            else if (stepX) { i += si; tx += tdx; left--; }
            else { j += sj; tz += tdz; left--; }
            if (!Walkable(i, j)) return false;
        }
        return true;
    }
}
