using System.Globalization;
using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// The timed boosts: now and then a pulsing entrance offers one of four 90-second boosts for a video; once bought it
/// turns into the boost's sand clock with a draining ring, while the boost's effect plays. One boost at a time.
/// </summary>
public sealed class DoubleBuffPanel : Component
{
    public const int MinLevel = 3;
    public const float FirstGap = 90f, Gap = 150f;

    private static readonly WorldLocal<DoubleBuffPanel> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static DoubleBuffPanel? instance { get => Instance.Value; set => Instance.Value = value; }

    public ADType currentDoubleADType = ADType.DoubleCash;
    public float ADDoubleBonusSandClock;
    public float NextADDoubleBonusGapTime;
    public float ADDoubleBonusOccurAccumulate;
    public bool isDoubleShowing;
    // The boosts in force live with the economy, which the bills, experience and customers read.
    public bool isDoublingCash { get => Economy.Of(World).DoublingCash; set => Economy.Of(World).DoublingCash = value; }
    public bool isDoublingExp { get => Economy.Of(World).DoublingExp; set => Economy.Of(World).DoublingExp = value; }
    public bool isDoublingSpeed { get => Economy.Of(World).DoublingSpeed; set => Economy.Of(World).DoublingSpeed = value; }
    public bool isWaiterMagnet { get => Economy.Of(World).WaiterMagnet; set => Economy.Of(World).WaiterMagnet = value; }

    public UiButton ADDoubleBonusButton = null!;
    public UiLabel DoubleBonusCountingDownText = null!;
    public UiImage ADDoubleProcessImage = null!;
    /// <summary>The picture on the entrance.</summary>
    public UiImage ADDoubleIconImage = null!;
    public string ADDoubleGoldIconImage = "coin", ADDoubleSpeedIconImage = "bolt", ADDoubleExpIconImage = "star", ADWaiterMagnetImage = "magnet";
    /// <summary>The ring's look per boost; the toolkit draws a ring as a coloured radial fill.</summary>
    public UiColor ADDoubleGoldRingImage = UiColor.FromRgb(0xFFC83D), ADDoubleSpeedRingImage = UiColor.FromRgb(0x4DD4FF),
        ADDoubleExpRingImage = UiColor.FromRgb(0x9B6DFF);
    public GameObject ADMultiTwoGameObject = null!;
    public Transform ScreenEffectPanelTransform = null!;
    public GameObject DoubleExpEffectGameObject = null!;
    public ScreenFlash? doubleSpeedEffectController;
    public ScreenFlash? doubleSpeedEffectController2;
    public GameObject DoubleCashEffectGameObject = null!;
    public GameObject bufferGameObject = null!;
    public UiLabel textDescriptionMeshProUI = null!;
    public UiImage ADDoubleBuffImage = null!;

    // Filled by HudBuilder: the offer's buttons.
    public UiButton watchButton = null!, closeButton = null!;

    /// <summary>The sand clock's full time: 90 s, or what the waiter cashier really runs for.</summary>
    public float SandClockFull { get; private set; } = UserDataManager.DOUBLE_BUFFER_TIME;

    /// <summary>One of the four boosts runs.</summary>
    public bool IsBoosting => isDoublingCash || isDoublingExp || isDoublingSpeed || isWaiterMagnet;

    public bool IsOfferOpen => bufferGameObject.ActiveSelf;

    private int _shownSeconds = int.MinValue;

    // A boost belongs to the panel that started it: a new scene's panel starts with none, as the old one ends them.
    public override void OnCreate()
    {
        instance = this;
        ClearBoostFlags();
    }

    public override void OnDestroyed()
    {
        if (instance != this) return;
        instance = null;
        ClearBoostFlags();
    }

    private void ClearBoostFlags() => isDoublingCash = isDoublingExp = isDoublingSpeed = isWaiterMagnet = false;

    public override void OnShown()
    {
        PickUpFlashes();
        NextADDoubleBonusGapTime = World.Random.Range(0.7f, 1.3f) * FirstGap;
    }

    // The camera is made after the HUD, so the flashes may only be there by the first frame.
    public override void OnStart() => PickUpFlashes();

    private void PickUpFlashes()
    {
        if (doubleSpeedEffectController != null) return;
        var cam = CameraRig.MainOf(World);
        if (cam == null) return;
        var flashes = cam.gameObject.GetComponents<ScreenFlash>();
        if (flashes.Count < 2)
        {
            World.Log.Error("The main camera carries fewer than two screen flashes; the double-speed boost has no screen effect");
            return;
        }
        doubleSpeedEffectController = flashes[0];
        doubleSpeedEffectController2 = flashes[1];
        doubleSpeedEffectController.On = false;
        doubleSpeedEffectController2.On = false;
    }

    public override void OnHidden()
    {
        StopAlllDoubleEffects();
        CloseOffer();
    }

    public override void OnFixedStep()
    {
        UpdateAD();
        UpdateDoubleBonus();
    }

    /// <summary>The offer timer: counts while no boost runs from level 3 on, and puts up a fresh offer at each gap.</summary>
    public void UpdateAD()
    {
        if (IsBoosting || UserDataManager._PlayerLevel < MinLevel) return;
        ADDoubleBonusOccurAccumulate += GameTime.FixedStep;
        if (ADDoubleBonusOccurAccumulate < NextADDoubleBonusGapTime) return;
        // The offer on screen stays what it said while its panel is open; the next one comes once it closes.
        if (IsOfferOpen) return;
        NextADDoubleBonusGapTime = World.Random.Range(0.7f, 1.3f) * Gap;
        ADDoubleBonusOccurAccumulate = 0;
        ShowDoubleBonusADEntrance(0);
    }

    /// <summary>Shows the pulsing entrance offering a boost: index 1 to 4, or 0 or less for a random one.</summary>
    public void ShowDoubleBonusADEntrance(int pTypeIndex)
    {
        if (pTypeIndex <= 0)
        {
            var ads = ZADManager_ver1.instance;
            if (ads == null || !ads.isCanShowRewardBasedVideoAd()) return;
            // The waiter magnet is offered only while a waiter works to use it.
            pTypeIndex = AnyWaiterWorks() ? World.Random.Range(1, 5) : World.Random.Range(1, 4);
        }
        isDoubleShowing = true;
        var entrance = ADDoubleBonusButton.transform;
        ADDoubleBonusButton.interactable = true;
        ADDoubleBonusButton.gameObject.SetActive(true);
        entrance.LocalScale = new Vector3(0.8f, 0.8f, 1f);
        World.Tweens.Kill(entrance);
        World.Tweens.Sequence()
            .Append(entrance.DOScale(new Vector3(1.2f, 1.2f, 1f), 0.35f))
            .Append(entrance.DOScale(new Vector3(0.8f, 0.8f, 1f), 0.35f))
            .SetLoops(-1)
            .SetTarget(entrance);
        var badge = ADMultiTwoGameObject.Transform;
        ADMultiTwoGameObject.SetActive(true);
        badge.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        World.Tweens.Kill(badge);
        World.Tweens.Sequence()
            .Append(badge.DOScale(new Vector3(0.8f, 0.8f, 1f), 0.35f))
            .Append(badge.DOScale(new Vector3(1.2f, 1.2f, 1f), 0.35f))
            .SetLoops(-1)
            .SetTarget(entrance);
        switch (pTypeIndex)
        {
            case 1: Offer(ADType.DoubleCash, ADDoubleGoldRingImage); break;
            case 2: Offer(ADType.DoubleExp, ADDoubleExpRingImage); break;
            case 3: Offer(ADType.DoubleSpeed, ADDoubleSpeedRingImage); break;
            case 4: Offer(ADType.WaiterMagnet, ADDoubleSpeedRingImage); break;
        }
    }

    private string IconOf(ADType type) => type switch
    {
        ADType.DoubleCash => ADDoubleGoldIconImage,
        ADType.DoubleExp => ADDoubleExpIconImage,
        ADType.WaiterMagnet => ADWaiterMagnetImage,
        _ => ADDoubleSpeedIconImage,
    };

    private void Offer(ADType type, UiColor ring)
    {
        currentDoubleADType = type;
        ADDoubleIconImage.sprite = IconOf(type);
        ADDoubleProcessImage.color = ring;
        ADDoubleProcessImage.fillAmount = 1f;
    }

    private bool AnyWaiterWorks()
    {
        foreach (var root in World.Roots)
            foreach (var w in root.GetComponentsInChildren<Waiter>())
                if (w.InService) return true;
        return false;
    }

    /// <summary>The entrance: opens the offer for the type it shows.</summary>
    public void OnShowDoubleBuffPanel()
    {
        if (!isDoubleShowing || IsBoosting) return;
        bufferGameObject.SetActive(true);
        CanvasUiManager.isUIPopUp = true;
        textDescriptionMeshProUI.text = Description(currentDoubleADType);
        ADDoubleBuffImage.sprite = IconOf(currentDoubleADType);
    }

    public static string Description(ADType type) => type switch
    {
        ADType.DoubleCash => "Watch video to activate double income for free",
        ADType.DoubleExp => "Watch video to activate double experience for free",
        ADType.DoubleSpeed => "Watch video to activate double customer speed for free",
        _ => "Watch video to activate the waiters cashier function",
    };

    /// <summary>The offer's watch button: a video for the boost on offer now; it starts that boost, once.</summary>
    public void OnClickWatchAdButton()
    {
        var offered = currentDoubleADType;
        VideoOffer.Show(this, "the " + offered + " boost", () =>
        {
            CloseOffer();
            StartDoublingEffect(offered);
        }, () => !IsBoosting);
    }

    /// <summary>The offer's close button; from level 25 on, a 30 % chance of an interstitial.</summary>
    public void OnHidePanel()
    {
        CloseOffer();
        if (UserDataManager._PlayerLevel >= 25 && World.Random.Range(0, 100) >= 70)
            ZADManager_ver1.instance?.ShowInterstitial("");
    }

    private void CloseOffer()
    {
        if (bufferGameObject == null || bufferGameObject.IsDestroyed || !bufferGameObject.ActiveSelf) return;
        bufferGameObject.SetActive(false);
        // The offer is no numbered panel: closing it leaves a panel below it frozen as it was.
        CanvasUiManager.isUIPopUp = CanvasUiManager.instace?.AnyPanelOpen() ?? false;
    }

    /// <summary>Starts a boost: the entrance becomes its sand clock and the boost's effect plays.</summary>
    public void StartDoublingEffect(ADType type)
    {
        isWaiterMagnet = isDoubleShowing = isDoublingCash = isDoublingExp = isDoublingSpeed = false;
        var entrance = ADDoubleBonusButton.transform;
        ADDoubleBonusButton.interactable = false;
        ADDoubleBonusButton.gameObject.SetActive(true);
        World.Tweens.Kill(entrance);
        entrance.LocalScale = Vector3.One;
        ADMultiTwoGameObject.Transform.LocalScale = Vector3.One;
        ADMultiTwoGameObject.SetActive(true);
        SandClockFull = UserDataManager.DOUBLE_BUFFER_TIME;
        switch (type)
        {
            case ADType.DoubleCash:
                isDoublingCash = true;
                PlayDoublingGoldEffect();
                break;
            case ADType.DoubleExp:
                isDoublingExp = true;
                PlayDoublingExpEffect();
                break;
            case ADType.DoubleSpeed:
                isDoublingSpeed = true;
                PlayDoublingSpeedEffect();
                break;
            case ADType.WaiterMagnet:
                isWaiterMagnet = true;
                GameManager.OnActiveWaiterCashier();
                // The clock shows the cashier time as it really runs, not a nominal 90 s.
                if (GameManager.instance is { } gm && gm.curWaiterCashierTime > 0) SandClockFull = gm.curWaiterCashierTime;
                break;
        }
        ADDoubleBonusSandClock = SandClockFull;
        ADDoubleProcessImage.fillAmount = 1f;
        DoubleBonusCountingDownText.transform.Parent?.GameObject.SetActive(true);
        DoubleBonusCountingDownText.gameObject.SetActive(true);
        ShowClock();
        RewardLedger.Granted(World, RewardLedger.Boost, "boost " + type, type.ToString());
    }

    /// <summary>The running boost's countdown, each fixed step after the offer timer.</summary>
    public void UpdateDoubleBonus()
    {
        if (!IsBoosting) return;
        ADDoubleBonusSandClock -= GameTime.FixedStep;
        ShowClock();
        if (ADDoubleBonusSandClock <= 0) StopAlllDoubleEffects();
        else ADDoubleProcessImage.fillAmount = ADDoubleBonusSandClock / SandClockFull;
    }

    // The text changes once a second; it is rebuilt only then.
    private void ShowClock()
    {
        int seconds = (int)MathF.Ceiling(ADDoubleBonusSandClock);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        DoubleBonusCountingDownText.text = GetTimeString(ADDoubleBonusSandClock);
    }

    /// <summary>Ends any boost and hides the entrance.</summary>
    public void StopAlllDoubleEffects()
    {
        if (isDoublingExp) StopDoublingExpEffect();
        if (isDoublingSpeed) StopDoublingSpeedEffect();
        if (isDoublingCash) StopDoublingGoldEffect();
        if (ADDoubleProcessImage == null) return;
        ADDoubleProcessImage.fillAmount = 0;
        isDoublingCash = isDoublingExp = isDoublingSpeed = isWaiterMagnet = false;
        isDoubleShowing = false;
        World.Tweens.Kill(ADDoubleBonusButton.transform);
        ADDoubleBonusButton.gameObject.SetActive(false);
        DoubleBonusCountingDownText.transform.Parent?.GameObject.SetActive(false);
        DoubleBonusCountingDownText.gameObject.SetActive(false);
        ADMultiTwoGameObject.SetActive(false);
    }

    /// <summary>Minutes and seconds, the seconds rounded up and padded: 90 gives "1:30", 65.2 gives "1:06".</summary>
    public static string GetTimeString(float pTime)
    {
        int n = (int)MathF.Ceiling(pTime);
        return ClockTexts[n];
    }

    private static readonly SecondsTexts ClockTexts = new(ClockText);

    private static string ClockText(int n)
    {
        int minutes = n / 60, seconds = n % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + (seconds < 10 ? "0" : "") + seconds.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Coins rain down the screen: 8 bursts of 5, one every half second.</summary>
    public void PlayDoublingGoldEffect()
    {
        World.Tweens.Sequence()
            .AppendCallback(() =>
            {
                for (int i = 0; i < 5; i++) World.Instantiate(DoubleCashEffectGameObject, ScreenEffectPanelTransform);
            })
            .AppendInterval(0.5f)
            .SetLoops(8)
            .SetTarget(ScreenEffectPanelTransform);
    }

    /// <summary>No more bursts; the coins already falling leave at the bottom.</summary>
    public void StopDoublingGoldEffect()
    {
        World.Tweens.Kill(ScreenEffectPanelTransform);
        foreach (var child in ScreenEffectPanelTransform.Children)
            if (child.GameObject.GetComponent<CoinFallingOnUI>() is { } coin) coin.NeedReBorn = false;
    }

    public void PlayDoublingExpEffect() => DoubleExpEffectGameObject.SetActive(true);

    public void StopDoublingExpEffect() => DoubleExpEffectGameObject.SetActive(false);

    public void PlayDoublingSpeedEffect() => SetFlashes(true);

    public void StopDoublingSpeedEffect() => SetFlashes(false);

    private void SetFlashes(bool on)
    {
        PickUpFlashes();
        if (doubleSpeedEffectController != null) doubleSpeedEffectController.On = on;
        if (doubleSpeedEffectController2 != null) doubleSpeedEffectController2.On = on;
    }
}
