using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>A counter: keeps one ready dish of each of its two kinds.</summary>
public sealed class FoodSpawner : Component
{
    public GameObject[] food = Array.Empty<GameObject>();
    public Transform[] foodSpawnPoint = Array.Empty<Transform>();
    public Transform[] foodTakingPoint = Array.Empty<Transform>();

    public override void OnStart()
    {
        SpawnFood(0);
        SpawnFood(1);
    }

    public void SpawnFood(int foodIndex)
    {
        if (foodIndex < 0 || foodIndex >= food.Length || foodIndex >= foodSpawnPoint.Length) return;
        var dish = World.Instantiate(food[foodIndex], foodSpawnPoint[foodIndex].Position, transform.Rotation);
        var f = dish.GetComponent<Food>()!;
        f.foodIndex = foodIndex;
        // Set here, not found at start: a dish taken in the frame it appears must still refill this counter.
        f._FoodSpawner = this;
        dish.Transform.SetParent(transform, true);
    }

    /// <summary>The ready dish of a kind still waiting at the counter, if any.</summary>
    public Food? ReadyDish(int foodIndex)
    {
        foreach (var child in transform.Children)
        {
            var f = child.GameObject.GetComponent<Food>();
            if (f != null && f.foodIndex == foodIndex && f.goToPlayerBack) return f;
        }
        return null;
    }
}
