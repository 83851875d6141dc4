using System.Numerics;
using Bistro.Game.Autoplay;
using Bistro.Game.Simulation;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Simulation;

/// <summary>
/// The lists of buy points and bill piles on show and the rooms' tables kept for customers, which the HUD, the
/// built-in player and customers read instead of searching the scene.
/// </summary>
public class ShownListsTests
{
    [Fact]
    public void Over_a_played_quarter_hour_the_lists_on_show_hold_what_a_search_of_the_scene_finds()
    {
        // Piles come and go with every customer, points as they are bought, a restaurant switch sweeps them all.
        using var t = TestGame.Create(seed: 4, autoplay: true);
        int piles = 0, tables = 0;
        for (int i = 0; i < 900; i++)
        {
            t.RunSeconds(1);
            Assert.Equal(t.World.All<CashBatch>().ToHashSet(), CashBatch.Shown(t.World).ToHashSet());
            Assert.Equal(t.World.All<BuyPoint>().ToHashSet(), BuyPoint.Shown(t.World).ToHashSet());
            Assert.Equal(CashBatch.Shown(t.World).Count, CashBatch.Shown(t.World).Distinct().Count());
            piles += CashBatch.Shown(t.World).Count;
            // What customers keep of their room: its tables in the scene's order, and its spawner.
            foreach (var room in t.World.All<Bistro.Game.Scene.Room>(includeInactive: true).Select(r => r.gameObject))
            {
                Assert.Equal(room.GetComponentsInChildren<Table>(), RoomContents.TablesOf(room));
                Assert.Same(room.GetComponentInChildren<CustomerSpawner>(), RoomContents.SpawnerOf(room));
                tables = Math.Max(tables, RoomContents.TablesOf(room).Length);
            }
        }
        Assert.True(tables >= 3, "no table was bought");
        Assert.True(piles > 100, "hardly a bill was left");
        t.AssertNoErrors();
    }

    [Fact]
    public void Over_a_played_quarter_hour_what_the_built_in_player_and_the_waiters_keep_of_the_rooms_is_what_a_walk_of_them_finds()
    {
        // It keeps each room's and each room child's finds while their tree version stands: customers, bubbles and
        // dishes come and go, tables and spots are bought, rooms open, fences fall, a restaurant switch sweeps it all.
        using var t = TestGame.Create(seed: 3, autoplay: true);
        var player = t.Game.AutoPlayer!;
        int most = 0, waiters = 0;
        for (int i = 0; i < 900; i++)
        {
            t.RunSeconds(1);
            player.CollectRooms();
            var points = new List<BuyPoint>();
            var tables = new List<Table>();
            var spots = new List<WaiterSpawner>();
            int shape = 0;
            foreach (var root in t.World.Roots)
            {
                if (root.GetComponent<Bistro.Game.Scene.RestaurantLook>() == null) continue;
                foreach (var child in root.Transform.Children)
                {
                    var obj = child.GameObject;
                    if (obj.GetComponent<Bistro.Game.Scene.BarrierSet>() != null)
                        shape += 100_000 * child.Children.Count(f => f.GameObject.ActiveSelf);
                    else if (obj.ActiveInHierarchy && obj.GetComponent<Bistro.Game.Scene.Room>() != null)
                    {
                        points.AddRange(obj.GetComponentsInChildren<BuyPoint>());
                        tables.AddRange(obj.GetComponentsInChildren<Table>());
                        spots.AddRange(obj.GetComponentsInChildren<WaiterSpawner>());
                        shape += 1000 + obj.GetComponentsInChildren<SolidBox>().Count;
                    }
                }
            }
            Assert.Equal(points, player.RoomPoints);
            Assert.Equal(tables, player.RoomTables);
            Assert.Equal(spots, player.RoomSpots);
            Assert.Equal(shape, player.RoomShape);
            most = Math.Max(most, tables.Count);
            // And what waiters keep of their room: the shown tables and waiters among its children, in order.
            foreach (var waiter in t.World.All<Waiter>())
            {
                if (waiter.transform.Parent is not { } room) continue;
                var children = room.Children.Select(c => c.GameObject).Where(c => c.ActiveSelf).ToList();
                var staff = Waiter.StaffOf(room.GameObject);
                Assert.Equal(children.Select(c => c.GetComponent<Table>()).OfType<Table>(), staff.tables);
                Assert.Equal(children.Where(c => c.GetComponent<Table>() == null).Select(c => c.GetComponent<Waiter>()).OfType<Waiter>(), staff.waiters);
                waiters++;
            }
        }
        Assert.True(most >= 3, "no table was bought");
        Assert.True(waiters > 100, "hardly a waiter was hired");
        t.AssertNoErrors();
    }

    private static CashBatch Pile(World world, params Vector3[] bills)
    {
        var pile = world.CreateObject("pile").AddComponent<CashBatch>();
        pile.money = bills.Select(at =>
        {
            var bill = world.CreateObject("bill");
            bill.Tag = "Money";
            bill.Transform.Position = at;
            bill.AddComponent<ContactVolume>().SetBox(Vector3.Zero, Vector3.One);
            return bill.Transform;
        }).ToArray();
        return pile;
    }

    [Fact]
    public void The_nearest_bill_is_a_tie_only_when_another_pile_holds_one_exactly_as_near()
    {
        var world = new World(new WorldOptions { Log = new Logger(capture: true, echoToStandardError: false) });
        var from = new Vector3(0, 0, 0);
        // A pile's bills stacked one over another are all as near: no tie, the first one counts.
        var stacked = Pile(world, new Vector3(1, 0.1f, 0), new Vector3(1, 0.2f, 0));
        var far = Pile(world, new Vector3(3, 0, 0));
        var (best, d, tie) = AutoPlayer.NearestBill([far, stacked], from);
        Assert.Equal((new Vector3(1, 0.1f, 0), 1f, false), (best!.Value, d, tie));
        // Another pile as near: a tie, whichever comes first.
        var beside = Pile(world, new Vector3(0, 0.3f, 1));
        Assert.True(AutoPlayer.NearestBill([stacked, beside], from).tie);
        Assert.True(AutoPlayer.NearestBill([beside, stacked, far], from).tie);
        // A nearer one after the tie settles it.
        var near = Pile(world, new Vector3(0.5f, 0, 0));
        Assert.Equal((new Vector3(0.5f, 0, 0), false), (AutoPlayer.NearestBill([stacked, beside, near], from) is var r ? (r.best!.Value, r.tie) : default));
        // A bill of another pile on the very same spot gives the same goal whichever comes first: no tie.
        var same = Pile(world, new Vector3(0.5f, 0, 0));
        Assert.False(AutoPlayer.NearestBill([near, same], from).tie);
        // Bills that cannot be picked up count for nothing.
        near.money[0].GameObject.Tag = "Untagged";
        Assert.True(AutoPlayer.NearestBill([stacked, near, beside], from).tie);
    }
}
