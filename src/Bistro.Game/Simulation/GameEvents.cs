using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>The event hub: waiters re-plan when a dish lands on a table.</summary>
public sealed class GameEvents : Component
{
    private static readonly WorldLocal<GameEvents> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static GameEvents? current { get => Instance.Value; set => Instance.Value = value; }

    public event Action? onFoodDelivered;

    public override void OnCreate() => current = this;

    public override void OnDestroyed()
    {
        if (current == this) current = null;
    }

    public void FoodDelivered() => onFoodDelivered?.Invoke();
}
