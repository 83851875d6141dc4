using System.Numerics;
using Bistro.Platform.Navigation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Tests.Navigation;

public class NavGridTests
{
    internal static World NewWorld() => new(new WorldOptions { Log = TestLog.New() });

    /// <summary>
    /// The Vector2 carries width along X and depth along Z, so a 20 by 20 floor at the origin spans
    /// -10 to 10 on both axes.
    /// </summary>
    internal static void Floor(World world, Vector3 center, float width, float depth) =>
        world.CreateObject("floor").AddComponent<WalkableArea>().Set(center, new Vector2(width, depth));

    /// <summary>
    /// The box sits at the object's own origin, so yaw, in degrees, turns it about its centre. The
    /// centre's Y is the middle of the box: a 2 m high wall standing on the floor needs Y = 1.
    /// </summary>
    internal static GameObject Wall(World world, Vector3 center, Vector3 size, float yaw = 0f)
    {
        var obj = world.CreateObject("wall");
        obj.Transform.Position = center;
        obj.Transform.Rotation = MathUtil.Yaw(yaw);
        obj.AddComponent<SolidBox>().Set(Vector3.Zero, size);
        return obj;
    }

    /// <summary>
    /// Sums the straight pieces between neighbouring corners. A list with no corner or just one
    /// gives 0, because the loop starts at the second corner.
    /// </summary>
    internal static float Length(IReadOnlyList<Vector3> corners)
    {
        float len = 0f;
        for (int i = 1; i < corners.Count; i++) len += Vector3.Distance(corners[i - 1], corners[i]);
        return len;
    }

    // Distance on the ground from a point to an upright box given by its centre and size.
    private static float DistanceToBox(Vector3 p, Vector3 center, Vector3 size)
    {
        // The overhang beyond the half size is clamped at 0, so a point level with the box on one
        // axis is measured on the other axis alone, and a point inside gives 0. For a box 10 m
        // wide at the origin, x = 5.3 gives dx = 0.3. Rotation is not considered, so this suits
        // unturned walls only.
        float dx = MathF.Max(MathF.Abs(p.X - center.X) - size.X / 2f, 0f);
        float dz = MathF.Max(MathF.Abs(p.Z - center.Z) - size.Z / 2f, 0f);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    // Every trip crosses the wall of WalledFloor, so each grid searches.
    private static readonly (Vector3 from, Vector3 to)[] Trips =
    {
        (new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f)),
        (new Vector3(-4f, 0f, -2f), new Vector3(3f, 0f, 3f)),
        (new Vector3(4f, 0f, 2f), new Vector3(-3f, 0f, -1f)),
    };

    private static World WalledFloor()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        Wall(world, new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 0.4f));
        return world;
    }

    // The second grid is the first with a crate in a corner (the same size, searches over the same cells), with a
    // strip of the floor gone across the far end (the same size, cells walkable before now blocked), or with the
    // floor grown (more cells, so the grids share the larger one's search arrays).
    private static void Change(World world, string how)
    {
        switch (how)
        {
            case "crate":
                Wall(world, new Vector3(8f, 1f, 8f), new Vector3(1f, 2f, 1f));
                break;
            case "gap":
                foreach (var root in world.Roots.ToList())
                    if (root.Name == "floor") root.SetActive(false);
                Floor(world, new Vector3(0f, 0f, -2f), 20f, 16f);
                Floor(world, new Vector3(0f, 0f, 9f), 20f, 2f);
                break;
            default:
                Floor(world, new Vector3(14f, 0f, 0f), 8f, 20f);
                break;
        }
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("grown")]
    public void Grids_searched_in_turn_find_the_paths_each_finds_alone(string how)
    {
        // Grids on a thread share their search arrays: a search on one must not see the other's marks.
        var world = WalledFloor();
        var walled = NavGrid.BakeDetached(world);
        Change(world, how);
        var crossed = NavGrid.BakeDetached(world);
        Assert.Equal(how == "grown", crossed.Width > walled.Width);
        var trips = Trips;
        // Alone: each grid searched on a thread of its own, where it shares nothing.
        var alone = new List<string>();
        foreach (var grid in new[] { walled, crossed })
        {
            var found = new List<string>();
            var thread = new Thread(() => { foreach (var (from, to) in trips) found.Add(PathOf(grid, from, to)); });
            thread.Start();
            thread.Join();
            alone.AddRange(found);
        }
        var inTurn = new List<string>();
        for (int round = 0; round < 2; round++)
            foreach (var grid in new[] { walled, crossed })
                foreach (var (from, to) in trips) inTurn.Add(PathOf(grid, from, to));

        Assert.Equal(alone.Concat(alone), inTurn);
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("gap")]
    [InlineData("grown")]
    public void A_grid_baked_over_a_replaced_one_equals_a_fresh_bake(string how)
    {
        var world = WalledFloor();
        var old = NavGrid.BakeDetached(world);
        foreach (var (from, to) in Trips) PathOf(old, from, to);
        Change(world, how);
        var fresh = NavGrid.BakeDetached(world);
        var over = NavGrid.BakeDetached(world, 0.3f, 2f, old);

        Assert.Equal((fresh.Width, fresh.Height, fresh.WalkableCellCount, fresh.RegionCount),
            (over.Width, over.Height, over.WalkableCellCount, over.RegionCount));
        Assert.Equal(Trips.Select(t => PathOf(fresh, t.from, t.to)), Trips.Select(t => PathOf(over, t.from, t.to)));
        // The crate and the gap are blocked in the grid baked over the old cells, as in the fresh one.
        foreach (var at in new[] { new Vector3(8f, 0f, 8f), new Vector3(0f, 0f, 7f), new Vector3(-5f, 0f, 6.9f) })
            Assert.Equal(fresh.IsWalkable(at), over.IsWalkable(at));
    }

    // A planner's grid keeps room for the largest floor: bakes of a changed floor into longer cell arrays, also one
    // smaller than the last (cells past it were walkable before), find what a fresh bake finds.
    [Theory]
    [InlineData("crate")]
    [InlineData("gap")]
    [InlineData("grown")]
    [InlineData("shrunk")]
    public void A_grid_baked_into_roomier_cells_equals_a_fresh_bake(string how)
    {
        var world = WalledFloor();
        if (how == "shrunk") Change(world, "grown");
        var old = NavGrid.BakeDetached(world, 0.3f, 2f, null, reserveCells: 4 * 100 * 100);
        foreach (var (from, to) in Trips) PathOf(old, from, to);
        if (how == "shrunk")
        {
            foreach (var root in world.Roots.ToList())
                if (root.Name == "floor" && root.GetComponent<WalkableArea>()!.Center.X > 10f) root.SetActive(false);
        }
        else Change(world, how);
        var fresh = NavGrid.BakeDetached(world);
        var over = NavGrid.BakeDetached(world, 0.3f, 2f, old, reserveCells: 4 * 100 * 100);

        Assert.Equal((fresh.Width, fresh.Height, fresh.WalkableCellCount, fresh.RegionCount),
            (over.Width, over.Height, over.WalkableCellCount, over.RegionCount));
        Assert.Equal(Trips.Select(t => PathOf(fresh, t.from, t.to)), Trips.Select(t => PathOf(over, t.from, t.to)));
        foreach (var at in new[] { new Vector3(8f, 0f, 8f), new Vector3(0f, 0f, 7f), new Vector3(-5f, 0f, 6.9f), new Vector3(9.9f, 0f, 9.9f) })
            Assert.Equal(fresh.IsWalkable(at), over.IsWalkable(at));
    }

    [Fact]
    public void Baking_again_as_the_floor_grows_within_the_kept_room_makes_no_new_cells()
    {
        var world = WalledFloor();
        var grid = NavGrid.BakeDetached(world, 0.3f, 2f, null, reserveCells: 200 * 200);
        var corners = new List<Vector3>(64);
        grid.FindPath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), corners);
        grid = NavGrid.BakeDetached(world, 0.3f, 2f, grid, reserveCells: 200 * 200);
        Change(world, "grown");
        Wall(world, new Vector3(14f, 1f, 5f), new Vector3(2f, 2f, 1f));

        long bytes = Allocations.Fewest(() =>
        {
            grid = NavGrid.BakeDetached(world, 0.3f, 2f, grid, reserveCells: 200 * 200);
            grid.FindPath(new Vector3(0f, 0f, -3f), new Vector3(14f, 0f, 8f), corners);
        });

        // Only the grid object itself is new; its cells alone would be tens of kilobytes.
        Assert.True(corners.Count >= 2);
        Assert.InRange(bytes, 0, 256);
    }

    private static string PathOf(NavGrid grid, Vector3 from, Vector3 to)
    {
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(from, to, corners));
        return string.Join(" ", corners);
    }

    /// <summary>
    /// The wall spans x from -5 to 5 across the straight line from start to goal, so the path has
    /// to bend round one end. With the 0.3 m radius the turn lies near x = 5.3, which gives a
    /// shortest length of about 12.18 m and an accepted range of about 12.08 to 13.15 m.
    /// </summary>
    [Fact]
    public void A_path_goes_round_a_wall_keeping_the_agent_radius_clear()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        var wallCenter = new Vector3(0f, 1f, 0f);
        var wallSize = new Vector3(10f, 2f, 0.4f);
        Wall(world, wallCenter, wallSize);
        var grid = NavGrid.Bake(world, 0.3f);
        var corners = new List<Vector3>();

        Assert.True(grid.FindPath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), corners));

        // The shortest way round an end of the wall, with 0.3 m of clearance: about 2 * sqrt(5.3² + 3²).
        float shortest = 2f * MathF.Sqrt(5.3f * 5.3f + 3f * 3f);
        // Corners sit on cell centres and lines cross only walkable cells, which costs a few per cent.
        Assert.InRange(Length(corners), shortest - 0.1f, shortest * 1.08f);
        // Start and goal must come back exactly as passed in, not moved to the centres of their
        // cells.
        Assert.Equal(new Vector3(0f, 0f, -3f), corners[0]);
        Assert.Equal(new Vector3(0f, 0f, 3f), corners[^1]);
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(grid.HasLineOfSight(corners[i - 1], corners[i]));
            // Samples each piece at hundredths of its length, because a line between two clear
            // corners could still graze the wall in the middle.
            for (float t = 0f; t <= 1f; t += 0.01f)
            {
                var p = Vector3.Lerp(corners[i - 1], corners[i], t);
                // Cells are walkable by their centres, so a point may come up to half a cell diagonal closer.
                Assert.True(DistanceToBox(p, wallCenter, wallSize) >= 0.3f - 0.18f, $"{p} is too close to the wall");
            }
        }
    }

    // Shortest 8-neighbour distance between cell centres, never cutting a corner, found the plain way.
    private static float ReferenceDistance(NavGrid grid, Vector3 from, Vector3 to)
    {
        int w = grid.Width, h = grid.Height;
        // The bounds are tested before IsWalkable, so neighbours beyond the edge count as closed
        // and their index is never used on the distance array. The half-cell offset asks about the
        // centre of the cell.
        bool Open(int i, int j) => i >= 0 && j >= 0 && i < w && j < h &&
            grid.IsWalkable(new Vector3(grid.OriginX + (i + 0.5f) * NavGrid.CellSize, 0f, grid.OriginZ + (j + 0.5f) * NavGrid.CellSize));
        // Row-major index, Z row times width plus X column. There is no bounds check, so callers
        // must pass points inside the grid; the random test ensures this by first requiring both
        // ends to be walkable.
        int Cell(Vector3 p) => (int)((p.Z - grid.OriginZ) / NavGrid.CellSize) * w + (int)((p.X - grid.OriginX) / NavGrid.CellSize);
        // Infinity marks a cell not reached yet, and it is also what the method returns when no
        // route joins the two points.
        var dist = Enumerable.Repeat(float.PositiveInfinity, w * h).ToArray();
        var queue = new PriorityQueue<int, float>();
        dist[Cell(from)] = 0f;
        queue.Enqueue(Cell(from), 0f);
        while (queue.TryDequeue(out int c, out float d))
        {
            // A cell is queued again whenever a shorter way to it turns up, and the older entries
            // stay in the queue. An entry whose distance exceeds the recorded one is such a
            // leftover and is skipped.
            if (d > dist[c]) continue;
            int ci = c % w, cj = c / w;
            for (int di = -1; di <= 1; di++)
            for (int dj = -1; dj <= 1; dj++)
            {
                if ((di == 0 && dj == 0) || !Open(ci + di, cj + dj)) continue;
                // A diagonal step needs both cells beside it open. Without this the reference
                // would slip between blocks that touch at a corner and come out shorter than a
                // path that may not do so.
                if (di != 0 && dj != 0 && (!Open(ci + di, cj) || !Open(ci, cj + dj))) continue;
                // A straight step costs one cell size and a diagonal one about 1.414 cell sizes,
                // which is the distance between the cell centres.
                float nd = d + (di != 0 && dj != 0 ? MathF.Sqrt(2f) : 1f) * NavGrid.CellSize;
                int n = (cj + dj) * w + ci + di;
                if (nd >= dist[n]) continue;
                dist[n] = nd;
                queue.Enqueue(n, nd);
            }
        }
        return dist[Cell(to)];
    }

    /// <summary>
    /// Each seed gives a repeatable layout of 14 boxes and 30 candidate pairs. The boxes may
    /// overlap or close off pockets, so a pair is judged in one of two ways, depending on whether
    /// the reference search finds a route.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Paths_among_random_obstacles_are_never_longer_than_the_grid_shortest(int seed)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 10f, 10f);
        var random = new Random(seed);
        for (int k = 0; k < 14; k++)
        {
            // Sides run from 0.3 to 2.8 m, and centres fall anywhere on the 10 m floor, so a box
            // may hang over its edge.
            var size = new Vector3(0.3f + (float)random.NextDouble() * 2.5f, 1f, 0.3f + (float)random.NextDouble() * 2.5f);
            Wall(world, new Vector3(-5f + (float)random.NextDouble() * 10f, 0.5f, -5f + (float)random.NextDouble() * 10f), size);
        }
        var grid = NavGrid.Bake(world, 0.3f);
        var corners = new List<Vector3>();
        int compared = 0;
        for (int k = 0; k < 30; k++)
        {
            // Points stay 0.1 m inside the floor's edge at x and z = ±5.
            var from = new Vector3(-4.9f + (float)random.NextDouble() * 9.8f, 0f, -4.9f + (float)random.NextDouble() * 9.8f);
            var to = new Vector3(-4.9f + (float)random.NextDouble() * 9.8f, 0f, -4.9f + (float)random.NextDouble() * 9.8f);
            if (!grid.IsWalkable(from) || !grid.IsWalkable(to)) continue;
            // FindPath reports success even when the goal is cut off; the last corner then tells
            // the two cases apart, which is why the reference is consulted next.
            Assert.True(grid.FindPath(from, to, corners));
            for (int i = 1; i < corners.Count; i++) Assert.True(grid.HasLineOfSight(corners[i - 1], corners[i]));
            float reference = ReferenceDistance(grid, from, to);
            // No route exists, so the path must stop somewhere other than the goal, and there is
            // no length to compare.
            if (float.IsPositiveInfinity(reference))
            {
                Assert.NotEqual(to, corners[^1]);
                continue;
            }
            compared++;
            Assert.Equal(to, corners[^1]);
            // Both ends may sit up to half a cell diagonal off the centres the reference measures between.
            Assert.True(Length(corners) <= reference + 0.36f, $"path {Length(corners)} longer than the grid's {reference} from {from} to {to}");
        }
        // Guards against a layout where nearly every pair is skipped and the test would pass
        // without having compared anything.
        Assert.True(compared >= 5);
    }

    // A line whose end cells span a box with nothing blocked is clear without walking it; the walk decides the rest.
    // Ends on cell borders and corners, off the grid, along a row or a column, and not numbers at all.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Lines_of_sight_known_from_the_box_they_span_are_those_the_walk_finds(int seed)
    {
        var world = NewWorld();
        Floor(world, new Vector3(0.3f, 0f, -0.2f), 10f, 7f);
        Floor(world, new Vector3(6f, 0f, 4f), 3f, 3f);
        var random = new Random(seed);
        for (int k = 0; k < 10; k++)
        {
            var size = new Vector3(0.2f + (float)random.NextDouble() * 2f, 1f, 0.2f + (float)random.NextDouble() * 2f);
            Wall(world, new Vector3(-5f + (float)random.NextDouble() * 10f, 0.5f, -4f + (float)random.NextDouble() * 8f), size, (float)random.NextDouble() * 90f);
        }
        var grid = NavGrid.Bake(world, 0.3f);
        float Coordinate(float origin, int cells) => random.Next(4) switch
        {
            0 => origin + random.Next(-1, cells + 2) * NavGrid.CellSize,
            1 => origin + random.Next(-1, cells + 2) * NavGrid.CellSize + 0.5f * NavGrid.CellSize,
            _ => origin - 0.5f + (float)random.NextDouble() * (cells * NavGrid.CellSize + 1f),
        };
        Vector2 Point() => new(Coordinate(grid.OriginX, grid.Width), Coordinate(grid.OriginZ, grid.Height));
        int clear = 0, blocked = 0;
        for (int k = 0; k < 20000; k++)
        {
            var a = Point();
            var b = random.Next(5) switch { 0 => new Vector2(a.X, Point().Y), 1 => new Vector2(Point().X, a.Y), 2 => a + (Point() - a) * 0.1f, _ => Point() };
            bool walked = grid.Clear(a, b, boxFirst: false);
            Assert.True(walked == grid.Clear(a, b), $"from {a} to {b}: the walk says {walked}");
            if (walked) clear++;
            else blocked++;
        }
        Assert.True(clear > 2000 && blocked > 2000, $"{clear} clear, {blocked} blocked");
        foreach (var (a, b) in new[] { (new Vector2(float.NaN, 0f), new Vector2(1f, 1f)), (Vector2.Zero, new Vector2(float.PositiveInfinity, 0f)), (Vector2.Zero, Vector2.Zero) })
            Assert.Equal(grid.Clear(a, b, boxFirst: false), grid.Clear(a, b));
    }

    // Diagonal scans read from the runs baked with the grid end where the scan cell by cell ends: from every cell
    // (and just off the grid), in each diagonal, for goals ahead on the diagonal, in the row or column of a cell on
    // it, behind it, blocked, and anywhere; also in a grid baked over a larger one's cells. A cell's runs also tell
    // whether it is open.
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Diagonal_scans_from_the_baked_runs_end_where_the_cell_by_cell_scan_ends(int seed, bool bakedOver)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 9f, 7f);
        Floor(world, new Vector3(5f, 0f, 3f), 2f, 3f);
        var random = new Random(seed);
        for (int k = 0; k < 12; k++)
        {
            var size = new Vector3(0.1f + (float)random.NextDouble() * 1.5f, 1f, 0.1f + (float)random.NextDouble() * 1.5f);
            Wall(world, new Vector3(-4.5f + (float)random.NextDouble() * 9f, 0.5f, -3.5f + (float)random.NextDouble() * 7f), size, (float)random.NextDouble() * 90f);
        }
        var grid = NavGrid.BakeDetached(world, 0.2f, 2f, null, reserveCells: bakedOver ? 80 * 80 : 0);
        if (bakedOver) grid = NavGrid.BakeDetached(world, 0.2f, 2f, grid, reserveCells: 80 * 80);
        int w = grid.Width, h = grid.Height, compared = 0, found = 0;
        for (int j = -1; j <= h; j++)
        for (int i = -1; i <= w; i++)
            Assert.True(grid.OpenRun(i, j) == grid.IsWalkable(new Vector3(grid.OriginX + (i + 0.5f) * NavGrid.CellSize, 0f, grid.OriginZ + (j + 0.5f) * NavGrid.CellSize)), $"cell ({i}, {j})");
        for (int j = -1; j <= h; j++)
        for (int i = -1; i <= w; i++)
        for (int dx = -1; dx <= 1; dx += 2)
        for (int dy = -1; dy <= 1; dy += 2)
        {
            for (int g = 0; g < 8; g++)
            {
                int along = random.Next(-2, Math.Max(w, h));
                (int gi, int gj) = g switch
                {
                    0 => (i + along * dx, j + along * dy),
                    1 => (i + along * dx + random.Next(-3, 4), j + along * dy),
                    2 => (i + along * dx, j + along * dy + random.Next(-3, 4)),
                    _ => (random.Next(w), random.Next(h)),
                };
                if ((uint)gi >= (uint)w || (uint)gj >= (uint)h) continue;
                int goal = gj * w + gi;
                int scanned = grid.JumpScanned(i, j, dx, dy, goal, gi, gj);
                Assert.True(scanned == grid.Jump(i, j, dx, dy, goal, gi, gj), $"from ({i}, {j}) along ({dx}, {dy}) to ({gi}, {gj}): the scan ends at {scanned}");
                compared++;
                if (scanned == goal) found++;
            }
        }
        Assert.True(compared > 20000 && found > 200, $"{compared} scans, {found} met the goal");
    }

    /// <summary>
    /// The blocks cover x and z from -2 to 0 and from 0 to 2, meeting at the origin. The bake uses
    /// radius 0, so the blocks are not widened and the shared corner alone has to close the
    /// diagonal.
    /// </summary>
    [Fact]
    public void Paths_never_cut_a_corner_between_two_diagonal_blocks()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 10f, 10f);
        // Two blocks touching at one corner: the straight line passes exactly through it.
        Wall(world, new Vector3(-1f, 1f, -1f), new Vector3(2f, 2f, 2f));
        Wall(world, new Vector3(1f, 1f, 1f), new Vector3(2f, 2f, 2f));
        var grid = NavGrid.Bake(world, 0f);
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-1f, 0f, 1.5f), new Vector3(1f, 0f, -1.5f), corners));
        Assert.False(grid.HasLineOfSight(new Vector3(-1f, 0f, 1f), new Vector3(1f, 0f, -1f)));
        // The straight distance is sqrt(2² + 3²), about 3.61 m, so a length above 4 m shows that
        // the path went round a block.
        Assert.True(Length(corners) > 4f);
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.HasLineOfSight(corners[i - 1], corners[i]));
    }

    public enum Unreachable { InsideABox, OffTheFloor, SealedRoom }

    /// <summary>
    /// FindPath must still succeed and end on walkable ground close to the target. The switch
    /// builds the obstacle for each kind and, for the box and the second floor, computes endZ anew,
    /// so the row's value counts only for OffTheFloor.
    /// </summary>
    [Theory]
    [InlineData(Unreachable.InsideABox, 0f, 2f, 0.3f)]
    [InlineData(Unreachable.OffTheFloor, 0f, 5f, 0f)]
    [InlineData(Unreachable.SealedRoom, 0f, 7f, 0f)]
    public void An_unreachable_target_gives_the_nearest_reachable_point(Unreachable kind, float endX, float endZ, float clearance)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 10f, 10f);
        Vector3 target;
        switch (kind)
        {
            case Unreachable.InsideABox:
                // A 2 m block from z = 1.7 to 3.7; the nearest point keeps the agent radius from its face.
                Wall(world, new Vector3(0f, 1f, 2.7f), new Vector3(2f, 2f, 2f));
                target = new Vector3(0f, 0f, 2.5f);
                // With the clearance of 0.3 this expects z = 1.4. The clearance in the row has to
                // match the radius given to Bake below.
                endZ = 1.7f - clearance;
                break;
            case Unreachable.OffTheFloor:
                target = new Vector3(0f, 0f, 12f);
                break;
            default:
                // A second floor beyond a gap; its nearest reachable point is the first floor's edge at z = 5.
                Floor(world, new Vector3(0f, 0f, 10f), 4f, 4f);
                target = new Vector3(0f, 0f, 10f);
                endZ = 5f;
                break;
        }
        var grid = NavGrid.Bake(world, 0.3f);
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(0f, 0f, -3f), target, corners));
        var end = corners[^1];
        Assert.True(grid.IsWalkable(end));
        Assert.Equal(endX, end.X, 0.05f);
        // Z may be off by one cell because the end is found on the grid, while X is held to 0.05 m
        // since the target lies straight ahead of the start.
        Assert.Equal(endZ, end.Z, NavGrid.CellSize);
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.HasLineOfSight(corners[i - 1], corners[i]));
    }

    /// <summary>
    /// The start lies 3 m outside the floor's edge at x = -5. Three corners are expected: the start
    /// itself, the point where the path enters the floor, and the goal.
    /// </summary>
    [Fact]
    public void A_start_off_the_grid_first_walks_onto_it()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 10f, 10f);
        var grid = NavGrid.Bake(world);
        var corners = new List<Vector3>();
        Assert.True(grid.FindPath(new Vector3(-8f, 0f, 0f), new Vector3(3f, 0f, 0f), corners));
        Assert.Equal(3, corners.Count);
        Assert.Equal(-5f, corners[1].X, 0.05f);
        Assert.Equal(new Vector3(3f, 0f, 0f), corners[2]);
    }

    [Fact]
    public void A_search_cut_short_still_gives_a_usable_path_towards_the_goal()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 30f, 30f);
        // A long wall with one gap at the far end forces a long search.
        Wall(world, new Vector3(-1f, 1f, 0f), new Vector3(28f, 2f, 0.5f));
        var grid = NavGrid.Bake(world, 0.3f);
        grid.MaxExpansions = 200;
        var corners = new List<Vector3>();
        var from = new Vector3(-10f, 0f, -2f);
        var goal = new Vector3(-10f, 0f, 2f);
        Assert.True(grid.FindPath(from, goal, corners));
        // The count may pass the limit of 200 by one, hence 201 as the upper bound.
        Assert.InRange(grid.LastExpansions, 1, 201);
        Assert.True(grid.IsWalkable(corners[^1]));
        for (int i = 1; i < corners.Count; i++) Assert.True(grid.HasLineOfSight(corners[i - 1], corners[i]));

        // With ample budget the same grid reaches the goal exactly, which shows that the limit,
        // and not the layout, ended the first search.
        grid.MaxExpansions = 100000;
        Assert.True(grid.FindPath(from, goal, corners));
        Assert.Equal(goal, corners[^1]);
    }

    /// <summary>
    /// Bakes three times in one world. Two corners mean a straight line from start to goal, so the
    /// corner count shows whether a given grid knows about the wall.
    /// </summary>
    [Fact]
    public void The_grid_is_a_snapshot_and_a_rebake_replaces_it()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 20f, 20f);
        var first = NavGrid.Bake(world);
        var corners = new List<Vector3>();
        first.FindPath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), corners);
        Assert.Equal(2, corners.Count);

        var wall = Wall(world, new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 0.4f));
        // The wall exists by now, but the first grid was baked without it and must still answer
        // with the straight line. The corner list is reused, so the count also shows that FindPath
        // replaces its contents.
        first.FindPath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), corners);
        Assert.Equal(2, corners.Count);

        var second = NavGrid.Bake(world);
        // Bake also registers its result with the world, so Of returns the latest grid.
        Assert.Same(second, NavGrid.Of(world));
        second.FindPath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), corners);
        Assert.True(corners.Count > 2);
        // The straight line is 6 m, and going round the end of the 6 m wall takes at least 2 *
        // sqrt(3² + 3²), about 8.5 m.
        Assert.True(Length(corners) > 7f);

        // A hidden box is not baked.
        wall.SetActive(false);
        NavGrid.Bake(world).FindPath(new Vector3(0f, 0f, -3f), new Vector3(0f, 0f, 3f), corners);
        Assert.Equal(2, corners.Count);
    }

    /// <summary>
    /// For an agent 2 m tall on a floor at 0, a box from 0 to 2 blocks, one from 2.5 to 3.5 passes
    /// overhead, and one from -1 to -0.99 lies below the floor.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, true)]
    [InlineData(2.5f, 1f, false)]
    [InlineData(-1f, 0.01f, false)]
    public void Only_boxes_within_the_agents_height_block(float bottom, float height, bool blocks)
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 10f, 10f);
        Wall(world, new Vector3(0f, bottom + height / 2f, 0f), new Vector3(2f, height, 2f));
        var grid = NavGrid.Bake(world, 0.3f, agentHeight: 2f);
        Assert.Equal(!blocks, grid.IsWalkable(Vector3.Zero));
    }

    /// <summary>
    /// The 4 m box is turned so that its long side runs towards (1, -1). That point is blocked,
    /// while (1, 1) would be blocked if the box's axis-aligned bounds were carved, and (1.9, 0) if
    /// the turn were ignored.
    /// </summary>
    [Fact]
    public void Turned_boxes_are_carved_by_their_footprint()
    {
        var world = NewWorld();
        Floor(world, Vector3.Zero, 10f, 10f);
        Wall(world, new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 0.5f), yaw: 45f);
        var grid = NavGrid.Bake(world, 0f);
        Assert.False(grid.IsWalkable(new Vector3(1f, 0f, -1f)));
        Assert.True(grid.IsWalkable(new Vector3(1f, 0f, 1f)));
        Assert.True(grid.IsWalkable(new Vector3(1.9f, 0f, 0f)));
    }
}
