/*
 * Opens the pop-up panels of a running TestGame and checks how they behave for a player. One group
 * sends the Escape key through the real input path and asks the HUD which panel is still open.
 * Another lays the canvas out for several window sizes and compares button rectangles with the
 * native ad and with the canvas edge. The last builds a draw list and computes colour contrast
 * from the commands in it. Panels are addressed by their PANEL number, which is also their index
 * in the HUD's panel list.
 */
using System.Numerics;
using Bistro.Game.Ads;
using Bistro.Game.Features;
using Bistro.Game.Scene;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Game.Tests.Features;

/// <summary>Rules every pop-up panel keeps: Escape closes it, no ad view covers its buttons, its texts read.</summary>
public class PanelTests
{
    /// <summary>
    /// Evaluated on each use and not cached, so it follows the static instance when another test
    /// creates a new game.
    /// </summary>
    private static CanvasUiManager Hud => CanvasUiManager.instace!;

    /// <summary>
    /// Builds one theory case for each PANEL value, so a slot added to the enum is tested without
    /// an edit here.
    /// </summary>
    public static TheoryData<PANEL> Slots()
    {
        var data = new TheoryData<PANEL>();
        foreach (var p in Enum.GetValues<PANEL>()) data.Add(p);
        return data;
    }

    /// <summary>
    /// A full key stroke takes two frames, one with the key down and one with it up. Without the
    /// release a second call would find the key still held, and tests that press Escape twice need
    /// two separate presses. InputBegun runs before Frame so the game has seen the key when it
    /// steps.
    /// </summary>
    private static void PressEscape(TestGame t)
    {
        t.World.Input.BeginFrame();
        t.World.Input.SetKey(Key.Escape, true);
        t.Game.InputBegun();
        t.Frame();
        t.World.Input.BeginFrame();
        t.World.Input.SetKey(Key.Escape, false);
        t.Game.InputBegun();
        t.Frame();
    }

    [Theory]
    [MemberData(nameof(Slots))]
    public void Every_built_panel_closes_with_Escape_through_its_own_close(PANEL slot)
    {
        using var t = TestGame.Create();
        t.Frame();
        var panel = Hud._panel_dictionary[(int)slot]!;
        // A slot kept for a feature still to come is an empty object.
        if (panel.GetComponent<UiRect>() == null) return;
        // Checked before the panel opens, so a missing registration is reported by the panel's
        // name and not as a panel that merely stayed open.
        Assert.True(Hud.EscapeActions.ContainsKey(panel), $"{panel.Name} registers no Escape action");
        Hud.OnPopupPanel((int)slot);
        t.RunSeconds(3); // the level-up panel takes Escape only once its close button shows
        Assert.True(Hud.IsPanelOpen(slot));
        PressEscape(t);
        Assert.False(Hud.IsPanelOpen(slot), $"{panel.Name} is still open");
        // The flag is separate from the panel's own state: a close that hides the panel but leaves
        // the flag set fails here.
        Assert.False(CanvasUiManager.isUIPopUp);
        t.AssertNoErrors();
    }

    [Fact]
    public void Escape_closes_the_panel_drawn_on_top_even_when_it_sits_in_a_holder()
    {
        using var t = TestGame.Create();
        t.Frame();
        // The offline reward sits in its own holder, built after the world map: it is drawn over the map.
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        // Opened second and also drawn on top. The first Escape must take this one and leave the
        // map, the second must take the map.
        Hud.OnPopupPanel((int)PANEL.PANEL_OFFLINE_EARN);
        t.Frame();
        PressEscape(t);
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_OFFLINE_EARN));
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_WORLD_MAP));
        PressEscape(t);
        Assert.False(Hud.IsPanelOpen(PANEL.PANEL_WORLD_MAP));
    }

    [Fact]
    public void Escape_while_a_video_plays_leaves_the_panel_below_it_open()
    {
        using var t = TestGame.Create();
        t.Frame();
        // The video has to be ready before the click, or the button would have nothing to play and
        // the test would not reach its real question.
        t.RunUntil(() => ZADManager_ver1.instance!.isCanShowRewardBasedVideoAd(), 120, "a video to load");
        Hud.OnPopupPanel((int)PANEL.PANEL_GET_CASH);
        Assert.True(Hud.getCashPanel!.watchVideoButton!.Click());
        t.Frame();
        // Proves that an ad is on the stage before Escape is pressed. Without it the last
        // assertion could pass with no video playing.
        Assert.NotNull(t.World.GetService<AdStage>()!.Current);
        PressEscape(t);
        Assert.True(Hud.IsPanelOpen(PANEL.PANEL_GET_CASH));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(400, 1000)]
    public void No_button_of_a_panel_with_the_native_ad_meets_the_ad(int width, int height)
    {
        using var t = TestGame.Create();
        // Set before the first frame, so the layout measured below is the one for this window
        // size.
        t.World.Input.ScreenSize = new Vector2(width, height);
        t.Frame();
        var natives = t.World.All<NativeAds>(true);
        // An empty list would skip the loop and pass without checking a single button.
        Assert.NotEmpty(natives);
        foreach (var native in natives)
        {
            var panel = native.gameObject;
            // The ad component knows its panel object but not its slot, so the slot number is
            // looked up by position in the panel list.
            Hud.OnPopupPanel(Hud._panel_dictionary.IndexOf(panel));
            Assert.True(panel.ActiveInHierarchy, panel.Name);
            var ad = native.rootTrans!.CanvasRect;
            // The ad area must keep its full size in each window shape. If it shrank, the overlap
            // test below would pass too easily.
            Assert.Equal(HudBuilder.NativeAdPlace.Size, ad.Size);
            var buttons = panel.GetComponentsInChildren<UiButton>(true);
            Assert.NotEmpty(buttons);
            foreach (var button in buttons)
            {
                var r = button.GetComponent<UiRect>()!.CanvasRect;
                var overlap = r.Intersect(ad);
                // The product is zero as soon as one side is zero, so a button that only shares an
                // edge with the ad, say an overlap of 0 by 40, still passes.
                Assert.True(overlap.Width * overlap.Height == 0f, $"{panel.Name}/{button.gameObject.Name} at {r} meets the ad at {ad}");
            }
            Hud.OnClosePopupPanel(Hud._panel_dictionary.IndexOf(panel));
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(360, 640)]
    public void Every_button_of_the_HUD_and_of_each_panel_lies_wholly_inside_the_window(int width, int height)
    {
        using var t = TestGame.Create();
        t.World.Input.ScreenSize = new Vector2(width, height);
        t.Frame();
        // The limits are in canvas units and not in window pixels, because CanvasRect is measured
        // on the canvas. CanvasSizeFor turns the window size into that scale.
        var canvas = new RectF(0, 0, UiCanvas.CanvasSizeFor(t.World.Input.ScreenSize).X, UiCanvas.CanvasSizeFor(t.World.Input.ScreenSize).Y);
        void AssertInside(GameObject root, string what)
        {
            foreach (var button in root.GetComponentsInChildren<UiButton>())
            {
                var r = button.GetComponent<UiRect>()!.CanvasRect;
                // Half a canvas unit of slack on each side absorbs rounding in the layout: a left
                // edge at -0.4 passes, one at -0.6 fails.
                Assert.True(r.XMin >= -0.5f && r.YMin >= -0.5f && r.XMax <= canvas.XMax + 0.5f && r.YMax <= canvas.YMax + 0.5f,
                    $"{what}: {button.gameObject.Name} at {r} sticks out of the window {canvas}");
            }
        }
        // The HUD's own buttons are checked before the first panel is opened, so no pop-up has
        // changed them yet.
        AssertInside(Hud.gameObject, "HUD");
        foreach (var slot in Enum.GetValues<PANEL>())
        {
            var panel = Hud._panel_dictionary[(int)slot]!;
            if (panel.GetComponent<UiRect>() == null) continue;
            Hud.OnPopupPanel((int)slot);
            t.RunSeconds(3); // buttons that show late (the level-up close) are out by then
            AssertInside(panel, slot.ToString());
            // Closed again before the next slot, so each panel is measured alone and not in a
            // stack.
            Hud.OnClosePopupPanel((int)slot);
            t.Frame();
        }
    }

    // Relative luminance and contrast ratio as the web's accessibility guidelines define them.
    private static double Luminance(UiColor c)
    {
        // Undoes the display gamma of one channel, given from 0 to 1. Very dark values use the
        // straight part of the curve, the others the power part.
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        // The three weights add up to 1, so white gives 1 and black gives 0.
        return 0.2126 * Channel(c.R) + 0.7152 * Channel(c.G) + 0.0722 * Channel(c.B);
    }

    /// <summary>
    /// The lighter colour is put on top of the fraction, so the order of the arguments does not
    /// matter. Equal colours give 1, and white against black gives 1.05 / 0.05 = 21.
    /// </summary>
    private static double Contrast(UiColor a, UiColor b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_world_map_s_button_texts_read_at_a_contrast_of_at_least_4_5(int level)
    {
        using var t = TestGame.Create();
        t.Frame();
        // Set before the map opens, so that the rows are filled for this level. The two levels are
        // there to bring up different button states.
        UserDataManager._PlayerLevel = level;
        Hud.OnPopupPanel((int)PANEL.PANEL_WORLD_MAP);
        t.Frame();
        var list = new UiDrawList();
        UiSystem.Of(t.World).BuildDrawList(list);
        int checkedTexts = 0;
        void Check(GameObject back, UiLabel text)
        {
            UiColor? face = null;
            // The loop runs on after a match, so the last rectangle that the object drew is the
            // one its text is compared with.
            foreach (ref readonly var c in list.Commands)
                if (c.Source == back && c.Kind == UiDrawKind.Rect) face = c.Color;
            Assert.NotNull(face);
            foreach (ref readonly var c in list.Commands)
            {
                // Matched by the object that drew it, and each text command of that object is
                // checked, so a label drawn in several pieces or colours must read in all of them.
                if (c.Kind != UiDrawKind.Text || c.Source != text.gameObject) continue;
                double ratio = Contrast(c.Color, face.Value);
                Assert.True(ratio >= 4.5, $"\"{c.Name}\" on {back.Name}: contrast {ratio:0.00}");
                checkedTexts++;
            }
        }
        foreach (var city in Hud.worldMapPanel!.cities)
        {
            Check(city.gameObject, city.textMeshCurrentLv!);
            // A hidden switch button draws nothing, and Check would then fail for want of a
            // background rectangle.
            if (city.switchButton!.gameObject.ActiveInHierarchy) Check(city.switchButton.gameObject, city.textMeshButton!);
        }
        // Guards against an empty pass: with no text commands in the list, the loops above would
        // assert nothing about contrast.
        Assert.True(checkedTexts >= 5, "the texts were not drawn");
    }
}
