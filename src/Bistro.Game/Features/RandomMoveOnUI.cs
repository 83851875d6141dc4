using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// The floating bonus: a cash icon that flies in from a side, bounces inside a box round the canvas's middle for
/// 30 s while wobbling, then flies away. A tap offers a video for 200, 300 or 400 money.
/// </summary>
/// <remarks>
/// Every position is measured from the canvas's lower-left corner (the icon is anchored there): the entry point,
/// the target in the middle, the exit test and the bounce box, which is the canvas centre ± (350, 600).
/// </remarks>
public sealed class RandomMoveOnUI : Component, IFloatingBonus
{
    public const float BoxHalfWidth = 350f, BoxHalfHeight = 600f;
    public const float FlightTime = 30f, FlyAwaySpeedUp = 2.5f, Tilt = 30f;

    // Filled by the HUD builder. The icon tilts as a whole; its body inside wobbles.
    public UiRect rectTransform = null!;
    public Transform body = null!;
    public UiRect? CanvasRectTransform;
    public UiLabel? _earnMoneyTxt;
    public UiButton button = null!;

    public float minX, minY, maxX, maxY;
    public float speed;
    public float absSpeedX, absSpeedY;
    public Vector2 direction;
    public float lastTime;
    public float iconWidth, iconHeight;
    public bool isFlyingAway;
    public int earnMoneyCount = 200;

    // Made once and restarted at each turn, so a drifting icon makes no garbage.
    private Tween? _wobble;
    private static readonly string[] AmountTexts = { "200", "300", "400" };

    /// <summary>Times the icon was sent out; a video's reward hides only the appearance it was offered on.</summary>
    public int ResetCount { get; private set; }

    public override void OnShown()
    {
        int step = World.Random.Range(2, 5);
        earnMoneyCount = 100 * step;
        if (_earnMoneyTxt != null) _earnMoneyTxt.text = AmountTexts[step - 2];
    }

    public override void OnHidden() => StopTweens();

    public override void OnDestroyed() => World.Tweens.Kill(body);

    private void StopTweens()
    {
        World.Tweens.Kill(transform);
        _wobble?.Pause();
        body.LocalRotation = Quaternion.Identity;
    }

    private Vector2 CanvasSize => CanvasRectTransform?.Size ?? new Vector2(UiCanvas.ReferenceWidth, UiCanvas.ReferenceHeight);

    public void Reset()
    {
        ResetCount++;
        isFlyingAway = false;
        StopTweens();
        lastTime = 0;
        iconWidth = rectTransform.Size.X;
        iconHeight = rectTransform.Size.Y;
        var size = CanvasSize;
        var centre = size / 2;
        minX = centre.X - BoxHalfWidth;
        maxX = centre.X + BoxHalfWidth;
        minY = centre.Y - BoxHalfHeight;
        maxY = centre.Y + BoxHalfHeight;
        float x = World.Random.Value > 0.5f ? size.X + iconWidth / 2 : -iconWidth / 2;
        float y = World.Random.Range(minY, maxY);
        rectTransform.anchoredPosition = new Vector2(x, y);
        speed = size.X / 5;
        var towards = centre - rectTransform.anchoredPosition;
        direction = towards.Length() <= 1e-05f ? Vector2.Zero : Vector2.Normalize(towards);
        absSpeedX = MathF.Abs(direction.X);
        absSpeedY = MathF.Abs(direction.Y);
        StartWobble();
    }

    private void StartWobble()
    {
        StopTweens();
        rectTransform.Rotation = direction.X >= 0 ? -Tilt : Tilt;
        if (_wobble is not { IsActive: true })
        {
            _wobble = body.DOShakeRotation(2f, new Vector3(0, 0, 13f), 10, 90f, true)
                .SetLoops(-1)
                .SetAutoKill(false)
                .SetTarget(body);
        }
        else _wobble.Restart();
    }

    /// <summary>Hidden while a panel is open: not drawn, not pressable, and its time on screen stands still.</summary>
    public bool HiddenByPanel { get; private set; }

    // Any pop-up, numbered panel or the upgrade panel on screen.
    private static bool PanelOpen(CanvasUiManager? hud) =>
        CanvasUiManager.isUIPopUp || hud != null && (hud.AnyPanelOpen() || hud.upgradeSkillPanel is { rootGameObject.ActiveInHierarchy: true });

    private void HideUnderPanel(bool hidden)
    {
        if (hidden == HiddenByPanel) return;
        HiddenByPanel = hidden;
        rectTransform.Alpha = hidden ? 0f : 1f;
        button.enabled = !hidden;
    }

    public override void OnTick()
    {
        HideUnderPanel(PanelOpen(CanvasUiManager.instace));
        // Held still under a press, so the release lands on it and the click counts.
        if (HiddenByPanel || button.IsPressed) return;
        float dt = World.Time.DeltaTime;
        lastTime += dt;
        var p = rectTransform.anchoredPosition + direction * speed * dt * (isFlyingAway ? FlyAwaySpeedUp : 1f);
        rectTransform.anchoredPosition = p;
        if (lastTime >= FlightTime)
        {
            isFlyingAway = true;
            var size = CanvasSize;
            if (p.X < -iconWidth / 2 || p.X > size.X + iconWidth / 2 || p.Y < -iconHeight / 2 || p.Y > size.Y + iconHeight / 2) Leave();
            return;
        }
        float dx = p.X <= minX ? absSpeedX : p.X >= maxX ? -absSpeedX : direction.X;
        float dy = p.Y <= minY ? absSpeedY : p.Y >= maxY ? -absSpeedY : direction.Y;
        bool turned = MathF.Abs(dx - direction.X) > 0.001f;
        direction = new Vector2(dx, dy);
        if (turned) StartWobble();
    }

    /// <summary>A tap: with a video ready, offers the amount on the icon for watching it.</summary>
    public void OnClickWatchAdButton()
    {
        var ads = ZADManager_ver1.instance;
        if (ads == null || !ads.isCanShowRewardBasedVideoAd()) return;
        int offered = earnMoneyCount;
        int appearance = ResetCount;
        bool paid = false;
        ads.ShowRewardBasedVideoAd(() =>
        {
            if (paid) return;
            paid = true;
            GameManager.AddMoney(offered);
            RewardLedger.Granted(World, RewardLedger.Bonus, "floating bonus " + offered);
            // The icon may have flown away, or come out again, while the video played.
            if (IsDestroyed || ResetCount != appearance || !gameObject.ActiveSelf) return;
            Leave();
        }, () => PlayerManager.instance?.OnShowCollectMoneyAnimation(1));
    }

    // Off the screen, and free for the next appearance.
    private void Leave()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.IsFloatShowing = false;
        gameObject.SetActive(false);
    }
}
