using System.Globalization;
using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Tweening;
using Bistro.Platform.Ui;

namespace Bistro.Game.Features;

/// <summary>
/// The HUD: money, countdowns, the level badge and bar, and the switchboard of the pop-up panels. The builder fills
/// in a typed handle for every button and panel; the built-in player and the tests reach them only through those.
/// A feature's own handles go in its own partial file.
/// </summary>
public sealed partial class CanvasUiManager : Component
{
    public const string DragWindowKey = "DragWindow";
    public const string RateGameKey = "RATE_GAME";
    public const string NoBrowserText = "No web browser to open the store page";

    private static readonly WorldLocal<CanvasUiManager> Instance = new();
    /// <summary>The one of the current world, or null.</summary>
    public static CanvasUiManager? instace { get => Instance.Value; set => Instance.Value = value; }
    /// <summary>True while a pop-up panel is open; freezes the chef and the joystick.</summary>
    public static bool isUIPopUp { get => Economy.Current.PopUpOpen; set => Economy.Current.PopUpOpen = value; }

    public UiLabel? collectedMoney;
    public UiLabel? goldenFoodText;
    public UiLabel? vipCustomerText;
    public GameObject? gameObject_lv;
    public UiProgressBar? slider_lv;
    public UiLabel? levelText;
    public UiButton? buttonlv;
    public bool levelUpButtonIsShaking;
    public GameObject? dragToMoveWindow;
    public List<GameObject?> _panel_dictionary = new();
    public PlayerManager? _PlayerManager;

    // Filled by HudBuilder.
    public Transform? moneyIcon;
    public UiRect? moneyCounter, goldenFoodPill, vipCustomerPill;
    public GameObject? floatingBonus;
    public UiButton? freeCashButton, worldMapButton, reloadButton;
    public LevelUpPanel? levelUpPanel;
    public RatePanel? ratePanel;
    public GetCashPanel? getCashPanel;
    public WorldMapPanel? worldMapPanel;
    public OfflineRewardPanel? offlineRewardPanel;
    public SettingPanel? settingPanel;
    public TaskPanel? taskPanel;

    // Made when read: the money changes with every coin, and the label keeps it as digits until it is drawn.
    public string MoneyText => _moneyText ??= _money.ToString(CultureInfo.InvariantCulture);
    private int _money;
    private string? _moneyText = "0";
    public string GoldenFoodText { get; private set; } = "";
    public string VipCustomerText { get; private set; } = "";
    public string LevelText { get; private set; } = "Level 1";
    /// <summary>Experience towards the next level, as "exp/limit" (made when asked: it changes with every customer).</summary>
    public string LevelExpText => string.Create(CultureInfo.InvariantCulture, $"{_levelExp}/{_levelLimit}");
    private int _levelExp, _levelLimit = 3, _levelShown = 1;
    /// <summary>Fill of the level bar, 0 to 1.</summary>
    public float LevelFill { get; private set; }
    /// <summary>The bar is full: the level-up button invites a press.</summary>
    public bool CanLevelUp { get; private set; }

    // The camera keeps the floor clear of these controls; a new control along the top or in a side column belongs here too.
    /// <summary>The controls along the top of the screen.</summary>
    public UiRect[] TopBarControls() => Rects(moneyCounter, gameObject_lv);
    /// <summary>The column of controls down the left side.</summary>
    public UiRect[] SideColumnControls() =>
        Rects(goldenFoodPill, vipCustomerPill, freeCashButton, worldMapButton, taskPanel?.openButton, upgradeSkillPanel?.openButton);
    /// <summary>The column of controls down the right side.</summary>
    public UiRect[] RightColumnControls() => Rects(reloadButton, settingPanel?.openButton);

    private static UiRect[] Rects(params object?[] controls)
    {
        var rects = new List<UiRect>(controls.Length);
        foreach (var c in controls)
        {
            var rect = c switch
            {
                UiRect r => r,
                Component k => k.gameObject.GetComponent<UiRect>(),
                GameObject g => g.GetComponent<UiRect>(),
                _ => null,
            };
            if (rect != null) rects.Add(rect);
        }
        return rects.ToArray();
    }

    /// <summary>What Escape does for each open panel (the panel's own close button).</summary>
    public readonly Dictionary<GameObject, Action> EscapeActions = new();

    // The texts follow the economy's announcements: a frame in which nothing changed sets none.
    public override void OnCreate()
    {
        isUIPopUp = false;
        instace = this;
        var economy = Economy.Of(World);
        economy.MoneyChanged += SetMoneyText;
        economy.LevelChanged += RefreshTotalLevelStatus;
        economy.TimersChanged += SetGoldenFoodAndVipCustomerText;
    }

    public override void OnStart()
    {
        if (World.Prefs.HasKey(DragWindowKey) && dragToMoveWindow != null)
        {
            World.Destroy(dragToMoveWindow);
            dragToMoveWindow = null;
        }
        _PlayerManager = PlayerManager.instance;
    }

    public override void OnDestroyed()
    {
        var economy = Economy.Of(World);
        economy.MoneyChanged -= SetMoneyText;
        economy.LevelChanged -= RefreshTotalLevelStatus;
        economy.TimersChanged -= SetGoldenFoodAndVipCustomerText;
        if (instace == this) instace = null;
    }

    public override void OnTick()
    {
        var input = World.Input;
        // Walking with the keys shows the player knows how to move as surely as a drag does.
        bool moving = input.MouseHeld || input.TouchCount > 0 || Simulation.Joystick.KeyDirection(input) != System.Numerics.Vector2.Zero;
        if (moving && dragToMoveWindow != null && !dragToMoveWindow.IsDestroyed)
        {
            World.Prefs.SetString(DragWindowKey, "");
            World.Destroy(dragToMoveWindow);
            dragToMoveWindow = null;
        }
        // A full-screen ad on top takes Escape itself (its close control); the panels below keep still.
        if (input.GetKeyDown(Key.Escape) && World.GetService<AdStage>()?.Current == null) CloseTopPanel();
    }

    /// <summary>Escape closes the panel drawn on top, through that panel's own close action.</summary>
    public bool CloseTopPanel()
    {
        var top = TopPanel();
        if (top == null) return false;
        if (EscapeActions.TryGetValue(top, out var close)) close();
        else
        {
            int index = _panel_dictionary.IndexOf(top);
            if (index >= 0) OnClosePopupPanel(index);
        }
        return true;
    }

    /// <summary>The open panel drawn on top (a pop-up, or a sheet or card with its own close), or null when none is open.</summary>
    public GameObject? TopPanel()
    {
        GameObject? top = null;
        foreach (var p in _panel_dictionary)
            if (p != null && p.ActiveInHierarchy && (top == null || DrawnAfter(p.Transform, top.Transform))) top = p;
        foreach (var (panel, _) in EscapeActions)
            if (panel.ActiveInHierarchy && (top == null || DrawnAfter(panel.Transform, top.Transform))) top = panel;
        return top;
    }

    /// <summary>
    /// Whether <paramref name="a"/> is drawn over <paramref name="b"/>: the canvas draws depth first, so the one whose
    /// chain of sibling places from the root comes later is on top, whatever holders the two sit in.
    /// </summary>
    internal static bool DrawnAfter(Transform a, Transform b)
    {
        // Walked up to the children of the nearest shared parent, without lists: the focus ring asks every frame.
        int da = Depth(a), db = Depth(b);
        var ta = a;
        var tb = b;
        for (int d = da; d > db; d--) ta = ta.Parent!;
        for (int d = db; d > da; d--) tb = tb.Parent!;
        if (ta == tb) return da > db; // a child is drawn after its parent
        while (ta.Parent != tb.Parent)
        {
            ta = ta.Parent!;
            tb = tb.Parent!;
        }
        return ta.SiblingIndex > tb.SiblingIndex;
    }

    private static int Depth(Transform t)
    {
        int depth = 0;
        for (var at = t.Parent; at != null; at = at.Parent) depth++;
        return depth;
    }

    public void SetMoneyText(int money)
    {
        if (money != _money) _moneyText = null;
        _money = money;
        if (collectedMoney != null) collectedMoney.SetNumber(money);
    }

    // The economy announces the countdowns once a second, only when a second changed.
    public void SetGoldenFoodAndVipCustomerText(int goldenFoodTime, int vipCustomerTime)
    {
        GoldenFoodText = ZADManager_ver1.FormatTime(goldenFoodTime);
        VipCustomerText = ZADManager_ver1.FormatTime(vipCustomerTime);
        // The pills stay up as the buttons of their offers; with no time left they show what a video adds.
        if (goldenFoodText != null) goldenFoodText.text = GoldenFoodText.Length > 0 ? GoldenFoodText : IdleCountdown;
        if (vipCustomerText != null) vipCustomerText.text = VipCustomerText.Length > 0 ? VipCustomerText : IdleCountdown;
    }

    public void RefreshTotalLevelStatus()
    {
        int limit = UserDataManager.GetLevelExpLimit();
        float exp = UserDataManager._PlayerCurExp;
        float value = limit <= 0 ? 1f : exp / limit;
        LevelFill = Math.Clamp(value, 0f, 1f);
        if (slider_lv != null) slider_lv.value = LevelFill;
        // The level's text is made again only when the level changed.
        int level = UserDataManager._PlayerLevel;
        if (value >= 1f) LevelText = "LevelUp";
        else if (LevelText == "LevelUp" || level != _levelShown)
        {
            LevelText = "Level " + level.ToString(CultureInfo.InvariantCulture);
            _levelShown = level;
        }
        if (levelText != null) levelText.text = LevelText;
        ShowLevelInStar(value >= 1f);
        _levelExp = (int)exp;
        _levelLimit = limit;
        CanLevelUp = value >= 1f;
        if (value >= 1f && !levelUpButtonIsShaking)
        {
            if (buttonlv != null) buttonlv.interactable = true;
            StartLevelUpShaking();
        }
        else if (value < 0.98f) EndLevelUpShaking();
    }

    public void StartLevelUpShaking()
    {
        if (levelUpButtonIsShaking) return;
        levelUpButtonIsShaking = true;
        if (gameObject_lv == null) return;
        var t = gameObject_lv.Transform;
        World.Tweens.Kill(t);
        t.LocalScale = new Vector3(0.95f, 0.95f, 0.95f);
        World.Tweens.Sequence()
            .Append(t.DOScale(1.05f, 0.3f))
            .Append(t.DOScale(0.95f, 0.3f))
            .SetLoops(-1)
            .SetTarget(t);
    }

    public void EndLevelUpShaking()
    {
        if (buttonlv != null) buttonlv.interactable = false;
        if (gameObject_lv != null)
        {
            World.Tweens.Kill(gameObject_lv.Transform);
            gameObject_lv.Transform.LocalScale = Vector3.One;
        }
        levelUpButtonIsShaking = false;
    }

    public void OnPopupPanel(int panel)
    {
        isUIPopUp = true;
        if (panel >= 0 && panel < _panel_dictionary.Count) _panel_dictionary[panel]?.SetActive(true);
    }

    public void OnClosePopupPanel(int panel)
    {
        isUIPopUp = false;
        if (panel >= 0 && panel < _panel_dictionary.Count) _panel_dictionary[panel]?.SetActive(false);
    }

    public bool IsPanelOpen(PANEL panel)
    {
        int i = (int)panel;
        return i < _panel_dictionary.Count && _panel_dictionary[i] is { ActiveInHierarchy: true };
    }

    public void GetRewardCash()
    {
        int level = UserDataManager._PlayerLevel;
        if (level >= 11 && level % 2 == 1)
        {
            ZADManager_ver1.instance?.ShowRewardBasedVideoAd(
                () =>
                {
                    GameManager.AddMoney(300);
                    RewardLedger.Granted(World, RewardLedger.FreeCash, "free cash 300");
                },
                () => (_PlayerManager ?? PlayerManager.instance)?.OnShowCollectMoneyAnimation(1));
            return;
        }
        OnPopupPanel((int)PANEL.PANEL_GET_CASH);
    }

    public void OnClickRateGameButton()
    {
        World.Prefs.SetInt(RateGameKey, 1);
        // Without a browser (or a usable store address) nothing opens: the player is told, not left wondering.
        if (World.GetService<IWebPageOpener>()?.OpenStorePage() != true) Toast.Say(NoBrowserText);
    }

    public void Reload()
    {
        ZADManager_ver1.instance?.ShowInterstitial("");
        UserDataManager.SaveAndReload();
    }
}
