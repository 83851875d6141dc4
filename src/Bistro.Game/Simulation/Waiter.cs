using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>A waiter who carries one dish at a time to its table. Hiring and routes come with the waiter spots.</summary>
public sealed class Waiter : Component
{
    public Food? collectedFood;
    public Table? _table;

    /// <summary>A waiter takes only the dish its table ordered, and only one.</summary>
    public bool CanTake(Food dish) =>
        collectedFood == null && _table != null && _table.orderedFoodName == dish.foodName;

    public void TakeDish(Food dish)
    {
        collectedFood = dish;
        GotoTable();
    }

    public void GotoTable() { }
}
