using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// The hire menu of the waiter spots: one card on the HUD that shows the offer of the spot the chef stands on (or
/// tapped). The buy button hires at that spot; the close control and Escape hide it.
/// </summary>
public sealed class WaiterHireMenu : Component, IHireMenu
{
    // Filled by the HUD builder.
    public UiLabel buyWaiterAmount = null!;
    public UiLabel buyWaiterTxt = null!;
    public GameObject videoImgObj = null!;
    public GameObject coinImgObj = null!;
    public UiLabel countTxt = null!;
    public UiButton buyButton = null!;
    public UiButton closeButton = null!;

    private int _shownCount = -1, _shownPrice = -1;
    private bool _shownCanHire;

    /// <summary>The spot whose offer is shown; null while hidden.</summary>
    public WaiterSpawner? owner { get; private set; }

    /// <summary>The menu was opened by a tap (it then stays until closed or the chef leaves that spot).</summary>
    public bool OpenedByTap { get; private set; }

    public void Open(WaiterSpawner spot, bool byTap)
    {
        if (owner != spot) _shownCount = _shownPrice = -1;
        owner = spot;
        OpenedByTap = byTap;
        gameObject.SetActive(true);
    }

    /// <summary>Hides the menu if it shows <paramref name="spot"/>'s offer.</summary>
    public void Release(WaiterSpawner spot)
    {
        if (owner == spot) OnClickClose();
    }

    public void OnClickClose()
    {
        owner = null;
        gameObject.SetActive(false);
    }

    public void OnClickBuy() => owner?.SpawnWaiter();

    public override void OnTick()
    {
        // The spot may be gone (scene change) or the offer may change while the menu is open.
        if (owner == null || owner.IsDestroyed) { OnClickClose(); return; }
        Refresh(owner);
    }

    public void Refresh(WaiterSpawner spot)
    {
        if (spot != owner) return;
        bool canHire = spot.CanHireNow();
        if (spot.waitersCount != _shownCount || spot.buyAmount != _shownPrice || canHire != _shownCanHire)
        {
            _shownCount = spot.waitersCount;
            _shownPrice = spot.buyAmount;
            _shownCanHire = canHire;
            bool video = !spot.IsFull && spot.IsAdHire;
            videoImgObj.SetActive(video);
            coinImgObj.SetActive(!spot.IsFull && !video);
            buyWaiterAmount.text = spot.PriceText;
            // A video hire with no video ready says why the button is grey.
            buyWaiterTxt.text = video && !canHire ? VideoButton.NoVideoShortText : spot.CaptionText;
            countTxt.text = spot.waitersCount + " / " + spot.maxWaiters;
        }
        buyButton.interactable = canHire;
    }
}
