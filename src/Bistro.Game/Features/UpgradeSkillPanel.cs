using System.Globalization;
using Bistro.Game.Ads;
using Bistro.Game.Scene;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>The panel of the four permanent upgrades. Their rules live in <see cref="Upgrades"/>; the names here forward to it.</summary>
public sealed class UpgradeSkillPanel : Component
{
    public const string UPGRADE_EXTRA_MONEY_KEY = Upgrades.ExtraMoneyKey;
    public const string UPGRADE_MONEY_MAGNET_KEY = Upgrades.MoneyMagnetKey;
    public const string UPGRADE_CUSTOMER_SPEED_KEY = Upgrades.CustomerSpeedKey;
    public const string UPGRADE_WAITER_SPEED_KEY = Upgrades.WaiterSpeedKey;

    public const int TypeCount = Upgrades.TypeCount;
    public const int ExtraMoneyMaxLevel = Upgrades.ExtraMoneyMaxLevel;
    public const int SpeedMaxLevel = Upgrades.SpeedMaxLevel;
    public const string MaxCaption = "MAX";

    /// <summary>
    /// Description fills the placeholders of these formats: one number for money, magnet and
    /// maximum, and two (now and next) for the speed rows.
    /// </summary>
    public const string ExtraMoneyFormat = "<#34adfc><size=110%>+{0} $ </size></color> from each customer";
    public const string MoneyMagnetFormat = "Increase the waiter collection money time <#34adfc><size=110%>+{0} second</size></color> ";
    public const string CustomerSpeedFormat = "Increase from <#34adfc><size=110%>{0} to {1}</size></color> ";
    public const string WaiterSpeedFormat = "Increase from <#34adfc><size=110%>{0} to {1}</size></color>";
    public const string MaxFormat = "Maximum reached: <#34adfc><size=110%>{0}</size></color>";

    /// <summary>The panel's root, shown and hidden by the panel itself.</summary>
    public GameObject rootGameObject = null!;
    public UiLabel[] upgradeDescrptionTxt = Array.Empty<UiLabel>();
    public UiLabel[] upgradeButtonTxt = Array.Empty<UiLabel>();
    // Filled by the HUD builder; the built-in player and tests press these.
    public UiButton[] moneyButtons = Array.Empty<UiButton>();
    public UiButton[] videoButtons = Array.Empty<UiButton>();
    public UiLabel[] levelTxt = Array.Empty<UiLabel>();
    public UiButton? closeButton;
    public UiButton? openButton;

    /// <summary>
    /// Levels as last read by OnRefreshUpgradeSkillPanel. RefreshButtons works from this copy and
    /// not from the preferences, so a level change shows on the buttons only after a full refresh.
    /// </summary>
    private readonly int[] _levels = new int[TypeCount];
    /// <summary>
    /// The money and video state the buttons were last set for; OnTick compares against them to
    /// skip needless work.
    /// </summary>
    private int _shownMoney = int.MinValue;
    private bool _shownVideo;

    public static bool IsKnown(UPGRADE_TYPE _type) => Upgrades.IsKnown(_type);

    public static string onFormatKeyString(UPGRADE_TYPE _type) => Upgrades.KeyOf(_type);

    public static int StoredLevel(UPGRADE_TYPE _type) => Upgrades.Level(_type);

    public static int MaxLevel(UPGRADE_TYPE _type) => Upgrades.MaxLevel(_type);

    public static bool IsAtMax(UPGRADE_TYPE _type, int level) => Upgrades.IsAtMax(_type, level);

    public static float onGetUpgradeSkillValue(UPGRADE_TYPE _type, bool isMinusOne) => Upgrades.Value(_type, isMinusOne);

    public static int CostAt(UPGRADE_TYPE _type, int level) => Upgrades.CostAt(_type, level);

    public static int onGetUpgradeSkillCost(UPGRADE_TYPE _type) => Upgrades.Cost(_type);

    /// <summary>One level up, stored at once; false (nothing written) for an unknown type or one at its maximum.</summary>
    public static bool OnUpgradeSkill(UPGRADE_TYPE _type) => Upgrades.Raise(_type);

    /// <summary>The toast of an upgrade bought: its row's title.</summary>
    public static string UpgradedText(UPGRADE_TYPE type) => Scene.HudBuilder.UpgradeTitles[(int)type] + " upgraded!";

    /// <summary>The description of a row for a stored level, with its markup.</summary>
    public static string Description(UPGRADE_TYPE _type, int level)
    {
        var c = CultureInfo.InvariantCulture;
        if (IsAtMax(_type, level))
        {
            // The effect in force is counted from level 1 as zero, so extra money at level 7 reads
            // "+6 $" and a speed at level 10 reads 0.945.
            string inForce = _type == UPGRADE_TYPE.EXTRA_MONEY
                ? "+" + (level - 1).ToString(c) + " $"
                : Number((level - 1) * 0.105f);
            return string.Format(c, MaxFormat, inForce);
        }
        // Below the maximum the rows describe what the next purchase brings: at level 3 extra
        // money reads +3, the magnet +15, and a speed "0.21 to 0.315".
        return _type switch
        {
            UPGRADE_TYPE.EXTRA_MONEY => string.Format(c, ExtraMoneyFormat, Number(level)),
            UPGRADE_TYPE.MONEY_MAGNET => string.Format(c, MoneyMagnetFormat, Number(5f * level)),
            UPGRADE_TYPE.CUSTOMER_SPEED => string.Format(c, CustomerSpeedFormat, Number((level - 1) * 0.105f), Number(level * 0.105f)),
            UPGRADE_TYPE.WAITER_SPEED => string.Format(c, WaiterSpeedFormat, Number((level - 1) * 0.105f), Number(level * 0.105f)),
            _ => "",
        };
    }

    /// <summary>A float as the game prints numbers: general form, at most 7 significant digits.</summary>
    public static string Number(float v) => v.ToString("G7", CultureInfo.InvariantCulture);

    // The buttons follow the money and the levels as the economy announces them; only the video's readiness, which
    // the ad networks do not announce, is looked at each frame.
    public override void OnCreate()
    {
        var economy = Economy.Of(World);
        economy.MoneyChanged += OnMoneyChanged;
        economy.UpgradeChanged += OnUpgradeChanged;
    }

    public override void OnDestroyed()
    {
        var economy = Economy.Of(World);
        economy.MoneyChanged -= OnMoneyChanged;
        economy.UpgradeChanged -= OnUpgradeChanged;
    }

    private void OnMoneyChanged(int money)
    {
        if (money != _shownMoney) RefreshButtons(_shownVideo);
    }

    private void OnUpgradeChanged(UPGRADE_TYPE type, int level)
    {
        OnRefreshUpgradeSkillPanel();
        Toast.Say(UpgradedText(type));
    }

    public override void OnShown() => OnRefreshUpgradeSkillPanel();

    public override void OnTick()
    {
        bool video = VideoReady();
        if (video != _shownVideo) RefreshButtons(video);
    }

    public void OnRefreshUpgradeSkillPanel()
    {
        var c = CultureInfo.InvariantCulture;
        // The description labels decide how many rows are refreshed; the price and level labels
        // may be fewer and are skipped where absent.
        for (int i = 0; i < upgradeDescrptionTxt.Length && i < TypeCount; i++)
        {
            var type = (UPGRADE_TYPE)i;
            int level = StoredLevel(type);
            _levels[i] = level;
            bool max = IsAtMax(type, level);
            if (i < upgradeButtonTxt.Length) upgradeButtonTxt[i].text = max ? MaxCaption : CostAt(type, level).ToString(c);
            upgradeDescrptionTxt[i].text = Description(type, level);
            if (i < levelTxt.Length) levelTxt[i].text = "Lv " + level.ToString(c);
        }
        RefreshButtons(VideoReady());
    }

    private void RefreshButtons(bool video)
    {
        _shownMoney = GameManager.collectedMoney;
        _shownVideo = video;
        for (int i = 0; i < TypeCount; i++)
        {
            var type = (UPGRADE_TYPE)i;
            bool max = IsAtMax(type, _levels[i]);
            if (i < moneyButtons.Length) moneyButtons[i].interactable = Upgrades.CanBuyAt(type, _levels[i]);
            if (i < videoButtons.Length)
            {
                videoButtons[i].interactable = !max && video;
                // Grey for want of a video, the button says so; at the maximum the row says why.
                if (videoButtons[i].transform.Find("Caption")?.GameObject.GetComponent<UiLabel>() is { } caption)
                    caption.text = !max && !video ? VideoButton.NoVideoShortText : VideoCaption;
            }
        }
    }

    /// <summary>The caption of a row's video button.</summary>
    public const string VideoCaption = "Free";

    /// <summary>
    /// Without an ad manager no video counts as ready, so the video buttons stay off.
    /// </summary>
    private static bool VideoReady() => ZADManager_ver1.instance?.isCanShowRewardBasedVideoAd() ?? false;

    public void OnClickMoneyButton(int _type)
    {
        // The new level is announced, and the panel redraws from that.
        Upgrades.BuyWithMoney((UPGRADE_TYPE)_type);
    }

    public void OnClickWatchAdsButton(int _type)
    {
        var type = (UPGRADE_TYPE)_type;
        if (!IsKnown(type) || IsAtMax(type, StoredLevel(type))) return;
        if (!VideoReady()) return;
        int city = UserDataManager._curCity;
        // Only in the same restaurant; OnUpgradeSkill itself refuses a level past the maximum.
        VideoOffer.Show(this, "the " + type + " upgrade", () =>
        {
            Upgrades.Raise(type);
        }, () => city == UserDataManager._curCity);
    }

    public void OnShowUpgradeSkillPanel()
    {
        rootGameObject.SetActive(true);
        OnRefreshUpgradeSkillPanel();
    }

    public void OnClickCloseButton() => rootGameObject.SetActive(false);

    /// <summary>
    /// False as well when a parent of the root is hidden, or when no root has been set.
    /// </summary>
    public bool IsOpen => rootGameObject != null && rootGameObject.ActiveInHierarchy;
}
