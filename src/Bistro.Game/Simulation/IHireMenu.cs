namespace Bistro.Game.Simulation;

/// <summary>The hire menu the waiter spots share (it sits on the HUD): a spot opens it with its offer, refreshes it and lets it go.</summary>
public interface IHireMenu
{
    bool IsDestroyed { get; }

    void Open(WaiterSpawner spot, bool byTap);

    /// <summary>Hides the menu if it shows <paramref name="spot"/>'s offer.</summary>
    void Release(WaiterSpawner spot);

    void Refresh(WaiterSpawner spot);
}
