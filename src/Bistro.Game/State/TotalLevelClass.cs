namespace Bistro.Game.State;

/// <summary>One row of the level table: the experience needed to go from this level to the next.</summary>
public sealed class TotalLevelClass
{
    public int lv;
    public float upgrade_ticket;
    public float bonus;

    public TotalLevelClass(int lv, int upgrade_ticket, float bonus)
    {
        this.lv = lv;
        this.upgrade_ticket = upgrade_ticket;
        this.bonus = bonus;
    }

    public float Bonus => bonus;
}
