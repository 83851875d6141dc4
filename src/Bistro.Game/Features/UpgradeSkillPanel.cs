using System.Globalization;
using Bistro.Game.Ads;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

public enum UPGRADE_TYPE
{
    EXTRA_MONEY = 0,
    MONEY_MAGNET = 1,
    CUSTOMER_SPEED = 2,
    WAITER_SPEED = 3,
}

/// <summary>The four permanent upgrades of a restaurant; its value function is where the simulation reads their effect.</summary>
public sealed class UpgradeSkillPanel : Component
{
    public const string UPGRADE_EXTRA_MONEY_KEY = "UPGRADE_EXTRA_MONEY_KEY";
    public const string UPGRADE_MONEY_MAGNET_KEY = "UPGRADE_MONEY_MAGNET_KEY";
    public const string UPGRADE_CUSTOMER_SPEED_KEY = "UPGRADE_CUSTOMER_SPEED_KEY";
    public const string UPGRADE_WAITER_SPEED_KEY = "UPGRADE_WAITER_SPEED_KEY";

    public const int TypeCount = 4;
    public const int ExtraMoneyMaxLevel = 7;
    /// <summary>Past this a customer could step over the exit's trigger in one frame.</summary>
    public const int SpeedMaxLevel = 10;
    public const string MaxCaption = "MAX";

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

    private readonly int[] _levels = new int[TypeCount];
    private int _shownMoney = int.MinValue;
    private bool _shownVideo;

    public static bool IsKnown(UPGRADE_TYPE _type) => (int)_type is >= 0 and < TypeCount;

    public static string onFormatKeyString(UPGRADE_TYPE _type)
    {
        string? baseKey = _type switch
        {
            UPGRADE_TYPE.EXTRA_MONEY => UPGRADE_EXTRA_MONEY_KEY,
            UPGRADE_TYPE.MONEY_MAGNET => UPGRADE_MONEY_MAGNET_KEY,
            UPGRADE_TYPE.CUSTOMER_SPEED => UPGRADE_CUSTOMER_SPEED_KEY,
            UPGRADE_TYPE.WAITER_SPEED => UPGRADE_WAITER_SPEED_KEY,
            _ => null,
        };
        if (baseKey == null)
        {
            World.Current.Log.Error("⚠️不存在的升级类型");
            return "";
        }
        int city = UserDataManager._curCity;
        // Read on every bill and every customer: each key is built once per restaurant.
        if ((uint)city >= (uint)Keys.GetLength(1)) return string.Format("{0}{1}", baseKey, city);
        return Keys[(int)_type, city] ??= string.Format("{0}{1}", baseKey, city);
    }

    private static readonly string?[,] Keys = new string?[4, 8];

    public static int StoredLevel(UPGRADE_TYPE _type)
    {
        string key = onFormatKeyString(_type);
        return key.Length == 0 ? 1 : World.Current.Prefs.GetInt(key, 1);
    }

    /// <summary>The highest level of an upgrade; the money magnet has none.</summary>
    public static int MaxLevel(UPGRADE_TYPE _type) => _type switch
    {
        UPGRADE_TYPE.EXTRA_MONEY => ExtraMoneyMaxLevel,
        UPGRADE_TYPE.CUSTOMER_SPEED or UPGRADE_TYPE.WAITER_SPEED => SpeedMaxLevel,
        _ => int.MaxValue,
    };

    public static bool IsAtMax(UPGRADE_TYPE _type, int level) => level >= MaxLevel(_type);

    public static float onGetUpgradeSkillValue(UPGRADE_TYPE _type, bool isMinusOne)
    {
        int level = StoredLevel(_type);
        int v = Math.Max(0, isMinusOne ? level - 1 : level);
        return _type switch
        {
            UPGRADE_TYPE.EXTRA_MONEY => v,
            UPGRADE_TYPE.MONEY_MAGNET => 5 * v,
            UPGRADE_TYPE.CUSTOMER_SPEED or UPGRADE_TYPE.WAITER_SPEED => v * 0.105f,
            _ => 0,
        };
    }

    public static int CostAt(UPGRADE_TYPE _type, int level) => level * (_type == UPGRADE_TYPE.EXTRA_MONEY ? 600 : 500);

    public static int onGetUpgradeSkillCost(UPGRADE_TYPE _type) => IsKnown(_type) ? CostAt(_type, StoredLevel(_type)) : 0;

    /// <summary>One level up, stored at once; false (nothing written) for an unknown type or one at its maximum.</summary>
    public static bool OnUpgradeSkill(UPGRADE_TYPE _type)
    {
        if (!IsKnown(_type)) return false;
        int level = StoredLevel(_type);
        if (IsAtMax(_type, level)) return false;
        var prefs = World.Current.Prefs;
        prefs.SetInt(onFormatKeyString(_type), level + 1);
        prefs.Save();
        // Waiters already at work speed up at once, not only those hired afterwards.
        if (_type == UPGRADE_TYPE.WAITER_SPEED) Waiter.RefreshAllSpeeds(World.Current);
        Toast.Say(UpgradedText(_type));
        return true;
    }

    /// <summary>The toast of an upgrade bought: its row's title.</summary>
    public static string UpgradedText(UPGRADE_TYPE type) => Scene.HudBuilder.UpgradeTitles[(int)type] + " upgraded!";

    /// <summary>The description of a row for a stored level, with its markup.</summary>
    public static string Description(UPGRADE_TYPE _type, int level)
    {
        var c = CultureInfo.InvariantCulture;
        if (IsAtMax(_type, level))
        {
            string inForce = _type == UPGRADE_TYPE.EXTRA_MONEY
                ? "+" + (level - 1).ToString(c) + " $"
                : Number((level - 1) * 0.105f);
            return string.Format(c, MaxFormat, inForce);
        }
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

    public override void OnShown() => OnRefreshUpgradeSkillPanel();

    public override void OnTick()
    {
        // Buttons follow the money and the video's readiness while the panel is open.
        bool video = VideoReady();
        if (GameManager.collectedMoney == _shownMoney && video == _shownVideo) return;
        RefreshButtons(video);
    }

    public void OnRefreshUpgradeSkillPanel()
    {
        var c = CultureInfo.InvariantCulture;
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
            if (i < moneyButtons.Length) moneyButtons[i].interactable = !max && _shownMoney >= CostAt(type, _levels[i]);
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

    private static bool VideoReady() => ZADManager_ver1.instance?.isCanShowRewardBasedVideoAd() ?? false;

    public void OnClickMoneyButton(int _type)
    {
        var type = (UPGRADE_TYPE)_type;
        if (!IsKnown(type)) return;
        int level = StoredLevel(type);
        if (IsAtMax(type, level)) return;
        int price = CostAt(type, level);
        if (GameManager.collectedMoney < price) return;
        GameManager.SpendMoney(price);
        OnUpgradeSkill(type);
        OnRefreshUpgradeSkillPanel();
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
            if (OnUpgradeSkill(type)) OnRefreshUpgradeSkillPanel();
        }, () => city == UserDataManager._curCity);
    }

    public void OnShowUpgradeSkillPanel()
    {
        rootGameObject.SetActive(true);
        OnRefreshUpgradeSkillPanel();
    }

    public void OnClickCloseButton() => rootGameObject.SetActive(false);

    public bool IsOpen => rootGameObject != null && rootGameObject.ActiveInHierarchy;
}
