using System.Globalization;
using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Simulation;

/// <summary>
/// A waiter spot: sells hires for a rising price or a video, stores how many waiters it has and recreates them at
/// start, and creates the VIP waiter for the time booked on the game manager.
/// </summary>
public sealed class WaiterSpawner : Component
{
    public const string KWaiterSpawnerBuyCost = "WaiterSpawnerBuyAmount";
    public const string KCurWaiterCount = "WaitersCount";
    public const float RestoreInterval = 0.5f;

    public GameObject waiterPrefab = null!;
    public GameObject vipWaiterPrefab = null!;
    public Transform spawnPos = null!;
    public FoodSpawner _FoodSpawner = null!;
    public int srNo;
    public int waiterIncreasePurchaseAmount = 300;
    public int buyAmount = 50;
    public int waitersCount;
    /// <summary>Waiters created by this spot since start (hired and restored, not the VIP waiter).</summary>
    public int tempCount;
    /// <summary>The hire menu on the HUD, shared by the spots; shows this spot's offer while it is the menu's owner.</summary>
    public IHireMenu? buyWaiterMenu;
    /// <summary>The price on the podium.</summary>
    public Label3D? podiumPrice;
    /// <summary>At most this many waiters: twice the tables of the room.</summary>
    public int maxWaiters = 10;

    private int _toRestore;
    private int _restored;
    private string _podiumText = "";

    public int RestoredCount => _restored;

    /// <summary>The next hire is paid by a video.</summary>
    public bool IsAdHire => waitersCount > 4 || waitersCount % 3 == 2;

    public bool IsFull => waitersCount >= maxWaiters;

    public static string onFormatKeyString(int srNo, string originStr) =>
        string.Format("{0}_{1}_{2}", UserDataManager._curCity, srNo, originStr);

    public override void OnStart()
    {
        var prefs = World.Prefs;
        buyAmount = prefs.GetInt(onFormatKeyString(srNo, KWaiterSpawnerBuyCost), srNo * buyAmount);
        waitersCount = prefs.GetInt(onFormatKeyString(srNo, KCurWaiterCount), waitersCount);
        var room = transform.Parent;
        if (room != null) maxWaiters = 2 * room.GameObject.GetComponentsInChildren<Table>(includeInactive: true).Count;
        // The restore has its own count, so a hire while it still runs neither ends it early nor is counted twice.
        _toRestore = Math.Min(waitersCount, maxWaiters);
        if (_restored < _toRestore) InvokeRepeating(RestoreWaiter, RestoreInterval, RestoreInterval);
        Invoke(RestoreVipWaiter, RestoreInterval);
        ShowBuyWaiterAmount();
    }

    public override void OnDestroyed()
    {
        if (buyWaiterMenu != null && !buyWaiterMenu.IsDestroyed) buyWaiterMenu.Release(this);
    }

    public void RestoreWaiter()
    {
        _restored += 1;
        if (_restored >= _toRestore) CancelInvoke(nameof(RestoreWaiter));
        Spawn();
    }

    private void RestoreVipWaiter() => GameManager.instance?.RestoreVipWaiter(this);

    /// <summary>Creates one hired waiter at the spot.</summary>
    public Waiter Spawn()
    {
        tempCount += 1;
        return Create(waiterPrefab, false, 0f);
    }

    private Waiter Create(GameObject template, bool vip, float seconds)
    {
        var go = World.Instantiate(template, spawnPos.Position, spawnPos.Rotation);
        var waiter = go.GetComponent<Waiter>()!;
        waiter._FoodSpawner = _FoodSpawner;
        waiter.isVipWaiter = vip;
        waiter.leftTime = seconds;
        go.Transform.SetParent(transform.Parent, true);
        return waiter;
    }

    /// <summary>The hire button: a money hire when affordable, a video hire when a video can be shown.</summary>
    public void SpawnWaiter()
    {
        if (IsFull) return;
        if (IsAdHire)
        {
            var ads = ZADManager_ver1.instance;
            if (ads == null || !ads.isCanShowRewardBasedVideoAd()) return;
            int offered = waitersCount;
            bool granted = false;
            ads.ShowRewardBasedVideoAd(() =>
            {
                // The hire offered when the button was pressed, once, and only if it is still the next one.
                if (granted) return;
                granted = true;
                if (IsDestroyed || waitersCount != offered || IsFull) return;
                OnSpawnWaiter();
            });
            return;
        }
        if (!Economy.Current.CanAfford(buyAmount)) return;
        GameManager.SpendMoney(buyAmount);
        OnSpawnWaiter();
        if (waitersCount >= 2)
        {
            CancelInvoke(nameof(ShowAds));
            Invoke(ShowAds, 1f);
        }
    }

    public void OnSpawnWaiter()
    {
        AudioManager.instance?.Play("WaiterSpawned");
        // Booked before the waiter appears: the floor always holds as many waiters as were paid for.
        buyAmount += waiterIncreasePurchaseAmount;
        waitersCount += 1;
        World.Prefs.SetInt(onFormatKeyString(srNo, KWaiterSpawnerBuyCost), buyAmount);
        World.Prefs.SetInt(onFormatKeyString(srNo, KCurWaiterCount), waitersCount);
        Spawn();
        CheckButtonActive();
        UQRTask_Config_ver1.instance?.NotfiyCountTask(TaskItem.COUNT_TASK.Hire_Waiter, 1);
        Notice.Say(World, "Waiter hired!");
    }

    /// <summary>A VIP waiter for <paramref name="leftTime"/> seconds; it does not count as a hire of this spot.</summary>
    public Waiter SpawnVipWaiter(float leftTime)
    {
        var waiter = CreateVipWaiter(leftTime);
        UQRTask_Config_ver1.instance?.NotfiyCountTask(TaskItem.COUNT_TASK.Hire_Waiter, 1);
        return waiter;
    }

    /// <summary>The VIP waiter back at start, for the time still booked: no task step.</summary>
    public Waiter CreateVipWaiter(float leftTime)
    {
        AudioManager.instance?.Play("WaiterSpawned");
        var waiter = Create(vipWaiterPrefab, true, leftTime);
        if (GameManager.instance != null) GameManager.instance.vipWaiter = waiter;
        return waiter;
    }

    public void ShowAds() => ZADManager_ver1.instance?.ShowInterstitial("");

    /// <summary>Opens the hire menu for this spot, by the chef's contact or by a tap.</summary>
    public void ShowMenu(bool byTap)
    {
        if (buyWaiterMenu == null) return;
        buyWaiterMenu.Open(this, byTap);
        CheckButtonActive();
    }

    public void HideMenu() => buyWaiterMenu?.Release(this);

    public void CheckButtonActive()
    {
        ShowBuyWaiterAmount();
        buyWaiterMenu?.Refresh(this);
    }

    /// <summary>The hire button may be pressed: not full, and affordable or (for a video hire) a video is ready.</summary>
    public bool CanHireNow()
    {
        if (IsFull) return false;
        if (IsAdHire) return ZADManager_ver1.instance?.isCanShowRewardBasedVideoAd() ?? false;
        return Economy.Current.CanAfford(buyAmount);
    }

    /// <summary>The offer's texts: the price, and the caption "BUY", "FREE" for a video hire, or "MAX".</summary>
    public string PriceText => IsFull || IsAdHire ? "" : buyAmount.ToString(CultureInfo.InvariantCulture);

    public string CaptionText => IsFull ? "MAX" : IsAdHire ? "FREE" : "BUY";

    public void ShowBuyWaiterAmount()
    {
        string podium = IsFull ? "MAX" : IsAdHire ? "FREE" : PriceText;
        if (podiumPrice != null && podium != _podiumText) podiumPrice.text = _podiumText = podium;
    }
}
