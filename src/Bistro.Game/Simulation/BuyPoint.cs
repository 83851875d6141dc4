using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;

namespace Bistro.Game.Simulation;

/// <summary>A spot on the floor that drains money while the chef stands on it and shows what it hides once paid.</summary>
public sealed class BuyPoint : Component
{
    public const string KPointStr = "KPointStrUnlocked";
    public const string KPointPurchaseLeftStr = "KPointStrPurchaseAmount";

    public int srNo;
    public int purchaseAmount;
    public float animDuration = 0.5f;
    public Label3D? moneyAmountText;
    public GameObject objectToUnlock = null!;
    public PlayerController? _PlayerController;
    public bool areaBuyPoint;
    public bool tableBuyPoint;
    public bool waiterSpawnerBuyPoint;
    public int _count;

    /// <summary>The price before anything was paid (scene data).</summary>
    public int FullPrice { get; private set; }

    public bool IsDraining => IsInvoking(SpendCall);

    // Made once: asked for every frame while a player stands on the spot, and a method group is a new delegate.
    private Action? _spend;
    private Action SpendCall => _spend ??= Spend;

    /// <summary>Paid off in this scene: what it hides has appeared and the point goes at the end of the frame.</summary>
    public bool Paid { get; private set; }

    /// <summary>What the point opens, as the player calls it.</summary>
    public string Kind => tableBuyPoint ? "Table" : areaBuyPoint ? "Room" : waiterSpawnerBuyPoint ? "Waiter spot" : "Spot";

    /// <summary>The toast that names what was just bought.</summary>
    public string BoughtText => tableBuyPoint ? "Table bought!" : areaBuyPoint ? "New room opened!" : waiterSpawnerBuyPoint ? "Waiter spot opened!" : "Bought!";

    // The buy points on show in each world, in the order they were shown: the HUD's next goal reads them whenever
    // the money changes, which a search of the whole scene made costly.
    private static readonly WorldLocal<List<BuyPoint>> ShownLocal = new(_ => new List<BuyPoint>());

    /// <summary>The buy points on show (their objects shown, the point enabled), in the order they were shown.</summary>
    public static IReadOnlyList<BuyPoint> Shown(World world) => ShownLocal.In(world)!;

    public override void OnShown() => ShownLocal.In(World)!.Add(this);

    public override void OnHidden() => ShownLocal.In(World)!.Remove(this);

    public override void OnCreate()
    {
        FullPrice = purchaseAmount;
        _PlayerController = PlayerManager.instance?.GetComponent<PlayerController>();
        if (World.Prefs.HasKey(onFormatKeyString(srNo, KPointStr)))
        {
            Paid = true;
            if (objectToUnlock.GetComponent<Table>() != null) SetVolume(objectToUnlock, true);
            UnlockObject();
            return;
        }
        purchaseAmount = World.Prefs.GetInt(onFormatKeyString(srNo, KPointPurchaseLeftStr), purchaseAmount);
        moneyAmountText = GetComponentInChildren<Label3D>();
        ShowPurchaseAmount();
    }

    public static string onFormatKeyString(int srNo, string originStr) => KeyFor(UserDataManager._curCity, srNo, originStr);

    /// <summary>A buy point's key in any restaurant (reports read every restaurant's).</summary>
    public static string KeyFor(int city, int srNo, string originStr) => string.Format("{0}_{1}_{2}", city, srNo, originStr);

    // The price left is stored on every drain tick: its key is built once for this spot.
    private string? _priceKey;
    private int _priceKeyNo = -1, _priceKeyCity = -1;

    private string PriceKey()
    {
        if (_priceKey == null || _priceKeyNo != srNo || _priceKeyCity != UserDataManager._curCity)
        {
            _priceKeyNo = srNo;
            _priceKeyCity = UserDataManager._curCity;
            _priceKey = onFormatKeyString(srNo, KPointPurchaseLeftStr);
        }
        return _priceKey;
    }

    public void ShowPurchaseAmount()
    {
        if (moneyAmountText != null) moneyAmountText.SetNumber(purchaseAmount);
    }

    public void StartSpend()
    {
        if (IsInvoking(SpendCall)) return;
        InvokeRepeating(SpendCall, 0.07f, 0.07f);
    }

    public void StopSpend()
    {
        World.Prefs.SetInt(PriceKey(), purchaseAmount);
        CancelInvoke(SpendCall);
    }

    /// <summary>One drain tick: big steps while both the price and the money are large, single coins at the end.</summary>
    public void Spend()
    {
        if (GameManager.collectedMoney <= 0) return;
        _count += 1;
        if (_count % 3 == 0) AudioManager.instance?.Play("BuyPoint");
        if (purchaseAmount > 300 && GameManager.collectedMoney > 300)
        {
            purchaseAmount -= 20;
            GameManager.SpendMoney(20);
        }
        if (purchaseAmount > 20 && GameManager.collectedMoney > 20)
        {
            purchaseAmount -= 15;
            GameManager.SpendMoney(15);
        }
        else
        {
            purchaseAmount -= 1;
            GameManager.LessMoney();
        }
        ShowPurchaseAmount();
        // The price left is stored with the money at every tick, so quitting while on the spot loses nothing.
        World.Prefs.SetInt(PriceKey(), purchaseAmount);
        if (purchaseAmount > 0) return;

        CancelInvoke(SpendCall);
        World.Prefs.SetString(onFormatKeyString(srNo, KPointStr), "True");
        Paid = true;
        var target = objectToUnlock;
        if (tableBuyPoint)
        {
            _PlayerController?.SidePos();
            PunchThenEnable(target);
            UnlockObject();
            var parent = transform.Parent;
            var spawner = parent?.GameObject.GetComponentInChildren<CustomerSpawner>()
                          ?? parent?.Parent?.GameObject.GetComponentInChildren<CustomerSpawner>();
            spawner?.SpawnCustomerForNewTable();
        }
        else if (areaBuyPoint) UnlockObject();
        else if (waiterSpawnerBuyPoint)
        {
            _PlayerController?.SidePos();
            target.Transform.DOPunchScale(new Vector3(0.1f, 1, 0.1f), animDuration, 7, 1).SetRecyclable();
            UnlockObject();
        }
        AudioManager.instance?.Play("Unlock");
        target.GetComponentInChildren<ParticleBurst>(true)?.Play();
        UQRTask_Config_ver1.instance?.NotfiyCountTask(TaskItem.COUNT_TASK.Unlock_Table, 1);
        Notice.Say(World, BoughtText);
        Economy.Current.AnnounceBuyPointPaid();
        if (areaBuyPoint) ZADManager_ver1.instance?.ShowInterstitial("");
    }

    // Apart from Spend: a lambda there would make its captured state at every drain tick, not only at the end.
    private void PunchThenEnable(GameObject target) =>
        target.Transform.DOPunchScale(new Vector3(0.1f, 1, 0.1f), animDuration, 7, 1).OnComplete(() => SetVolume(target, true)).SetRecyclable();

    public void UnlockObject()
    {
        objectToUnlock.SetActive(true);
        World.Tweens.Kill(transform);
        World.Destroy(gameObject);
    }

    internal static void SetVolume(GameObject target, bool on)
    {
        var v = target.GetComponent<ContactVolume>();
        if (v != null) v.IsEnabled = on;
    }
}
