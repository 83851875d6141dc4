/*
 * Plays whole games through the StaffGame harness to pin down how a waiter spot prices, grants,
 * stores and restores hires. A test usually writes saved preferences in the arrange callback, lets
 * the game start from them, then drives the spot directly or through its menu and steps time with
 * Frame or RunSeconds. The preference keys 1_1_WaitersCount and 1_1_WaiterSpawnerBuyAmount carry
 * the state of spot 1 between runs, and VIP_WAITER_TIME carries the VIP waiter's remaining
 * seconds. Restored waiters and ads arrive on timers, so the seconds run before an assertion are
 * part of what is tested.
 */
using Bistro.Game.Ads;
using Bistro.Game.Decoration;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Staff;

public class WaiterSpawnerTests
{

    /// <summary>
    /// Takes the furthest progress among the Hire_Waiter tasks. DefaultIfEmpty(0) matters because
    /// Max throws on an empty sequence, and the player may have no such task.
    /// </summary>
    private static int HireTasks() => UserDataManager._PlayerData!.TaskItems
        .Where(i => i.countID == TaskItem.COUNT_TASK.Hire_Waiter).Select(i => i.curValue).DefaultIfEmpty(0).Max();

    /// <summary>
    /// The price rises by 300 with every hire, video hires included. The third hire would cost 650
    /// but is a video, so the fourth asks 950; the sixth and seventh would be 1550 and 1850 and are
    /// videos again.
    /// </summary>
    [Fact]
    public void Hires_cost_50_then_350_then_a_video_then_950_and_1250_then_videos()
    {
        // The money hires add up to 50 + 350 + 950 + 1250 = 2600, so this purse never limits the
        // run.
        using var t = StaffGame.Create(money: 100000);
        var spot = t.Spot();
        var menu = spot.HireMenu();
        spot.ShowMenu(false);
        t.Frame();
        var seen = new List<string>();
        for (int hire = 0; hire < 7; hire++)
        {
            // Caption and price are recorded before the click, because the hire moves the spot on
            // to its next offer. A video offer has an empty price, which leaves "FREE " with a
            // trailing space.
            seen.Add(spot.CaptionText + " " + spot.PriceText);
            if (spot.IsAdHire)
            {
                Assert.True(menu.videoImgObj.ActiveSelf, "the video icon shows for a video hire");
                Assert.Equal("", menu.buyWaiterAmount.text);
                // The hire button is disabled while no video can be shown, so a video has to be
                // ready and a frame has to pass before the click can succeed.
                t.WaitForVideo();
                t.Frame();
                int money = StaffGame.Money;
                Assert.True(menu.buyButton.Click());
                t.WatchVideo();
                Assert.Equal(money, StaffGame.Money);
            }
            else
            {
                Assert.False(menu.videoImgObj.ActiveSelf);
                int money = StaffGame.Money;
                Assert.True(menu.buyButton.Click());
                // The amount taken must equal the price just shown: "BUY 350" splits into "BUY"
                // and "350", and the money must drop by 350.
                Assert.Equal(money - int.Parse(seen[^1].Split(' ')[1]), StaffGame.Money);
            }
            t.Frame();
            Assert.Equal(hire + 1, spot.waitersCount);
        }
        Assert.Equal(new[] { "BUY 50", "BUY 350", "FREE ", "BUY 950", "BUY 1250", "FREE ", "FREE " }, seen);
        Assert.Equal(7, t.Prefs.GetInt("1_1_WaitersCount", 0));
        // The stored amount is the price of the next hire, 2150 after seven, and not the sum that
        // was spent.
        Assert.Equal(50 + 7 * 300, t.Prefs.GetInt("1_1_WaiterSpawnerBuyAmount", 0));
        t.RunSeconds(1);
        Assert.Equal(7, t.Waiters().Count);
        // Passes when a hire task has advanced, or when the player's list holds no hire task that
        // could show progress.
        Assert.True(HireTasks() >= 1 || !UserDataManager._PlayerData!.TaskItems.Any(i => i.countID == TaskItem.COUNT_TASK.Hire_Waiter));
        t.AssertNoErrors();
    }

    /// <summary>
    /// The starting price depends on the spot's srNo: number 4 starts at 4 * 50 = 200, and the
    /// podium shows the same figure as the menu would charge.
    /// </summary>
    [Theory]
    [InlineData(1, 50)]
    [InlineData(2, 100)]
    [InlineData(4, 200)]
    public void A_fresh_spot_asks_its_number_times_50(int srNo, int price)
    {
        using var t = StaffGame.Create(spots: new[] { srNo });
        Assert.Equal(price, t.Spot(srNo).buyAmount);
        Assert.Equal(price.ToString(), t.Spot(srNo).podiumPrice!.text);
    }

    /// <summary>
    /// The request comes with a delay: none 0.5 s after the second hire, exactly one by 1.5 s. The
    /// first hire is given the same 1.5 s to show that it triggers nothing.
    /// </summary>
    [Fact]
    public void An_interstitial_follows_the_second_and_later_money_hires_only()
    {
        using var t = StaffGame.Create();
        var spot = t.Spot();
        var ads = ZADManager_ver1.instance!;
        int before = ads.InterstitialRequests;
        spot.SpawnWaiter();
        t.RunSeconds(1.5f);
        Assert.Equal(before, ads.InterstitialRequests);
        spot.SpawnWaiter();
        t.RunSeconds(0.5f);
        Assert.Equal(before, ads.InterstitialRequests);
        t.RunSeconds(1f);
        Assert.Equal(before + 1, ads.InterstitialRequests);
    }

    /// <summary>
    /// With three stored, one waiter stands after 0.5 s and all three after 1.5 s. The last three
    /// seconds prove that the restore stops at the stored count. The price 950 is 50 + 3 * 300,
    /// read back at once and not after the waiters return.
    /// </summary>
    [Fact]
    public void A_restart_brings_every_hired_waiter_back_half_a_second_apart_at_the_stored_price()
    {
        using var t = StaffGame.Create(arrange: g =>
        {
            g.Prefs.SetInt("1_1_WaitersCount", 3);
            g.Prefs.SetInt("1_1_WaiterSpawnerBuyAmount", 950);
        });
        Assert.Equal(950, t.Spot().buyAmount);
        Assert.Empty(t.Waiters());
        t.RunSeconds(0.5f);
        Assert.Single(t.Waiters());
        t.RunSeconds(1.0f);
        Assert.Equal(3, t.Waiters().Count);
        t.RunSeconds(3);
        Assert.Equal(3, t.Waiters().Count);
    }

    /// <summary>
    /// At 0.55 s one of the three stored waiters is back and two are pending. The new hire raises
    /// the count to 4 in the middle of that, and neither the pending ones nor the new one may be
    /// dropped. The restart then shows that 4 was also what got stored.
    /// </summary>
    [Fact]
    public void A_hire_while_the_restore_still_runs_loses_no_waiter()
    {
        using var t = StaffGame.Create(arrange: g => g.Prefs.SetInt("1_1_WaitersCount", 3));
        t.RunSeconds(0.55f);
        Assert.Single(t.Waiters());
        t.Spot().SpawnWaiter();
        t.RunSeconds(3);
        Assert.Equal(4, t.Spot().waitersCount);
        Assert.Equal(4, t.Waiters().Count);
        t.Restart();
        t.RunSeconds(3);
        Assert.Equal(4, t.Waiters().Count);
    }

    /// <summary>
    /// All three spots start with the same stored VIP time, yet one waiter must result. The VIP
    /// waiter is no hire: the waitersCount of each spot stays 0 and the task progress does not
    /// move.
    /// </summary>
    [Fact]
    public void Only_one_spot_brings_the_vip_waiter_back_and_counts_no_hire_task()
    {
        using var t = StaffGame.Create(spots: new[] { 1, 2, 3 }, arrange: g => g.Prefs.SetFloat("VIP_WAITER_TIME", 500f));
        int tasks = HireTasks();
        t.RunSeconds(2);
        var vip = Assert.Single(t.Waiters(vip: true));
        Assert.InRange(vip.SecondsLeft, 495, 500);
        Assert.Equal(tasks, HireTasks());
        Assert.All(t.World.All<WaiterSpawner>(), s => Assert.Equal(0, s.waitersCount));
    }

    /// <summary>
    /// Whether the waiter returns is decided by the stored value, but the service time by what
    /// remains. With 1.5 s stored, he appears about half a second in and, at 0.6 s, has between 0.8
    /// and 0.95 s left.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(1.0f, false)]
    [InlineData(1.5f, true)]
    [InlineData(3600f, true)]
    public void The_vip_waiter_comes_back_when_more_than_a_second_was_stored_and_serves_for_what_is_left(float stored, bool comesBack)
    {
        using var t = StaffGame.Create(arrange: g => g.Prefs.SetFloat("VIP_WAITER_TIME", stored));
        // The spot asks half a second in; by then less than a second is left of 1.5 s.
        t.RunSeconds(0.6f);
        if (!comesBack)
        {
            Assert.Empty(t.Waiters(vip: true));
            return;
        }
        var vip = Assert.Single(t.Waiters(vip: true));
        Assert.InRange(vip.SecondsLeft, stored - 0.7, stored - 0.55);
        // An hour-long service cannot run out within the test, so only the 1.5 s case goes on to
        // check the end of service.
        if (stored > 2) return;
        t.RunSeconds(1.2f);
        Assert.False(vip.InService);
    }

    [Fact]
    public void A_spot_unlocked_later_creates_no_second_vip_waiter()
    {
        using var t = StaffGame.Create(money: 100000, arrange: g =>
        {
            g.Prefs.SetFloat("VIP_WAITER_TIME", 500f);
            g.Prefs.SetString("1_3_KPointStrUnlocked", "True");
        });
        t.RunSeconds(2);
        Assert.Single(t.Waiters(vip: true));
        // The waiterSpawnerBuyPoint flag is tested first, so the component lookup runs only on
        // points that unlock a waiter spot. Single throws if no point, or more than one, leads to
        // spot 2.
        var point = t.World.All<BuyPoint>().Single(b => b.waiterSpawnerBuyPoint && b.objectToUnlock.GetComponent<WaiterSpawner>()!.srNo == 2);
        // Lowering the remaining price to 1 lets a single Spend unlock the spot.
        point.purchaseAmount = 1;
        point.Spend();
        t.RunSeconds(2);
        Assert.True(t.Spot(2).gameObject.ActiveInHierarchy);
        Assert.Single(t.Waiters(vip: true));
    }

    [Fact]
    public void A_full_spot_shows_max_and_hires_nobody()
    {
        using var t = StaffGame.Create(arrange: g => g.Prefs.SetInt("1_1_WaitersCount", 10));
        var spot = t.Spot();
        Assert.Equal(10, spot.maxWaiters);
        spot.ShowMenu(true);
        t.Frame();
        Assert.Equal("MAX", spot.HireMenu().buyWaiterTxt.text);
        Assert.Equal("MAX", spot.podiumPrice!.text);
        Assert.False(spot.HireMenu().buyButton.interactable);
        int money = StaffGame.Money;
        // Called directly, past the disabled button, to show that the spot itself refuses a hire
        // at its maximum and takes no money.
        spot.SpawnWaiter();
        Assert.Equal(money, StaffGame.Money);
        Assert.Equal(10, spot.waitersCount);
    }

    /// <summary>
    /// A price of exactly 50 is affordable with 50. With two waiters hired the next offer is a
    /// video, so even 100000 does not enable the button when videos are off.
    /// </summary>
    [Theory]
    [InlineData(49, 0, false)]
    [InlineData(50, 0, true)]
    [InlineData(100000, 2, false)] // a video hire, and no video can be shown
    public void The_hire_button_is_enabled_only_for_a_hire_that_can_go_through(int money, int hired, bool enabled)
    {
        using var t = StaffGame.Create(money: money, videos: false, arrange: g => g.Prefs.SetInt("1_1_WaitersCount", hired));
        var spot = t.Spot();
        spot.ShowMenu(false);
        t.Frame();
        Assert.Equal(enabled, spot.HireMenu().buyButton.interactable);
    }

    /// <summary>
    /// The button is re-evaluated while the menu stays open: 10 is short of the price of 50, and
    /// 110 covers it without the menu being shown again.
    /// </summary>
    [Fact]
    public void The_button_follows_the_money_while_the_menu_is_open()
    {
        using var t = StaffGame.Create(money: 10);
        var spot = t.Spot();
        spot.ShowMenu(false);
        t.Frame();
        Assert.False(spot.HireMenu().buyButton.interactable);
        GameManager.AddMoney(100);
        t.Frame();
        Assert.True(spot.HireMenu().buyButton.interactable);
    }

    [Fact]
    public void A_video_hire_grants_the_hire_offered_once_and_not_after_the_offer_moved_on()
    {
        using var t = StaffGame.Create(arrange: g => g.Prefs.SetInt("1_1_WaitersCount", 2));
        // Lets the two stored waiters return first, so that the final count of three in the world
        // can be compared with waitersCount.
        t.RunSeconds(2);
        var spot = t.Spot();
        t.WaitForVideo();
        // Two are hired, so the third offer is a video and this call hires nobody yet; the hire
        // would come with the reward.
        spot.SpawnWaiter();
        // Meanwhile the same hire went through another way: the reward must not add a second one.
        spot.OnSpawnWaiter();
        t.WatchVideo();
        Assert.Equal(3, spot.waitersCount);
        Assert.Equal(3, t.Waiters().Count);
    }

    /// <summary>
    /// Covers three ways of closing: stepping off after a contact opened the menu, the close button
    /// after a tap, and the Escape key. A contact also makes the spot the menu's owner.
    /// </summary>
    [Fact]
    public void The_menu_opens_on_the_spot_closes_when_the_chef_steps_off_and_a_tapped_one_has_a_close()
    {
        using var t = StaffGame.Create();
        var spot = t.Spot();
        var chef = PlayerManager.instance!;
        var menu = spot.HireMenu();
        chef.OnContactBegin(spot.gameObject);
        Assert.True(menu.gameObject.ActiveSelf);
        Assert.Same(spot, menu.owner);
        chef.OnContactEnd(spot.gameObject);
        Assert.False(menu.gameObject.ActiveSelf);

        chef.HitDetectionTag(spot.gameObject);
        Assert.True(menu.gameObject.ActiveSelf);
        t.Frame();
        Assert.True(menu.closeButton.Click());
        Assert.False(menu.gameObject.ActiveSelf);

        chef.HitDetectionTag(spot.gameObject);
        t.World.Input.BeginFrame();
        t.World.Input.SetKey(Key.Escape, true);
        t.Game.InputBegun();
        t.Frame();
        Assert.False(menu.gameObject.ActiveSelf);
    }

    /// <summary>
    /// Feeds one frame of input: the mouse and the optional key are set between BeginFrame and
    /// InputBegun, then a frame is stepped so that the game acts on them. Without a key only the
    /// pointer is set.
    /// </summary>
    private static void Pointer(TestGame t, System.Numerics.Vector2 at, bool held, Key? key = null)
    {
        t.World.Input.BeginFrame();
        t.World.Input.SetMouse(at, held);
        if (key is Key k) t.World.Input.SetKey(k, true);
        t.Game.InputBegun();
        t.Frame();
    }

    // The chef walks onto the spot, the player lets go, then presses again wherever the menu card now lies (its
    // title, the gap beside its buttons) and drags, or holds a key: the chef walks off and the menu closes.
    [Theory]
    [InlineData("Title", false)]
    [InlineData("Count", false)]
    [InlineData(null, true)]
    public void The_hire_menu_lets_the_chef_walk_off_by_a_drag_begun_on_it_or_by_the_keys(string? pressOn, bool keys)
    {
        using var t = StaffGame.Create();
        var spot = t.Spot();
        var menu = spot.HireMenu();
        var chef = PlayerManager.instance!.transform;
        chef.Position = spot.transform.Position;
        t.Frame(3);
        Assert.Same(spot, menu.owner);
        // In the keys case the mouse is never held, so the point is only a resting place for the
        // pointer. Otherwise it is the centre of the named part of the card.
        var at = pressOn == null ? new System.Numerics.Vector2(270, 400)
            : menu.transform.Find(pressOn)!.GameObject.GetComponent<Bistro.Platform.Ui.UiRect>()!.ScreenRect.Center;
        var from = chef.Position;
        // The press has to begin on the card itself; the loop then holds the pointer 80 units to
        // the left, which makes a drag of it.
        if (!keys) Pointer(t, at, true);
        for (int i = 0; i < 60; i++)
        {
            if (keys) Pointer(t, at, false, Key.A);
            else Pointer(t, at - new System.Numerics.Vector2(80, 0), true);
        }
        // Both the leftward drag and the A key move the chef towards smaller X, so the start minus
        // the current position is positive when he has walked off.
        Assert.True(from.X - chef.Position.X > 3f, $"the chef walked {from.X - chef.Position.X} m off the spot in a second");
        Assert.Null(menu.owner);
        Assert.False(menu.gameObject.ActiveSelf);
    }
}
