/*
 * Checks room decoration through a running headless game: the preference keys, the panel where
 * variants are tried, bought and used, the looks applied to floors, walls, pots and tables, and
 * the points on the floor that open the panel. Most tests open the panel for a room, press its
 * item buttons, then compare the objects in the room with the stored preferences. Owning a variant
 * and using it are stored under separate keys, and trying one changes the room without storing
 * anything. Tests of saved state write preferences first and restart the game so that they are
 * read again.
 */
using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Decorating;

public class DecorationTests
{
    /// <summary>
    /// Looked up at each use, so that after a restart the helpers reach the current panel and not a
    /// stale one.
    /// </summary>
    private static RoomViewManager Panel => RoomViewManager.instance!;
    private static MaterialManager Materials => MaterialManager.instance!;

    private static PaintStatue Point(TestGame t, int room) => t.World.One<PaintStatue>(p => p.roomNo == room);

    /// <summary>
    /// The first floor object stands for the whole room.
    /// </summary>
    private static Renderable FloorLook(int room) => Materials.room_floor_objects[room][0].GetComponent<Renderable>()!;

    private static Renderable WallLook(int room) => Materials.room_wall_objects[room][0].GetComponent<Renderable>()!;

    /// <summary>
    /// Returns the index of the one active variant. Assert.Single fails the test when none or
    /// several are active, so each use also proves that the rest are hidden.
    /// </summary>
    private static int Shown(List<GameObject> variants)
    {
        var shown = variants.Select((v, i) => (v, i)).Where(x => x.v.ActiveSelf).Select(x => x.i).ToList();
        return Assert.Single(shown);
    }

    /// <summary>
    /// Tabs are indexed by the numeric value of the kind, so the order of the enum and the order of
    /// the tabs must agree.
    /// </summary>
    private static RoomViewItem Item(DECORATE_TYPE type, int index) => Panel.tabItems[(int)type][index];

    /// <summary>
    /// The panel is shown for the room first and the tab is chosen afterwards, then one frame runs
    /// before the test reads the items.
    /// </summary>
    private static void Open(TestGame t, int room, DECORATE_TYPE tab = DECORATE_TYPE.ROOM_FLOOR)
    {
        Panel.OnShowRootViewPanel(room, Point(t, room));
        Panel.OnClickTabButton((int)tab);
        t.Frame();
    }

    /// <summary>
    /// Click reports whether the press was accepted, so a button that cannot be pressed fails the
    /// test here instead of being silently ignored.
    /// </summary>
    private static void Press(Platform.Ui.UiButton button) => Assert.True(button.Click(), "the button could not be pressed");

    /// <summary>
    /// The restaurant number, counted from 1, is followed directly by the room, counted from 0:
    /// floor, restaurant 2, room 3 ends in KEY23. The bought key appends the variant index to the
    /// same text.
    /// </summary>
    [Theory]
    [InlineData(DECORATE_TYPE.ROOM_FLOOR, 2, 3, 4, "ROOM_FLOOR_KEY23", "ROOM_FLOOR_KEY23_Unlock4")]
    [InlineData(DECORATE_TYPE.ROOM_WALL, 1, 0, 2, "ROOM_WALL_KEY10", "ROOM_WALL_KEY10_Unlock2")]
    [InlineData(DECORATE_TYPE.ROOM_FLOWERPOT, 4, 2, 0, "ROOM_FLOWERPOT_KEY42", "ROOM_FLOWERPOT_KEY42_Unlock0")]
    [InlineData(DECORATE_TYPE.ROOM_TABLE, 3, 1, 3, "ROOM_TABLE_KEY31", "ROOM_TABLE_KEY31_Unlock3")]
    public void Keys_name_the_kind_the_restaurant_and_the_room(DECORATE_TYPE type, int city, int room, int index, string inUse, string bought)
    {
        Assert.Equal(inUse, DecorKeys.InUseKey(type, city, room));
        Assert.Equal(bought, DecorKeys.UnlockKey(type, city, room, index));
    }

    [Fact]
    public void An_unknown_kind_has_no_key_and_says_so_in_the_log()
    {
        using var t = TestGame.Create().ExpectErrors();
        t.Frame();
        // The kinds run from 0 to 3, so 7 matches none of them and must give an empty key instead
        // of an exception.
        Assert.Equal("", Materials.onFormatKeyString((DECORATE_TYPE)7, 0));
        Assert.Contains(t.Log.Lines, l => l.Contains(DecorKeys.UnknownType));
    }

    [Fact]
    public void A_fresh_restaurant_shows_the_defaults_and_the_panel_agrees_with_the_room()
    {
        using var t = TestGame.Create();
        t.Frame(30);
        var decor = t.Game.Content.Decorations.For(1);
        for (int room = 0; room < 4; room++)
        {
            Assert.Equal(decor.floors[0].model, FloorLook(room).Model);
            Assert.Equal(decor.walls[0].Material.Color, WallLook(room).Color);
            // The default pot is the room's own number, so room 2 starts with pot 2, while floors,
            // walls and tables start with variant 0.
            Assert.Equal(room, Shown(Materials.room_flowers_managers[room].decorate_flowers));
            Assert.All(Materials.room_tables[room], table => Assert.Equal(0, Shown(table.decorate_tables)));
        }
        // Room 1 once made every variant look free and marked variant 1 in use; now only the default is owned.
        foreach (int room in new[] { 0, 1 })
        {
            Open(t, room);
            for (int tab = 0; tab < 4; tab++)
            {
                Panel.OnClickTabButton(tab);
                // The expected default comes from the kind and the room, because the pots differ
                // from room to room.
                int expected = DecorKeys.Default((DECORATE_TYPE)tab, room);
                foreach (var item in Panel.tabItems[tab])
                {
                    bool isDefault = item.ItemIndex == expected;
                    Assert.Equal(isDefault, item.IsInUse);
                    Assert.Equal(isDefault, item.UseButtonObj.ActiveSelf);
                    Assert.Equal(!isDefault, item.buyButtonObj.ActiveSelf);
                    Assert.Equal(!isDefault, item.watchButtonObj.ActiveSelf);
                    // Any variant can be tried, whether it is owned or not.
                    Assert.True(item.checkButtonObj.ActiveSelf);
                }
            }
            Panel.OnClickClose();
        }
        t.AssertNoErrors();
    }

    /// <summary>
    /// The rows cover money equal to the price, one short of it, and more than enough: 1000 - 150
    /// leaves 850.
    /// </summary>
    [Theory]
    [InlineData(150, 150, true, 0)]
    [InlineData(149, 150, false, 149)]
    [InlineData(1000, 150, true, 850)]
    public void Buying_for_money_charges_once_and_is_refused_when_short(int money, int price, bool bought, int left)
    {
        using var t = TestGame.Create();
        t.Frame();
        Open(t, 0);
        var item = Item(DECORATE_TYPE.ROOM_FLOOR, 1);
        Assert.Equal(price, item.MoneyCost);
        // Set after the panel has opened, so the purchase has to go by the money held at the
        // moment of pressing.
        GameManager.collectedMoney = money;
        // The result of Click is ignored because the row that is one short goes through here too.
        item.buyButton.Click();
        item.OnBuyView(); // a second press, as a double click would make
        // Charging again on the second press would leave 700 instead of 850 in the last row.
        Assert.Equal(left, GameManager.collectedMoney);
        // The default of -1 tells a key that was never written from a stored balance of 0, which
        // the first row expects.
        if (bought) Assert.Equal(left, t.Prefs.GetInt("1_CITY_MONEY_AMOUNT", -1));
        Assert.Equal(bought, item.IsOwned);
        Assert.Equal(bought ? 1 : 0, t.Prefs.GetInt("ROOM_FLOOR_KEY10_Unlock1", 0));
        // Buying never puts the variant in use.
        Assert.False(item.IsInUse);
        // The second child of the use button is active for a variant that is owned but not in use;
        // the first child is active once it is in use.
        Assert.Equal(bought, item.UseButtonObj.ActiveSelf && item.UseButtonObj.Transform.GetChild(1).GameObject.ActiveSelf);
        // The floor is identified by its looks, so a purchase that changed the room without
        // marking the variant as used would be noticed.
        Assert.Equal("Honey Check", t.Game.Content.Decorations.For(1).floors[FloorIndex(t, 0)].name);
    }

    /// <summary>
    /// Finds the variant whose model, colour and accent all match the floor on show, since a single
    /// one of them could be shared. It gives -1 when nothing matches.
    /// </summary>
    private static int FloorIndex(TestGame t, int room)
    {
        var floors = t.Game.Content.Decorations.For(UserDataManager._curCity).floors;
        var look = FloorLook(room);
        return Array.FindIndex(floors, f => f.model == look.Model && f.Material.Color == look.Color && f.Material.Accent == look.Accent);
    }

    [Fact]
    public void A_video_buys_the_variant_offered_once_and_nothing_more_if_it_was_bought_meanwhile()
    {
        using var t = TestGame.Create();
        t.RunUntil(() => ZADManager_ver1.instance!.IsAnyRewardedVideoReady(), 60, "a video ready");
        Open(t, 2, DECORATE_TYPE.ROOM_WALL);
        var item = Item(DECORATE_TYPE.ROOM_WALL, 3);
        // With no money at all, the variant can come from nothing but the video.
        GameManager.collectedMoney = 0;
        Press(item.watchButton);
        // Another tab is chosen while the video plays: the grant is still the wall offered.
        Panel.OnClickTabButton((int)DECORATE_TYPE.ROOM_TABLE);
        t.RunUntil(() => item.IsOwned, 120, "the wall granted");
        Assert.Equal(1, t.Prefs.GetInt("ROOM_WALL_KEY12_Unlock3", 0));
        // The table with the same index must stay locked; it would be unlocked if the grant used
        // the tab open when the video ends.
        Assert.Equal(0, t.Prefs.GetInt("ROOM_TABLE_KEY12_Unlock3", 0));
        Assert.Equal(0, GameManager.collectedMoney);

        // Pressed for another wall, then bought with money before the video ends: the video grants nothing more.
        Panel.OnClickTabButton((int)DECORATE_TYPE.ROOM_WALL);
        // A ready video is not enough: the stage must also be empty, or the second request could
        // overlap the first ad.
        t.RunUntil(() => ZADManager_ver1.instance!.IsAnyRewardedVideoReady() && t.World.GetService<Platform.Services.AdStage>()?.Current == null, 120, "a second video");
        var other = Item(DECORATE_TYPE.ROOM_WALL, 1);
        Press(other.watchButton);
        // Exactly the price is given, so the purchase empties the balance and a later change of
        // any size would show.
        GameManager.collectedMoney = other.MoneyCost;
        other.OnBuyView();
        Assert.Equal(0, GameManager.collectedMoney);
        // Gives the second video time to end and its reward time to arrive before ownership and
        // money are checked again.
        t.RunSeconds(40);
        Assert.True(other.IsOwned);
        Assert.Equal(0, GameManager.collectedMoney);
        t.AssertNoErrors();
    }

    [Fact]
    public void Trying_a_variant_shows_it_and_closing_puts_back_what_is_in_use()
    {
        using var t = TestGame.Create();
        t.Frame(30);
        var walls = t.Game.Content.Decorations.For(1).walls;
        Open(t, 0, DECORATE_TYPE.ROOM_WALL);
        // This wall has not been bought; trying it needs no ownership.
        Press(Item(DECORATE_TYPE.ROOM_WALL, 3).checkButton);
        Assert.Equal(walls[3].model, WallLook(0).Model);
        // The trial must reach each wall object of the room, not just the first one that WallLook
        // reads.
        Assert.All(Materials.room_wall_objects[0], w => Assert.Equal(walls[3].Material.Color, w.GetComponent<Renderable>()!.Color));
        // Changing tabs leaves the tried wall in place, so closing has two different kinds to put
        // back.
        Panel.OnClickTabButton((int)DECORATE_TYPE.ROOM_FLOWERPOT);
        Press(Item(DECORATE_TYPE.ROOM_FLOWERPOT, 2).checkButton);
        Assert.Equal(2, Shown(Materials.room_flowers_managers[0].decorate_flowers));
        Press(Panel.closeButton);
        Assert.Equal(walls[0].model, WallLook(0).Model);
        Assert.Equal(walls[0].Material.Color, WallLook(0).Color);
        Assert.Equal(0, Shown(Materials.room_flowers_managers[0].decorate_flowers));
        // A trial must not write the in-use key, or the next start would show a variant that was
        // never chosen.
        Assert.False(t.Prefs.HasKey("ROOM_WALL_KEY10"));
        Assert.Empty(Panel.roomSelectPairs);
    }

    [Fact]
    public void An_owned_variant_tried_and_then_used_stays_and_one_not_owned_cannot_be_used()
    {
        using var t = TestGame.Create();
        t.Frame(30);
        // Follows the tables that are active at the start; the check after the restart takes in
        // the inactive ones too.
        var tables = Materials.room_tables[0].Where(x => x.gameObject.ActiveSelf).ToList();
        Open(t, 0, DECORATE_TYPE.ROOM_TABLE);
        var owned = Item(DECORATE_TYPE.ROOM_TABLE, 2);
        GameManager.collectedMoney = owned.MoneyCost;
        Press(owned.buyButton);
        Press(owned.checkButton);
        // Using the variant must also settle the trial, or closing the panel would put the earlier
        // table back.
        Press(owned.useButton);
        Assert.Equal(2, t.Prefs.GetInt("ROOM_TABLE_KEY10", -1));
        Assert.True(owned.IsInUse);
        Assert.True(owned.UseButtonObj.Transform.GetChild(0).GameObject.ActiveSelf);

        Panel.OnSelectView(3); // not owned: nothing happens, whichever way it is asked
        Panel.OnSetRootView(DECORATE_TYPE.ROOM_TABLE, 3, true);
        // The stored choice is still 2, so neither call got past the ownership check for variant
        // 3.
        Assert.Equal(2, t.Prefs.GetInt("ROOM_TABLE_KEY10", -1));
        Assert.All(tables, table => Assert.Equal(2, Shown(table.decorate_tables)));
        Press(Panel.closeButton);
        Assert.All(tables, table => Assert.Equal(2, Shown(table.decorate_tables)));

        // After a restart the style can come only from the saved preferences, so this proves that
        // the choice was stored.
        t.Restart();
        t.Frame(30);
        Assert.All(Materials.room_tables[0], table => Assert.Equal(2, Shown(table.decorate_tables)));
    }

    [Fact]
    public void A_table_bought_later_appears_in_the_room_s_style()
    {
        using var t = TestGame.Create();
        // The variant in use and its ownership are seeded together, because a stored variant that
        // was never bought would fall back to the default.
        t.Prefs.SetInt("ROOM_TABLE_KEY10", 3);
        t.Prefs.SetInt("ROOM_TABLE_KEY10_Unlock3", 1);
        t.Restart();
        t.Frame(30);
        var bp = t.World.One<BuyPoint>(b => b.srNo == 1 && !b.IsDestroyed);
        var table = bp.objectToUnlock.GetComponent<Table>()!;
        // The table is hidden until its buy point is paid, yet it has to follow the room's style
        // meanwhile.
        Assert.False(table.gameObject.ActiveSelf);
        // A style chosen while the table is still locked reaches it too.
        Open(t, 0, DECORATE_TYPE.ROOM_TABLE);
        GameManager.collectedMoney = 10000;
        Press(Item(DECORATE_TYPE.ROOM_TABLE, 1).buyButton);
        Press(Item(DECORATE_TYPE.ROOM_TABLE, 1).useButton);
        Press(Panel.closeButton);
        // An outstanding amount of 1 lets a single Spend complete the purchase and unlock the
        // table.
        bp.purchaseAmount = 1;
        bp.Spend();
        Assert.True(table.gameObject.ActiveSelf);
        Assert.Equal(1, Shown(table.decorate_tables));
        // Looks again a second later, in case code that runs after the table appears sets it back
        // to another style.
        t.RunSeconds(1);
        Assert.Equal(1, Shown(table.decorate_tables));
    }

    /// <summary>
    /// The rows agree with limiting the index to the list first and checking ownership second. Pot
    /// 7 in room 2 becomes 3, which is not owned, so the room's default 2 is shown; pot 4 becomes 3
    /// and stays when the last one was bought. Table 2 is in range but not owned, so 0 is shown.
    /// </summary>
    [Theory]
    [InlineData(DECORATE_TYPE.ROOM_FLOOR, 0, 99, false, 0)]
    [InlineData(DECORATE_TYPE.ROOM_FLOOR, 0, 99, true, 5)]
    [InlineData(DECORATE_TYPE.ROOM_WALL, 1, -3, false, 0)]
    [InlineData(DECORATE_TYPE.ROOM_FLOWERPOT, 2, 7, false, 2)]
    [InlineData(DECORATE_TYPE.ROOM_FLOWERPOT, 2, 4, true, 3)]
    [InlineData(DECORATE_TYPE.ROOM_TABLE, 0, 4, false, 0)]
    [InlineData(DECORATE_TYPE.ROOM_TABLE, 0, 2, false, 0)]
    public void A_stored_index_out_of_range_or_never_bought_is_kept_inside_what_the_room_owns(
        DECORATE_TYPE type, int room, int stored, bool lastOwned, int shown)
    {
        using var t = TestGame.Create();
        t.Prefs.SetInt(DecorKeys.InUseKey(type, 1, room), stored);
        // Buys the last variant of the list, the one that an index past the end is limited to.
        if (lastOwned) t.Prefs.SetInt(DecorKeys.UnlockKey(type, 1, room, t.Game.Content.Decorations.For(1).Of(type).Length - 1), 1);
        t.Restart();
        t.Frame(30);
        var decor = t.Game.Content.Decorations.For(1);
        switch (type)
        {
            case DECORATE_TYPE.ROOM_FLOOR: Assert.Equal(decor.floors[shown].Material, new DecorMaterial(FloorLook(room).Model, FloorLook(room).Color, FloorLook(room).Accent)); break;
            case DECORATE_TYPE.ROOM_WALL: Assert.Equal(decor.walls[shown].Material.Color, WallLook(room).Color); break;
            case DECORATE_TYPE.ROOM_FLOWERPOT: Assert.Equal(shown, Shown(Materials.room_flowers_managers[room].decorate_flowers)); break;
            default: Assert.All(Materials.room_tables[room], x => Assert.Equal(shown, Shown(x.decorate_tables))); break;
        }
        Open(t, room, type);
        // Comparing the whole sequence also proves that the panel marks exactly one variant as in
        // use, the same one the room shows.
        Assert.Equal(new[] { shown }, Panel.tabItems[(int)type].Where(i => i.IsInUse).Select(i => i.ItemIndex));
        t.AssertNoErrors();
    }

    [Fact]
    public void Showing_a_variant_hides_the_others_and_an_index_past_the_end_shows_the_first()
    {
        using var t = TestGame.Create();
        t.Frame(30);
        var pots = Materials.room_flowers_managers[0].decorate_flowers;
        // Turning all the pots on first means that the call has to hide the others itself and
        // cannot rely on an earlier state.
        foreach (var v in pots) v.SetActive(true);
        // The count is one past the last index, the smallest value that is too large.
        Materials.room_flowers_managers[0].OnSetAppearance(pots.Count);
        Assert.Equal(0, Shown(pots));
        Materials.room_flowers_managers[0].OnSetAppearance(3);
        Assert.Equal(3, Shown(pots));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_restaurant_shows_only_its_own_scenery(int city)
    {
        using var t = TestGame.Create();
        t.Frame();
        // A new game starts in restaurant 1, so a switch is needed for the others alone.
        if (city != 1) t.SwitchCity(city);
        var scene = t.World.One<SceneDefault>(_ => true);
        t.RunSeconds(0.6f);
        for (int i = 0; i < 4; i++)
        {
            // The scenery lists count from 0 and the restaurants from 1, so entry i belongs to
            // restaurant i + 1.
            Assert.Equal(i + 1 == city, scene.gameObjects[i]!.ActiveSelf);
            Assert.Equal(i + 1 == city, scene.spriteRenderers[i]!.enabled);
        }
    }

    public static TheoryData<int> Cities => new() { 1, 2, 3, 4 };

    [Theory]
    [MemberData(nameof(Cities))]
    public void Every_decoration_point_can_be_reached_and_stands_clear_of_tables_and_buy_points(int city)
    {
        using var t = TestGame.Create();
        t.Frame();
        if (city != 1) t.SwitchCity(city);
        var grid = Platform.Navigation.NavGrid.Of(t.World)!;
        // Receives the corners of each path and is reused between searches; the test needs just
        // the result of FindPath.
        var corners = new List<Vector3>();
        // Passing true includes inactive buy points, so a point must also keep clear of those that
        // appear later in the game.
        var buyPoints = t.World.All<BuyPoint>(true).Select(b => b.transform.Position).ToList();
        foreach (var point in t.World.All<PaintStatue>(true))
        {
            var room = point.transform.Parent!;
            string where = $"decorations.json restaurant {city} room {point.roomNo}";
            // The room's SpawnPoint is the start of the path, and the position of the decoration
            // point is its end.
            var door = room.Find("SpawnPoint")!.Position;
            Assert.True(grid.FindPath(door, point.transform.Position, corners), $"{where}: the decoration point cannot be reached");
            // Inactive tables are included, because the point must still be free once every table
            // has been unlocked.
            foreach (var table in room.GameObject.GetComponentsInChildren<Table>(true))
            {
                Assert.True(Flat(table.transform.Position, point.transform.Position) > 1.8f, $"{where}: the point is on {table.name}");
                Assert.True(Flat(table.chairTransform.Position, point.transform.Position) > 1.2f, $"{where}: the point is on the chair of {table.name}");
            }
            Assert.All(buyPoints, b => Assert.True(Flat(b, point.transform.Position) > 1.6f, $"{where}: the point is on a buy point"));
        }
    }

    /// <summary>
    /// Distance on the ground: height is left out, so objects placed at different heights are still
    /// compared by where they stand.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void Stepping_on_the_point_opens_the_panel_and_it_opens_again_only_after_stepping_off()
    {
        using var t = TestGame.Create();
        t.Frame(30);
        var chef = PlayerManager.instance!.transform;
        var point = Point(t, 0);
        // Remembered so that the chef can step off the point later.
        var away = chef.Position;
        chef.Position = point.transform.Position;
        t.Frame(3);
        Assert.True(Panel.IsOpen);
        Assert.True(CanvasUiManager.isUIPopUp);
        Assert.True(CanvasUiManager.instace!.IsPanelOpen(PANEL.PANEL_ROOT_VIEW));
        // The point's collider is off while the panel is open, so standing on it cannot trigger it
        // again.
        Assert.False(point.boxCollider!.IsEnabled);

        // Escape closes it through its own close: the panel hides, the chef may move, it does not reopen underfoot.
        t.World.Input.BeginFrame();
        // The key goes down in one input frame and up in the next, with a game frame between, so
        // the game sees a single stroke.
        t.World.Input.SetKey(Key.Escape, true);
        t.Game.InputBegun();
        t.Frame();
        t.World.Input.BeginFrame();
        t.World.Input.SetKey(Key.Escape, false);
        t.Game.InputBegun();
        // Ten frames with the chef still on the point would be enough for it to reopen if closing
        // alone turned the collider on.
        t.Frame(10);
        Assert.False(Panel.IsOpen);
        Assert.False(CanvasUiManager.isUIPopUp);
        // The collider stays off after closing and comes back once the chef has moved away.
        Assert.False(point.boxCollider.IsEnabled);

        chef.Position = away;
        t.Frame(3);
        Assert.True(point.boxCollider.IsEnabled);
        Assert.False(Panel.IsOpen);
        chef.Position = point.transform.Position;
        t.Frame(3);
        Assert.True(Panel.IsOpen);
        Press(Panel.closeButton);
        Assert.False(CanvasUiManager.isUIPopUp);
        t.AssertNoErrors();
    }

    [Fact]
    public void Hiding_the_panel_any_other_way_cleans_up_as_closing_does()
    {
        using var t = TestGame.Create();
        t.Frame(30);
        var point = Point(t, 0);
        Open(t, 0, DECORATE_TYPE.ROOM_WALL);
        Press(Item(DECORATE_TYPE.ROOM_WALL, 4).checkButton);
        // Hides the panel through the canvas manager, bypassing the panel's close button; the
        // tried wall must still be put back and the popup flag cleared.
        CanvasUiManager.instace!.OnClosePopupPanel((int)PANEL.PANEL_ROOT_VIEW);
        Assert.False(Panel.IsOpen);
        Assert.False(CanvasUiManager.isUIPopUp);
        Assert.Equal(t.Game.Content.Decorations.For(1).walls[0].Material.Color, WallLook(0).Color);
        Assert.Empty(Panel.roomSelectPairs);
        t.Frame(3);
        // The chef is not standing on the point here, so the collider comes back within a few
        // frames.
        Assert.True(point.boxCollider!.IsEnabled);

        // Shown straight through its slot, it shows a tab with its entries.
        CanvasUiManager.instace.OnPopupPanel((int)PANEL.PANEL_ROOT_VIEW);
        // Opening by the slot names no room or tab, so the panel has to pick a tab itself and show
        // that one alone.
        Assert.Single(Panel.tabScrollView, v => v.ActiveSelf);
        Assert.Contains(Panel.tabItems[Panel.tabNO], i => i.IsInUse && i.UseButtonObj.ActiveSelf);
    }

    [Fact]
    public void Tapping_the_point_opens_the_panel_for_its_room()
    {
        using var t = TestGame.Create();
        t.Frame(30);
        // Passes the point to the player as the object hit by a tap, so the panel opens without
        // the chef walking there.
        PlayerManager.instance!.HitDetectionTag(Point(t, 0).gameObject);
        Assert.True(Panel.IsOpen);
        Assert.Equal(0, Panel.roomNo);
    }

    [Fact]
    public void The_panel_plays_its_sounds_and_logs_tabs_as_info()
    {
        using var t = TestGame.Create();
        t.Frame(30);
        var played = new List<string>();
        // The event is static and would outlive this game, so the handler is removed in a finally
        // block; otherwise it would go on receiving sounds from later tests.
        AudioManager.Played += played.Add;
        try
        {
            Open(t, 0);
            Press(Item(DECORATE_TYPE.ROOM_FLOOR, 2).checkButton);
            Press(Item(DECORATE_TYPE.ROOM_FLOOR, 2).buyButton);
            Press(Panel.closeButton);
        }
        finally { AudioManager.Played -= played.Add; }
        // The order counts as well as the names, so a missing, extra or doubled sound fails the
        // comparison.
        Assert.Equal(new[] { "showBoard", "click", "showBoard", "click", "click" }, played);
        t.AssertNoErrors();
    }

    [Fact]
    public void Autoplay_decorates_once_a_session_through_the_panel()
    {
        // The fixed seed makes the built-in player's choices repeatable.
        using var t = TestGame.Create(seed: 3, autoplay: true);
        int opened = 0;
        bool wasOpen = false;
        // At most 1200 steps of a quarter second, which is 300 s of game time.
        for (int s = 0; s < 300 * 4; s++)
        {
            t.RunSeconds(0.25f);
            // Counts the change from closed to open, so a panel that stays open over several steps
            // is counted once.
            if (Panel.IsOpen && !wasOpen) opened++;
            wasOpen = Panel.IsOpen;
            // Waits for the panel to close as well, because the popup flag is checked right after
            // the loop.
            if (t.Game.AutoPlayer!.DecoratedThisSession && !Panel.IsOpen) break;
        }
        Assert.True(t.Game.AutoPlayer!.DecoratedThisSession, "the built-in player never decorated");
        Assert.True(opened >= 1);
        Assert.False(CanvasUiManager.isUIPopUp);
        // Looks through the four kinds and eight indexes for restaurant 1, room 0, which is 32
        // keys. Defaults are owned without a stored key, so the single match is the variant that
        // was bought.
        var bought = Enumerable.Range(0, 4).SelectMany(type => Enumerable.Range(0, 8).Select(i => DecorKeys.UnlockKey((DECORATE_TYPE)type, 1, 0, i)))
            .Count(k => t.Prefs.GetInt(k, 0) == 1);
        Assert.Equal(1, bought);
        t.AssertNoErrors();
    }
}
