using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Simulation;

public sealed partial class PlayerManager
{
    public float cashCollectAnimDuration = 0.25f;
    public float moneySpriteAnimSpeed = 0.6f;
    public float moneySpriteScaleAnimDuration = 0.3f;
    public int moneyUiVibrate = 8;
    public Vector3 scaleValue = new(0.25f, 0.25f, 0.25f);
    public GameObject moneySprite = null!;
    public Transform moneyUiPos = null!;
    public bool canAnimate = true;

    // Money on its way to the counter: bills flying to the chef (worth fixed on arrival) and icons flying to the HUD.
    // Internal, not private: the clone copier written at build time names it.
    internal sealed class Payment
    {
        public int Amount;
        public float Factor;
        public bool IsBill;
        public bool ByWaiter;
        public bool Settled;

        public int Worth => !IsBill ? Amount : ByWaiter ? Waiter.BillWorth(Factor) : BillWorth(Factor);

        // The flight that carries it. A landed payment is reused for the next one, so its calls are made once.
        public PlayerManager Chef = null!;
        public GameObject Flying = null!;
        public UiRect? Rect;
        public Action? Credited;
        public Action? BillCall, IconCall;
        public Func<Vector2>? GetCall;
        public Action<Vector2>? SetCall;

        public Vector2 Get() => Rect!.CanvasPosition;
        public void Set(Vector2 v) => Rect!.CanvasPosition = v;
        public void BillLanded() => Chef.BillLanded(this);
        public void IconLanded() => Chef.IconLanded(this);
    }

    private readonly List<Payment> _inFlight = new();
    private readonly List<Payment> _landed = new();
    private Action? _punchDoneCall;

    // A new payment, or a landed one made new: nothing holds a landed payment any more (its flight's tween is done).
    // Made with the scene, for as many flights as a busy stretch has at once (the chef walking over a floor of bills),
    // with their calls: the first such stretch makes no payments.
    private const int PaymentsMadeAhead = 48;

    private void WarmPayments()
    {
        for (int i = _landed.Count; i < PaymentsMadeAhead; i++)
        {
            var p = new Payment { Chef = this };
            p.BillCall = p.BillLanded;
            p.IconCall = p.IconLanded;
            p.GetCall = p.Get;
            p.SetCall = p.Set;
            _landed.Add(p);
        }
    }

    private Payment NewPayment()
    {
        if (_landed.Count == 0) return new Payment { Chef = this };
        var p = _landed[^1];
        _landed.RemoveAt(_landed.Count - 1);
        return p;
    }

    private void Land(Payment p)
    {
        p.Amount = 0;
        p.Factor = 0f;
        p.IsBill = p.ByWaiter = p.Settled = false;
        p.Flying = null!;
        p.Rect = null;
        p.Credited = null;
        _landed.Add(p);
    }

    /// <summary>Punches of the money counter so far.</summary>
    public int PunchCount { get; private set; }

    /// <summary>Money collected but not yet credited.</summary>
    public int MoneyInFlight
    {
        get
        {
            int sum = 0;
            foreach (var p in _inFlight) if (!p.Settled) sum += p.Worth;
            return sum;
        }
    }

    private void GameManager_SettleHook(bool on)
    {
        if (on) GameManager.SettlePendingMoney += SettleInFlight;
        else GameManager.SettlePendingMoney -= SettleInFlight;
    }

    /// <summary>Credits everything still flying, before the game saves or leaves the restaurant.</summary>
    public void SettleInFlight()
    {
        int sum = 0;
        foreach (var p in _inFlight)
        {
            if (p.Settled) continue;
            p.Settled = true;
            sum += p.Worth;
        }
        _inFlight.Clear();
        if (sum != 0) GameManager.AddMoney(sum);
    }

    private readonly List<CashBatch> _piles = new();

    /// <summary>
    /// Pays every bill still lying on the floor, at a bill's worth, and takes it off the floor: the player earned it,
    /// and a reload or a restaurant switch would otherwise sweep it away with the scene.
    /// </summary>
    public void PayBillsOnFloor()
    {
        _piles.Clear();
        foreach (var root in World.Roots) root.CollectInChildren(_piles);
        int sum = 0;
        foreach (var pile in _piles)
            foreach (var bill in pile.money)
            {
                if (bill.GameObject.IsDestroyed || !bill.GameObject.CompareTag("Money")) continue;
                bill.GameObject.Tag = "Untagged";
                sum += BillWorth(pile.vipAdditionMoney);
                World.Destroy(bill.GameObject);
            }
        _piles.Clear();
        if (sum != 0) GameManager.AddMoney(sum);
    }

    /// <summary>Worth of one bill: the pile's income factor plus a base that falls with the level plus the extra-money upgrade.</summary>
    public static int BillWorth(float factor)
    {
        int level = UserDataManager._PlayerLevel;
        int baseAmount = level <= 9 ? 4 : level <= 25 ? 3 : 1;
        return (int)(factor + baseAmount + Upgrades.Value(UPGRADE_TYPE.EXTRA_MONEY, true));
    }

    private void CollectBill(GameObject bill) => CollectBill(bill, transform.Position, cashCollectAnimDuration, false);

    /// <summary>
    /// A bill a waiter picked up: it flies to the waiter and is worth a waiter's bill, but it is money in flight like
    /// the chef's, so leaving the restaurant during its flight loses nothing.
    /// </summary>
    public void CollectBillForWaiter(GameObject bill, Vector3 to, float duration) => CollectBill(bill, to, duration, true);

    private void CollectBill(GameObject bill, Vector3 to, float duration, bool byWaiter)
    {
        float factor = bill.GetComponentInParent<CashBatch>()?.vipAdditionMoney ?? 1.0f;
        bill.Tag = "Untagged";
        AudioManager.instance?.Play("MoneyCollect");
        var payment = NewPayment();
        payment.Factor = factor;
        payment.IsBill = true;
        payment.ByWaiter = byWaiter;
        payment.Flying = bill;
        _inFlight.Add(payment);
        World.Tweens.Kill(bill.Transform);
        bill.GetComponent<Renderable>()?.StopSpin(World.Time.Time);
        if (!byWaiter) Announce(ChefAction.CollectedCash);
        bill.Transform.DOMove(to, duration).OnComplete(payment.BillCall ??= payment.BillLanded).SetRecyclable();
    }

    private void BillLanded(Payment payment)
    {
        World.Destroy(payment.Flying);
        _inFlight.Remove(payment);
        bool settled = payment.Settled;
        int worth = payment.Worth;
        Land(payment);
        if (!settled) OnShowCollectMoneyAnimation(worth);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    /// <summary>
    /// The shared money gain: an icon flies from the chef to the money counter, and the money is credited on arrival;
    /// <paramref name="credited"/> then runs (not when a save or a switch credits the money early: that saves anyway).
    /// </summary>
    public void OnShowCollectMoneyAnimation(int money, Action? credited = null)
    {
        var payment = NewPayment();
        payment.Amount = money;
        payment.Credited = credited;
        _inFlight.Add(payment);
        var hud = _CanvasUiManager != null && !_CanvasUiManager.GameObject.IsDestroyed ? _CanvasUiManager : null;
        var icon = World.Instantiate(moneySprite, hud);
        var rect = icon.GetComponent<UiRect>()!;
        payment.Flying = icon;
        payment.Rect = rect;
        var rig = CameraFollow.Main?.GetComponent<CameraRig>();
        rect.SetPositionFromScreen(rig != null ? Flat(rig.WorldToScreenPoint(transform.Position, World.Input.ScreenSize)) : World.Input.ScreenSize * 0.5f);
        var goal = moneyUiPos.GameObject.GetComponent<UiRect>();
        var end = goal != null ? goal.CanvasPosition : rect.CanvasPosition;
        World.Tweens.To(payment.GetCall ??= payment.Get, payment.SetCall ??= payment.Set, end, moneySpriteAnimSpeed)
            .SetEase(Ease.InQuad).SetTarget(icon.Transform).OnComplete(payment.IconCall ??= payment.IconLanded).SetRecyclable();
    }

    private void IconLanded(Payment payment)
    {
        _inFlight.Remove(payment);
        World.Destroy(payment.Flying);
        bool settled = payment.Settled;
        int money = payment.Amount;
        var credited = payment.Credited;
        Land(payment);
        if (settled) return;
        GameManager.AddMoney(money);
        credited?.Invoke();
        if (canAnimate)
        {
            canAnimate = false;
            PunchCount++;
            moneyUiPos.DOPunchScale(scaleValue, moneySpriteScaleAnimDuration, moneyUiVibrate, 1).OnComplete(_punchDoneCall ??= PunchDone).SetRecyclable();
        }
    }

    private void PunchDone() => canAnimate = true;
}
