/*
 * Builds the HUD's reward pop-ups and their buttons, and ties them to the components that run
 * them. RewardPanels is the way in: it fills four panel slots, then makes the buttons that open
 * them, then calls Boosts. Each offer method builds a card, adds its component, hands it the parts
 * it drives, binds the buttons, registers what Escape does and stores the component on the hud.
 * The order matters: UnderPanels reads positions from the filled slots, and the spin button goes
 * to a panel LuckySpin has already stored. The pills reuse labels already on the hud, so those
 * must exist first.
 */
using System.Globalization;
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

/// <summary>
/// The video rewards on the HUD: the golden-food and VIP-customer offers behind their countdown pills, the VIP
/// waiter offer with its hire button, the lucky spin with its wheel button, and the timed boosts' entrance and offer.
/// </summary>
public static partial class HudBuilder
{
    public static readonly UiColor Magenta = UiColor.FromRgb(0xFF5FA2);
    public static readonly UiColor Teal = UiColor.FromRgb(0x2EC4B6);
    /// <summary>
    /// Colour i paints sector i of the wheel. LuckySpin reads indexes 0 to 7, so a shorter list
    /// would throw. The pale yellow sits at each odd index, so no two neighbours match, not even
    /// the last and the first.
    /// </summary>
    private static readonly UiColor[] SectorColours =
    {
        UiColor.FromRgb(0xFF9F43), UiColor.FromRgb(0xFFE08A), UiColor.FromRgb(0x9B6DFF), UiColor.FromRgb(0xFFE08A),
        UiColor.FromRgb(0x4DA3FF), UiColor.FromRgb(0xFFE08A), UiColor.FromRgb(0x4CD964), UiColor.FromRgb(0xFFE08A),
    };

    /// <summary>Builds the reward panels into their slots, and their buttons on the HUD under every pop-up.</summary>
    private static void RewardPanels(World world, CanvasUiManager hud, GameContent content, GameObject?[] panels)
    {
        // The slots are filled before any button is made, because UnderPanels finds the bottom of
        // the pop-ups from this array. The PANEL value that picks the slot is also what the
        // buttons pass to OnPopupPanel, so the two must agree.
        panels[(int)PANEL.PANEL_VIP_FOOD] = GoldenFoodOffer(world, hud);
        panels[(int)PANEL.PANEL_VIP_CUSTOMER] = VipCustomerOffer(world, hud);
        panels[(int)PANEL.PANEL_VIP_WAITER] = VipWaiterOffer(world, hud);
        panels[(int)PANEL.PANEL_LUCKY_SPIN] = LuckySpin(world, hud, content);

        var c = hud.transform;
        // Either button is null when its label is missing from the hud, so users of these two
        // fields have to check for that.
        hud.goldenFoodButton = PillButton(hud.goldenFoodText, () => hud.OnPopupPanel((int)PANEL.PANEL_VIP_FOOD));
        hud.vipCustomerButton = PillButton(hud.vipCustomerText, () => hud.OnPopupPanel((int)PANEL.PANEL_VIP_CUSTOMER));
        // The object name is also listed in RightControls, by which Guidance looks up what its
        // pointer must keep clear of. A renamed button would drop out of that list silently, since
        // names not found are skipped.
        hud.luckySpinButton = Button(world, c, "LuckySpinButton", "", Place.Square(TopRight, -24, -330, 96), Magenta,
            () => hud.OnPopupPanel((int)PANEL.PANEL_LUCKY_SPIN), "wheel");
        // LuckySpin has just set luckySpinPanel, which is why the null check can be waived.
        // Calling it after this line would fail.
        hud.luckySpinPanel!.openButton = hud.luckySpinButton;
        UnderPanels(panels, hud.luckySpinButton.transform);
        // Built hidden and with an empty press action, then published as hud.vipHireButton, so
        // code that shows it must also see that onClick is set. Its name is in BottomControls for
        // the pointer.
        var hire = Button(world, c, "VipHireButton", "VIP Waiter", Place.At(Bottom, 0, BannerHeight + 240, 330, 104), Gold,
            () => { }, "vip_waiter", 38);
        hire.gameObject.SetActive(false);
        UnderPanels(panels, hire.transform);
        hud.vipHireButton = hire;
        // Last, so the boost's entrance and offer sit over these buttons and still under the pop-ups.
        Boosts(world, hud, panels);
    }

    // Puts a HUD element just under the pop-ups (they are built after the HUD's own buttons).
    private static void UnderPanels(GameObject?[] panels, Transform t)
    {
        // MaxValue stands for "no pop-up found": null slots and panels under another parent are
        // skipped, since sibling indexes compare only within one parent.
        int first = int.MaxValue;
        foreach (var p in panels)
            if (p != null && p.Transform.Parent == t.Parent) first = Math.Min(first, p.Transform.SiblingIndex);
        // Taking the lowest pop-up's index pushes the pop-ups up by one. With pop-ups at 20 to 25
        // and a new button at 26, the button goes to 20 and they become 21 to 26; the next button
        // then goes to 21, over the first one. An element already below them is left where it is.
        if (first != int.MaxValue && t.SiblingIndex > first) t.SetSiblingIndex(first);
    }

    // A countdown pill that opens its offer when pressed, shown for good.
    private static UiButton? PillButton(UiLabel? label, Action open)
    {
        // The pill is the label's direct parent, so wrapping the label in another object would put
        // the button on the wrong one. No label or no parent gives null and leaves the HUD
        // untouched.
        var pill = label?.transform.Parent?.GameObject;
        if (pill == null || label == null) return null;
        // The button needs a graphic that catches presses, so the pill must carry a UiImage;
        // without one this line throws.
        pill.GetComponent<UiImage>()!.raycastTarget = true;
        var button = pill.AddComponent<UiButton>();
        button.onClick = open;
        // The idle text stands in the pill from the start, so it is not blank before a countdown
        // runs.
        label.text = CanvasUiManager.IdleCountdown;
        pill.AddComponent<CountdownPill>().label = label;
        pill.SetActive(true);
        return button;
    }

    private static GameObject GoldenFoodOffer(World world, CanvasUiManager hud)
    {
        // TimedOffer returns its buttons with empty actions, because the component whose methods
        // they call is added only afterwards. Both onClick actions must therefore be set here, or
        // the buttons do nothing.
        var (panel, _, bar, watch, close) = TimedOffer(world, hud, "GoldenFoodPanel", "Golden Food", Gold, "golden_food",
            "Every dish comes out golden and every bill pays more for 2 minutes.");
        var c = panel.AddComponent<GoldenFood>();
        c.slider = bar;
        (c.watchButton, c.closeButton) = (watch, close);
        watch.onClick = c.OnAdsGetGoldenFood;
        close.onClick = c.OnClickClose;
        // Escape runs the same method as the close button, so both ways out leave the offer in the
        // same state. The action is keyed by the panel object.
        hud.EscapeActions[panel] = c.OnClickClose;
        hud.goldenFoodPanel = c;
        return panel;
    }

    private static GameObject VipCustomerOffer(World world, CanvasUiManager hud)
    {
        // Same wiring as GoldenFoodOffer with another component; a change to the shared card in
        // TimedOffer shows in both offers.
        var (panel, _, bar, watch, close) = TimedOffer(world, hud, "VipCustomerPanel", "VIP Customers", Purple, "crown",
            "VIP guests come in and every bill pays more for 2 minutes.");
        var c = panel.AddComponent<VIPCustomer>();
        c.slider = bar;
        (c.watchButton, c.closeButton) = (watch, close);
        watch.onClick = c.OnAdsGetVipCustomer;
        close.onClick = c.OnClickClose;
        hud.EscapeActions[panel] = c.OnClickClose;
        hud.vipCustomerPanel = c;
        return panel;
    }

    // The card shared by the two timed offers: picture, text, the bar of the time left and the watch button.
    private static (GameObject panel, UiImage card, UiProgressBar bar, UiButton watch, UiButton close) TimedOffer(World world,
        CanvasUiManager hud, string name, string title, UiColor colour, string picture, string text)
    {
        var (panel, card) = Popup(world, hud.transform, name, new Vector2(600, 660), title, colour);
        var cc = card.transform;
        var glow = Box(world, cc, "Glow", Place.Square(Top, 0, -165, 170), colour.WithAlpha(0.25f), 85f, shadow: false);
        glow.raycastTarget = false;
        Icon(world, glow.transform, "Picture", picture, Place.Square(Centre, 0, 0, 136));
        var words = Label(world, cc, "Text", text, Place.At(Centre, 0, -40, 500, 90), 30, Ink, bold: false);
        words.wrap = true;
        var bar = Rect(world, cc, "Bar", Place.At(Centre, 0, -115, 440, 40)).gameObject.AddComponent<UiProgressBar>();
        bar.fillColor = colour;
        bar.backColor = LevelBarTrack;
        bar.cornerRadius = 20f;
        // Fixed text, not read from a component. Both callers' descriptions also say 2 minutes, so
        // a new duration has to be changed in the label and in each text.
        Label(world, cc, "Duration", "+2:00", Place.At(Centre, 0, -162, 300, 44), 30, colour, bold: true).outline = false;
        // The empty action is a placeholder that the caller replaces once its component exists;
        // the same goes for the close button below.
        var watch = Button(world, cc, "WatchVideo", "Activate", Place.At(Bottom, 0, 50, 340, 96), Green, () => { }, "video", 38);
        watch.gameObject.AddComponent<VideoButton>();
        var close = CloseButton(world, cc, () => { });
        return (panel, card, bar, watch, close);
    }

    private static GameObject VipWaiterOffer(World world, CanvasUiManager hud)
    {
        var (panel, card) = Popup(world, hud.transform, "VipWaiterPanel", new Vector2(600, 680), "VIP Waiter", Gold);
        var cc = card.transform;
        var glow = Box(world, cc, "Glow", Place.Square(Top, 0, -165, 170), Gold.WithAlpha(0.3f), 85f, shadow: false);
        glow.raycastTarget = false;
        Icon(world, glow.transform, "Picture", "vip_waiter", Place.Square(Centre, 0, 0, 136));
        var words = Label(world, cc, "Text", "A waiter in gold serves your tables on his own for a whole hour.",
            Place.At(Centre, 0, -40, 500, 90), 30, Ink, bold: false);
        words.wrap = true;
        var clock = Box(world, cc, "TimeLeft", Place.At(Centre, 0, -125, 260, 60), Ink.WithAlpha(0.08f), 30f, shadow: false);
        clock.raycastTarget = false;
        Icon(world, clock.transform, "Clock", "clock", Place.Square(Left, 8, 0, 48));
        var left = Label(world, clock.transform, "Text", "", Place.At(Left, 64, 0, 186, 52), 34, Ink, UiHAlign.Left);
        // Added before the buttons are made, so they can take its methods directly, unlike in
        // TimedOffer.
        var c = panel.AddComponent<VIPWaiterPanel>();
        // The label starts empty and is handed to the component, which owns its text from here on.
        c.vTextLeftTime = left;
        c.watchButton = Button(world, cc, "WatchVideo", "Hire 1 hour", Place.At(Bottom, 0, 50, 360, 96), Green, c.OnClickWatchVideo, "video", 38);
        c.watchButton.gameObject.AddComponent<VideoButton>();
        c.closeButton = CloseButton(world, cc, c.OnClickCloseButton);
        hud.EscapeActions[panel] = c.OnClickCloseButton;
        hud.vipWaiterPanel = c;
        return panel;
    }

    private static GameObject LuckySpin(World world, CanvasUiManager hud, GameContent content)
    {
        var (panel, card) = Popup(world, hud.transform, "LuckySpinPanel", new Vector2(660, 980), "Lucky Spin", Magenta);
        var cc = card.transform;
        var c = panel.AddComponent<LuckySpinPanel>();

        // The wheel: a gold rim, eight sectors (prize i at 45 i degrees clockwise from the pointer), the hub.
        var rim = Box(world, cc, "Rim", Place.Square(Centre, 0, 60, 580), Gold, 290f);
        rim.outlineColor = UiColor.White;
        rim.outlineWidth = 6f;
        rim.raycastTarget = false;
        for (int i = 0; i < 16; i++)
        {
            // Sixteen bulbs stand 22.5 degrees apart. Sine gives x and cosine gives y, so bulb 0
            // is at the top and they run clockwise: bulb 4 is at 90 degrees, x 272 and y 0. At
            // radius 272 with a half-width of 8 they span 264 to 280, between the wheel's edge at
            // 260 and the rim's at 290.
            float a = i * MathF.PI / 8;
            var bulb = Box(world, rim.transform, "Bulb" + i, Place.Square(Centre, MathF.Sin(a) * 272, MathF.Cos(a) * 272, 16),
                i % 2 == 0 ? UiColor.White : UiColor.FromRgb(0xFFF3B0), 8f, shadow: false);
            bulb.raycastTarget = false;
        }
        // Sectors and prizes are children of this object and turn with it. The bulbs belong to the
        // rim and the pointer to the card, so they stay still.
        var wheel = Rect(world, rim.transform, "Wheel", Place.Square(Centre, 0, 0, 520));
        c.spinObj = wheel.gameObject;
        for (int i = 0; i < 8; i++)
        {
            var sector = Box(world, wheel.transform, "Sector" + i, Place.Square(Centre, 0, 0, 520), SectorColours[i], 0f, shadow: false);
            sector.raycastTarget = false;
            sector.fillMethod = UiFillMethod.Radial360;
            sector.fillOrigin = 2;
            // One eighth of a full turn, 45 degrees, to match the eight sectors.
            sector.fillAmount = 0.125f;
            // Centred on its prize: half a sector back from the top, then one sector clockwise per prize.
            sector.GetComponent<UiRect>()!.Rotation = 22.5f - LuckySpinPanel.SectorDegrees * i;
        }
        var prizes = content.SpinPrizes;
        // Weights and prize positions are both filled in the order of SpinPrizes, so one index
        // names the same prize in both lists. Sorting or filtering only one of them would show a
        // prize other than the one drawn.
        c.listPercents = prizes.Select(p => p.weight).ToList();
        for (int i = 0; i < prizes.Length; i++) c.listItemsPos.Add(Prize(world, wheel.transform, prizes[i], i));
        // The wheel's centre is 60 above the card's, so 60 + 270 puts the arrow across the top of
        // the rim, whose edge is at 350. The half turn makes the upward arrow point down at the
        // wheel.
        var pointer = Icon(world, cc, "Pointer", "arrow_up", Place.Square(Centre, 0, 60 + 270, 84), UiColor.White);
        pointer.GetComponent<UiRect>()!.Rotation = 180f;

        var watch = Button(world, cc, "WatchVideo", LuckySpinPanel.SpinNow, Place.At(Bottom, 0, 50, 380, 100), Green, c.OnClickWatchAdButton, "video", 40);
        c.watchButton = watch;
        c.btnWatch = watch.gameObject;
        // The caption is the label inside the button, looked up even when inactive, so the panel
        // can change the text. The button must keep a label among its children.
        c._spinButtonTxt = watch.GetComponentInChildren<UiLabel>(true)!;
        c.closeButton = CloseButton(world, cc, c.OnClickClose);
        c.btnClose = c.closeButton.gameObject;

        // The prize pop-up over the wheel.
        var pop = Box(world, cc, "RewardPop", Place.At(Centre, 0, 40, 480, 460), Cream, 36f);
        pop.outlineColor = Gold;
        pop.outlineWidth = 8f;
        var ribbon = Box(world, pop.transform, "Title", Place.At(Top, 0, 30, 360, 80), Gold, 28f);
        ribbon.raycastTarget = false;
        var won = Label(world, ribbon.transform, "Text", "You won!", Place.At(Centre, 0, 0, 320, 70), 44, UiColor.White);
        won.outline = true;
        won.outlineColor = Ink.WithAlpha(0.4f);
        var shine = Box(world, pop.transform, "Shine", Place.Square(Centre, 0, 40, 190), Gold.WithAlpha(0.3f), 95f, shadow: false);
        shine.raycastTarget = false;
        c.image = Icon(world, shine.transform, "Picture", "gift", Place.Square(Centre, 0, 0, 150));
        c.rewardText = Label(world, pop.transform, "Text", "", Place.At(Centre, 0, -88, 440, 56), 42, Ink);
        c.collectButton = Button(world, pop.transform, "Collect", "Collect", Place.At(Bottom, 0, 22, 260, 80), Green, c.OnClickCollect, "check", 36);
        c.rewardPopPanel = pop.gameObject;
        pop.gameObject.SetActive(false);

        // Escape goes to its own handler here, not to the close button's OnClickClose as in the
        // two timed offers.
        hud.EscapeActions[panel] = c.OnEscape;
        hud.luckySpinPanel = c;
        return panel;
    }

    // One prize on the wheel: its picture with the amount under it, standing upright towards the rim.
    private static Transform Prize(World world, Transform wheel, SpinPrize prize, int index)
    {
        // Indexes 0 to 7 go round the wheel and index 8 sits in the middle. A further index would
        // wrap round: 9 gives 405 degrees and lands on prize 1.
        bool hub = index == 8;
        // Clockwise from the top, as with the bulbs: index 2 is at 90 degrees, so x is 178 and y
        // is 0, and the slot's rotation of -90 turns its top outwards to the right.
        float a = LuckySpinPanel.SectorDegrees * index * MathF.PI / 180f;
        float r = hub ? 0f : 178f;
        // The prize's own object holds no image: its picture is the first image found in it.
        var slot = Rect(world, wheel, "Prize" + index, Place.Square(Centre, MathF.Sin(a) * r, MathF.Cos(a) * r, hub ? 150 : 120));
        if (hub)
        {
            var face = Box(world, slot.transform, "Hub", Place.Square(Centre, 0, 0, 150), UiColor.White, 75f);
            face.outlineColor = Gold;
            face.outlineWidth = 6f;
            face.raycastTarget = false;
        }
        else slot.Rotation = -LuckySpinPanel.SectorDegrees * index;
        // The prize's type and number are stored on the slot itself, so the transform returned to
        // LuckySpin leads to what was won as well as to where it lies.
        var item = slot.gameObject.AddComponent<spinItem>();
        item.tYPE = prize.type;
        item.num = prize.num;
        var picture = Icon(world, slot.transform, "Picture", prize.picture, Place.Square(Centre, 0, hub ? 4 : 14, hub ? 110 : 84));
        picture.shadow = true;
        // Only cash prizes on the rim get a number; the others are told apart by their picture
        // alone. The picture sits 14 above the middle to leave room for it.
        if (prize.type == REWARD_TYPE.CASH_MONEY && !hub)
        {
            var amount = Label(world, slot.transform, "Amount", prize.num.ToString(CultureInfo.InvariantCulture), Place.At(Centre, 0, -42, 120, 40), 32, UiColor.White);
            amount.outline = true;
            amount.outlineColor = Ink.WithAlpha(0.6f);
        }
        return slot.transform;
    }

    /// <summary>The timed boosts: the entrance and its sand clock on the right, the offer, the coin rain and the experience glow.</summary>
    private static void Boosts(World world, CanvasUiManager hud, GameObject?[] panels)
    {
        var c = hud.transform;
        // The holder stays inactive until its parts are wired and its place among the siblings is
        // set, and is switched on at the end. It has no slot in panels; that array only serves to
        // place it.
        var holder = world.CreateObject("DoubleBuff", c);
        holder.AddComponent<UiRect>().Stretch();
        holder.SetActive(false);
        var b = holder.AddComponent<DoubleBuffPanel>();

        // Falling coins of the income boost, over the restaurant.
        var coins = Rect(world, holder.Transform, "ScreenEffect", Place.At(Centre, 0, 0, 0, 0)).Stretch();
        b.ScreenEffectPanelTransform = coins.transform;
        b.DoubleCashEffectGameObject = FallingCoinTemplate(world);

        // The glow round the level badge while experience counts double.
        var exp = Box(world, holder.Transform, "DoubleExpEffect", Place.At(TopRight, -12, -18, 354, 120), Purple.WithAlpha(0.18f), 54f, shadow: false);
        exp.outlineColor = Purple;
        exp.outlineWidth = 6f;
        exp.raycastTarget = false;
        var tag = Box(world, exp.transform, "Tag", Place.At(Bottom, 0, -30, 150, 46), Purple, 23f);
        tag.raycastTarget = false;
        var tagText = Label(world, tag.transform, "Text", "EXP ×2", Place.At(Centre, 0, 0, 140, 40), 28, UiColor.White);
        tagText.outline = true;
        tagText.outlineColor = Ink.WithAlpha(0.4f);
        exp.gameObject.AddComponent<Pulse>();
        exp.gameObject.SetActive(false);
        b.DoubleExpEffectGameObject = exp.gameObject;

        // The entrance: a round button with the boost's picture inside its ring; the sand clock under it.
        var entrance = Box(world, holder.Transform, "Entrance", Place.Square(TopRight, -22, -450, 128), Ink.WithAlpha(0.35f), 64f);
        entrance.outlineColor = UiColor.White;
        entrance.outlineWidth = 4f;
        var ring = Box(world, entrance.transform, "Ring", Place.Square(Centre, 0, 0, 118), Gold, 59f, shadow: false);
        ring.raycastTarget = false;
        ring.fillMethod = UiFillMethod.Radial360;
        ring.fillOrigin = 2;
        // The hole is 0.8 of the ring, about 94 of its 118, which the 94-wide face fills; a rim
        // about 12 wide stays visible. Resize the three together.
        ring.radialHole = 0.8f;
        var face = Box(world, entrance.transform, "Face", Place.Square(Centre, 0, 0, 94), Cream, 47f, shadow: false);
        face.raycastTarget = false;
        b.ADDoubleIconImage = Icon(world, face.transform, "Icon", "coin", Place.Square(Centre, 0, 0, 70));
        b.ADDoubleProcessImage = ring;
        b.ADDoubleBonusButton = entrance.gameObject.AddComponent<UiButton>();
        b.ADDoubleBonusButton.onClick = b.OnShowDoubleBuffPanel;
        entrance.gameObject.SetActive(false);

        var badge = Box(world, holder.Transform, "TimesTwo", Place.Square(TopRight, -108, -440, 62), UiColor.FromRgb(0xFF4D6D), 31f);
        badge.outlineColor = UiColor.White;
        badge.outlineWidth = 4f;
        // The badge overlaps the entrance's upper left part, so it must let presses through to the
        // button.
        badge.raycastTarget = false;
        var two = Label(world, badge.transform, "Text", "×2", Place.At(Centre, 0, 0, 56, 46), 32, UiColor.White);
        two.outline = true;
        two.outlineColor = Ink.WithAlpha(0.4f);
        badge.gameObject.SetActive(false);
        b.ADMultiTwoGameObject = badge.gameObject;

        // The entrance spans 450 to 578 below the top, so the clock at 586 sits 8 under it; moving
        // one means moving the other.
        var frame = Box(world, holder.Transform, "SandClock", Place.At(TopRight, -26, -586, 120, 46), Ink.WithAlpha(0.75f), 23f);
        frame.raycastTarget = false;
        b.DoubleBonusCountingDownText = Label(world, frame.transform, "Text", "1:30", Place.At(Centre, 0, 0, 110, 42), 32, UiColor.White);
        frame.gameObject.SetActive(false);

        // The offer.
        var (offer, card) = Popup(world, holder.Transform, "DoubleBuffOffer", new Vector2(580, 600), "Boost", Orange);
        var cc = card.transform;
        var glow = Box(world, cc, "Glow", Place.Square(Top, 0, -160, 160), Orange.WithAlpha(0.22f), 80f, shadow: false);
        glow.raycastTarget = false;
        b.ADDoubleBuffImage = Icon(world, glow.transform, "Icon", "coin", Place.Square(Centre, 0, 0, 120));
        var big = Box(world, glow.transform, "TimesTwo", Place.Square(Centre, 78, 50, 76), UiColor.FromRgb(0xFF4D6D), 40f);
        big.raycastTarget = false;
        Label(world, big.transform, "Text", "×2", Place.At(Centre, 0, 0, 74, 60), 40, UiColor.White).outline = true;
        var text = Label(world, cc, "Text", "", Place.At(Centre, 0, -70, 500, 90), 32, Ink, bold: false);
        text.wrap = true;
        b.textDescriptionMeshProUI = text;
        // Fixed text that repeats the sand clock's starting 1:30; keep the two the same when the
        // length changes.
        Label(world, cc, "Duration", "for 1:30", Place.At(Centre, 0, -135, 300, 44), 30, Orange);
        b.watchButton = Button(world, cc, "WatchVideo", "Activate", Place.At(Bottom, 0, 50, 340, 96), Green, b.OnClickWatchAdButton, "video", 38);
        b.watchButton.gameObject.AddComponent<VideoButton>();
        b.closeButton = CloseButton(world, cc, b.OnHidePanel);
        b.bufferGameObject = offer;
        // Escape is tied to the offer and not to the holder, which stays active to carry the
        // entrance, the effects and the clock.
        hud.EscapeActions[offer] = b.OnHidePanel;

        // Moves the holder with its children in one step, after the reward buttons have been
        // placed, so it ends up over them.
        UnderPanels(panels, holder.Transform);
        holder.SetActive(true);
        hud.doubleBuffPanel = b;
    }

    /// <summary>One coin of the income boost's rain: it falls, spins and comes in again at the top.</summary>
    private static GameObject FallingCoinTemplate(World world)
    {
        var coin = world.CreateTemplate("FallingCoin");
        var rect = coin.AddComponent<UiRect>().Place(BottomLeft, Vector2.Zero, new Vector2(70, 70));
        // With the pivot in the middle the coin spins about its own centre and not about a corner.
        rect.pivot = new Vector2(0.5f, 0.5f);
        var img = coin.AddComponent<UiImage>();
        img.sprite = "coin";
        img.shadow = true;
        img.raycastTarget = false;
        coin.AddComponent<CoinFallingOnUI>().rectTransform = rect;
        // The rain is 8 bursts of 5: its coins are made before the first one.
        world.Warm(coin, 40);
        return coin;
    }
}
