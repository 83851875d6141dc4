using Bistro.Platform.Runtime;

namespace Bistro.Game.State;

/// <summary>
/// The economy of one game, kept by its world: money of the restaurant the player is in, its level and experience,
/// the current restaurant, what is left of each timed reward per restaurant, and whether a pop-up holds the screen.
/// The static names of <see cref="GameManager"/> and <see cref="UserDataManager"/> read and write this object of the
/// current world; the store keys it is saved under are built by those classes.
/// </summary>
public sealed class Economy
{
    private static readonly WorldLocal<Economy> Local = new(_ => new Economy());

    /// <summary>The economy of the current world.</summary>
    public static Economy Current => Local.In(World.Current)!;

    /// <summary>The economy of <paramref name="world"/>.</summary>
    public static Economy Of(World world) => Local.In(world)!;

    /// <summary>Money of the restaurant the player is in.</summary>
    public int Money;
    /// <summary>Level of the restaurant the player is in, from 1.</summary>
    public int Level = 1;
    /// <summary>Experience towards the next level.</summary>
    public float Exp;
    /// <summary>The restaurant the player is in, 1 to 4.</summary>
    public int City = 1;
    /// <summary>Money earned in this run in every restaurant together (income figures; never stored).</summary>
    public long Earned;

    /// <summary>Per restaurant: golden-food seconds left there.</summary>
    public readonly Dictionary<int, int> GoldenFoodTimes = new();
    /// <summary>Per restaurant: VIP-customer seconds left there.</summary>
    public readonly Dictionary<int, int> VipCustomerTimes = new();
    /// <summary>Per restaurant: waiter-cashier seconds left there.</summary>
    public readonly Dictionary<int, int> WaiterCashierTimes = new();

    /// <summary>A pop-up holds the screen: the chef, the joystick and the built-in player stand still.</summary>
    public bool PopUpOpen;
}
