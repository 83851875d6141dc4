using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>The event hub: waiters re-plan when a dish lands on a table.</summary>
public sealed class GameEvents : Component
{
    public static GameEvents? current;

    public event Action? onFoodDelivered;

    public override void OnCreate() => current = this;

    public override void OnDestroyed()
    {
        if (current == this) current = null;
    }

    public void FoodDelivered() => onFoodDelivered?.Invoke();
}
