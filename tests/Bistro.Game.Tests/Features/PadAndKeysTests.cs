/*
 * Plays the HUD by writing key, pad, stick and mouse states into the world's input and checking
 * which panel is open and where the focus ring stands. Hold is the base: it starts an input frame,
 * writes the whole state, tells the game that input has begun and runs one frame. Tap builds a
 * press and release from two Holds. The tests then compare keys with their pad counterparts, and
 * check that open panels and videos keep input from what lies beneath them.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Features;

/// <summary>The HUD played with the keys and a gamepad, written into the same input the window's keyboard writes.</summary>
public sealed class PadAndKeysTests
{
    private static CanvasUiManager Hud => CanvasUiManager.instace!;

    // One frame with the given keys and pad buttons held, then one with everything let go: a press and release.
    private static void Tap(TestGame t, Key[]? keys = null, PadButton[]? pad = null)
    {
        // The second frame matters: with everything let go, the next Tap of the same key starts
        // from a released state and counts as a new press.
        Hold(t, keys ?? [], pad ?? [], Vector2.Zero);
        Hold(t, [], [], Vector2.Zero);
    }

    private static void Hold(TestGame t, Key[] keys, PadButton[] pad, Vector2 stick)
    {
        var input = t.World.Input;
        // The order must be kept: begin the input frame, write the states, announce them with
        // InputBegun, then run the frame that acts on them.
        input.BeginFrame();
        // Writes each key, not just the held ones, so a key missing from the array is released.
        // The pad buttons are treated alike.
        foreach (var k in Enum.GetValues<Key>()) input.SetKey(k, keys.Contains(k));
        foreach (var b in Enum.GetValues<PadButton>()) input.SetPad(b, pad.Contains(b));
        input.SetPadStick(stick);
        t.Game.InputBegun();
        t.Frame();
    }

    private static Vector3 ChefAt => PlayerManager.instance!.transform.Position;

    [Theory]
    [InlineData(0f, 1f, Key.W)]
    [InlineData(1f, 0f, Key.D)]
    [InlineData(-1f, 0f, Key.A)]
    [InlineData(0f, -1f, Key.S)]
    public void The_left_stick_walks_the_chef_as_the_keys_do(float x, float y, Key key)
    {
        // Each walk gets its own new game, so both begin from the same state, and returns how far
        // the chef moved in 30 held frames.
        Vector3 Walk(Action<TestGame> hold)
        {
            using var t = TestGame.Create();
            t.Frame(10);
            var from = ChefAt;
            for (int i = 0; i < 30; i++) hold(t);
            return ChefAt - from;
        }

        var byStick = Walk(t => Hold(t, [], [], new Vector2(x, y)));
        var byKey = Walk(t => Hold(t, [key], [], Vector2.Zero));
        // Comes before the comparison because two chefs that never moved would also agree.
        Assert.True(byKey.Length() > 0.5f, $"the key walked {byKey}");
        Assert.True(Vector3.Distance(byStick, byKey) < 0.05f, $"stick {byStick}, key {byKey}");
    }

    /// <summary>
    /// Pairs each letter with the name of the object that TopPanel must return after it is pressed.
    /// </summary>
    public static TheoryData<Key, string> Shortcuts => new()
    {
        { Key.M, "WorldMapPanel" }, { Key.T, "TaskPanel" }, { Key.U, "UpgradePanel" }, { Key.L, "LuckySpinPanel" },
    };

    [Theory]
    [MemberData(nameof(Shortcuts))]
    public void A_letter_key_opens_its_panel_and_the_pad_B_closes_it_as_Escape_does(Key key, string panel)
    {
        using var t = TestGame.Create();
        t.Frame(5);
        Tap(t, [key]);
        // Kept in a variable, because once the panel closes TopPanel can no longer give it.
        var top = Hud.TopPanel();
        Assert.Equal(panel, top?.Name);
        t.RunSeconds(3); // as for Escape: some panels take it only once their opening has played
        Tap(t, pad: [PadButton.B]);
        Assert.False(top!.ActiveInHierarchy, $"{panel} still open after B");
        // Closing must leave nothing behind: no other panel on top, and the pop-up flag cleared.
        Assert.Null(Hud.TopPanel());
        Assert.False(CanvasUiManager.isUIPopUp);
    }

    [Fact]
    public void A_letter_key_never_presses_a_button_under_an_open_pop_up()
    {
        using var t = TestGame.Create();
        t.Frame(5);
        Tap(t, [Key.M]);
        var map = Hud.TopPanel();
        // T opens the task panel on a bare HUD, so the press is a valid one that only the open map
        // holds back.
        Tap(t, [Key.T]);
        Assert.Same(map, Hud.TopPanel());
        Assert.False(Hud.taskPanel!.gameObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_ring_starts_on_the_first_button_that_plays_no_video_and_A_presses_it()
    {
        using var t = TestGame.Create();
        t.Frame(5);
        // Opened by a call and not by input, so the ring is not yet showing when the first A
        // arrives.
        Hud.OnPopupPanel((int)PANEL.PANEL_GET_CASH);
        t.Frame();
        var panel = Hud.getCashPanel!;
        var ui = UiSystem.Of(t.World);

        // The first A shows the ring without pressing anything unseen.
        Tap(t, pad: [PadButton.A]);
        Assert.True(panel.gameObject.ActiveInHierarchy);
        Assert.True(ui.FocusVisible);
        Assert.Same(panel.closeButton, ui.Focused);
        // Confirms the premise: the panel does have a video button, which the ring passed over in
        // favour of the close button.
        Assert.True(panel.watchVideoButton!.costsVideo);

        // With the ring visible, A now presses the close button: the panel goes and no ad starts.
        Tap(t, pad: [PadButton.A]);
        Assert.False(panel.gameObject.ActiveInHierarchy);
        Assert.Null(t.World.GetService<AdStage>()?.Current);
    }

    [Fact]
    public void The_d_pad_moves_the_ring_over_the_HUD_and_within_an_open_panel_only()
    {
        using var t = TestGame.Create();
        t.Frame(5);
        var ui = UiSystem.Of(t.World);
        // The first press only brings the ring up; the second one moves it.
        Tap(t, pad: [PadButton.Down]);
        var first = ui.Focused!;
        Assert.True(ui.FocusVisible);
        Tap(t, pad: [PadButton.Down]);
        var below = ui.Focused!;
        Assert.NotSame(first, below);
        // Canvas Y grows upward, so lower on the screen means a smaller value.
        Assert.True(Centre(below).Y < Centre(first).Y, $"{below.gameObject.Name} is not below {first.gameObject.Name}");

        // Enter presses the ringed button as A does: walk the ring to the map button and open the map.
        for (int i = 0; i < 20 && ui.Focused != Hud.worldMapButton; i++) Tap(t, [Key.Tab]);
        // Fails if 20 presses of Tab did not bring the ring to the map button.
        Assert.Same(Hud.worldMapButton, ui.Focused);
        Tap(t, [Key.Enter]);
        var map = Hud.TopPanel()!;
        Assert.Equal("WorldMapPanel", map.Name);

        Tap(t, pad: [PadButton.B]);

        // Within an open panel the ring never leaves it.
        Hud.OnPopupPanel((int)PANEL.PANEL_SETTING);
        t.Frame();
        var settings = Hud.TopPanel()!;
        var seen = new HashSet<UiSelectable>();
        // Changes direction often, to push the ring against the panel's edges, where it might slip
        // out to the HUD.
        foreach (var b in new[] { PadButton.Up, PadButton.Left, PadButton.Down, PadButton.Right, PadButton.Down, PadButton.Down, PadButton.Left, PadButton.Up })
        {
            Tap(t, pad: [b]);
            Assert.NotNull(ui.Focused);
            Assert.True(IsUnder(ui.Focused!.transform, settings.Transform), $"the ring left the settings for {ui.Focused.gameObject.Name}");
            seen.Add(ui.Focused);
        }
        // A ring that never moved would stay inside too, so it must have visited at least three
        // different controls.
        Assert.True(seen.Count >= 3, $"the ring reached only {seen.Count} of the settings' buttons");
        Assert.Same(settings, Hud.TopPanel());
    }

    [Fact]
    public void While_a_video_plays_the_pad_and_the_keys_leave_the_panel_below_alone()
    {
        using var t = TestGame.Create();
        t.Frame();
        // Videos take time to load, and the button needs one ready before it can start it.
        t.RunUntil(() => Bistro.Game.Ads.ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd(), 120, "a video to load");
        Hud.OnPopupPanel((int)PANEL.PANEL_GET_CASH);
        Assert.True(Hud.getCashPanel!.watchVideoButton!.Click());
        t.Frame();
        Assert.NotNull(t.World.GetService<AdStage>()!.Current);
        // Each of these would act if no video played: B closes a panel, A shows the ring and then
        // presses, M opens the map.
        Tap(t, pad: [PadButton.B]);
        Tap(t, pad: [PadButton.A]);
        Tap(t, pad: [PadButton.A]);
        Tap(t, [Key.M]);
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_GET_CASH));
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_WORLD_MAP));
    }

    [Fact]
    public void A_mouse_press_hides_the_ring()
    {
        using var t = TestGame.Create();
        t.Frame(5);
        var ui = UiSystem.Of(t.World);
        Tap(t, [Key.Tab]);
        Assert.True(ui.FocusVisible);
        var input = t.World.Input;
        // Follows the same order as Hold, but writes only the mouse; the Tab key was already
        // released by Tap.
        input.BeginFrame();
        input.SetMouse(new Vector2(270, 600), true);
        t.Game.InputBegun();
        t.Frame();
        Assert.False(ui.FocusVisible);
        Assert.False(input.PadUsedLast);
    }

    private static Vector2 Centre(UiSelectable s) => s.GetComponent<UiRect>()!.CanvasRect.Center;

    /// <summary>
    /// Climbs through the parents and counts the root itself as under it; past the topmost parent
    /// the answer is false.
    /// </summary>
    private static bool IsUnder(Transform t, Transform root)
    {
        for (var at = t; at != null; at = at.Parent) if (at == root) return true;
        return false;
    }
}
