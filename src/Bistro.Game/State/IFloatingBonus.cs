namespace Bistro.Game.State;

/// <summary>The floating bonus icon on the HUD, which the game manager brings out: its flight starts over from the entry point.</summary>
public interface IFloatingBonus
{
    void Reset();
}
