/*
 * Checks the waiter spots of all four restaurants twice: first in the layout data, then in a
 * running game, where paths are searched on the navigation grid from each spot to the counter and
 * to every table in its room.
 */
using Bistro.Game.Scene;
using Bistro.Game.Simulation;
using Bistro.Platform.Navigation;

namespace Bistro.Game.Tests.Staff;

public class StaffContentTests
{
    public static TheoryData<int> Restaurants => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Restaurants))]
    public void Every_room_has_a_waiter_spot_behind_its_own_buy_point(int city)
    {
        var layout = GameContent.Load().Restaurant(city);
        // Add returns false for a number already present, so two rooms sharing a srNo fail here.
        // The number has to be unique because the buy point names its target by it, as in
        // "waiter:2".
        var numbers = new HashSet<int>();
        for (int r = 0; r < layout.rooms.Length; r++)
        {
            var spot = layout.rooms[r].waiterSpot;
            Assert.True(spot != null, $"restaurant{city}.json rooms[{r}] has no waiter spot");
            Assert.True(numbers.Add(spot!.srNo));
            Assert.Single(layout.buyPoints, b => b.kind == "waiterSpawner" && b.room == r && b.target == "waiter:" + spot.srNo);
        }
    }

    /// <summary>
    /// A found path may stop short of its goal, so the last corner is measured against it, ignoring
    /// height. A path ending 0.5 away is good enough for a table (1.2) but not for the counter
    /// (0.3). The corners list is a buffer the caller reuses between searches.
    /// </summary>
    private static bool Reaches(NavGrid grid, System.Numerics.Vector3 from, System.Numerics.Vector3 to, float within, List<System.Numerics.Vector3> corners)
    {
        if (!grid.FindPath(from, to, corners) || corners.Count == 0) return false;
        var end = corners[^1];
        return new System.Numerics.Vector2(end.X - to.X, end.Z - to.Z).Length() <= within;
    }

    [Theory]
    [MemberData(nameof(Restaurants))]
    public void From_every_waiter_spot_a_waiter_reaches_the_counter_and_every_chair_side(int city)
    {
        using var t = TestGame.Create();
        t.Frame();
        // The game starts in restaurant 1, so only the others need a switch. The grid is fetched
        // afterwards so that it belongs to the restaurant under test.
        if (city != 1) t.SwitchCity(city);
        var grid = NavGrid.Of(t.World)!;
        var corners = new List<System.Numerics.Vector3>();
        foreach (var spot in t.World.All<WaiterSpawner>(true))
        {
            var room = spot.transform.Parent!;
            var from = spot.spawnPos.Position;
            Assert.True(grid.IsWalkable(from), $"restaurant{city} spot {spot.srNo}: its waiters appear off the floor");
            foreach (var p in spot._FoodSpawner.foodTakingPoint)
                Assert.True(Reaches(grid, from, p.Position, 0.3f, corners), $"restaurant{city} spot {spot.srNo}: no way to the counter");
            // A table is solid; a waiter hands over from beside it.
            foreach (var table in room.GameObject.GetComponentsInChildren<Table>(includeInactive: true))
                Assert.True(Reaches(grid, from, table.transform.Position, 1.2f, corners), $"restaurant{city} spot {spot.srNo}: no way to {table.name}");
        }
    }
}
