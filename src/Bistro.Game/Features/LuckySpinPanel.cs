using System.Globalization;
using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// The lucky spin: a prize wheel that pops in, turns for 5 s after a video and stops on a prize drawn by weight
/// beforehand; the prize is granted at once and shown in a small pop-up, then the wheel rests for two minutes.
/// </summary>
public sealed class LuckySpinPanel : Component
{
    public const float SpinSeconds = 5f;
    public const float SectorDegrees = 45f;
    public const string SpinNow = "Spin Now", Spinning = "Good luck!";

    /// <summary>Weights of the prizes, in the order of <see cref="listItemsPos"/>.</summary>
    public List<float> listPercents = new();
    public GameObject spinObj = null!;
    public GameObject btnClose = null!;
    public GameObject btnWatch = null!;
    public GameObject rewardPopPanel = null!;
    public UiImage image = null!;
    public bool isSpin;
    public int rotateSoundIndex;
    public int indexResult;
    public UiLabel _spinButtonTxt = null!;
    public VIPWaiterSpawner? vIPWaiterSpawner;
    public List<Transform> listItemsPos = new();

    // Filled by HudBuilder.
    public UiButton watchButton = null!, closeButton = null!, collectButton = null!, openButton = null!;
    public UiLabel rewardText = null!;

    // The opening's clock: one reused tween counting its 2 s, handing out the steps it passes (see SetOpening).
    private float _openingAt;
    private Func<float>? _openingGet;
    private Action<float>? _openingSet;
    // From the press until its video's reward (or a moment after the video closed without one).
    private double _videoPendingUntil = double.MinValue;
    private UiRect? _wheel;
    private int _shownSeconds = int.MinValue;

    private static float CoolTime => GameManager.instance?.curSpinCoolTime ?? 0f;

    /// <summary>The wheel rests after a spin until this falls to 0.02 s.</summary>
    public static bool IsCooling => CoolTime > GameManager.FIXED_TIME;

    /// <summary>A video for a spin was asked for and its reward has not come yet.</summary>
    public bool IsVideoPending => World.Time.Time < _videoPendingUntil;

    /// <summary>A press on the watch button would start a video for a spin now.</summary>
    public bool CanSpin => !isSpin && !IsCooling && World.Time.Time >= _videoPendingUntil && World.Time.Time >= _openedAt
                           && (ZADManager_ver1.instance?.IsAnyRewardedVideoReady() ?? false);

    // The spin button shows with the wheel and takes a press once the prizes are all in.
    private double _openedAt;
    private const float OpeningSeconds = 1.5f;

    public override void OnShown() => InitView_ShowView();

    public override void OnHidden()
    {
        World.Tweens.Kill(transform);
        // A wheel hidden while it turns still lands: the video was watched for this prize.
        if (isSpin) FinishSpin();
        rewardPopPanel.SetActive(false);
    }

    /// <summary>The opening: the wheel, then its prizes one after another, then the spin and close buttons.</summary>
    public void InitView_ShowView()
    {
        btnWatch.SetActive(false);
        btnClose.SetActive(isSpin);
        foreach (var item in listItemsPos) item.GameObject.SetActive(false);
        spinObj.SetActive(false);
        rewardPopPanel.SetActive(false);
        World.Tweens.Kill(transform);
        _openedAt = World.Time.Time + OpeningSeconds;
        _openingAt = 0f;
        World.Tweens.To(_openingGet ??= OpeningTime, _openingSet ??= SetOpening, OpeningSteps[^1], OpeningSteps[^1])
            .SetEase(Ease.Linear).SetTarget(transform).SetRecyclable();
    }

    // When the opening's steps come: the wheel and the spin button (so the way to spin is there while the wheel
    // appears), then the nine prizes one after another, then the close button.
    private static readonly float[] OpeningSteps =
        [0.1f, 0.5f, 0.5f + 0.1f, 0.5f + 0.1f * 2, 0.5f + 0.1f * 3, 0.5f + 0.1f * 4, 0.5f + 0.1f * 5, 0.5f + 0.1f * 6, 0.5f + 0.1f * 7, 0.5f + 0.1f * 8, 2.0f];

    private float OpeningTime() => _openingAt;

    // Every step the opening's clock has passed since the last frame happens now, in order.
    private void SetOpening(float at)
    {
        float from = _openingAt;
        _openingAt = at;
        for (int step = 0; step < OpeningSteps.Length; step++)
        {
            if (OpeningSteps[step] <= from || OpeningSteps[step] > at) continue;
            if (step == 0)
            {
                Pop(spinObj, 1.08f);
                Pop(btnWatch, 1.1f);
            }
            else if (step < OpeningSteps.Length - 1)
            {
                AudioManager.instance?.Play("WinStarPop");
                if (step - 1 < listItemsPos.Count) Pop(listItemsPos[step - 1].GameObject, 1.25f);
            }
            else if (!isSpin) btnClose.SetActive(true);
        }
    }

    // Shows an element with a little overshoot: 0.12 s up to it, 0.1 s back to full size, each eased out. The pop
    // is the element's own tween, one reused tween through the element's kept getter and setter.
    private void Pop(GameObject go, float overshoot)
    {
        go.SetActive(true);
        var t = go.Transform;
        World.Tweens.Kill(t);
        t.LocalScale = new Vector3(0.3f, 0.3f, 1f);
        if (!_pops.TryGetValue(go, out var pop)) _pops[go] = pop = new Popping(t);
        pop.Overshoot = overshoot;
        pop.At = 0f;
        World.Tweens.To(pop.GetCall, pop.SetCall, 0.22f, 0.22f).SetEase(Ease.Linear).SetTarget(t).SetRecyclable();
    }

    private readonly Dictionary<GameObject, Popping> _pops = new();

    private sealed class Popping
    {
        private readonly Transform _t;
        public float Overshoot, At;
        public readonly Func<float> GetCall;
        public readonly Action<float> SetCall;

        public Popping(Transform t)
        {
            _t = t;
            GetCall = () => At;
            SetCall = Set;
        }

        private void Set(float at)
        {
            At = at;
            float s = at < 0.12f
                ? 0.3f + (Overshoot - 0.3f) * EaseCurves.Evaluate(Ease.OutQuad, at / 0.12f)
                : Overshoot + (1f - Overshoot) * EaseCurves.Evaluate(Ease.OutQuad, Math.Min(1f, (at - 0.12f) / 0.1f));
            _t.LocalScale = new Vector3(s, s, 1f);
        }
    }

    public override void OnTick()
    {
        if (isSpin) TickSound();
        // A wheel free to spin with no video ready says why its button is grey.
        int seconds = isSpin ? -2 : IsCooling ? (int)CoolTime : ZADManager_ver1.instance?.IsAnyRewardedVideoReady() == true ? -1 : -3;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            _spinButtonTxt.text = seconds switch
            {
                -2 => Spinning,
                -1 => SpinNow,
                -3 => VideoButton.NoVideoText,
                _ => ZADManager_ver1.FormatTime(seconds),
            };
        }
        watchButton.interactable = CanSpin;
    }

    private void TickSound()
    {
        int sector = (int)MathF.Floor(MathUtil.Wrap360(Wheel.Rotation) / SectorDegrees);
        if (sector == rotateSoundIndex) return;
        rotateSoundIndex = sector;
        AudioManager.instance?.Play("luckydraw");
    }

    private UiRect Wheel => _wheel ??= spinObj.GetComponent<UiRect>()!;

    /// <summary>The spin button: a video for a spin, only while the wheel is neither turning nor resting.</summary>
    public void OnClickWatchAdButton()
    {
        if (!CanSpin) return;
        _videoPendingUntil = double.MaxValue;
        ZADManager_ver1.instance!.ShowRewardBasedVideoAd(_watched ??= WatchAds_Finished, _videoClosed ??= VideoClosed);
    }

    private Action? _watched, _videoClosed;

    private void VideoClosed() => _videoPendingUntil = Math.Min(_videoPendingUntil, World.Time.Time + 1.0);

    /// <summary>The video was watched: draw the prize and turn the wheel to it. A second video finds the wheel busy.</summary>
    public void WatchAds_Finished()
    {
        _videoPendingUntil = double.MinValue;
        if (IsDestroyed || isSpin || IsCooling)
        {
            World.Log.Info("A lucky-spin video arrived while the wheel was turning or resting; no second spin");
            return;
        }
        if (!gameObject.ActiveInHierarchy) CanvasUiManager.instace?.OnPopupPanel((int)PANEL.PANEL_LUCKY_SPIN);
        indexResult = PickPrize(listPercents, listItemsPos.Count, World.Random);
        World.Log.Info("indexResult", indexResult.ToString(CultureInfo.InvariantCulture));
        // The opening may still be running: everything on the wheel is there from now on.
        World.Tweens.Kill(transform);
        spinObj.SetActive(true);
        foreach (var item in listItemsPos) item.GameObject.SetActive(true);
        btnWatch.SetActive(true);
        isSpin = true;
        btnClose.SetActive(false);
        rewardPopPanel.SetActive(false);
        Wheel.Rotation = 0f;
        rotateSoundIndex = 0;
        World.Tweens.Kill(spinObj.Transform);
        spinObj.Transform.LocalScale = Vector3.One;
        spinObj.Transform.DOLocalRotate(new Vector3(0, 0, EndAngleAsked(indexResult)), SpinSeconds, RotateMode.Fast)
            .SetEase(Ease.InOutExpo)
            .OnComplete(FinishSpin)
            .SetTarget(spinObj.Transform);
    }

    /// <summary>The end angle the wheel's turn asks for; the short-turn mode makes it four turns less one sector per index.</summary>
    public static float EndAngleAsked(int index) => SectorDegrees * index - 1800f;

    /// <summary>Degrees the wheel turns for prize <paramref name="index"/>, negative (clockwise on screen).</summary>
    public static float TurnFor(int index) => SectorDegrees * index - 1440f;

    private void FinishSpin()
    {
        if (!isSpin) return;
        isSpin = false;
        World.Tweens.Kill(spinObj.Transform);
        Wheel.Rotation = MathUtil.Wrap360(TurnFor(indexResult));
        if (GameManager.instance != null) GameManager.instance.curSpinCoolTime = UserDataManager.SPIN_COOL_TIME;
        btnClose.SetActive(true);
        if (indexResult < 0 || indexResult >= listItemsPos.Count) return;
        var prize = listItemsPos[indexResult];
        var item = prize.GameObject.GetComponent<spinItem>();
        var picture = FirstPicture(prize.GameObject);
        image.sprite = picture?.sprite;
        image.color = picture?.color ?? UiColor.White;
        rewardText.text = item != null ? Describe(item) : "";
        rewardPopPanel.SetActive(true);
        Pop(rewardPopPanel, 1.12f);
        AudioManager.instance?.Play("WinStarPop");
        if (item != null) OnRecieveSpinItem(item);
    }

    // The first image with a picture in the prize object, itself or below it (a backing disc has none).
    private static UiImage? FirstPicture(GameObject prize)
    {
        foreach (var img in prize.GetComponentsInChildren<UiImage>(true))
            if (img.sprite != null) return img;
        return null;
    }

    /// <summary>Grants a prize of the wheel.</summary>
    public void OnRecieveSpinItem(spinItem item)
    {
        switch (item.tYPE)
        {
            case REWARD_TYPE.CASH_MONEY: GameManager.AddMoney(item.num); break;
            case REWARD_TYPE.VIP_FOOD: GameManager.OnActiveGoldenFood(); break;
            case REWARD_TYPE.VIP_CUSTOMER: GameManager.OnActiveVipCustomer(); break;
            case REWARD_TYPE.VIP_WAITER:
                if (vIPWaiterSpawner != null && !vIPWaiterSpawner.IsDestroyed) vIPWaiterSpawner.OnSpawnVipWaiter();
                else GameManager.instance?.OnBookVipWaiterTime(UserDataManager.VIP_WAITER_TIME);
                break;
            case REWARD_TYPE.AUTO_CASHIER: GameManager.OnActiveWaiterCashier(); break;
            default: return;
        }
        // A prize's words are made once: the wheel's prizes stay what they are.
        if (!_grantWords.TryGetValue(item, out var words) || words.Kind != item.tYPE || words.Num != item.num)
            _grantWords[item] = words = (item.tYPE, item.num, "lucky spin: " + Describe(item), item.tYPE.ToString());
        RewardLedger.Granted(World, RewardLedger.LuckySpin, words.What, words.Detail);
    }

    private readonly Dictionary<spinItem, (REWARD_TYPE Kind, int Num, string What, string Detail)> _grantWords = new();

    /// <summary>What a prize gives, in words for the pop-up.</summary>
    public static string Describe(spinItem item) => item.tYPE switch
    {
        REWARD_TYPE.CASH_MONEY => "+" + item.num.ToString(CultureInfo.InvariantCulture),
        REWARD_TYPE.VIP_FOOD => "Golden food 2:00",
        REWARD_TYPE.VIP_CUSTOMER => "VIP customers 2:00",
        REWARD_TYPE.VIP_WAITER => "VIP waiter 1 hour",
        REWARD_TYPE.AUTO_CASHIER => "Waiter cashier 2:00",
        _ => "",
    };

    /// <summary>The prize pop-up's collect button.</summary>
    public void OnClickCollect() => rewardPopPanel.SetActive(false);

    public void OnClickClose()
    {
        if (isSpin) return;
        CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_LUCKY_SPIN);
    }

    /// <summary>Escape: the prize pop-up first, then the panel; nothing while the wheel turns or before the close button shows.</summary>
    public void OnEscape()
    {
        if (isSpin || !btnClose.ActiveSelf) return;
        if (rewardPopPanel.ActiveSelf) OnClickCollect();
        else OnClickClose();
    }

    /// <summary>The weighted draw of the prize, clamped to the prizes there are; prize 8 gives way to prize 0.</summary>
    public static int PickPrize(IReadOnlyList<float> weights, int prizes, GameRandom random)
    {
        int result = PickAt(weights, random.Range(0f, DrawTop(weights)));
        if (result == 8) result = 0;
        return result >= 0 && result < prizes ? result : 0;
    }

    /// <summary>Top of the draw: 100 for a single weight (a chance in percent), else the sum of the weights.</summary>
    public static float DrawTop(IReadOnlyList<float> weights)
    {
        if (weights.Count == 1) return 100f;
        float total = 0;
        for (int i = 0; i < weights.Count; i++) total += weights[i];
        return total;
    }

    /// <summary>
    /// The index a draw <paramref name="r"/> lands on: with one weight, 0 up to the weight and 1 above; else the first
    /// index whose stretch of the running sum holds r (a shared boundary goes to the lower index); 0 when none does.
    /// </summary>
    public static int PickAt(IReadOnlyList<float> weights, float r)
    {
        if (weights.Count == 1) return r <= weights[0] ? 0 : 1;
        float s = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            if (s <= r && r <= s + weights[i]) return i;
            s += weights[i];
        }
        return 0;
    }
}
