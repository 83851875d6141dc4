using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

/// <summary>Builds the HUD and its pop-up panels on the reference canvas (750 by 1334, y up).</summary>
public static partial class HudBuilder
{
    public static readonly UiColor LevelBarTrack = UiColor.FromRgb(0xE4DCEF);

    /// <summary>Height kept free at the bottom for the banner.</summary>
    public const float BannerHeight = 110f;

    public static CanvasUiManager Build(World world, GameContent content)
    {
        var t = content.Tuning;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var hud = canvas.AddComponent<CanvasUiManager>();
        canvas.AddComponent<DoubleBuffPanel>();
        world.SetService<IHudHitTester>(new UiHitTester(world));
        var c = canvas.Transform;

        // Money counter, top left.
        var money = Box(world, c, "MoneyCounter", TopLeft, new Vector2(24, -36), new Vector2(270, 84), Cream, 42f);
        money.outlineColor = UiColor.White;
        money.outlineWidth = 4f;
        var coin = Icon(world, money.transform, "Coin", "coin", Left, new Vector2(8, 0), 72);
        hud.collectedMoney = Label(world, money.transform, "Amount", "100", Left, new Vector2(92, 0), new Vector2(170, 70), 44, Ink, UiHAlign.Left);

        // Level badge with its bar, top right; the whole badge is the level-up button.
        var badge = Box(world, c, "LevelBadge", TopRight, new Vector2(-24, -30), new Vector2(330, 96), Cream, 44f);
        badge.outlineColor = UiColor.White;
        badge.outlineWidth = 4f;
        hud.gameObject_lv = badge.gameObject;
        // The button covers the badge without a picture of its own, so a disabled button does not grey the badge.
        var press = Rect(world, badge.transform, "LevelButton", Centre, Vector2.Zero, Vector2.Zero).Stretch();
        hud.buttonlv = press.gameObject.AddComponent<UiButton>();
        hud.buttonlv.interactable = false;
        hud.buttonlv.onClick = () => hud.OnPopupPanel((int)PANEL.PANEL_LEVELUP);
        Icon(world, badge.transform, "Star", "star", Left, new Vector2(2, 0), 84, Gold);
        var bar = Rect(world, badge.transform, "Bar", Left, new Vector2(92, -16), new Vector2(220, 30)).gameObject.AddComponent<UiProgressBar>();
        bar.fillColor = Green;
        bar.backColor = LevelBarTrack;
        bar.cornerRadius = 15f;
        hud.slider_lv = bar;
        hud.levelText = Label(world, badge.transform, "Text", "Level 1", Left, new Vector2(92, 18), new Vector2(220, 40), 34, Ink);

        // Golden-food and VIP-customer countdowns, under the money.
        hud.goldenFoodText = Countdown(world, c, "GoldenFoodTimer", new Vector2(24, -134), Gold, "chef_hat");
        hud.vipCustomerText = Countdown(world, c, "VipCustomerTimer", new Vector2(24, -196), Purple, "star");

        // Side buttons, top left under the countdowns, where the room's back wall is: free cash, world map.
        Button(world, c, "FreeCash", "Free", TopLeft, new Vector2(24, -262), new Vector2(150, 80), Green, hud.GetRewardCash, "cash_stack", 30);
        Button(world, c, "WorldMap", "Map", TopLeft, new Vector2(24, -356), new Vector2(150, 80), Blue, () => hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP), "map", 30);
        Button(world, c, "Reload", "", TopRight, new Vector2(-24, -142), new Vector2(76, 76), Purple, hud.Reload, "arrow_up");
        var taskAndSettingButtons = TaskAndSettingButtons(world, hud);

        // The first-run hint, above the banner.
        var hint = Box(world, c, "DragToMove", Bottom, new Vector2(0, BannerHeight + 120), new Vector2(420, 90), Ink.WithAlpha(0.78f), 45f);
        hint.raycastTarget = false;
        Label(world, hint.transform, "Text", "Drag to move", Centre, Vector2.Zero, new Vector2(380, 70), 40, UiColor.White);
        hud.dragToMoveWindow = hint.gameObject;

        // The money icon that flies to the counter, and the floating bonus icon.
        FloatingBonus(world, c);

        var joystick = world.CreateObject("Joystick", c).AddComponent<Joystick>();
        joystick.range = t.joystickRange;
        joystick.fixedJoystick = t.fixedJoystick;

        BuildPanels(world, hud, content, taskAndSettingButtons);
        return hud;
    }

    /// <summary>The template of the coin that flies from the chef to the money counter.</summary>
    public static GameObject MoneyIconTemplate(World world)
    {
        var icon = world.CreateTemplate("MoneyIcon");
        icon.AddComponent<UiRect>().Place(BottomLeft, Vector2.Zero, new Vector2(64, 64));
        var img = icon.AddComponent<UiImage>();
        img.sprite = "coin";
        img.raycastTarget = false;
        return icon;
    }

    private static UiLabel Countdown(World world, Transform c, string name, Vector2 at, UiColor color, string icon)
    {
        var pill = Box(world, c, name, TopLeft, at, new Vector2(210, 56), color, 28f);
        pill.raycastTarget = false;
        Icon(world, pill.transform, "Icon", icon, Left, new Vector2(6, 0), 46);
        var label = Label(world, pill.transform, "Text", "", Left, new Vector2(56, 0), new Vector2(148, 50), 32, UiColor.White, UiHAlign.Left);
        pill.gameObject.SetActive(false);
        return label;
    }

    private static void BuildPanels(World world, CanvasUiManager hud, GameContent content, TaskAndSettingHud taskAndSettingButtons)
    {
        var c = hud.transform;
        var panels = new GameObject?[12];

        panels[(int)PANEL.PANEL_LEVELUP] = LevelUp(world, hud);
        panels[(int)PANEL.PANEL_RATE_GAME] = Rate(world, hud);
        panels[(int)PANEL.PANEL_GET_CASH] = GetCash(world, hud);
        panels[(int)PANEL.PANEL_WORLD_MAP] = WorldMap(world, hud, content);
        panels[(int)PANEL.PANEL_OFFLINE_EARN] = Offline(world, hud);
        panels[(int)PANEL.PANEL_SETTING] = Settings(world, hud, taskAndSettingButtons);
        panels[(int)PANEL.PANEL_MISSION] = Tasks(world, hud, content, taskAndSettingButtons);

        // Panels of features that come later keep their numbers with an empty slot.
        for (int i = 0; i < panels.Length; i++)
        {
            if (panels[i] != null) continue;
            var slot = world.CreateObject(((PANEL)i).ToString(), c);
            slot.SetActive(false);
            panels[i] = slot;
        }
        hud._panel_dictionary = panels.ToList();
    }

    private static GameObject LevelUp(World world, CanvasUiManager hud)
    {
        var (panel, card) = Popup(world, hud.transform, "LevelUpPanel", new Vector2(600, 640), "Level Up!", Orange);
        var cc = card.transform;
        Icon(world, cc, "Star", "star", Top, new Vector2(0, -110), 180, Gold);
        var level = Label(world, cc, "Level", "1", Top, new Vector2(0, -170), new Vector2(160, 80), 64, UiColor.White);
        level.outline = true;
        level.outlineColor = Ink.WithAlpha(0.5f);
        Label(world, cc, "RewardCaption", "Reward", Centre, new Vector2(0, 10), new Vector2(400, 50), 34, Ink, bold: false);
        Icon(world, cc, "Coin", "coin", Centre, new Vector2(-105, -50), 70);
        var reward = Label(world, cc, "Reward", "110", Centre, new Vector2(30, -50), new Vector2(200, 70), 56, Ink, UiHAlign.Left);
        var component = panel.AddComponent<LevelUpPanel>();
        component._levelNumTxt = level;
        component._moneyCashRewardNumTxt = reward;
        Button(world, cc, "WatchVideo", "Claim x3", Bottom, new Vector2(0, 140), new Vector2(360, 96), Green, component.OnClickWatchAdButton, "video", 38).gameObject.AddComponent<VideoButton>();
        var close = Button(world, cc, "Close", "No, thanks", Bottom, new Vector2(0, 40), new Vector2(260, 70), Grey, component.OnClickCloseButton, null, 30);
        close.gameObject.SetActive(false);
        component.closeButton = close.gameObject;
        NativeAdSlot(world, panel);
        hud.EscapeActions[panel] = component.OnEscape;
        return panel;
    }

    private static GameObject Rate(World world, CanvasUiManager hud)
    {
        var (panel, card) = Popup(world, hud.transform, "RatePanel", new Vector2(580, 520), "Enjoying it?", Blue);
        var cc = card.transform;
        for (int i = 0; i < 5; i++) Icon(world, cc, "Star" + i, "star", Centre, new Vector2(-180 + i * 90, 80), 80, Gold);
        var text = Label(world, cc, "Text", "Tell us how your bistro is doing!", Centre, new Vector2(0, -20), new Vector2(500, 90), 32, Ink, bold: false);
        text.wrap = true;
        Button(world, cc, "Rate", "Rate", Bottom, new Vector2(110, 50), new Vector2(220, 90), Green, () =>
        {
            hud.OnClickRateGameButton();
            hud.OnClosePopupPanel((int)PANEL.PANEL_RATE_GAME);
        }, "star");
        Button(world, cc, "Later", "Later", Bottom, new Vector2(-130, 50), new Vector2(200, 90), Grey, () => hud.OnClosePopupPanel((int)PANEL.PANEL_RATE_GAME));
        return panel;
    }

    private static GameObject GetCash(World world, CanvasUiManager hud)
    {
        var (panel, card) = Popup(world, hud.transform, "GetCashPanel", new Vector2(580, 560), "Free Cash", Green);
        var cc = card.transform;
        Icon(world, cc, "Cash", "cash_stack", Top, new Vector2(0, -120), 170);
        Icon(world, cc, "Coin", "coin", Centre, new Vector2(-105, -40), 70);
        var earn = Label(world, cc, "Amount", "200", Centre, new Vector2(30, -40), new Vector2(200, 70), 56, Ink, UiHAlign.Left);
        var component = panel.AddComponent<GetCashPanel>();
        component._earnText = earn;
        Button(world, cc, "WatchVideo", "Get it", Bottom, new Vector2(0, 50), new Vector2(320, 96), Green, component.OnClickWatchVideo, "video", 38).gameObject.AddComponent<VideoButton>();
        Button(world, cc, "Close", "", TopRight, new Vector2(20, 20), new Vector2(76, 76), UiColor.FromRgb(0xFF6B6B), component.OnClickCloseButton, "close");
        NativeAdSlot(world, panel);
        hud.EscapeActions[panel] = component.OnClickCloseButton;
        return panel;
    }

    private static GameObject WorldMap(World world, CanvasUiManager hud, GameContent content)
    {
        var (panel, card) = Popup(world, hud.transform, "WorldMapPanel", new Vector2(640, 900), "Restaurants", Blue);
        var cc = card.transform;
        for (int city = 1; city <= GameContent.CityCount; city++)
        {
            var layout = content.Restaurant(city);
            var row = Box(world, cc, "City" + city, Top, new Vector2(0, -120 - (city - 1) * 180), new Vector2(580, 160),
                UiColor.FromRgb(layout.Colour("floor", 0xF4C98F)), 30f);
            row.raycastTarget = false;
            Label(world, row.transform, "Name", layout.name, Left, new Vector2(24, 28), new Vector2(330, 60), 38, Ink, UiHAlign.Left);
            var lv = Label(world, row.transform, "Level", "Level 1", Left, new Vector2(24, -30), new Vector2(300, 50), 30, Ink.WithAlpha(0.8f), UiHAlign.Left, bold: false);
            var item = row.gameObject.AddComponent<CityItem>();
            item.CityNO = city;
            item.unlockNeedLevel = layout.unlockNeedLevel;
            item.textMeshCurrentLv = lv;
            var button = Button(world, row.transform, "Switch", "Go to", Right, new Vector2(-20, 0), new Vector2(200, 90), CityItem.Yellow, item.OnClickSwitchCity, null, 32);
            item.switchButton = button;
            item.textMeshButton = button.GetComponentInChildren<UiLabel>(true);
        }
        Button(world, cc, "Close", "", TopRight, new Vector2(20, 20), new Vector2(76, 76), UiColor.FromRgb(0xFF6B6B),
            () => hud.OnClosePopupPanel((int)PANEL.PANEL_WORLD_MAP), "close");
        return panel;
    }

    private static GameObject Offline(World world, CanvasUiManager hud)
    {
        // The component stays active for the whole scene; only its panel shows and hides.
        var holder = world.CreateObject("OfflineReward", hud.transform);
        holder.AddComponent<UiRect>().Stretch();
        var (panel, card) = Popup(world, holder.Transform, "OfflineRewardPanel", new Vector2(600, 680), "Welcome back!", Purple);
        var cc = card.transform;
        Icon(world, cc, "Clock", "clock", Top, new Vector2(0, -110), 130);
        Label(world, cc, "Caption", "While you were away you earned", Centre, new Vector2(0, 60), new Vector2(520, 50), 30, Ink, bold: false);
        Icon(world, cc, "Coin", "coin", Centre, new Vector2(-105, -10), 70);
        var earn = Label(world, cc, "Amount", "100", Centre, new Vector2(30, -10), new Vector2(200, 70), 56, Ink, UiHAlign.Left);
        holder.SetActive(false);
        var component = holder.AddComponent<OfflineRewardPanel>();
        component._earnText = earn;
        component._offlineRewardPanel = panel;
        Button(world, cc, "WatchVideo", "Claim x3", Bottom, new Vector2(0, 150), new Vector2(360, 96), Green, component.OnClickWatchVideo, "video", 38).gameObject.AddComponent<VideoButton>();
        Button(world, cc, "Claim", "Claim", Bottom, new Vector2(0, 45), new Vector2(240, 70), Grey, component.OnClickCloseButton, null, 30);
        NativeAdSlot(world, panel);
        hud.EscapeActions[panel] = component.OnClickCloseButton;
        holder.SetActive(true);
        return panel;
    }

    private static void NativeAdSlot(World world, GameObject panel)
    {
        var slot = Rect(world, panel.Transform, "nativeAds", Bottom, new Vector2(0, 10), new Vector2(700, 90));
        var native = panel.AddComponent<NativeAds>();
        native.rootTrans = slot;
    }
}

/// <summary>The HUD's hit tests answered by the UI toolkit.</summary>
public sealed class UiHitTester : IHudHitTester
{
    private readonly World _world;
    private readonly List<UiHit> _hits = new();

    public UiHitTester(World world) => _world = world;

    public bool PressStartedOnHud => UiSystem.Of(_world).PointerCapturedByUi;

    public bool IsOverHud(Vector2 screen, out bool isNative)
    {
        isNative = false;
        UiSystem.Of(_world).RaycastAll(screen, _hits);
        foreach (var h in _hits)
            if (h.Name == "nativeAds") { isNative = true; break; }
        return _hits.Count > 0;
    }
}
