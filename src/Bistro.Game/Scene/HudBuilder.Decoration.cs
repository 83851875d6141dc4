/*
 * Builds the decoration panel in code and wires its controls to RoomViewManager and RoomViewItem.
 * RootView makes the holder, the panel and the sheet, then for each tab a button and a list of
 * cards; VariantCard makes one card, and Swatch paints its picture from small Cell boxes. The tab
 * number ties everything together: it indexes DecorTabNames, is cast to DECORATE_TYPE and is the
 * position in each of the manager's lists. Presses come back through the callbacks given to the
 * buttons.
 */
using System.Numerics;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using static Bistro.Game.Scene.UiKit;

namespace Bistro.Game.Scene;

public static partial class HudBuilder
{
    /// <summary>
    /// The order must match DECORATE_TYPE, since the index is cast to it. The tab width in RootView
    /// is divided for four names.
    /// </summary>
    public static readonly string[] DecorTabNames = { "Floor", "Walls", "Pots", "Tables" };

    /// <summary>
    /// Two rows of cards need 2 * 222 + 12 = 456. With the list 16 above the sheet's bottom its top
    /// is at 472, and the tabs end at 600 - 58 - 64 = 478, so 6 units stay between them.
    /// </summary>
    private const float SheetWidth = 730f, SheetHeight = 600f, CardGap = 12f, CardHeight = 222f;

    /// <summary>
    /// The decoration panel: a sheet along the bottom, so the room being restyled stays in view above it, with a tab
    /// per kind and a card per variant.
    /// </summary>
    private static GameObject RootView(World world, CanvasUiManager hud, GameContent content)
    {
        // The cards are made for the restaurant that is current at this moment; nothing here
        // rebuilds them for another one.
        var decor = content.Decorations.For(UserDataManager._curCity);
        // The manager stays active for the whole scene, so decoration points reach it; only its panel shows and hides.
        var holder = world.CreateObject("RoomView", hud.transform);
        holder.AddComponent<UiRect>().Stretch();
        // Off while the manager's fields and lists are being filled; it is turned on at the end,
        // when they are complete.
        holder.SetActive(false);
        var manager = holder.AddComponent<RoomViewManager>();

        var panel = world.CreateObject("RoomViewPanel", holder.Transform);
        panel.AddComponent<UiRect>().Stretch();
        // Clear over the room, so a tried variant can be seen; it still keeps presses off the floor.
        var blocker = panel.AddComponent<UiImage>();
        blocker.color = new UiColor(0, 0, 0, 0);
        // Has its own switch, so turning the holder on at the end does not show the panel.
        panel.SetActive(false);
        panel.AddComponent<RoomViewPanel>().manager = manager;
        manager._panel = panel;

        var sheet = Box(world, panel.Transform, "Sheet", Place.At(Bottom, 0, BannerHeight + 4, SheetWidth, SheetHeight), Cream, 40f);
        sheet.outlineColor = UiColor.White;
        sheet.outlineWidth = 6f;
        var sc = sheet.transform;
        var ribbon = Box(world, sc, "Title", Place.At(Top, 0, 36, 460, 84), Orange, 30f);
        ribbon.raycastTarget = false;
        manager.title = Label(world, ribbon.transform, "Text", "Decorate", Place.At(Centre, 0, 0, 420, 72), 42, UiColor.White);
        manager.title.outline = true;
        manager.title.outlineColor = Ink.WithAlpha(0.4f);
        // The sheet spans nearly the whole width: the close stays on it rather than hanging off the window's edge.
        manager.closeButton = Button(world, sc, "Close", "", Place.Square(TopRight, 0, 20, 76), CloseRed, manager.OnClickClose, "close");

        // (730 - 40 - 30) / 4 = 165: the tabs start at 20, 195, 370 and 545, and the last ends at
        // 710, leaving the same margin of 20 on the right.
        float tabWidth = (SheetWidth - 40 - 3 * 10) / 4;
        for (int t = 0; t < DecorTabNames.Length; t++)
        {
            // The lambda needs its own copy: a for loop has one shared t, so without it a press on
            // any tab would pass the final value, 4.
            int tab = t;
            var button = Button(world, sc, "Tab" + t, "", Place.At(TopLeft, 20 + t * (tabWidth + 10), -58, tabWidth, 64),
                manager.disableColor, () => manager.OnClickTabButton(tab));
            Label(world, button.transform, "Caption", DecorTabNames[t], Place.At(Centre, 0, 0, tabWidth - 16, 56), 32, Ink);
            // Button, list and items are each added once per pass, so the same index finds all
            // three for a tab.
            manager.tab_buttons.Add(button);

            var list = Rect(world, sc, "List" + t, Place.At(Bottom, 0, 16, SheetWidth - 30, 2 * CardHeight + CardGap));
            list.gameObject.SetActive(false);
            manager.tabScrollView.Add(list.gameObject);
            var variants = decor.Of((DECORATE_TYPE)t);
            var items = new List<RoomViewItem>();
            // Chosen so that the cards fit in two rows: up to 4 variants make 2 by 2, 5 or 6 use
            // three columns, and four columns hold up to 8. A ninth would start a third row, below
            // the list's height.
            int cols = variants.Length <= 4 ? 2 : variants.Length <= 6 ? 3 : 4;
            // Of the 700 units, two columns get 344 each, three about 225 and four 166.
            float cardWidth = (SheetWidth - 30 - (cols - 1) * CardGap) / cols;
            for (int i = 0; i < variants.Length; i++)
            {
                // The integer division gives the row. With three columns, i = 5 is column 2 of row
                // 1, so y = -(222 + 12) = -234; y is negative because rows run down from the top.
                float x = (i % cols) * (cardWidth + CardGap), y = -(i / cols) * (CardHeight + CardGap);
                items.Add(VariantCard(world, list.transform, manager, (DECORATE_TYPE)t, i, variants[i], Place.At(TopLeft, x, y, cardWidth, CardHeight)));
            }
            manager.tabItems.Add(items);
        }

        // Escape runs the same handler as the close button, so both ways out behave alike.
        hud.EscapeActions[panel] = manager.OnClickClose;
        holder.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Makes the card and hands its buttons to the RoomViewItem, which handles their presses. The
    /// index is the variant's place in its kind's array, and so also its place in the manager's
    /// item list.
    /// </summary>
    private static RoomViewItem VariantCard(World world, Transform list, RoomViewManager manager, DECORATE_TYPE type, int index,
        DecorVariant variant, Place at)
    {
        float w = at.Size.X;
        var card = Box(world, list, "Item" + index, at, UiColor.White, 26f);
        card.outlineColor = UiColor.White;
        card.outlineWidth = 4f;
        var cc = card.transform;
        var item = card.gameObject.AddComponent<RoomViewItem>();
        item.manager = manager;
        item.decorateType = type;
        item.ItemIndex = index;
        item.MoneyCost = variant.price;
        item.card = card;

        Swatch(world, cc, type, variant, Place.At(Top, 0, -10, w - 24, 50));
        // Two lines if need be: a long name on a narrow card stays readable in the smallest window.
        var name = Label(world, cc, "Name", variant.name, Place.At(Top, 0, -62, w - 12, 50), 24, Ink);
        name.wrap = true;
        name.minFontSize = SmallestFontSize;

        // Three gaps of 10 are taken off: on a card 166 wide each half is 68, with Try from 10 to
        // 78 and Watch from 88 to 156.
        float half = (w - 30) / 2;
        item.checkButton = Button(world, cc, "Try", "Try", Place.At(BottomLeft, 10, 64, half, 48), Blue, item.OnCheckView, null, 28);
        // The video icon alone: a caption beside it would shrink past reading on a narrow card.
        item.watchButton = Button(world, cc, "Watch", "", Place.At(BottomLeft, 20 + half, 64, half, 48), Purple, item.OnWatchBuyView, "video", 26);
        // Found by the child name "Icon"; if Button gave that child another name, the build would
        // fail here with a null reference.
        item.watchButton.transform.Find("Icon")!.GameObject.GetComponent<UiRect>()!.Place(Centre, Vector2.Zero, new Vector2(34, 34));
        // Greys the button while no video is ready. Even on the widest card the button is (344 -
        // 30) / 2 = 157 wide, under VideoButton's 160 limit, so it shows the shortest text and
        // hides the icon meanwhile.
        item.watchButton.gameObject.AddComponent<VideoButton>();
        item.buyButton = Button(world, cc, "Buy", variant.price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            Place.At(Bottom, 0, 10, w - 20, 48), Orange, item.OnBuyView, "coin", 28);
        item._moneyPriceTxt = item.buyButton.GetComponentInChildren<UiLabel>(true)!;

        // Lies exactly where Buy does, so the two are alternatives; the item is given both objects
        // below to switch them. Inside it, "InUse" and "Use" overlap in the same way.
        item.useButton = Button(world, cc, "Use", "", Place.At(Bottom, 0, 10, w - 20, 48), Green, item.OnSelectView);
        var inUse = Rect(world, item.useButton.transform, "InUse", Place.At(Centre, 0, 0, w - 30, 44));
        Icon(world, inUse.transform, "Check", "check", Place.Square(Centre, -62, 0, 30));
        var inUseText = Label(world, inUse.transform, "Caption", "In use", Place.At(Centre, 16, 0, 110, 40), 28, UiColor.White);
        inUseText.outline = true;
        inUseText.outlineColor = Ink.WithAlpha(0.35f);
        var use = Label(world, item.useButton.transform, "Caption", "Use", Place.At(Centre, 0, 0, w - 40, 40), 28, UiColor.White);
        use.outline = true;
        use.outlineColor = Ink.WithAlpha(0.35f);

        item.checkButtonObj = item.checkButton.gameObject;
        item.watchButtonObj = item.watchButton.gameObject;
        item.buyButtonObj = item.buyButton.gameObject;
        item.UseButtonObj = item.useButton.gameObject;
        return item;
    }

    /// <summary>A small picture of the variant in its own colours: the floor's pattern, the wall with its cap, the pot, the table and chair.</summary>
    private static void Swatch(World world, Transform card, DECORATE_TYPE type, DecorVariant v, Place at)
    {
        var main = UiColor.FromRgb(DishData.Hex(v.color));
        var accent = UiColor.FromRgb(DishData.Hex(v.accent));
        // Floors and walls fill the whole frame with their main colour; pots and tables are drawn
        // as objects on cream.
        var frame = Box(world, card, "Swatch", at, type is DECORATE_TYPE.ROOM_FLOOR or DECORATE_TYPE.ROOM_WALL ? main : Cream, 14f, shadow: false);
        frame.raycastTarget = false;
        var f = frame.transform;
        float w = at.Size.X, h = at.Size.Y;
        // The pattern is what follows the first colon of the model, such as "planks" in
        // "floor:planks". Without a colon it is empty, which gives a floor the default checks and
        // a wall only its cap.
        string pattern = v.model.Contains(':') ? v.model[(v.model.IndexOf(':') + 1)..] : "";
        switch (type)
        {
            case DECORATE_TYPE.ROOM_FLOOR:
                switch (pattern)
                {
                    case "planks":
                        for (int row = 0; row < 3; row++)
                        {
                            float y = h / 2 - (row + 0.5f) * h / 3, board = w / 3;
                            // Starts at -1 because odd rows are shifted by half a board, which
                            // leaves a half board to fill at the left edge.
                            for (int k = -1; k < 3; k++)
                            {
                                // Both ends are clipped to the frame. For w = 142 a board is 47.3
                                // wide: in row 1, k = 0 runs from -47.3 to 0, while k = 2 starts
                                // at 47.3 and is cut at 71.
                                float lo = MathF.Max(-w / 2 + (k + (row % 2) * 0.5f) * board, -w / 2), hi = MathF.Min(lo + board, w / 2);
                                // Since lo was clipped to the left edge, lo + board would be a
                                // whole board; this ends it at the half, or at zero width in even
                                // rows, which the next check drops.
                                if (k == -1) hi = -w / 2 + (row % 2) * 0.5f * board;
                                if (hi - lo > 6 && (row + k) % 2 != 0) Cell(world, f, accent, (lo + hi) / 2, y, hi - lo - 4, h / 3 - 4);
                            }
                        }
                        break;
                    case "stripes":
                        // Bands 1, 3 and 5 of six are painted; the frame's main colour shows as
                        // the others.
                        for (int k = 1; k < 6; k += 2) Cell(world, f, accent, (k + 0.5f) * w / 6 - w / 2, 0, w / 6, h - 6);
                        break;
                    default:
                        // Tiles give a grid of 8 by 3, any other floor 5 by 2. Cells with an odd i
                        // + j are painted, which makes the checks.
                        int n = pattern == "tiles" ? 8 : 5, m = pattern == "tiles" ? 3 : 2;
                        for (int i = 0; i < n; i++)
                            for (int j = 0; j < m; j++)
                                if ((i + j) % 2 == 1) Cell(world, f, accent, (i + 0.5f) * w / n - w / 2, h / 2 - (j + 0.5f) * h / m, w / n, h / m);
                        break;
                }
                break;
            case DECORATE_TYPE.ROOM_WALL:
                // The cap takes the top 16 units; the patterns below start under it.
                Cell(world, f, accent, 0, h / 2 - 8, w, 16);
                if (pattern == "stripes") for (int k = 1; k < 8; k += 2) Cell(world, f, UiColor.Lerp(main, accent, 0.35f), (k + 0.5f) * w / 8 - w / 2, -8, w / 8, h - 20);
                else if (pattern == "brick")
                {
                    var brick = UiColor.Lerp(main, UiColor.Black, 0.14f);
                    // The three rows share the height under the cap: (50 - 16) / 3 is about 11.3
                    // each.
                    float rowH = (h - 16) / 3, bw = w / 4;
                    for (int row = 0; row < 3; row++)
                    {
                        float y = h / 2 - 16 - (row + 0.5f) * rowH;
                        // Even rows hold four whole bricks. Odd rows are moved by half a brick, so
                        // they hold three whole ones and a half at each end, which still adds up
                        // to four widths.
                        if (row % 2 == 0)
                            for (int k = 0; k < 4; k++) Cell(world, f, brick, -w / 2 + (k + 0.5f) * bw, y, bw - 5, rowH - 4);
                        else
                        {
                            for (int k = 0; k < 3; k++) Cell(world, f, brick, -w / 2 + (k + 1) * bw, y, bw - 5, rowH - 4);
                            Cell(world, f, brick, -w / 2 + bw / 4, y, bw / 2 - 5, rowH - 4);
                            Cell(world, f, brick, w / 2 - bw / 4, y, bw / 2 - 5, rowH - 4);
                        }
                    }
                }
                else if (pattern == "panel") Cell(world, f, accent, 0, -h / 4, w, h / 2 - 4);
                break;
            case DECORATE_TYPE.ROOM_FLOWERPOT:
                // A radius of half the side makes this a circle. It reaches down to -7 and the pot
                // up to -5, so the two overlap by 2 and leave no gap.
                Cell(world, f, accent, 0, 10, 34, 34, 17f);
                Cell(world, f, main, 0, -16, 30, 22, 6f);
                break;
            default:
                // The chair colour is used only in this branch. The table top is 14 high, so the
                // radius of 7 for the model "table" gives fully rounded ends, and other models get
                // nearly square ones.
                Cell(world, f, UiColor.FromRgb(DishData.Hex(v.chair)), 34, -4, 22, 30, 6f);
                Cell(world, f, accent, -10, -12, 8, 24);
                Cell(world, f, main, -10, 4, 56, 14, v.model == "table" ? 7f : 3f);
                break;
        }
    }

    /// <summary>
    /// x and y are the cell's centre measured from the parent's centre, y up, which is why the
    /// callers count from -w / 2 and h / 2.
    /// </summary>
    private static void Cell(World world, Transform parent, UiColor color, float x, float y, float w, float h, float radius = 3f)
    {
        var cell = Box(world, parent, "Cell", Place.At(Centre, x, y, w, h), color, radius, shadow: false);
        cell.raycastTarget = false;
    }
}
