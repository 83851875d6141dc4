using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Simulation;

/// <summary>
/// The VIP waiter's spot: standing on it shows a pulsing hire button and, 1.75 s later, the VIP waiter offer.
/// Every VIP waiter it grants is booked on the game manager, so the hour is stored and survives a restart.
/// </summary>
public sealed class VIPWaiterSpawner : Component
{
    public const float OpenDelay = 1.75f;

    private static readonly WorldLocal<VIPWaiterSpawner> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static VIPWaiterSpawner? instance { get => Instance.Value; set => Instance.Value = value; }

    public WaiterSpawner? waiterSpawner;
    public GameObject _hireButtonObj = null!;
    /// <summary>Opens the VIP waiter offer on the HUD; set by the scene.</summary>
    public Action? openOffer;

    public override void OnCreate() => instance = this;

    public override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    // Waiter spots bring the VIP waiter back as they start; while none is open yet, this spot's room does.
    public override void OnStart() => Invoke(RestoreVipWaiter, WaiterSpawner.RestoreInterval + 0.1f);

    private void RestoreVipWaiter()
    {
        if (waiterSpawner != null) GameManager.instance?.RestoreVipWaiter(waiterSpawner);
    }

    public override void OnHidden()
    {
        CancelInvoke(OpenPanel);
        HideButton();
    }

    /// <summary>The chef stepped on the spot (or tapped it): the hire button pulses and the offer opens shortly.</summary>
    public void onShowSpawnVipWaiterButton()
    {
        if (Economy.Current.PopUpOpen) return;
        _hireButtonObj.SetActive(true);
        onPlayButtonAnimation();
        // One opening at a time, however often the chef steps on and off.
        if (!IsInvoking(OpenPanel)) Invoke(OpenPanel, OpenDelay);
    }

    /// <summary>The chef stepped off: the button goes and the pending opening with it.</summary>
    public void OnDisableSpawnButton()
    {
        CancelInvoke(OpenPanel);
        HideButton();
    }

    private void HideButton()
    {
        if (_hireButtonObj == null || _hireButtonObj.IsDestroyed) return;
        World.Tweens.Kill(_hireButtonObj.Transform);
        _hireButtonObj.Transform.LocalScale = Vector3.One;
        _hireButtonObj.SetActive(false);
    }

    public void onPlayButtonAnimation()
    {
        var t = _hireButtonObj.Transform;
        World.Tweens.Kill(t);
        t.LocalScale = new Vector3(0.95f, 0.95f, 1f);
        World.Tweens.Sequence()
            .Append(t.DOScale(new Vector3(1.05f, 1.05f, 1f), 0.3f))
            .Append(t.DOScale(new Vector3(0.95f, 0.95f, 1f), 0.3f))
            .SetLoops(-1)
            .SetTarget(t);
    }

    /// <summary>The hire button, or the delay ran out: the offer opens, unless another pop-up is up.</summary>
    public void OpenPanel()
    {
        OnDisableSpawnButton();
        if (Economy.Current.PopUpOpen) return;
        openOffer?.Invoke();
    }

    /// <summary>One hour of the VIP waiter, paid for already (a prize of the lucky spin).</summary>
    public void OnSpawnVipWaiter() => BookHour(World);

    /// <summary>One hour of the VIP waiter for a video.</summary>
    public void OnWatchAdSpawnWaiter()
    {
        World.Log.Info("OnWatchAdSpawnWaiter");
        VideoOffer.Show(this, RewardLedger.VipWaiter, () => BookHour(World));
    }

    /// <summary>Books an hour: the VIP waiter at work stays longer, or one comes out.</summary>
    public static void BookHour(World world)
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.OnBookVipWaiterTime(UserDataManager.VIP_WAITER_TIME);
        Notice.Say(world, "VIP waiter hired for an hour!");
        // No waiter spot is open yet to send him out: he comes out in the first room.
        if (!gm.HasVipWaiter) instance?.waiterSpawner?.SpawnVipWaiter(gm.leftVipTime);
        RewardLedger.Granted(world, RewardLedger.VipWaiter, "VIP waiter +1 hour");
    }
}
