/*
 * Follows a dish from the counter onto the chef's back and from there to a seated customer's
 * table. Tests call OnContactBegin and OnContactStay directly instead of walking the chef, so the
 * moment of each pickup and serving is exact. Carry builds a stack of chosen names and SeatedTable
 * sets the order to match. The chef's collectedFood lists dishes bottom first, and the chef's
 * second child is the anchor that marks where the next dish lands, so both must change together by
 * one Food.StackStep per dish.
 */
using System.Numerics;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Simulation;

public class ServingTests
{
    /// <summary>Has the chef pick up a dish at the counter for each name, bottom first, each landing before the next.</summary>
    internal static List<Food> Carry(TestGame t, params string[] names)
    {
        var chef = PlayerManager.instance!;
        var counter = t.World.One<FoodSpawner>(s => s.transform.Parent!.GameObject.Name == "Room 0");
        var list = new List<Food>();
        foreach (var name in names)
        {
            // Slot 0 stays empty until the previous dish has landed, so each round waits for the
            // refill.
            t.RunUntil(() => counter.ReadyDish(0) != null, 5, "the counter refills");
            var food = counter.ReadyDish(0)!;
            // Renamed before pickup, because serving matches on foodName; this way one slot
            // supplies any mix, such as A, B, A.
            food.foodName = name;
            food.OnContactBegin(chef.gameObject);
            // paySpeed is the length of the jump in seconds; the small extra makes sure the dish
            // has landed and raised the anchor before the next one starts.
            t.RunSeconds(food.paySpeed + 0.05f);
            list.Add(food);
        }
        return list;
    }

    private static Table SeatedTable(TestGame t, string order)
    {
        t.RunUntil(() => t.World.All<Table>().Any(x => x.isCustomerSit), 20, "a customer sits");
        var table = t.World.All<Table>().First(x => x.isCustomerSit);
        // Replaced only after the customer sits, since sitting down is what fills in the order and
        // would overwrite an earlier value.
        table.orderedFoodName = order;
        return table;
    }

    [Fact]
    public void A_new_counter_shows_one_dish_of_each_kind()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var counter = t.World.One<FoodSpawner>(s => s.transform.Parent!.GameObject.Name == "Room 0");
        var dishes = counter.GetComponentsInChildren<Food>();
        // foodIndex is also the counter slot: 0 holds the burger and 1 the soda.
        Assert.Equal(new[] { 0, 1 }, dishes.Select(d => d.foodIndex).OrderBy(i => i));
        Assert.Equal(new[] { "burger", "soda" }, dishes.OrderBy(d => d.foodIndex).Select(d => d.foodName));
    }

    [Fact]
    public void A_dish_picked_up_in_the_frame_it_appears_still_refills_its_counter()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var counter = t.World.One<FoodSpawner>(s => s.transform.Parent!.GameObject.Name == "Room 0");
        var chef = PlayerManager.instance!;
        counter.ReadyDish(1)!.OnContactBegin(chef.gameObject);
        t.RunUntil(() => counter.ReadyDish(1) != null, 5, "the counter refills");
        // The new dish is taken before its first frame, as by a chef already standing on the spot.
        counter.ReadyDish(1)!.OnContactBegin(chef.gameObject);
        t.RunSeconds(1);
        // Both dishes are on the back, and the slot has refilled a second time, so a pickup before
        // the dish's first frame still reports to the counter.
        Assert.Equal(2, chef.collectedFood.Count);
        Assert.NotNull(counter.ReadyDish(1));
    }

    [Fact]
    public void Picking_up_a_dish_jumps_it_onto_the_back_and_the_counter_refills_when_it_lands()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        var counter = t.World.One<FoodSpawner>(s => s.transform.Parent!.GameObject.Name == "Room 0");
        var dish = counter.ReadyDish(0)!;
        var chef = PlayerManager.instance!;
        var back = chef.transform.GetChild(1);
        // Read before the contact, because landing raises the anchor.
        float backY = back.Position.Y;
        dish.OnContactBegin(chef.gameObject);
        Assert.Same(chef.transform, dish.transform.Parent);
        Assert.Single(chef.collectedFood);
        // The slot empties at the touch but stays empty during the flight; it refills only on
        // landing, so it is checked again halfway through the jump.
        Assert.Null(counter.ReadyDish(0));
        t.RunSeconds(dish.paySpeed * 0.5f);
        Assert.Null(counter.ReadyDish(0));
        t.RunSeconds(dish.paySpeed);
        Assert.NotNull(counter.ReadyDish(0));
        Assert.Equal(backY + Food.StackStep, back.Position.Y, 3);
        // The dish rests where the anchor was before it rose, one step below its present height.
        Assert.Equal(back.LocalPosition.Y - Food.StackStep, dish.transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void The_topmost_matching_dish_is_served_and_nothing_below_moves()
    {
        using var t = TestGame.Create();
        t.Frame();
        var table = SeatedTable(t, "A");
        var dishes = Carry(t, "A", "B", "A");
        // World heights before serving, to show that taking the top dish leaves the two below in
        // place.
        var before = dishes.Select(d => d.transform.Position.Y).ToArray();
        // Both the bottom and the top dish match the order; the search has to start from the top
        // and take index 2.
        PlayerManager.instance!.OnContactStay(table.gameObject);
        Assert.True(dishes[2].IsServed);
        Assert.False(dishes[0].IsServed);
        Assert.Equal(new[] { "A", "B" }, PlayerManager.instance.collectedFood.Select(f => f.foodName));
        // The window draws the stack the chef publishes, which follows the carrying.
        Assert.Equal(new[] { dishes[0].gameObject, dishes[1].gameObject }, PlayerManager.instance.GetComponent<CarriedStack>()!.Items);
        Assert.Equal(before[0], dishes[0].transform.Position.Y, 4);
        Assert.Equal(before[1], dishes[1].transform.Position.Y, 4);
        Assert.True(table.isFoodDelivered);
    }

    [Fact]
    public void Serving_from_the_middle_lowers_the_dishes_above_and_the_back_anchor()
    {
        using var t = TestGame.Create();
        t.Frame();
        var table = SeatedTable(t, "B");
        // B lies between A and D, so serving it leaves a gap that D has to close.
        var dishes = Carry(t, "A", "B", "D");
        var back = PlayerManager.instance!.transform.GetChild(1);
        float backY = back.Position.Y, dY = dishes[2].transform.Position.Y, aY = dishes[0].transform.Position.Y;
        PlayerManager.instance.OnContactStay(table.gameObject);
        Assert.True(dishes[1].IsServed);
        // D drops by one step and A keeps its height; the anchor drops too, or the next pickup
        // would float one step too high.
        Assert.Equal(dY - Food.StackStep, dishes[2].transform.Position.Y, 4);
        Assert.Equal(aY, dishes[0].transform.Position.Y, 4);
        Assert.Equal(backY - Food.StackStep, back.Position.Y, 4);
    }

    [Fact]
    public void A_served_table_or_one_whose_customer_is_walking_takes_no_dish()
    {
        using var t = TestGame.Create();
        t.Frame();
        var table = SeatedTable(t, "A");
        var dishes = Carry(t, "A", "A");
        var chef = PlayerManager.instance!;
        chef.OnContactStay(table.gameObject);
        // The contact goes on while the chef stands at the table; after the first serving the
        // repeats must not hand over the second A.
        chef.OnContactStay(table.gameObject);
        chef.OnContactStay(table.gameObject);
        Assert.Single(chef.collectedFood);
        // A taken table whose customer has not sat down yet still carries "None".
        var walking = t.World.All<Table>().First(x => !x.isCustomerSit && x != table);
        // Marks the table as taken with nobody seated, as when its customer is still on the way.
        walking.isFull = true;
        chef.OnContactStay(walking.gameObject);
        Assert.Single(chef.collectedFood);
        // The bottom A is the one left, as the top one went to the table.
        Assert.False(dishes[0].IsServed);
    }

    [Fact]
    public void A_served_dish_lands_on_the_table_the_customer_eats_once_and_leaves_one_pile()
    {
        using var t = TestGame.Create();
        t.Frame();
        var table = SeatedTable(t, "burger");
        // Kept now, because the table drops its _Customer when the customer gets up.
        var customer = table._Customer!;
        Carry(t, "burger");
        PlayerManager.instance!.OnContactStay(table.gameObject);
        // Time for the dish to fly to the table; the meal starts on landing, not at the contact.
        t.RunSeconds(0.6f);
        Assert.True(customer.IsEating);
        Assert.NotNull(customer.food);
        // A second dish arriving anyway does not start a second meal.
        customer.Eat();
        // Covers the meal and the two seconds of cheering, with half a second to spare, so the
        // customer is up and has paid.
        t.RunSeconds(customer.eatingTime + 2.5f);
        Assert.Single(t.World.All<CashBatch>());
        Assert.True(customer.IsLeaving);
        t.AssertNoErrors();
    }

    [Fact]
    public void Dishes_made_during_golden_food_keep_the_golden_look()
    {
        using var t = TestGame.Create();
        t.Frame();
        Bistro.Game.State.GameManager.OnActiveGoldenFood();
        var counter = t.World.One<FoodSpawner>(s => s.transform.Parent!.GameObject.Name == "Room 0");
        // Adds a dish although the slot is already filled, so the counter holds plain ones made
        // earlier and a golden one, which comes last among its children.
        counter.SpawnFood(0);
        t.Frame(2);
        var golden = counter.GetComponentsInChildren<Food>().Last();
        Assert.True(golden.vipGameObject!.ActiveSelf);
        // Ends the golden period; the dish made during it must keep its look, and the first one,
        // made before it, must not have gained it.
        Bistro.Game.State.GameManager.instance!.curGoldenVipTime = 0;
        t.Frame(2);
        Assert.True(golden.vipGameObject.ActiveSelf);
        Assert.False(counter.GetComponentsInChildren<Food>().First().vipGameObject!.ActiveSelf);
    }
}
