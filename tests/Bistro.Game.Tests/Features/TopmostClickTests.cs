/*
 * Compares where buttons are drawn with what a raycast at the same point finds, and sends presses
 * through the input to see what receives them. Both tests start from WithBonusOut, which brings
 * the floating gift on screen. Pressable gathers the candidates, SelectableAt turns a screen point
 * into the selectable that would take it, and AssertEachTakesItsCentre sets one against the other.
 * The HUD is reached through a static instance, so a TestGame has to exist before Hud is read.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Features;

/// <summary>Whatever is drawn on top takes the click: the HUD, every panel and the floating bonus.</summary>
public class TopmostClickTests
{
    private static CanvasUiManager Hud => CanvasUiManager.instace!;

    // Every button and switch drawn and pressable under root: active, enabled, interactable, not faded out.
    private static List<UiSelectable> Pressable(GameObject root)
    {
        var all = new List<UiSelectable>();
        root.CollectInChildren(all);
        return all.Where(s => s.enabled && s.interactable && Drawn(s.transform)).ToList();
    }

    /// <summary>
    /// Climbs to the root, since one ancestor with an alpha of zero hides everything below it. An
    /// object without a UiRect hides nothing.
    /// </summary>
    private static bool Drawn(Transform t)
    {
        for (var at = t; at != null; at = at.Parent)
            if (at.GameObject.GetComponent<UiRect>() is { Alpha: <= 0f }) return false;
        return true;
    }

    /// <summary>
    /// The raycast may hit a picture or label inside a button, so the search climbs to the nearest
    /// enabled selectable. It ignores interactable, so a button that refuses clicks still counts as
    /// covering the point. Null means that nothing was hit or that no selectable lies above the
    /// hit.
    /// </summary>
    private static UiSelectable? SelectableAt(TestGame t, Vector2 screen)
    {
        for (var at = UiSystem.Of(t.World).Raycast(screen)?.Transform; at != null; at = at.Parent)
            if (at.GameObject.GetComponent<UiSelectable>() is { enabled: true } s) return s;
        return null;
    }

    private static string Path(Transform t) => t.Parent == null ? t.GameObject.Name : Path(t.Parent) + "/" + t.GameObject.Name;

    /// <summary>
    /// Collects every covered button before asserting, so that one run reports the whole state.
    /// </summary>
    private static void AssertEachTakesItsCentre(TestGame t, IEnumerable<UiSelectable> buttons, string state)
    {
        var wrong = new List<string>();
        foreach (var b in buttons)
        {
            var centre = b.GetComponent<UiRect>()!.ScreenRect.Center;
            var top = SelectableAt(t, centre);
            if (top != b) wrong.Add($"{Path(b.transform)} is under {(top == null ? "a picture" : Path(top.transform))}");
        }
        Assert.True(wrong.Count == 0, $"{state}: " + string.Join("; ", wrong));
    }

    /// <summary>
    /// The gift is called only once a rewarded video can be shown. The caller owns the returned
    /// game and disposes it.
    /// </summary>
    private static TestGame WithBonusOut(int width, int height)
    {
        var t = TestGame.Create();
        t.World.Input.ScreenSize = new Vector2(width, height);
        t.Frame();
        t.RunUntil(() => Bistro.Game.Ads.ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd(), 60, "a video to load");
        Bistro.Game.State.GameManager.instance!.ShowFloatingBonusADEntrance();
        t.Frame();
        return t;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_hud_button_and_every_panel_s_buttons_are_topmost_at_their_centres(int width, int height)
    {
        using var t = WithBonusOut(width, height);
        var bonus = Hud.floatingBonus!.GetComponent<RandomMoveOnUI>()!;
        // The gift drifting right over the map button: the button is drawn over it and takes the click.
        bonus.rectTransform.CanvasPosition = Hud.worldMapButton!.GetComponent<UiRect>()!.CanvasRect.Center;
        t.Frame();
        var hudButtons = Pressable(Hud.gameObject).Where(b => b.transform.IsChildOf(Hud.transform)).ToList();
        // The gift is left out because it was just placed under the map button, where its own
        // centre belongs to that button.
        AssertEachTakesItsCentre(t, hudButtons.Where(b => b != bonus.button), "the HUD");

        var panels = Hud._panel_dictionary.Where(p => p != null && p.Transform.ChildCount > 0).Select(p => p!).ToList();
        panels.Add(Hud.upgradeSkillPanel!.rootGameObject);
        foreach (var panel in panels)
        {
            panel.SetActive(true);
            // Panels are activated directly here, not through OnPopupPanel, so the popup flag is
            // set and cleared by hand around each one.
            CanvasUiManager.isUIPopUp = true;
            t.Frame();
            Assert.True(bonus.HiddenByPanel, $"{panel.Name}: the gift shows over an open panel");
            AssertEachTakesItsCentre(t, Pressable(panel), panel.Name);
            panel.SetActive(false);
            CanvasUiManager.isUIPopUp = false;
            t.Frame();
        }
    }

    [Fact]
    public void A_click_on_the_gift_reaches_it_while_it_drifts_and_it_hides_with_its_time_paused_under_a_panel()
    {
        using var t = WithBonusOut(540, 960);
        var bonus = Hud.floatingBonus!.GetComponent<RandomMoveOnUI>()!;
        var rect = bonus.rectTransform;
        var box = rect.ScreenRect;
        Assert.True(box.Width >= 64 && box.Height >= 64, $"the gift's hit area is {box.Width} by {box.Height} px");
        t.RunSeconds(3); // well inside the screen
        var at = rect.ScreenRect.Center;
        Assert.Same(bonus.button, SelectableAt(t, at));
        var stage = t.World.GetService<Bistro.Platform.Services.AdStage>()!;
        Assert.Null(stage.Current);
        // A press held for a second (the gift drifts its own width in that time): it waits under the press.
        for (int i = 0; i < 60; i++) Pointer(t, at, true);
        // The release uses the point measured before the press, so it lands on the gift only if
        // the gift stayed there for the whole second.
        Pointer(t, at, false);
        Assert.True(stage.Current is { Format: Bistro.Platform.Services.AdFormat.Rewarded }, "the click on the gift offered no video");
        t.RunSeconds(40);
        Assert.False(bonus.gameObject.ActiveSelf);

        Bistro.Game.State.GameManager.instance!.ShowFloatingBonusADEntrance();
        t.RunSeconds(5);
        float shown = bonus.lastTime;
        Hud.OnPopupPanel((int)PANEL.PANEL_SETTING);
        t.RunSeconds(60);
        Assert.True(bonus.gameObject.ActiveSelf, "the gift left while the panel covered it");
        Assert.True(bonus.HiddenByPanel);
        // The remaining time must match to two decimals after a minute under the panel, so the
        // countdown really stood still.
        Assert.Equal(shown, bonus.lastTime, 2);
        // Reduces the hit to null unless it belongs to the gift: the panel or anything else may
        // take the point, only the gift may not.
        Assert.Null(UiSystem.Of(t.World).Raycast(rect.ScreenRect.Center) is { } hit && hit.Transform.IsChildOf(rect.transform) ? hit : null);
        Hud.settingPanel!.closeButton.Click();
        t.Frame();
        Assert.False(bonus.HiddenByPanel);
        Assert.Same(bonus.button, SelectableAt(t, rect.ScreenRect.Center));
    }

    /// <summary>
    /// Plays one frame of mouse input. The mouse state is set after the input frame begins and
    /// before the game frame runs, so that frame sees it; a click takes at least one held call and
    /// then one released call.
    /// </summary>
    private static void Pointer(TestGame t, Vector2 at, bool held)
    {
        t.World.Input.BeginFrame();
        t.World.Input.SetMouse(at, held);
        t.Game.InputBegun();
        t.Frame();
    }
}
