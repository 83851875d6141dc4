using System.Globalization;
using Bistro.Platform.Navigation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Simulation;

/// <summary>
/// Bakes the walkable floor with every unlockable object shown, then hides what is still locked and numbers the buy
/// points. It runs as the scene is built, before any buy point restores its saved state.
/// </summary>
public sealed class NavMeshBakeEditor : Component
{
    public BuyPoint[] buyPoints = Array.Empty<BuyPoint>();
    public int i;

    public override void OnCreate()
    {
        foreach (var bp in buyPoints)
        {
            bp.objectToUnlock.SetActive(true);
            bp.gameObject.SetActive(false);
        }
        NavGrid.Bake(World);
        foreach (var bp in buyPoints)
        {
            if (bp.objectToUnlock.GetComponent<Table>() != null) BuyPoint.SetVolume(bp.objectToUnlock, false);
            bp.objectToUnlock.SetActive(false);
            bp.gameObject.Name = "BuyPoint " + i.ToString(CultureInfo.InvariantCulture);
            i += 1;
            bp.srNo = i;
            bp.gameObject.SetActive(true);
        }
    }
}
