using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.State;

/// <summary>Starts play in a restaurant, owns its money and timed rewards, and saves the profile on focus loss and quit.</summary>
public sealed class GameManager : Component
{
    public const float FIXED_TIME = 0.02f;
    public const int DefaultMoney = 100;

    private static readonly WorldLocal<GameManager> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static GameManager? instance { get => Instance.Value; set => Instance.Value = value; }
    /// <summary>Money of the restaurant the player is in (the current world's economy).</summary>
    public static int collectedMoney { get => Economy.Current.Money; set => Economy.Current.Money = value; }
    /// <summary>Per restaurant: golden-food seconds left there.</summary>
    public static Dictionary<int, int> _GoldenFoodTimeList => Economy.Current.GoldenFoodTimes;
    /// <summary>Per restaurant: VIP-customer seconds left there.</summary>
    public static Dictionary<int, int> _VipCustomerTimeList => Economy.Current.VipCustomerTimes;
    /// <summary>Per restaurant: waiter-cashier seconds left there.</summary>
    public static Dictionary<int, int> _VipWaiterCashierTimeList => Economy.Current.WaiterCashierTimes;

    /// <summary>Task templates copied into a fresh record; the scene fills them from the task list content.</summary>
    public static TaskItem[] tasks { get => Profile.Current.Tasks; set => Profile.Current.Tasks = value; }

    public float curGoldenVipTime;
    public float curVipCutomerTime;
    public float curSpinCoolTime;
    public float curWaiterCashierTime;
    public float ADFlotingBonusAccumulate;
    public float NextADFloatingBonusGapTime;
    public bool IsFloatShowing;
    public GameObject? cashierGameObject;
    public float leftVipTime;
    /// <summary>The VIP waiter of this scene, while one was created.</summary>
    public Waiter? vipWaiter;

    // The restaurant this scene was started for; a switch changes the current one before the scene ends.
    private int _startedCity;
    private bool _timersRestored;
    // The VIP waiter time stored when this scene started.
    private float _vipTimeAtStart;

    public override void OnStart()
    {
        instance = this;
        OnInitUserCityData();
    }

    public void OnInitUserCityData()
    {
        UserDataManager.InitPlayer();
        _startedCity = UserDataManager._curCity;
        if (_GoldenFoodTimeList.TryGetValue(_startedCity, out var golden)) curGoldenVipTime = golden;
        if (_VipCustomerTimeList.TryGetValue(_startedCity, out var vip)) curVipCutomerTime = vip;
        if (_VipWaiterCashierTimeList.TryGetValue(_startedCity, out var cashier)) curWaiterCashierTime = cashier;
        curSpinCoolTime = 0;
        _timersRestored = true;
        collectedMoney = World.Prefs.GetInt(onFormatKeyString(), DefaultMoney);
        ShowAndSave();
        Economy.Current.AnnounceLevel();
        NextADFloatingBonusGapTime = World.Random.Range(0.7f, 1.3f) * 100;
        leftVipTime = UserDataManager.ReadFinite(UserDataManager.kVipWaiterTime);
        _vipTimeAtStart = leftVipTime;
    }

    public override void OnFixedStep()
    {
        float dt = GameTime.FixedStep;
        curGoldenVipTime = Floor(curGoldenVipTime - dt);
        curVipCutomerTime = Floor(curVipCutomerTime - dt);
        curSpinCoolTime = Floor(curSpinCoolTime - dt);
        curWaiterCashierTime = Floor(curWaiterCashierTime - dt);
        leftVipTime -= dt;
        if (curGoldenVipTime >= 1 || curVipCutomerTime >= 1)
            Economy.Current.AnnounceTimers((int)curGoldenVipTime, (int)curVipCutomerTime);
        UpdateAD();
    }

    private static float Floor(float t) => t > FIXED_TIME ? t : 0f;

    public void UpdateAD()
    {
        if (IsFloatShowing) return;
        ADFlotingBonusAccumulate += GameTime.FixedStep;
        if (ADFlotingBonusAccumulate >= NextADFloatingBonusGapTime)
        {
            NextADFloatingBonusGapTime = World.Random.Range(0.7f, 1.3f) * 100;
            ADFlotingBonusAccumulate = 0;
            ShowFloatingBonusADEntrance();
        }
    }

    public void ShowFloatingBonusADEntrance()
    {
        var ads = ZADManager_ver1.instance;
        if (ads == null || !ads.isCanShowRewardBasedVideoAd()) return;
        IsFloatShowing = true;
        if (cashierGameObject != null)
        {
            cashierGameObject.SetActive(true);
            cashierGameObject.GetComponent<IFloatingBonus>()?.Reset();
        }
        AudioManager.instance?.Play("free_block");
    }

    public override void OnFocusChanged(bool focused)
    {
        if (!focused) SaveOnLeave();
    }

    public override void OnQuit() => SaveOnLeave();

    /// <summary>Raised before the profile is saved or the restaurant left, so money still on its way is credited first.</summary>
    public static event Action? SettlePendingMoney
    {
        add => Profile.Current.SettlePendingMoney += value;
        remove => Profile.Current.SettlePendingMoney -= value;
    }

    /// <summary>Credits money still on its way to the counter, in the restaurant it was earned in.</summary>
    public static void SettleInFlightMoney() => Profile.Current.SettleInFlightMoney();

    private void SaveOnLeave()
    {
        SettleInFlightMoney();
        UserDataManager.SavePlayer();
    }

    public override void OnDestroyed()
    {
        // What is left of each timed reward stays with the restaurant it was granted in.
        if (_timersRestored)
        {
            _GoldenFoodTimeList[_startedCity] = (int)curGoldenVipTime;
            _VipCustomerTimeList[_startedCity] = (int)curVipCutomerTime;
            _VipWaiterCashierTimeList[_startedCity] = (int)curWaiterCashierTime;
        }
        if (instance == this) instance = null;
    }

    public static string onFormatKeyString() => Economy.MoneyKey.Current;

    /// <summary>Tells the money's listeners (the HUD) the amount as it is now.</summary>
    public void ShowAndSave() => Economy.Current.AnnounceMoney();

    public static void AddMoney(int amount)
    {
        collectedMoney += amount;
        Economy.Current.Earned += amount;
        World.Current.Prefs.SetInt(onFormatKeyString(), collectedMoney);
        Economy.Current.AnnounceMoney();
    }

    public static void SpendMoney(int amount)
    {
        collectedMoney -= amount;
        World.Current.Prefs.SetInt(onFormatKeyString(), collectedMoney);
        UQRTask_Config_ver1.instance?.NotfiyCountTask(TaskItem.COUNT_TASK.Spend_Cash, amount);
        Economy.Current.AnnounceMoney();
    }

    public static void LessMoney() => SpendMoney(1);

    public static void OnActiveGoldenFood()
    {
        AddGrant(_GoldenFoodTimeList, UserDataManager.VIP_FOOD_TIME);
        if (instance != null) instance.curGoldenVipTime += UserDataManager.VIP_FOOD_TIME;
    }

    public static void OnActiveVipCustomer()
    {
        AddGrant(_VipCustomerTimeList, UserDataManager.VIP_CUSTOMER_TIMER);
        if (instance != null) instance.curVipCutomerTime += UserDataManager.VIP_CUSTOMER_TIMER;
    }

    /// <summary>Waiter-cashier time: 120 s, and 5 s more for every money-magnet level bought.</summary>
    public static void OnActiveWaiterCashier()
    {
        float seconds = UserDataManager.WAITER_CASHIER_TIME + Upgrades.Value(UPGRADE_TYPE.MONEY_MAGNET, true);
        AddGrant(_VipWaiterCashierTimeList, seconds);
        if (instance != null) instance.curWaiterCashierTime += seconds;
    }

    /// <summary>A VIP waiter is at work in this restaurant now.</summary>
    public bool HasVipWaiter => vipWaiter != null && vipWaiter.InService;

    /// <summary>
    /// Every grant of VIP waiter time comes here (videos, prizes): the time is booked and stored at once; the VIP
    /// waiter at work stays that much longer, or one comes out at the first open waiter spot.
    /// </summary>
    public void OnBookVipWaiterTime(float seconds)
    {
        if (!(seconds > 0)) return;
        // Time left over from an earlier hour runs below zero; a new booking starts from nothing.
        if (leftVipTime < 0) leftVipTime = 0;
        leftVipTime += seconds;
        World.Prefs.SetFloat(UserDataManager.kVipWaiterTime, leftVipTime);
        if (HasVipWaiter) vipWaiter!.ExtendService(seconds);
        else FirstOpenSpot()?.SpawnVipWaiter(leftVipTime);
    }

    /// <summary>
    /// A waiter spot that starts brings the VIP waiter back while time is booked and none works yet. Whether the
    /// time stored at start brings one back is decided on that stored value (more than 1 s), not on what has run
    /// down by the time the spot asks; the waiter then serves for what is left.
    /// </summary>
    public void RestoreVipWaiter(WaiterSpawner spot)
    {
        bool booked = _vipTimeAtStart > 1f ? leftVipTime > 0f : leftVipTime > 1f;
        if (booked && !HasVipWaiter && !spot.IsDestroyed) spot.CreateVipWaiter(leftVipTime);
    }

    private WaiterSpawner? FirstOpenSpot()
    {
        var spots = new List<WaiterSpawner>();
        foreach (var root in World.Roots) root.CollectInChildren(spots);
        WaiterSpawner? first = null;
        foreach (var s in spots)
            if (first == null || s.srNo < first.srNo) first = s;
        return first;
    }

    private static void AddGrant(Dictionary<int, int> map, float seconds)
    {
        int city = UserDataManager._curCity;
        map[city] = (map.TryGetValue(city, out var v) ? v : 0) + (int)seconds;
    }

    public static float OnGetUserVIPAddition()
    {
        var gm = instance;
        return Economy.Current.IncomeFactor(gm != null && gm.curGoldenVipTime > 1, gm != null && gm.curVipCutomerTime > 1);
    }

    public static SerialTaskItem[] CopyScriptableToSerial()
    {
        var copy = new SerialTaskItem[tasks.Length];
        for (int i = 0; i < tasks.Length; i++)
        {
            copy[i] = SerialTaskItem.From(tasks[i]);
            copy[i].Index = i;
        }
        return copy;
    }
}
