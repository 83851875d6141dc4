using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Autoplay;

// The video rewards, taken as a player who likes them would: a spin whenever the wheel is free, golden food and VIP
// customers when they have run out, the VIP waiter when no hour is booked, and every boost that is offered.
public sealed partial class AutoPlayer
{
    // The first minutes go to serving and buying; the rewards come once the restaurant runs.
    private const double TimedRewardPause = 300;
    private double _nextGolden = 150, _nextVipCustomers = 230, _nextSpin = 120, _nextVipWaiter = 240, _nextBoost = 200;
    private VIPWaiterSpawner? _vipSpot;
    private double _goldenWatchedUntil, _vipCustomersWatchedUntil;

    /// <summary>The answer to an open reward panel, or null when none is open.</summary>
    private UiButton? AnswerRewardPanel(CanvasUiManager hud, bool video, double now)
    {
        if (Open(hud.luckySpinPanel) is { } spin) return AnswerLuckySpin(spin, now);
        if (Open(hud.goldenFoodPanel) is { } golden)
            return AnswerTimedOffer(golden.watchButton, golden.closeButton, GameManager.instance?.curGoldenVipTime ?? 0, video, now, ref _nextGolden, ref _goldenWatchedUntil);
        if (Open(hud.vipCustomerPanel) is { } vip)
            return AnswerTimedOffer(vip.watchButton, vip.closeButton, GameManager.instance?.curVipCutomerTime ?? 0, video, now, ref _nextVipCustomers, ref _vipCustomersWatchedUntil);
        if (Open(hud.vipWaiterPanel) is { } waiter)
        {
            bool booked = (GameManager.instance?.leftVipTime ?? 0) > 1;
            _nextVipWaiter = now + TimedRewardPause;
            return video && !booked ? Pick(waiter.watchButton, true, now) : waiter.closeButton;
        }
        if (hud.doubleBuffPanel is { IsOfferOpen: true } boost)
            return video && !boost.IsBoosting ? Pick(boost.watchButton, true, now) : boost.closeButton;
        return null;
    }

    private UiButton? AnswerLuckySpin(LuckySpinPanel spin, double now)
    {
        if (spin.isSpin || spin.IsVideoPending) return null;
        if (spin.rewardPopPanel.ActiveSelf) return spin.collectButton;
        if (spin.CanSpin && spin.btnWatch.ActiveSelf) return Pick(spin.watchButton, true, now);
        // The wheel is resting, or no video is there: come back later.
        if (!spin.btnClose.ActiveSelf) return null;
        _nextSpin = Math.Max(_nextSpin, now + 30);
        return spin.closeButton;
    }

    // Watch once while the period has nearly run out, then close and come back after a while.
    private UiButton? AnswerTimedOffer(UiButton watch, UiButton close, float secondsLeft, bool video, double now, ref double next,
        ref double watchedUntil)
    {
        next = now + TimedRewardPause;
        if (!video || secondsLeft >= 30 || now < watchedUntil) return close;
        watchedUntil = now + 30;
        return Pick(watch, true, now);
    }

    /// <summary>A reward button on the HUD worth pressing now, or null.</summary>
    private UiButton? ChooseRewardButton(CanvasUiManager hud, bool video, double now)
    {
        if (hud.vipHireButton is { } hire && hire.gameObject.ActiveInHierarchy) return hire;
        if (!video) return null;
        // Guests who have waited a while come first; a video takes the chef off the floor. They are looked for only
        // when a reward is on offer, since that walks every table.
        if (now >= _nextBoost && hud.doubleBuffPanel is { isDoubleShowing: true } boost && !boost.IsBoosting && boost.ADDoubleBonusButton.interactable)
            return TakeOffer(boost.ADDoubleBonusButton, ref _nextBoost, now);
        if (now >= _nextSpin && !LuckySpinPanel.IsCooling && hud.luckySpinButton is { } spin) return TakeOffer(spin, ref _nextSpin, now);
        var gm = GameManager.instance;
        if (gm == null) return null;
        if (now >= _nextGolden && gm.curGoldenVipTime < 1 && hud.goldenFoodButton is { } golden) return TakeOffer(golden, ref _nextGolden, now);
        if (now >= _nextVipCustomers && gm.curVipCutomerTime < 1 && hud.vipCustomerButton is { } vip)
            return TakeOffer(vip, ref _nextVipCustomers, now);
        return null;
    }

    // An offer due now is taken unless a guest has waited long; then it stays due.
    private UiButton? TakeOffer(UiButton button, ref double next, double now)
    {
        if (SomeoneWaitsLong(now)) return null;
        next = now + TimedRewardPause;
        return button;
    }

    // The tables of the open rooms, kept from the last walk of the rooms. An offer that stays due asks every frame; the
    // rooms are walked again only every half second, which misses nothing: a table shown since then has no guest
    // who has waited 45 s.
    private readonly List<Table> _waitTables = new();
    private double _waitTablesUntil = double.NegativeInfinity;

    private bool SomeoneWaitsLong(double now)
    {
        if (now >= _waitTablesUntil)
        {
            _waitTablesUntil = now + 0.5;
            _waitTables.Clear();
            ListRooms(_waitRooms);
            foreach (var room in _waitRooms) room.CollectInChildren(_waitTables);
        }
        foreach (var t in _waitTables)
            if (t._Customer is { WaitingSince: >= 0 } c && t.isCustomerSit && now - c.WaitingSince > 45
                && !t.IsDestroyed && t.gameObject.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>The VIP waiter's spot, when no hour is booked and a video could pay for one.</summary>
    private Vector3? RewardGoal(out string what)
    {
        what = "hiring the VIP waiter";
        var gm = GameManager.instance;
        var ads = Ads.ZADManager_ver1.instance;
        if (gm == null || gm.leftVipTime > 1 || _world.Time.Time < _nextVipWaiter || ads == null || !ads.isCanShowRewardBasedVideoAd()) return null;
        if (_vipSpot == null || _vipSpot.IsDestroyed)
        {
            _vipSpot = null;
            foreach (var root in _world.Roots)
                if (root.GetComponentInChildren<VIPWaiterSpawner>() is { } s) { _vipSpot = s; break; }
        }
        return _vipSpot?.transform.Position;
    }
}
