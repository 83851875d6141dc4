/*
 * Matches the chef's carried stack to a table's order on each contact step, keeping list, dish
 * heights and table flag consistent.
 */
using Bistro.Game.Features;

namespace Bistro.Game.Simulation;

public sealed partial class PlayerManager
{
    /// <summary>Standing by a table: hands over the topmost carried dish it ordered, one per contact step.</summary>
    private void ServeAt(Table? table)
    {
        if (table == null || !table.isFull) return;
        for (int i = collectedFood.Count - 1; i >= 0; i--)
        {
            if (table.isFoodDelivered) return;
            var dish = collectedFood[i];
            if (dish.foodName != table.orderedFoodName) continue;
            dish.PayCash(table.tableTopTramsform, false);
            AudioManager.instance?.Play("FoodServe");
            // Set while the dish is still jumping, so the next contact step hands over no second
            // one.
            table.isFoodDelivered = true;
            Uncarry(i);
            // After the removal, i is the dish that lay above: serving 1 of 0 to 3 lowers the
            // former 2 and 3. PayCash has already lowered the back.
            for (int j = i; j < collectedFood.Count; j++) collectedFood[j].DownYPose();
            Announce(ChefAction.ServedDish);
            return;
        }
    }
}
