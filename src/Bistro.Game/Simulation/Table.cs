using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>A table's seating and order state, read by customers, the chef and waiters.</summary>
public sealed partial class Table : Component
{
    public const string NoOrder = "None";

    public string orderedFoodName = NoOrder;
    public bool isFoodDelivered;
    public bool isFull;
    public bool isCustomerSit;
    public Transform chairTransform = null!;
    public Transform tableTopTramsform = null!;
    public Customer? _Customer;
    public int roomNo;

    // Shown (with the decoration's style, in Table.Decoration) or hidden, the room's tables change for its customers.
    public override void OnHidden() => RoomContents.Changed(World);

    public override void OnContactBegin(GameObject other)
    {
        if (!other.CompareTag("Food")) return;
        // Already true when the chef or a waiter handed the dish over; both set it before contact.
        isFoodDelivered = true;
        GameEvents.current?.FoodDelivered();
    }
}
