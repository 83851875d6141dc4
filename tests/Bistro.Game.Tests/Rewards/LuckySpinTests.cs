/*
 * Exercises the lucky wheel from its opening animation to the granted prize and the rest that
 * follows. The usual path is to open the panel, wait about two seconds for its buttons, deliver
 * the video's reward through Watch or WatchAds_Finished, and run until isSpin falls. The result
 * index then ties together the wheel's angle, the prize text, the grant and the ledger entry.
 * Other tests cover closing, the allocations of a repeated opening, each kind of prize, and the
 * content the wheel is built from.
 */
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using static Bistro.Game.Tests.Rewards.RewardSceneTests;

namespace Bistro.Game.Tests.Rewards;

public class LuckySpinTests
{
    private static CanvasUiManager Hud => CanvasUiManager.instace!;
    private static LuckySpinPanel Spin => Hud.luckySpinPanel!;

    [Fact]
    public void The_wheel_pops_in_then_a_video_spins_it_to_its_prize_which_is_granted_once_and_rests_the_wheel()
    {
        using var t = Started();
        var played = new List<string>();
        void Listen(string name) => played.Add(name);
        // Played is a static event, so the finally block must remove the listener, or it would go
        // on hearing sounds from later tests.
        AudioManager.Played += Listen;
        try
        {
            Assert.True(Hud.luckySpinButton!.Click());
            t.Frame();
            Assert.False(Spin.btnWatch.ActiveSelf);
            Assert.False(Spin.btnClose.ActiveSelf);
            t.RunSeconds(1.6f);
            Assert.True(Spin.btnWatch.ActiveSelf);
            Assert.All(Spin.listItemsPos, p => Assert.True(p.GameObject.ActiveSelf));
            // One pop sounds for each of the nine prizes.
            Assert.Equal(9, played.Count(n => n == "WinStarPop"));
            t.RunSeconds(0.5f);
            // The close button arrives later than the watch button: it is checked only after
            // another half second.
            Assert.True(Spin.btnClose.ActiveSelf);
            Assert.Equal(LuckySpinPanel.SpinNow, Spin._spinButtonTxt.text);

            // Drops the opening's sounds, so the ticks counted below belong to the spin.
            played.Clear();
            int money = GameManager.collectedMoney;
            Watch(t, Spin.watchButton);
            Assert.True(Spin.isSpin);
            Assert.False(Spin.btnClose.ActiveSelf);
            Assert.False(Spin.watchButton.interactable);
            // A second video's reward while the wheel turns starts nothing.
            Spin.WatchAds_Finished();
            t.RunUntil(() => !Spin.isSpin, 6, "the wheel to stop");
            int index = Spin.indexResult;
            // The wheel has eight sectors of 45 degrees, so the result stays within 0 to 7
            // although nine prizes are listed.
            Assert.InRange(index, 0, 7);
            // Both angles are wrapped, since whole turns do not matter for where the wheel rests.
            // Index 1 turns -1440 + 45 = -1395 degrees, which wraps to 45.
            Assert.Equal(MathUtil.Wrap360(LuckySpinPanel.TurnFor(index)), MathUtil.Wrap360(Spin.spinObj.GetComponent<Platform.Ui.UiRect>()!.Rotation), 2);
            // One tick per sector passed: four turns less a sector per index.
            Assert.InRange(played.Count(n => n == "luckydraw"), 32 - index - 1, 32 - index + 1);
            Assert.True(Spin.rewardPopPanel.ActiveSelf);
            Assert.Equal(1, RewardLedger.Of(t.World).Count(RewardLedger.LuckySpin));
            var item = Spin.listItemsPos[index].GameObject.GetComponent<spinItem>()!;
            Assert.Equal(LuckySpinPanel.Describe(item), Spin.rewardText.text);
            // Only a cash prize changes the money, so the exact sum is checked for that kind
            // alone.
            if (item.tYPE == REWARD_TYPE.CASH_MONEY) Assert.Equal(money + item.num, GameManager.collectedMoney);

            // Resting: the caption counts down, the button stays off, another video's reward is refused.
            t.Frame();
            Assert.Equal("00:01:59", Spin._spinButtonTxt.text);
            Assert.False(Spin.watchButton.interactable);
            Spin.WatchAds_Finished();
            Assert.False(Spin.isSpin);
            Assert.Equal(1, RewardLedger.Of(t.World).Count(RewardLedger.LuckySpin));
            // Cuts the rest short. With under 1.5 s left the caption is already blank, and it
            // offers a spin again only once the time has run out.
            GameManager.instance!.curSpinCoolTime = 1.5f;
            t.Frame();
            Assert.Equal("", Spin._spinButtonTxt.text);
            t.RunSeconds(1.6f);
            Assert.Equal(LuckySpinPanel.SpinNow, Spin._spinButtonTxt.text);
            Assert.True(Spin.watchButton.interactable);
        }
        finally
        {
            AudioManager.Played -= Listen;
        }
    }

    [Fact]
    public void Escape_is_ignored_while_the_wheel_turns_then_closes_the_prize_and_the_panel()
    {
        using var t = Started();
        Hud.OnPopupPanel((int)PANEL.PANEL_LUCKY_SPIN);
        t.RunSeconds(2.2f);
        // Delivers the reward directly, without playing a video, so the wheel turns at once.
        Spin.WatchAds_Finished();
        // True means the request was consumed, not that something closed: the panel is still open
        // on the next line.
        Assert.True(Hud.CloseTopPanel());
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_LUCKY_SPIN));
        t.RunUntil(() => !Spin.isSpin, 6, "the wheel to stop");
        // Each call closes one layer, first the prize popup and then the panel itself.
        Hud.CloseTopPanel();
        Assert.False(Spin.rewardPopPanel.ActiveSelf);
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_LUCKY_SPIN));
        Hud.CloseTopPanel();
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_LUCKY_SPIN));
        Assert.False(CanvasUiManager.isUIPopUp);
    }

    [Fact]
    public void Every_opening_pops_the_wheel_and_its_prizes_to_full_size_and_the_second_makes_no_objects()
    {
        using var t = Started();
        long OpenAndClose()
        {
            Hud.OnPopupPanel((int)PANEL.PANEL_LUCKY_SPIN);
            // The count starts after the panel has been asked to open, so it covers the animation
            // steps and not the opening call.
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The opening's steps, each popping an element up past its size and back.
            float most = 0f;
            // 130 steps of 1/60 s make about 2.17 s, long enough for the close button to appear.
            // Only the tweens are advanced, which keeps the rest of a game frame out of the byte
            // count.
            for (int i = 0; i < 130; i++)
            {
                Spin.World.Tweens.Update(1f / 60f, 1f / 60f);
                most = Math.Max(most, Spin.spinObj.Transform.LocalScale.X);
            }
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            // The peak proves that the pop was played: the wheel must pass its full size by 5 to 8
            // percent before settling at exactly one.
            Assert.InRange(most, 1.05f, 1.08f);
            Assert.True(Spin.btnClose.ActiveSelf);
            Assert.Equal(System.Numerics.Vector3.One, Spin.spinObj.Transform.LocalScale);
            Assert.Equal(System.Numerics.Vector3.One, Spin.btnWatch.Transform.LocalScale);
            Assert.All(Spin.listItemsPos, p => Assert.Equal(System.Numerics.Vector3.One, p.LocalScale));
            Assert.True(Hud.CloseTopPanel());
            t.Frame();
            return spent;
        }
        // The first opening may allocate, so it runs before the measured ones, which must cost
        // nothing.
        OpenAndClose();
        Assert.Equal(0, Allocations.Least(OpenAndClose));
    }

    /// <summary>
    /// Takes its cases from the enum, so a new kind is tested by itself. Without its own case in
    /// the switch below, though, only its ledger entry is checked.
    /// </summary>
    public static TheoryData<REWARD_TYPE> Kinds() => new(Enum.GetValues<REWARD_TYPE>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_prize_grants_what_it_shows(REWARD_TYPE kind)
    {
        using var t = Started();
        var gm = GameManager.instance!;
        var item = Spin.listItemsPos[0].GameObject.GetComponent<spinItem>()!;
        // Rewrites the first prize in place, so each kind can be granted without spinning for it.
        item.tYPE = kind;
        item.num = 250;
        int money = GameManager.collectedMoney;
        // Earlier times are kept because the grant is measured as a difference.
        float golden = gm.curGoldenVipTime, vip = gm.curVipCutomerTime, cashier = gm.curWaiterCashierTime;
        Spin.OnRecieveSpinItem(item);
        t.RunSeconds(1);
        switch (kind)
        {
            case REWARD_TYPE.CASH_MONEY: Assert.Equal(money + 250, GameManager.collectedMoney); break;
            // 120 s are added and one second has run since, which leaves a gain of about 119.
            case REWARD_TYPE.VIP_FOOD: Assert.InRange(gm.curGoldenVipTime - golden, 118f, 120f); break;
            case REWARD_TYPE.VIP_CUSTOMER: Assert.InRange(gm.curVipCutomerTime - vip, 118f, 120f); break;
            case REWARD_TYPE.AUTO_CASHIER: Assert.InRange(gm.curWaiterCashierTime - cashier, 118f, 200f); break;
            case REWARD_TYPE.VIP_WAITER:
                // Booked like a bought hour: stored, and the VIP waiter is at work.
                Assert.InRange(gm.leftVipTime, 3590f, 3600f);
                // The stored time must agree with the live one: an hour less the second that has
                // passed.
                Assert.InRange(t.Prefs.GetFloat(UserDataManager.kVipWaiterTime, 0f), 3590f, 3600f);
                Assert.Single(t.World.All<Waiter>(), w => w.isVipWaiter);
                break;
        }
        Assert.Equal(1, RewardLedger.Of(t.World).Count(RewardLedger.LuckySpin + ": " + kind));
    }

    [Fact]
    public void The_wheel_holds_the_nine_prizes_of_its_content_file_with_their_weights()
    {
        using var t = Started();
        var prizes = t.Game.Content.SpinPrizes;
        Assert.Equal(9, Spin.listItemsPos.Count);
        // Order matters as well as content: a picked index is used to look up the prize, so weight
        // and prize must share a position.
        Assert.Equal(prizes.Select(p => p.weight), Spin.listPercents);
        for (int i = 0; i < 9; i++)
        {
            var item = Spin.listItemsPos[i].GameObject.GetComponent<spinItem>()!;
            Assert.Equal((prizes[i].type, prizes[i].num), (item.tYPE, item.num));
        }
    }
}
