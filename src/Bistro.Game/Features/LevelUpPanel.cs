/*
 * Settles a level-up through one of two exits; the level is recorded there, not when the panel
 * shows. OnShown fills in the texts and starts the routine that later reveals the close button.
 * Closing pays the plain reward and may lead on to the rating panel or an interstitial, while the
 * video's reward callback pays triple and does neither.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The level-up pop-up: pays the level's reward, or three times the next level's for a video.</summary>
public sealed class LevelUpPanel : Component
{
    public UiLabel? _levelNumTxt;
    public UiLabel? _moneyCashRewardNumTxt;
    public UiButton? watchVideoButton;
    /// <summary>"No, thanks": hidden for the first seconds, so the video offer is seen first.</summary>
    public UiButton? closeButton;

    private static readonly WaitSeconds CloseDelay = new(2.5f);

    public override void OnShown()
    {
        // The star shows the level the player is about to reach.
        if (_levelNumTxt != null) _levelNumTxt.text = (UserDataManager._PlayerLevel + 1).ToString(CultureInfo.InvariantCulture);
        if (_moneyCashRewardNumTxt != null) _moneyCashRewardNumTxt.text = UserDataManager.OnGetLevelUpRewardMoney().ToString(CultureInfo.InvariantCulture);
        StartRoutine(DelayShowCloseButton());
    }

    public IEnumerator DelayShowCloseButton()
    {
        yield return CloseDelay;
        if (closeButton == null) yield break;
        closeButton.gameObject.SetActive(true);
        closeButton.transform.DOPunchScale(new Vector3(0.1f, 1, 0.1f), 0.5f, 7, 1).OnComplete(() => { }).SetRecyclable();
    }

    public void OnClickCloseButton()
    {
        // Paid before the level-up is recorded, so the amount is looked up at the same level as
        // the one OnShown displayed.
        GameManager.AddMoney(UserDataManager.OnGetLevelUpRewardMoney());
        UserDataManager.OnRecordLevelup();
        CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_LEVELUP);
        FirebaseManager.instance?.OnSynResturantLV();
        int level = UserDataManager._PlayerLevel;
        // The level is read after recording. While the rate key is 0, level 10 opens the rating
        // panel and returns without an ad; level 7 goes on to the interstitial, and level 3 gets
        // neither.
        if (level % 5 == 0 && World.Prefs.GetInt(CanvasUiManager.RateGameKey, 0) == 0)
        {
            CanvasUiManager.instace?.OnPopupPanel((int)PANEL.PANEL_RATE_GAME);
            return;
        }
        if (level >= 4) ZADManager_ver1.instance?.ShowInterstitial("");
    }

    public void OnClickWatchAdButton()
    {
        ZADManager_ver1.instance?.ShowRewardBasedVideoAd(() =>
        {
            // Recorded before paying, the reverse of OnClickCloseButton, so the reward being
            // tripled is looked up after the level-up.
            UserDataManager.OnRecordLevelup();
            GameManager.AddMoney(3 * UserDataManager.OnGetLevelUpRewardMoney());
            RewardLedger.Granted(World, RewardLedger.LevelUp, "level-up reward tripled");
            CanvasUiManager.instace?.OnClosePopupPanel((int)PANEL.PANEL_LEVELUP);
            FirebaseManager.instance?.OnSynResturantLV();
        });
    }

    /// <summary>Escape presses the close button, once it shows.</summary>
    public void OnEscape()
    {
        if (closeButton != null && closeButton.gameObject.ActiveSelf) OnClickCloseButton();
    }
}
