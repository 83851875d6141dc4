/*
 * Runs whole games headlessly through TestGame and checks the first-session guide, the world
 * pointer and the next-goal chip against what the chef has done. The tests drive play by moving
 * the chef, changing money or clicking HUD controls, then run frames until the game reacts. Static
 * accessors read the current HUD and player singletons, so a TestGame must exist before they are
 * used, and they are read afresh after a restart. Saved progress lives in the game's Prefs, which
 * outlast Restart; that is how finished guides and paid buy points are set up. The second class
 * starts mostly from such a saved state, with the guide already over.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Physics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Features;

public class GuideTests
{
    private static FirstSessionGuide Guide => CanvasUiManager.instace!.guide!;
    private static NextGoalChip Chip => CanvasUiManager.instace!.nextGoal!;
    private static WorldPointer Pointer => CanvasUiManager.instace!.pointer!;
    private static Transform Chef => PlayerManager.instance!.transform;

    // The answer is kept while nothing under the panels' root changed what is shown: over played minutes, with panels
    // opened and answered by the built-in player and a panel's parent hidden under it, it is a walk's answer.
    [Fact]
    public void Whether_a_panel_is_up_follows_every_panel_over_played_minutes()
    {
        // The built-in player opens and answers panels by itself, and the fixed seed is given so
        // that a failure can be run again.
        using var t = TestGame.Create(seed: 2, autoplay: true);
        var hud = CanvasUiManager.instace!;
        int up = 0, frames = 0;
        // Works the answer out from scratch on each call: the pop-up flag, a playing ad, the panel
        // dictionary (which may hold nulls) and the objects that Escape can close. PanelOrAdUp
        // must agree with it however it keeps its own answer.
        bool Walk() => CanvasUiManager.isUIPopUp || t.World.GetService<Bistro.Platform.Services.AdStage>()?.Current != null
            || hud._panel_dictionary.Any(p => p != null && p.ActiveInHierarchy) || hud.EscapeActions.Keys.Any(p => p.ActiveInHierarchy);
        for (int i = 0; i < 600 * 60; i++)
        {
            t.Frame();
            // Halfway through, at frame 18,000 of 36,000, visibility is changed from outside the
            // panels' own open and close calls. Hiding only the parent leaves the panel's own
            // active flag set, so a kept answer that watches the panel alone would go stale here.
            if (i == 300 * 60)
            {
                // A panel shown by itself under a parent that hides it, then the parent shown again.
                var panel = hud.EscapeActions.Keys.First();
                panel.SetActive(true);
                Assert.Equal(Walk(), hud.PanelOrAdUp());
                var parent = panel.Transform.Parent!.GameObject;
                parent.SetActive(false);
                Assert.Equal(Walk(), hud.PanelOrAdUp());
                parent.SetActive(true);
                Assert.True(hud.PanelOrAdUp());
                // Hides the panel again so that the remaining frames are not all counted as having
                // one up.
                panel.SetActive(false);
            }
            bool walk = Walk();
            Assert.Equal(walk, hud.PanelOrAdUp());
            frames++;
            if (walk) up++;
        }
        // Guards against an empty proof: if panels were nearly always up or nearly always down, a
        // constant answer would pass the comparison above. Both answers must occur in more than
        // 600 frames.
        Assert.True(up > 600 && up < frames - 600, $"a panel was up in {up} of {frames} frames");
    }

    /// <summary>
    /// Finds the counter by its parent's name, so each spawner in the world needs a parent and the
    /// first room must keep the name "Room 0".
    /// </summary>
    private static FoodSpawner Counter(TestGame t) => t.World.One<FoodSpawner>(s => s.transform.Parent!.GameObject.Name == "Room 0");

    /// <summary>
    /// Compares on the floor plane only, so the height at which the pointer floats does not count.
    /// A target at (1, 2, 0.5) is 0.5 from (1, 0, 0) and passes the default 0.6. A missing target
    /// fails first.
    /// </summary>
    private static void AssertPointsNear(Vector3 at, float within = 0.6f)
    {
        Assert.NotNull(Pointer.Target);
        var d = Pointer.Target!.Value - at;
        Assert.True(new Vector2(d.X, d.Z).Length() < within, $"the pointer points at {Pointer.Target}, not near {at}");
    }

    /// <summary>Walks the chef to the counter (by placing him on its pick-up point) until he carries a dish.</summary>
    private static Food PickUp(TestGame t)
    {
        var counter = Counter(t);
        // Only the position is set; the pick-up itself is left to the game's own frames, so the
        // real contact path is tested. The caller gets the first dish carried and can match an
        // order to its name.
        Chef.Position = counter.foodTakingPoint[0].Position;
        t.RunUntil(() => PlayerManager.instance!.collectedFood.Count > 0, 3, "the chef picks up a dish");
        return PlayerManager.instance!.collectedFood[0];
    }

    /// <summary>
    /// Skips destroyed points because a paid buy point is destroyed, and one with the same number
    /// must not be found after that.
    /// </summary>
    private static BuyPoint Point(TestGame t, int no) => t.World.One<BuyPoint>(b => b.srNo == no && !b.IsDestroyed);

    [Fact]
    public void Each_step_ends_by_the_chefs_own_action_never_by_time_and_the_pointer_follows()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        Assert.Equal(GuideStep.PickUp, Guide.Step);
        // An order is waited for first, so that during the minute that follows there is something
        // to serve and the step still holds.
        t.RunUntil(() => t.World.All<Table>().Any(x => x.isCustomerSit && x.orderedFoodName != Table.NoOrder), 30, "a customer orders");
        // Waiting changes nothing: only doing the step does.
        t.RunSeconds(60);
        Assert.Equal(GuideStep.PickUp, Guide.Step);
        Assert.Equal(FirstSessionGuide.PickUpText, Guide.Text);
        // The wider tolerance of 3 accepts a target beside the counter, such as its pick-up point,
        // and not just its centre.
        AssertPointsNear(Counter(t).transform.Position, 3f);

        var dish = PickUp(t);
        t.RunSeconds(0.5f);
        Assert.Equal(GuideStep.Serve, Guide.Step);
        Assert.Equal(FirstSessionGuide.ServeText, Guide.Text);
        var table = t.World.All<Table>().First(x => x.isCustomerSit && !x.isFoodDelivered);
        // Gives the other seated customers an order that no dish matches. Only the chosen table
        // then wants the carried dish, which leaves the pointer a single right answer.
        foreach (var other in t.World.All<Table>()) if (other != table && other.isCustomerSit) other.orderedFoodName = "nothing on the menu";
        // The order is written to match the dish in hand, because the chef may have picked up
        // something this customer did not ask for.
        table.orderedFoodName = dish.foodName;
        t.RunSeconds(0.5f);
        AssertPointsNear(table.chairTransform.Position);

        // Stands the chef 1.1 in front of the table, within reach but not on it; the delivery is
        // made by the game in the frames that follow.
        Chef.Position = table.transform.Position + new Vector3(0, 0, -1.1f);
        t.RunUntil(() => table.isFoodDelivered, 3, "the chef serves the table");
        t.RunSeconds(0.5f);
        Assert.Equal(GuideStep.Collect, Guide.Step);
        Assert.Equal(FirstSessionGuide.CollectText, Guide.Text);
        // Takes the chef away from the table, so that he does not collect the bill before the
        // pointer to it has been checked.
        Chef.Position = Counter(t).foodTakingPoint[0].Position + new Vector3(0, 0, -3f);

        // The bill, once it lies on the floor, is what the pointer shows.
        Transform? bill = null;
        // The condition also stores what it finds, so the bill is set by the very call that ends
        // the wait.
        t.RunUntil(() => (bill = Bills(t).FirstOrDefault()) != null, 60, "the customer leaves a bill");
        t.RunSeconds(0.5f);
        AssertPointsNear(bill!.Position);
        Chef.Position = bill.Position;
        t.RunUntil(() => Guide.Step == GuideStep.Buy, 3, "collecting the bill ends the step");
        t.RunSeconds(0.5f);
        Assert.Equal(FirstSessionGuide.BuyText, Guide.Text);
        AssertPointsNear(Point(t, 1).transform.Position);
        // Reaching the last step is not finishing it: the done key may be written only by the
        // purchase below.
        Assert.False(t.Prefs.HasKey(FirstSessionGuide.DoneKey));

        // 500 more than covers the first table, which costs 120, so the purchase cannot stall for
        // lack of money.
        GameManager.AddMoney(500);
        Chef.Position = Point(t, 1).transform.Position;
        t.RunUntil(() => !Guide.Active, 30, "the first purchase ends the guide");
        Assert.Equal(1, t.Prefs.GetInt(FirstSessionGuide.DoneKey, 0));
        // Lets the HUD take in the end of the guide: the line goes, the pointer lets go of its
        // target and the chip takes their place.
        t.Frame(2);
        Assert.False(Guide.line.ActiveInHierarchy);
        Assert.Null(Pointer.Target);
        Assert.True(Chip.Showing);
    }

    /// <summary>
    /// A bill counts only while it exists, carries the Money tag and has an enabled contact volume,
    /// that is, once it can be touched. The query is lazy, so each call looks at the world as it is
    /// then.
    /// </summary>
    private static IEnumerable<Transform> Bills(TestGame t) =>
        t.World.All<CashBatch>().SelectMany(p => p.money)
            .Where(b => !b.GameObject.IsDestroyed && b.GameObject.CompareTag("Money") && b.GameObject.GetComponent<ContactVolume>() is { IsEnabled: true });

    [Fact]
    public void With_no_money_left_at_the_buy_point_the_guide_sends_the_player_round_again()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        // Jumps straight to the last step, so the test needs no dish, customer or bill.
        Guide.ShowStep(GuideStep.Buy);
        t.RunSeconds(0.3f);
        Assert.Equal(FirstSessionGuide.BuyText, Guide.Text);
        // Spends the exact balance, which brings the money to zero.
        GameManager.SpendMoney(GameManager.collectedMoney);
        t.RunSeconds(0.3f);
        Assert.Equal(FirstSessionGuide.EarnMoreText, Guide.Text);
        AssertPointsNear(Counter(t).transform.Position, 3f);
        // Only the text and the target go back to the counter. The step stays at Buy, in keeping
        // with the rule that steps never go backward.
        Assert.Equal(GuideStep.Buy, Guide.Step);
        // 5 is far less than the 120 the table costs, yet the buy text returns: it depends on
        // having some money to put down, not on being able to pay in full.
        GameManager.AddMoney(5);
        t.RunSeconds(0.3f);
        Assert.Equal(FirstSessionGuide.BuyText, Guide.Text);
        AssertPointsNear(Point(t, 1).transform.Position);
    }

    [Fact]
    public void Steps_only_go_forward_and_a_purchase_at_any_step_ends_the_guide()
    {
        // Tries each pair of current step and finished step. Done is left out as a finished step
        // because nothing follows it.
        foreach (var now in Enum.GetValues<GuideStep>())
            foreach (var done in Enum.GetValues<GuideStep>().Where(s => s != GuideStep.Done))
            {
                var next = FirstSessionGuide.After(now, done);
                // Finishing the current step or a later one moves to the step after the finished
                // one; finishing an earlier one changes nothing. Done stays Done whatever is
                // reported.
                var expected = now == GuideStep.Done ? GuideStep.Done : done >= now ? done + 1 : now;
                Assert.Equal(expected, next);
            }
        // Two pairs written out by hand, so the rule is also pinned without the formula above: a
        // purchase during PickUp skips to the end, and a late pick-up leaves Serve alone.
        Assert.Equal(GuideStep.Done, FirstSessionGuide.After(GuideStep.PickUp, GuideStep.Buy));
        Assert.Equal(GuideStep.Serve, FirstSessionGuide.After(GuideStep.Serve, GuideStep.PickUp));
    }

    [Fact]
    public void A_guide_ended_by_a_purchase_never_comes_back_after_a_restart()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        Assert.True(Guide.Active);
        // The purchase is made while the guide is still at its first step, so this also shows that
        // the steps between can be skipped in play.
        GameManager.AddMoney(500);
        Chef.Position = Point(t, 1).transform.Position;
        t.RunUntil(() => !Guide.Active, 30, "the purchase ends the guide");
        // Restart builds the game again over the same Prefs, so only what was saved can keep the
        // guide away.
        t.Restart();
        t.Frame(2);
        Assert.False(Guide.Active);
        Assert.False(Guide.line.ActiveInHierarchy);
        Assert.True(Chip.Showing);
    }

    [Fact]
    public void A_guide_left_half_way_starts_again_after_a_restart_and_waiting_does_not_end_it()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        PickUp(t);
        t.Frame();
        Assert.Equal(GuideStep.Serve, Guide.Step);
        // The step reached is not saved, only the end of the guide is. A restart before the
        // purchase therefore begins again at PickUp.
        t.Restart();
        t.Frame(2);
        Assert.Equal(GuideStep.PickUp, Guide.Step);
        Assert.False(t.Prefs.HasKey(FirstSessionGuide.DoneKey));
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(1, 15)]
    [InlineData(3, 2)]
    public void A_store_with_a_paid_buy_point_in_any_restaurant_never_shows_the_guide(int city, int buyPoint)
    {
        using var t = TestGame.Create();
        // Writes the save key of a paid point, which starts "1_15_" for point 15 of restaurant 1.
        // The current restaurant is not changed, so the case of restaurant 3 shows that the guide
        // looks beyond the one being played.
        t.Prefs.SetString($"{city}_{buyPoint}_{BuyPoint.KPointStr}", "True");
        t.Restart();
        t.Frame(2);
        Assert.False(Guide.Active);
        Assert.False(Guide.line.ActiveInHierarchy);
        Assert.Null(Pointer.Target);
    }

    [Fact]
    public void The_guide_steps_aside_while_a_panel_is_open()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        Assert.True(Guide.line.ActiveInHierarchy);
        var hud = CanvasUiManager.instace!;
        // Panels are opened in two ways, here by a call and further down by the upgrade panel's
        // own button, since the guide must give way to both.
        hud.OnPopupPanel((int)PANEL.PANEL_SETTING);
        t.Frame(2);
        Assert.False(Guide.line.ActiveInHierarchy);
        // The pointer has two forms, a marker and an arrow at the edge, and neither may stay on
        // screen over the panel.
        Assert.False(Pointer.marker.gameObject.ActiveInHierarchy || Pointer.edgeArrow.gameObject.ActiveInHierarchy);
        hud.settingPanel!.OnClickCloseButton();
        t.Frame(2);
        Assert.True(Guide.line.ActiveInHierarchy);
        hud.upgradeSkillPanel!.openButton!.Click();
        t.Frame(2);
        Assert.False(Guide.line.ActiveInHierarchy);
    }

    /// <summary>Every control on the HUD (its buttons and pills outside the panels), as canvas rectangles.</summary>
    private static List<(string name, RectF at)> HudControls(TestGame t)
    {
        var hud = CanvasUiManager.instace!;
        // Joins the two places where panels are known. OfType also drops the dictionary's null
        // entries.
        var panels = hud._panel_dictionary.OfType<GameObject>().Concat(hud.EscapeActions.Keys).ToHashSet();
        var found = new List<(string, RectF)>();
        foreach (var b in hud.GetComponentsInChildren<UiButton>())
        {
            bool inPanel = false;
            // Climbs from the button to the root, so a button nested at any depth inside a panel
            // is left out.
            for (var at = b.transform; at != null; at = at.Parent) inPanel |= panels.Contains(at.GameObject);
            if (!inPanel && b.gameObject.Name != "NextGoal") found.Add((b.gameObject.Name, b.gameObject.GetComponent<UiRect>()!.CanvasRect));
        }
        // These are not found as buttons, so they are looked up by name and counted only while
        // they are on show.
        foreach (var name in new[] { "MoneyCounter", "LevelBadge", "GuideLine", "DragToMove" })
            if (hud.transform.Find(name) is { } tr && tr.GameObject.ActiveInHierarchy) found.Add((name, tr.GameObject.GetComponent<UiRect>()!.CanvasRect));
        return found;
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that merely share an edge do not overlap: one
    /// ending at x = 10 and one starting there are apart.
    /// </summary>
    private static bool Overlaps(RectF a, RectF b) => a.XMin < b.XMax && b.XMin < a.XMax && a.YMin < b.YMax && b.YMin < a.YMax;

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void The_pointer_never_covers_a_HUD_control_wherever_the_target_lies(int w, int h)
    {
        using var t = TestGame.Create();
        // The size is set before the frames run, so that the layout has settled when the controls'
        // rectangles are read.
        t.World.Input.ScreenSize = new Vector2(w, h);
        t.Frame(2);
        var chef = Chef.Position;
        // Read once for the whole sweep; no frame runs inside the loops, so the rectangles stay
        // valid.
        var controls = HudControls(t);
        int marked = 0, edged = 0;
        // Sweeps 25 by 25 targets, 625 in all, up to 30 units from the chef on either axis, to
        // cover places both on and off the screen.
        for (float dx = -30; dx <= 30; dx += 2.5f)
            for (float dz = -30; dz <= 30; dz += 2.5f)
            {
                Pointer.PointAt(chef + new Vector3(dx, 0, dz));
                // Falls back to the arrow when the marker is hidden; the next check then fails if
                // neither form is visible.
                var shown = Pointer.marker.gameObject.ActiveInHierarchy ? Pointer.marker : Pointer.edgeArrow;
                Assert.True(shown.gameObject.ActiveInHierarchy);
                if (shown == Pointer.marker) marked++; else edged++;
                var at = shown.CanvasRect;
                foreach (var (name, rect) in controls)
                    Assert.False(Overlaps(at, rect), $"at ({dx}, {dz}) the pointer {at} covers {name} {rect}");
            }
        // Without this, a pointer that only ever used one form would pass with the other untested.
        Assert.True(marked > 0 && edged > 0, $"marker {marked} times, edge arrow {edged} times");
        Pointer.Hide();
    }

    [Fact]
    public void The_built_in_player_plays_through_the_guide_to_its_end_then_taps_the_chip()
    {
        using var t = TestGame.Create(autoplay: true);
        t.RunUntil(() => t.Prefs.HasKey(FirstSessionGuide.DoneKey), 900, "the built-in player ends the guide");
        Assert.False(Guide.Active);
        // Proves that a purchase in restaurant 1 ended the guide, whichever of points 1 to 18 the
        // player chose.
        Assert.Contains(Enumerable.Range(1, 18), n => t.Prefs.HasKey($"1_{n}_{BuyPoint.KPointStr}"));
        // After it, the player taps the next-goal chip once, through the chip itself, and the pointer shows the way.
        t.RunUntil(() => t.Game.AutoPlayer!.GoalChipTapped, 900, "the built-in player taps the chip");
        t.Frame(3);
        Assert.True(Chip.Pointing);
        Assert.NotNull(Pointer.Target);
    }
}

public class NextGoalChipTests
{
    private static NextGoalChip Chip => CanvasUiManager.instace!.nextGoal!;
    private static WorldPointer Pointer => CanvasUiManager.instace!.pointer!;

    /// <summary>A game whose guide is over, in restaurant <paramref name="city"/> with the buy points <paramref name="paid"/> paid.</summary>
    private static TestGame AfterTheGuide(int city = 1, IEnumerable<int>? paid = null, int level = 1)
    {
        // The preferences must be written before Restart, because the new game reads its
        // restaurant, level and paid points as it starts.
        var t = TestGame.Create();
        t.Prefs.SetInt(FirstSessionGuide.DoneKey, 1);
        t.Prefs.SetInt("IDLE_GAME_CITY", city);
        t.Prefs.SetInt($"_NEW_IDLE_GAME_LV_{city}", level);
        foreach (var no in paid ?? []) t.Prefs.SetString($"{city}_{no}_{BuyPoint.KPointStr}", "True");
        t.Restart();
        t.Frame(2);
        return t;
    }

    private static void Pay(TestGame t, BuyPoint bp)
    {
        // Raises the money to the price plus 10 if needed but never lowers it, so a richer game
        // keeps its balance.
        GameManager.collectedMoney = Math.Max(GameManager.collectedMoney, bp.purchaseAmount + 10);
        PlayerManager.instance!.transform.Position = bp.transform.Position;
        // A paid point destroys itself, which is the sign that payment is complete. The chef then
        // steps off the spot before the chip is read.
        t.RunUntil(() => bp.IsDestroyed, 30, "the buy point is paid");
        PlayerManager.instance!.transform.Position += new System.Numerics.Vector3(0, 0, -3);
        t.Frame(2);
    }

    [Fact]
    public void The_chip_names_the_cheapest_open_buy_point_and_follows_the_money_only_when_it_changes()
    {
        using var t = AfterTheGuide();
        Assert.True(Chip.Showing);
        Assert.Equal(("Next: Table", "120"), (Chip.Text, Chip.Price));
        // The game starts with 100 and the table costs 120, so the bar stands at about 0.833.
        Assert.Equal(100f / 120f, Chip.Fill, 3);
        Assert.Equal(1, Chip.Goal!.srNo);

        // Frames without a change work nothing out again: the chip is told, it does not look.
        int refreshes = Chip.Refreshes;
        t.Frame(120);
        Assert.Equal(refreshes, Chip.Refreshes);
        GameManager.AddMoney(20);
        t.Frame();
        // Exactly one refresh for one change of money. The 20 added makes 120 of 120, a full bar.
        Assert.Equal(refreshes + 1, Chip.Refreshes);
        Assert.Equal(1f, Chip.Fill);

        // Paid, the next cheapest takes its place: the waiter spot at 180, then the second table at 220.
        Pay(t, Chip.Goal!);
        Assert.Equal(("Next: Waiter spot", "180", 15), (Chip.Text, Chip.Price, Chip.Goal!.srNo));
        Pay(t, Chip.Goal!);
        Assert.Equal(("Next: Table", "220", 2), (Chip.Text, Chip.Price, Chip.Goal!.srNo));
    }

    [Theory]
    [InlineData(1, 3, "Level 10 opens ", 0.3f)]
    [InlineData(1, 12, " is open: tap for the map", 1f)]
    [InlineData(3, 19, "Level 20 opens ", 0.95f)]
    public void With_everything_bought_the_chip_names_the_level_that_opens_the_next_restaurant(int city, int level, string says, float fill)
    {
        // Marks points 1 to 40 as paid, which leaves no open buy point, so the chip has to turn to
        // the next restaurant.
        using var t = AfterTheGuide(city, Enumerable.Range(1, 40), level);
        Assert.Null(Chip.Goal);
        Assert.Contains(says, Chip.Text);
        Assert.Contains(t.Game.Content.Restaurant(city + 1).name, Chip.Text);
        // The bar shows the level against the one needed: 3 of 10 is 0.3 and 19 of 20 is 0.95,
        // while 12 of 10 is held at 1.
        Assert.Equal(fill, Chip.Fill, 3);
        Assert.True(Chip.Showing);
        Assert.Equal("", Chip.Price);
    }

    [Fact]
    public void In_the_last_restaurant_with_everything_bought_there_is_no_chip()
    {
        // Restaurant 4 has none after it, so with no point to buy there is no goal to name, and an
        // empty text hides the chip.
        using var t = AfterTheGuide(4, Enumerable.Range(1, 40), 30);
        Assert.Equal("", Chip.Text);
        Assert.False(Chip.Showing);
    }

    [Fact]
    public void A_tap_on_the_chip_points_at_the_buy_point_for_a_few_seconds()
    {
        using var t = AfterTheGuide();
        Assert.Null(Pointer.Target);
        // Clicks the real button in the HUD, so the wiring from button to chip is tested too;
        // Click must report that it was taken.
        Assert.True(CanvasUiManager.instace!.transform.Find("NextGoal")!.GameObject.GetComponent<Bistro.Platform.Ui.UiButton>()!.Click());
        t.Frame();
        var at = Chip.Goal!.transform.Position;
        Assert.NotNull(Pointer.Target);
        Assert.Equal(at.X, Pointer.Target!.Value.X, 2);
        Assert.Equal(at.Z, Pointer.Target!.Value.Z, 2);
        // The margin of 0.2 seconds puts the check safely past the moment the pointer lets go.
        t.RunSeconds(NextGoalChip.PointSeconds + 0.2f);
        Assert.Null(Pointer.Target);
    }

    // What a search of the whole scene finds: the cheapest unpaid point on show, the lowest number on a tie, the first
    // in the scene's order when both are equal.
    private static BuyPoint? CheapestInScene(World world)
    {
        // Strict comparisons keep the earlier find on a full tie. Given price 120 with number 3,
        // then 120 with number 1, the second wins; another 120 with number 1 after that changes
        // nothing.
        BuyPoint? best = null;
        foreach (var bp in world.All<BuyPoint>())
            if (!bp.IsDestroyed && !bp.Paid && (best == null || bp.purchaseAmount < best.purchaseAmount
                    || (bp.purchaseAmount == best.purchaseAmount && bp.srNo < best.srNo)))
                best = bp;
        return best;
    }

    [Theory]
    [InlineData("fresh")]
    [InlineData("rooms bought")]
    [InlineData("a point hidden")]
    [InlineData("same price")]
    [InlineData("same price and number, shown again")]
    public void The_cheapest_point_read_from_the_points_on_show_is_the_one_a_search_of_the_scene_finds(string scene)
    {
        using var t = AfterTheGuide(2, scene == "fresh" ? null : [1, 2, 3, 4, 15]);
        var shown = t.World.All<BuyPoint>().Where(b => !b.Paid).OrderBy(b => b.purchaseAmount).ThenBy(b => b.srNo).ToList();
        // At least three are needed, so that hiding the cheapest still leaves a choice between
        // two.
        Assert.True(shown.Count >= 3);
        var (first, second) = (shown[0], shown[1]);
        switch (scene)
        {
            case "a point hidden":
                // The scene search makes no check for hidden points itself; it relies on World.All
                // passing over them, which the last assertion of this test confirms.
                first.gameObject.SetActive(false);
                break;
            case "same price":
                second.purchaseAmount = first.purchaseAmount;
                // With prices level, the lower number has to decide.
                break;
            case "same price and number, shown again":
                // The one first in the scene is shown last, so the order the points were shown in disagrees.
                (second.purchaseAmount, second.srNo) = (first.purchaseAmount, first.srNo);
                var earlier = t.World.All<BuyPoint>().First(b => b == first || b == second);
                earlier.gameObject.SetActive(false);
                earlier.gameObject.SetActive(true);
                // Checks the set-up itself: hiding and showing the point has moved it to the end
                // of the shown list, although it comes first in the scene.
                Assert.Same(earlier, BuyPoint.Shown(t.World)[^1]);
                break;
        }
        t.Frame();
        var expected = CheapestInScene(t.World);
        Assert.NotNull(expected);
        // Compares the objects themselves, not their prices, since in the tied scenes an equal
        // price would hide a wrong choice.
        Assert.Same(expected, NextGoalChip.CheapestOpenBuyPoint(t.World, new List<BuyPoint>()));
        if (scene == "a point hidden") Assert.NotSame(first, expected);
    }

    [Fact]
    public void The_chip_waits_for_the_guide_and_steps_aside_for_a_panel()
    {
        using var t = TestGame.Create();
        t.Frame(2);
        Assert.True(CanvasUiManager.instace!.guide!.Active);
        Assert.False(Chip.Showing);
        // Writing the key alone does not end the running guide here; the restart makes the game
        // read it.
        t.Prefs.SetInt(FirstSessionGuide.DoneKey, 1);
        t.Restart();
        t.Frame(2);
        Assert.True(Chip.Showing);
        CanvasUiManager.instace!.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        t.Frame();
        Assert.False(Chip.Showing);
        CanvasUiManager.instace!.worldMapPanel!.OnClickClose();
        t.Frame();
        Assert.True(Chip.Showing);
    }
}
