namespace Bistro.Game.Features;

/// <summary>What a prize of the lucky spin gives.</summary>
public enum REWARD_TYPE
{
    CASH_MONEY = 0,
    VIP_FOOD = 1,
    VIP_CUSTOMER = 2,
    VIP_WAITER = 3,
    AUTO_CASHIER = 4,
}
