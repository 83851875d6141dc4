/*
 * Builds the upgrade panel, the HUD button that opens it and the waiter hire menu, and stores them
 * on the CanvasUiManager. StaffPanels drives the order: the panel comes first because the button
 * needs its handler, and the hire menu is placed by the button's sibling index, so it comes last.
 * Each builder creates the widgets, hands them to a component that works them afterwards, and
 * registers an escape action under the object that is shown and hidden.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

/// <summary>The staff side of the HUD: the upgrade panel with its button on the left column, and the waiter hire menu.</summary>
public static partial class HudBuilder
{
    /// <summary>
    /// Titles and icons are read by upgrade type, so both arrays need at least
    /// UpgradeSkillPanel.TypeCount entries in the same order; a shorter one throws while the HUD is
    /// built.
    /// </summary>
    public static readonly string[] UpgradeTitles = { "Extra money", "Money magnet", "Customer speed", "Waiter speed" };
    private static readonly string[] UpgradeIcons = { "cash_stack", "bill", "star", "chef_hat" };

    /// <summary>The upgrade panel, its HUD button and the hire menu of the waiter spots.</summary>
    private static void StaffPanels(World world, CanvasUiManager hud)
    {
        var c = hud.transform;
        var upgrades = UpgradeSkill(world, hud);
        var open = Button(world, c, "Upgrades", "", Place.Square(TopLeft, 24, -544, 80), Orange, upgrades.OnShowUpgradeSkillPanel, "arrow_up");
        // On the left column under the tasks button, and under every pop-up.
        open.transform.SetSiblingIndex((c.Find("TasksButton") ?? c.Find("WorldMap"))!.SiblingIndex + 1);
        upgrades.openButton = open;
        hud.upgradeSkillPanel = upgrades;

        var menu = HireMenu(world, hud);
        hud.waiterHireMenu = menu;
        // Later siblings are drawn on top, so one place after the button puts the menu over it yet
        // still beneath the pop-ups further along.
        menu.transform.SetSiblingIndex(open.transform.SiblingIndex + 1);
    }

    /// <summary>
    /// Returns the component rather than the panel object, since StaffPanels needs its show handler
    /// for the HUD button.
    /// </summary>
    private static UpgradeSkillPanel UpgradeSkill(World world, CanvasUiManager hud)
    {
        var (panel, card) = Popup(world, hud.transform, "UpgradePanel", new Vector2(680, 1000), "Upgrades", Orange);
        var cc = card.transform;
        var component = panel.AddComponent<UpgradeSkillPanel>();
        component.rootGameObject = panel;
        // The five arrays below run in parallel: index i in each belongs to upgrade type i.
        int n = UpgradeSkillPanel.TypeCount;
        component.upgradeDescrptionTxt = new UiLabel[n];
        component.upgradeButtonTxt = new UiLabel[n];
        component.moneyButtons = new UiButton[n];
        component.videoButtons = new UiButton[n];
        component.levelTxt = new UiLabel[n];
        for (int i = 0; i < n; i++)
        {
            // A for loop shares one variable among its lambdas, so without this copy every button
            // would pass the final value, n, instead of its own type.
            int type = i;
            // Rows are 196 high and step down by 210, leaving 14 units between them: row 0 sits at
            // -140, row 1 at -350. Another upgrade type needs a taller card or a smaller step.
            var row = Box(world, cc, "Row" + i, Place.At(Top, 0, -140 - i * 210, 630, 196), UiColor.White, 28f, shadow: false);
            row.raycastTarget = false;
            var r = row.transform;
            var badge = Box(world, r, "Badge", Place.Square(Left, 16, 0, 112), Orange.WithAlpha(0.22f), 56f, shadow: false);
            badge.raycastTarget = false;
            Icon(world, badge.transform, "Icon", UpgradeIcons[i], Place.Square(Centre, 0, 0, 84));
            Label(world, r, "Title", UpgradeTitles[i], Place.At(Left, 144, 58, 240, 46), 32, Ink, UiHAlign.Left);
            component.levelTxt[i] = Label(world, r, "Level", "Lv 1", Place.At(Left, 144, 18, 200, 34), 24, Orange, UiHAlign.Left);
            var text = Label(world, r, "Description", "", Place.At(Left, 144, -44, 270, 92), 25, Ink, UiHAlign.Left, bold: false);
            text.wrap = true;
            component.upgradeDescrptionTxt[i] = text;
            var buy = Button(world, r, "Buy", "600", Place.At(Right, -18, 42, 190, 80), Green, () => component.OnClickMoneyButton(type), "coin", 34);
            component.moneyButtons[i] = buy;
            // The price is the button's own caption, fetched from its children so the panel can
            // rewrite it.
            component.upgradeButtonTxt[i] = buy.GetComponentInChildren<UiLabel>(true)!;
            var video = Button(world, r, "Video", UpgradeSkillPanel.VideoCaption, Place.At(Right, -18, -46, 190, 72), Blue, () => component.OnClickWatchAdsButton(type), "video", 30);
            // "No video yet" takes two lines rather than shrinking past reading in the smallest window.
            if (video.transform.Find("Caption")?.GameObject.GetComponent<UiLabel>() is { } videoCaption)
            {
                videoCaption.wrap = true;
                // 23 units at the smallest window's scale of 0.525 is about 12.1 pixels, just
                // above the 12 pixel limit.
                videoCaption.minFontSize = SmallestFontSize;
            }
            component.videoButtons[i] = video;
        }
        component.closeButton = CloseButton(world, cc, component.OnClickCloseButton);
        hud.EscapeActions[panel] = component.OnClickCloseButton;
        return component;
    }

    /// <summary>
    /// Unlike the upgrade panel this is a bare card on the HUD, not a Popup, so the card itself
    /// carries the component and is the object switched on and off.
    /// </summary>
    private static WaiterHireMenu HireMenu(World world, CanvasUiManager hud)
    {
        // The offset is 110 for the banner plus a gap of 30, so the card's place follows
        // BannerHeight.
        var card = Box(world, hud.transform, "HireMenu", Place.At(Bottom, 0, BannerHeight + 30, 600, 190), Cream, 36f);
        card.outlineColor = UiColor.White;
        card.outlineWidth = 5f;
        // The card sits where a thumb drags the joystick: only its buttons take presses, a press on the rest of it
        // walks the chef (else the chef could never be walked off the spot by a drag begun there).
        card.raycastTarget = false;
        var m = card.transform;
        var menu = card.gameObject.AddComponent<WaiterHireMenu>();
        var badge = Box(world, m, "Badge", Place.Square(Left, 18, 0, 130), Green.WithAlpha(0.25f), 65f, shadow: false);
        badge.raycastTarget = false;
        Icon(world, badge.transform, "Icon", "chef_hat", Place.Square(Centre, 0, 0, 96));
        Label(world, m, "Title", "Hire a waiter", Place.At(Left, 164, 34, 176, 50), 32, Ink, UiHAlign.Left);
        menu.countTxt = Label(world, m, "Count", "0 / 10", Place.At(Left, 164, -24, 180, 40), 28, Ink.WithAlpha(0.7f), UiHAlign.Left, bold: false);

        var bg = Box(world, m, "Buy", Place.At(Right, -24, 0, 210, 130), Green, 36f);
        bg.outlineColor = UiColor.White;
        bg.outlineWidth = 4f;
        // The green box becomes the button itself, so its caption, coin, video icon and price are
        // separate children the menu can change one by one.
        var buy = bg.gameObject.AddComponent<UiButton>();
        buy.onClick = menu.OnClickBuy;
        var b = bg.transform;
        var caption = Label(world, b, "Caption", "BUY", Place.At(Top, 0, -10, 190, 56), 40, UiColor.White);
        caption.outline = true;
        caption.outlineColor = Ink.WithAlpha(0.35f);
        menu.buyWaiterTxt = caption;
        menu.coinImgObj = Icon(world, b, "Coin", "coin", Place.Square(Bottom, -50, 14, 50)).gameObject;
        // Centred and 54 wide, this covers -27 to 27, while the price covers -19 to 91: the two
        // overlap, so they should not be shown together.
        menu.videoImgObj = Icon(world, b, "Video", "video", Place.Square(Bottom, 0, 12, 54)).gameObject;
        var price = Label(world, b, "Price", "50", Place.At(Bottom, 36, 12, 110, 50), 34, UiColor.White, UiHAlign.Left);
        price.outline = true;
        price.outlineColor = Ink.WithAlpha(0.35f);
        menu.buyWaiterAmount = price;
        menu.buyButton = buy;
        menu.closeButton = Button(world, m, "Close", "", Place.Square(TopRight, 18, 18, 64), CloseRed, menu.OnClickClose, "close");
        // Hidden only once the component has all its references; the menu starts closed.
        card.gameObject.SetActive(false);
        // The key is the card's own object, because here no separate panel surrounds it.
        hud.EscapeActions[card.gameObject] = menu.OnClickClose;
        return menu;
    }
}
