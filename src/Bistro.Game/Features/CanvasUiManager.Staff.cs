namespace Bistro.Game.Features;

// The staff side of the HUD, filled in by the builder.
public sealed partial class CanvasUiManager
{
    public UpgradeSkillPanel? upgradeSkillPanel;
    public WaiterHireMenu? waiterHireMenu;
}
