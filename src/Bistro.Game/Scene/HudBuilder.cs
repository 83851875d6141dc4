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

    /// <summary>The smallest a glyph of the HUD may be drawn, in window pixels.</summary>
    public const float SmallestTextPixels = 12f;

    /// <summary>The font size, in canvas units, that still draws at <see cref="SmallestTextPixels"/> in the smallest window.</summary>
    public const float SmallestFontSize = 23f;

    /// <summary>
    /// The window does not shrink below this: at its scale (0.525) the smallest text of the HUD and its panels still
    /// draws at <see cref="SmallestTextPixels"/> or more. Its height lets a 1280 by 720 window, or a remembered 600 by
    /// 700 one, keep its shape.
    /// </summary>
    public static readonly Vector2 MinimumWindow = new(400, 700);

    /// <summary>Height kept free at the bottom for the banner.</summary>
    public const float BannerHeight = 110f;

    /// <summary>Canvas units per ad point: the reference canvas is a phone screen two pixels to the point.</summary>
    public const float UnitsPerAdPoint = 2f;

    /// <summary>Where the native ad (an MREC, 300 by 250 points) shows: at the bottom, in the middle.</summary>
    public static readonly Place NativeAdPlace = Place.At(Bottom, 0, 0, 300 * UnitsPerAdPoint, 250 * UnitsPerAdPoint);

    /// <summary>A card of a panel that shows the native ad sits this far above the canvas's bottom, clear of the ad.</summary>
    public static readonly float AboveNativeAd = NativeAdPlace.Size.Y + 24f;

    public static CanvasUiManager Build(World world, GameContent content)
    {
        var t = content.Tuning;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<UiCanvas>();
        canvas.AddComponent<UiRect>().Stretch();
        var hud = canvas.AddComponent<CanvasUiManager>();
        world.SetService<IHudHitTester>(new UiHitTester(world));
        var c = canvas.Transform;

        // Money counter, top left.
        var money = Box(world, c, "MoneyCounter", Place.At(TopLeft, 24, -36, 270, 84), Cream, 42f);
        money.outlineColor = UiColor.White;
        money.outlineWidth = 4f;
        hud.moneyCounter = money.gameObject.GetComponent<UiRect>();
        hud.moneyIcon = Icon(world, money.transform, "Coin", "coin", Place.Square(Left, 8, 0, 72)).transform;
        hud.collectedMoney = Label(world, money.transform, "Amount", "100", Place.At(Left, 92, 0, 170, 70), 44, Ink, UiHAlign.Left);

        // Level badge with its bar, top right; the whole badge is the level-up button.
        var badge = Box(world, c, "LevelBadge", Place.At(TopRight, -24, -30, 330, 96), Cream, 44f);
        badge.outlineColor = UiColor.White;
        badge.outlineWidth = 4f;
        hud.gameObject_lv = badge.gameObject;
        // The button covers the badge without a picture of its own, so a disabled button does not grey the badge.
        var press = Rect(world, badge.transform, "LevelButton", Place.At(Centre, 0, 0, 0, 0)).Stretch();
        hud.buttonlv = press.gameObject.AddComponent<UiButton>();
        hud.buttonlv.interactable = false;
        hud.buttonlv.onClick = () => hud.OnPopupPanel((int)PANEL.PANEL_LEVELUP);
        var star = Icon(world, badge.transform, "Star", "star", Place.Square(Left, 2, 0, 84), Gold);
        // While the badge reads "LevelUp" the level's number stays in view inside the star.
        hud.levelStarText = Label(world, star.transform, "Level", "1", Place.At(Centre, 0, -4, 50, 40), 32, UiColor.White);
        hud.levelStarText.outline = true;
        hud.levelStarText.outlineColor = Ink.WithAlpha(0.6f);
        hud.levelStarText.gameObject.SetActive(false);
        var bar = Rect(world, badge.transform, "Bar", Place.At(Left, 92, -16, 220, 30)).gameObject.AddComponent<UiProgressBar>();
        bar.fillColor = Green;
        bar.backColor = LevelBarTrack;
        bar.cornerRadius = 15f;
        hud.slider_lv = bar;
        hud.levelText = Label(world, badge.transform, "Text", "Level 1", Place.At(Left, 92, 18, 220, 40), 34, Ink);

        // Golden-food and VIP-customer countdowns, under the money.
        hud.goldenFoodText = Countdown(world, c, "GoldenFoodTimer", Place.At(TopLeft, 24, -134, 210, 56), Gold, "chef_hat");
        hud.vipCustomerText = Countdown(world, c, "VipCustomerTimer", Place.At(TopLeft, 24, -196, 210, 56), Purple, "star");
        hud.goldenFoodPill = hud.goldenFoodText.transform.Parent!.GameObject.GetComponent<UiRect>();
        hud.vipCustomerPill = hud.vipCustomerText.transform.Parent!.GameObject.GetComponent<UiRect>();

        // Side buttons, top left under the countdowns, where the room's back wall is: free cash, world map.
        hud.freeCashButton = Button(world, c, "FreeCash", "Free", Place.At(TopLeft, 24, -262, 150, 80), Green, hud.GetRewardCash, "cash_stack", 30);
        hud.worldMapButton = Button(world, c, "WorldMap", "Map", Place.At(TopLeft, 24, -356, 150, 80), Blue,
            () => hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP), "map", 30);
        hud.reloadButton = Button(world, c, "Reload", "", Place.Square(TopRight, -24, -142, 76), Purple, hud.Reload, "reload");
        var taskAndSettingButtons = TaskAndSettingButtons(world, hud);

        // The first-run hint, above the banner.
        var hint = Box(world, c, "DragToMove", Place.At(Bottom, 0, BannerHeight + 120, 420, 90), Ink.WithAlpha(0.78f), 45f);
        hint.raycastTarget = false;
        Label(world, hint.transform, "Text", "Drag to move", Place.At(Centre, 0, 0, 380, 70), 40, UiColor.White);
        hud.dragToMoveWindow = hint.gameObject;

        // The floating bonus icon: first on the canvas, so every button and panel is drawn over it and takes its clicks.
        hud.floatingBonus = FloatingBonus(world, c).gameObject;
        hud.floatingBonus.Transform.SetSiblingIndex(0);

        var joystick = world.CreateObject("Joystick", c).AddComponent<Joystick>();
        joystick.range = t.joystickRange;
        joystick.fixedJoystick = t.fixedJoystick;

        BuildPanels(world, hud, content, taskAndSettingButtons);
        SaveNotice(world, c);
        Guidance(world, hud, content);
        Navigation(hud, taskAndSettingButtons.Settings);
        return hud;
    }

    /// <summary>The template of the coin that flies from the chef to the money counter.</summary>
    public static GameObject MoneyIconTemplate(World world)
    {
        // This makes a template, not an object for the scene, and it is independent of Build. The
        // coin is anchored at the bottom left with no offset, so positions given to it count from
        // that corner.
        var icon = world.CreateTemplate("MoneyIcon");
        var at = Place.Square(BottomLeft, 0, 0, 64);
        icon.AddComponent<UiRect>().Place(at.Anchor, at.Offset, at.Size);
        var img = icon.AddComponent<UiImage>();
        img.sprite = "coin";
        // A coin in flight must not block touches on what lies beneath it.
        img.raycastTarget = false;
        return icon;
    }

    /// <summary>
    /// Returns the label but hides the pill around it. To show a countdown, the label's parent
    /// object has to be activated; setting the text alone shows nothing. The label's width is what
    /// the icon leaves: for a pill of 210 it is 210 - 62 = 148, starting at 56 and ending 6 units
    /// before the edge.
    /// </summary>
    private static UiLabel Countdown(World world, Transform c, string name, Place at, UiColor color, string icon)
    {
        var pill = Box(world, c, name, at, color, 28f);
        pill.raycastTarget = false;
        Icon(world, pill.transform, "Icon", icon, Place.Square(Left, 6, 0, 46));
        var label = Label(world, pill.transform, "Text", "", Place.At(Left, 56, 0, at.Size.X - 62, at.Size.Y - 6), 32, UiColor.White, UiHAlign.Left);
        pill.gameObject.SetActive(false);
        return label;
    }

    /// <summary>
    /// Fills an array indexed by PANEL value and hands it to the manager as a list. The side
    /// buttons pass the same numbers to OnPopupPanel, so position in the list is the panel's
    /// identity.
    /// </summary>
    private static void BuildPanels(World world, CanvasUiManager hud, GameContent content, TaskAndSettingHud taskAndSettingButtons)
    {
        var c = hud.transform;
        // The length must exceed the highest PANEL value used as an index below; a value of 12 or
        // more would throw here at start-up.
        var panels = new GameObject?[12];

        // One line per panel; a feature's panel is built in its own HudBuilder.<Feature>.cs.
        panels[(int)PANEL.PANEL_LEVELUP] = LevelUp(world, hud);
        panels[(int)PANEL.PANEL_RATE_GAME] = Rate(world, hud);
        panels[(int)PANEL.PANEL_GET_CASH] = GetCash(world, hud);
        panels[(int)PANEL.PANEL_WORLD_MAP] = WorldMap(world, hud, content);
        panels[(int)PANEL.PANEL_OFFLINE_EARN] = Offline(world, hud);
        panels[(int)PANEL.PANEL_SETTING] = Settings(world, hud, taskAndSettingButtons);
        panels[(int)PANEL.PANEL_MISSION] = Tasks(world, hud, content, taskAndSettingButtons);
        panels[(int)PANEL.PANEL_ROOT_VIEW] = RootView(world, hud, content);
        StaffPanels(world, hud);
        // RewardPanels receives the array itself, so it has to run before the loop below, which
        // treats a null entry as an unused number.
        RewardPanels(world, hud, content, panels);

        // Panels of features that come later keep their numbers with an empty slot.
        for (int i = 0; i < panels.Length; i++)
        {
            if (panels[i] != null) continue;
            // The placeholder takes the enum's name, or the bare number if PANEL has no name for
            // it. It starts inactive, and it keeps the list free of nulls.
            var slot = world.CreateObject(((PANEL)i).ToString(), c);
            slot.SetActive(false);
            panels[i] = slot;
        }
        // ToList copies the array, so an entry set after this line would not reach the manager.
        hud._panel_dictionary = panels.ToList();
    }

    /// <summary>The face of a quiet text button ("No, thanks"): light, with a dark caption that reads at a glance.</summary>
    public static readonly UiColor QuietFace = UiColor.FromRgb(0xEAE3F4);

    /// <summary>
    /// The component is added before its buttons, because their handlers are methods of that
    /// instance. The level and reward captions are starting texts, and the component gets
    /// references to both labels so that it can replace them.
    /// </summary>
    private static GameObject LevelUp(World world, CanvasUiManager hud)
    {
        // AboveNativeAd is 250 * 2 + 24 = 524, so this card spans 524 to 1124 of the canvas's 1334
        // units. Static fields are initialised in textual order, so AboveNativeAd must stay below
        // NativeAdPlace, or it would read an unset size.
        var (panel, card) = Popup(world, hud.transform, "LevelUpPanel", Place.At(Bottom, 0, AboveNativeAd, 600, 600), "Level Up!", Orange);
        var cc = card.transform;
        Icon(world, cc, "Star", "star", Place.Square(Top, 0, -92, 170), Gold);
        // The number is laid over the star: the star's centre is at -92 - 85 = -177 and the
        // label's at -140 - 42 = -182.
        var level = Label(world, cc, "Level", "2", Place.At(Top, 0, -140, 150, 84), 62, UiColor.White);
        level.outline = true;
        level.outlineColor = Ink.WithAlpha(0.5f);
        Label(world, cc, "RewardCaption", "Reward", Place.At(Centre, 0, 22, 400, 50), 34, Ink, bold: false);
        Icon(world, cc, "Coin", "coin", Place.Square(Centre, -105, -36, 70));
        var reward = Label(world, cc, "Reward", "110", Place.At(Centre, 30, -36, 200, 70), 56, Ink, UiHAlign.Left);
        var component = panel.AddComponent<LevelUpPanel>();
        hud.levelUpPanel = component;
        component._levelNumTxt = level;
        component._moneyCashRewardNumTxt = reward;
        component.watchVideoButton = Button(world, cc, "WatchVideo", "Claim x3", Place.At(Bottom, 0, 128, 360, 96), Green,
            component.OnClickWatchAdButton, "video", 38);
        component.watchVideoButton.gameObject.AddComponent<VideoButton>();
        component.closeButton = Button(world, cc, "Close", "No, thanks", Place.At(Bottom, 0, 28, 300, 80), QuietFace,
            component.OnClickCloseButton, null, 34, Ink);
        // The decline button starts hidden, so the panel first shows just the video offer.
        component.closeButton.gameObject.SetActive(false);
        NativeAdSlot(world, panel);
        // Escape has its own handler here. Binding it to OnClickCloseButton would let the key act
        // for a button that is not showing yet.
        hud.EscapeActions[panel] = component.OnEscape;
        return panel;
    }

    private static GameObject Rate(World world, CanvasUiManager hud)
    {
        var (panel, card) = Popup(world, hud.transform, "RatePanel", new Vector2(580, 520), "Enjoying it?", Blue);
        var cc = card.transform;
        // Five stars, 90 units apart and centred on the card: x runs -180, -90, 0, 90, 180.
        for (int i = 0; i < 5; i++) Icon(world, cc, "Star" + i, "star", Place.Square(Centre, -180 + i * 90, 80, 80), Gold);
        var text = Label(world, cc, "Text", "Tell us how your bistro is doing!", Place.At(Centre, 0, -20, 500, 90), 32, Ink, bold: false);
        text.wrap = true;
        var component = panel.AddComponent<RatePanel>();
        hud.ratePanel = component;
        // The pair is uneven but does not touch: this button covers x from 0 to 220 and the other
        // from -230 to -30.
        component.rateButton = Button(world, cc, "Rate", "Rate", Place.At(Bottom, 110, 50, 220, 90), Green, component.OnClickRate, "star");
        component.laterButton = Button(world, cc, "Later", "Later", Place.At(Bottom, -130, 50, 200, 90), QuietFace, component.OnClickLater, null, 34, Ink);
        // Escape counts as "Later", so leaving by key takes the same path as the button.
        hud.EscapeActions[panel] = component.OnClickLater;
        return panel;
    }

    /// <summary>
    /// The card sits above the ad slot, from 524 to 1064. The corner button and Escape share one
    /// handler, so both ways out behave alike.
    /// </summary>
    private static GameObject GetCash(World world, CanvasUiManager hud)
    {
        var (panel, card) = Popup(world, hud.transform, "GetCashPanel", Place.At(Bottom, 0, AboveNativeAd, 580, 540), "Free Cash", Green);
        var cc = card.transform;
        Icon(world, cc, "Cash", "cash_stack", Place.Square(Top, 0, -110, 160));
        Icon(world, cc, "Coin", "coin", Place.Square(Centre, -105, -30, 70));
        var earn = Label(world, cc, "Amount", "200", Place.At(Centre, 30, -30, 200, 70), 56, Ink, UiHAlign.Left);
        var component = panel.AddComponent<GetCashPanel>();
        hud.getCashPanel = component;
        component._earnText = earn;
        component.watchVideoButton = Button(world, cc, "WatchVideo", "Get it", Place.At(Bottom, 0, 44, 320, 96), Green,
            component.OnClickWatchVideo, "video", 38);
        // The VideoButton component goes on the same object as the button, as on the other panels
        // here that offer a video.
        component.watchVideoButton.gameObject.AddComponent<VideoButton>();
        component.closeButton = CloseButton(world, cc, component.OnClickCloseButton);
        NativeAdSlot(world, panel);
        hud.EscapeActions[panel] = component.OnClickCloseButton;
        return panel;
    }

    private static readonly UiColor CloseRed = UiColor.FromRgb(0xFF6B6B);

    /// <summary>The round red close button in a pop-up card's top-right corner.</summary>
    private static UiButton CloseButton(World world, Transform card, Action onClick) =>
        Button(world, card, "Close", "", Place.Square(TopRight, 20, 20, 76), CloseRed, onClick, "close");

    private static GameObject WorldMap(World world, CanvasUiManager hud, GameContent content)
    {
        var (panel, card) = Popup(world, hud.transform, "WorldMapPanel", new Vector2(640, 900), "Restaurants", Blue);
        var cc = card.transform;
        var component = panel.AddComponent<WorldMapPanel>();
        hud.worldMapPanel = component;
        var cities = new List<CityItem>();
        for (int city = 1; city <= GameContent.CityCount; city++)
        {
            var layout = content.Restaurant(city);
            var row = Box(world, cc, "City" + city, Place.At(Top, 0, -120 - (city - 1) * 180, 580, 160),
                UiColor.FromRgb(layout.Colour("floor", 0xF4C98F)), 30f);
            row.raycastTarget = false;
            Label(world, row.transform, "Name", layout.name, Place.At(Left, 24, 28, 330, 60), 38, Ink, UiHAlign.Left);
            // Room for "Reach level N in <restaurant>" on two lines beside the padlock, readable in the smallest window.
            var lv = Label(world, row.transform, "Level", "Level 1", Place.At(Left, 24, -36, 420, 68), 28, Ink, UiHAlign.Left, bold: false);
            lv.wrap = true;
            lv.minFontSize = SmallestFontSize;
            var item = row.gameObject.AddComponent<CityItem>();
            item.CityNO = city;
            item.unlockNeedLevel = layout.unlockNeedLevel;
            item.previousCityName = city > 1 ? content.Restaurant(city - 1).name : "";
            item.textMeshCurrentLv = lv;
            var button = Button(world, row.transform, "Switch", "Go to", Place.At(Right, -20, 0, 190, 90), CityItem.Yellow, item.OnClickSwitchCity, null, 32, Ink);
            item.switchButton = button;
            item.textMeshButton = button.GetComponentInChildren<UiLabel>(true);
            var padlock = Box(world, row.transform, "Locked", Place.Square(Right, -24, 0, 96), Ink.WithAlpha(0.12f), 48f, shadow: false);
            padlock.raycastTarget = false;
            Icon(world, padlock.transform, "Icon", "lock", Place.Square(Centre, 0, 0, 70));
            padlock.gameObject.SetActive(false);
            item.lockIcon = padlock.gameObject;
            cities.Add(item);
        }
        component.cities = cities.ToArray();
        component.closeButton = CloseButton(world, cc, component.OnClickClose);
        hud.EscapeActions[panel] = component.OnClickClose;
        return panel;
    }

    private static GameObject Offline(World world, CanvasUiManager hud)
    {
        // The component stays active for the whole scene; only its panel shows and hides.
        var holder = world.CreateObject("OfflineReward", hud.transform);
        holder.AddComponent<UiRect>().Stretch();
        var (panel, card) = Popup(world, holder.Transform, "OfflineRewardPanel", Place.At(Bottom, 0, AboveNativeAd, 600, 620), "Welcome back!", Purple);
        var cc = card.transform;
        Icon(world, cc, "Clock", "clock", Place.Square(Top, 0, -72, 100));
        var away = Label(world, cc, "Away", "", Place.At(Centre, 0, 112, 540, 46), 30, Purple);
        Label(world, cc, "Caption", "While you were away you earned", Place.At(Centre, 0, 50, 520, 50), 30, Ink, bold: false);
        Icon(world, cc, "Coin", "coin", Place.Square(Centre, -105, -16, 70));
        var earn = Label(world, cc, "Amount", "100", Place.At(Centre, 30, -16, 200, 70), 56, Ink, UiHAlign.Left);
        holder.SetActive(false);
        var component = holder.AddComponent<OfflineRewardPanel>();
        hud.offlineRewardPanel = component;
        component._earnText = earn;
        component._awayText = away;
        component._offlineRewardPanel = panel;
        component.watchVideoButton = Button(world, cc, "WatchVideo", "Claim x3", Place.At(Bottom, 0, 128, 360, 96), Green,
            component.OnClickWatchVideo, "video", 38);
        component.watchVideoButton.gameObject.AddComponent<VideoButton>();
        // Claiming is always possible: a coloured button, not a grey one that looks disabled.
        component.claimButton = Button(world, cc, "Claim", "Claim", Place.At(Bottom, 0, 28, 260, 80), Blue, component.OnClickCloseButton, "coin", 34);
        NativeAdSlot(world, panel);
        hud.EscapeActions[panel] = component.OnClickCloseButton;
        holder.SetActive(true);
        return panel;
    }

    // The native ad's place on the panel; the view itself is drawn by the ad network over the canvas's bottom.
    private static void NativeAdSlot(World world, GameObject panel)
    {
        // IsOverHud recognises the ad by this exact object name, so rename it in both places. The
        // slot is 600 by 500 units and hangs from the panel, not the card, because its place is
        // measured from the canvas's bottom.
        var slot = Rect(world, panel.Transform, "nativeAds", NativeAdPlace);
        var native = panel.AddComponent<NativeAds>();
        native.rootTrans = slot;
    }
}

/// <summary>The HUD's hit tests answered by the UI toolkit.</summary>
public sealed class UiHitTester : IHudHitTester
{
    private readonly World _world;
    /// <summary>
    /// One list serves all calls to save allocations. The answer in IsOverHud is about the current
    /// point only because RaycastAll is expected to replace the previous contents.
    /// </summary>
    private readonly List<UiHit> _hits = new();

    public UiHitTester(World world) => _world = world;

    /// <summary>
    /// Reports where the press began, not where the pointer is now, so a drag that leaves a button
    /// still counts as the HUD's.
    /// </summary>
    public bool PressStartedOnHud => UiSystem.Of(_world).PointerCapturedByUi;

    /// <summary>
    /// True if anything of the UI lies under the point. isNative is set if the ad slot is among the
    /// hits at any depth, not just on top; with no hits both answers are false.
    /// </summary>
    public bool IsOverHud(Vector2 screen, out bool isNative)
    {
        isNative = false;
        UiSystem.Of(_world).RaycastAll(screen, _hits);
        foreach (var h in _hits)
            if (h.Name == "nativeAds") { isNative = true; break; }
        return _hits.Count > 0;
    }
}
