/*
 * Tests how the mouse meets the UI: what a point hits, when a press and release become a click,
 * and whether a drag belongs to the UI or to the game behind it. Raycast tests convert a canvas
 * point with Screen and query UiSystem directly. Click, toggle and capture tests go through Frame,
 * which sets the mouse and steps the world once, so a click takes at least a held frame followed
 * by a released one. Handlers and probes record what happened, and their records are compared with
 * the expected order or count.
 */
using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Platform.Tests.Ui;

public class UiPointerTests
{
    /// <summary>
    /// Inside the rectangle from (100, 100) to (300, 300) that the tests give their button or
    /// image; OffButton lies outside it.
    /// </summary>
    private static readonly Vector2 OnButton = new(150, 150);
    private static readonly Vector2 OffButton = new(600, 1000);

    [Fact]
    public void Raycast_lists_shown_targets_topmost_first_across_canvases()
    {
        var f = new UiFixture();
        // Created first but sorted above the HUD.
        var overlay = f.NewCanvas("Overlay", 10);
        f.Image("Card", overlay, new RectF(0, 0, 300, 300));

        f.Image("Back", null, new RectF(0, 0, 750, 1334));
        var button = f.Image("Button", null, new RectF(100, 100, 200, 200));
        // Fills the button, yet is missing from the hits below: a label is no raycast target
        // unless it is made one.
        var label = f.World.CreateObject("Caption", button.transform).AddComponent<UiRect>().Stretch();
        label.gameObject.AddComponent<UiLabel>().text = "Go";
        // Placed relative to the button, so on the canvas it covers 100 to 130 on both axes: (110,
        // 110) hits it and (150, 150) does not.
        f.Image("Badge", button.gameObject, new RectF(0, 0, 30, 30)).raycastTarget = true;
        f.Image("Later", null, new RectF(120, 120, 60, 60));
        // From here on come elements that must not be hit, each ruled out in its own way. They
        // cover the whole canvas and are created last, so any one of them let through would appear
        // in every list below.
        f.Image("Hidden", null, new RectF(0, 0, 750, 1334)).gameObject.SetActive(false);
        f.Image("NoRaycast", null, new RectF(0, 0, 750, 1334)).raycastTarget = false;
        f.Image("Switched off", null, new RectF(0, 0, 750, 1334)).enabled = false;
        var hidden = f.Rect("Hidden parent", null, new RectF(0, 0, 750, 1334)).gameObject;
        f.Image("Under hidden parent", hidden, new RectF(0, 0, 750, 1334));
        hidden.SetActive(false);

        var hits = new List<UiHit>();
        f.Ui.RaycastAll(f.Screen(OnButton), hits);
        Assert.Equal(new[] { "Card", "Later", "Button", "Back" }, hits.Select(h => h.Name));

        // The same list is passed again without clearing; RaycastAll replaces the earlier hits.
        f.Ui.RaycastAll(f.Screen(new Vector2(310, 110)), hits);
        Assert.Equal(new[] { "Back" }, hits.Select(h => h.Name));

        f.Ui.RaycastAll(f.Screen(new Vector2(110, 110)), hits);
        Assert.Equal(new[] { "Card", "Badge", "Button", "Back" }, hits.Select(h => h.Name));

        overlay.SetActive(false);
        Assert.Equal("Later", f.Ui.Raycast(f.Screen(OnButton))?.Name);
        Assert.True(f.Ui.IsPointerOverUi(f.Screen(OnButton)));
    }

    [Fact]
    public void Nothing_under_the_point_or_outside_a_clipping_parent_is_not_over_the_ui()
    {
        var f = new UiFixture();
        var viewport = f.Rect("Viewport", null, new RectF(100, 100, 200, 200));
        viewport.clipChildren = true;
        // Row spans y 250 to 350 on the canvas but its viewport ends at 300, so a point at y 320
        // is in the row and clipped, while one at 280 hits it.
        f.Image("Row", viewport.gameObject, new RectF(0, 150, 200, 100));
        var hits = new List<UiHit>();
        Assert.Equal(0, f.Ui.RaycastAll(f.Screen(new Vector2(200, 320)), hits));
        Assert.False(f.Ui.IsPointerOverUi(f.Screen(new Vector2(200, 320))));
        Assert.Equal("Row", f.Ui.Raycast(f.Screen(new Vector2(200, 280)))?.Name);
    }

    [Theory]
    [InlineData("press and release on it", 1)]
    [InlineData("press on it, release off it", 0)]
    [InlineData("press off it, release on it", 0)]
    [InlineData("drag off and back before release", 1)]
    [InlineData("press on its caption", 1)]
    [InlineData("press on an element above it", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("made not interactable while held", 0)]
    [InlineData("hidden and shown while held", 0)]
    [InlineData("switched off while held", 0)]
    public void A_click_needs_press_and_release_on_the_same_interactable_button(string scenario, int expectedClicks)
    {
        var f = new UiFixture();
        int clicks = 0;
        var button = f.Button("Button", null, new RectF(100, 100, 200, 200), () => clicks++);
        // Covers the button's lower left, 100 to 200 on both axes, and takes the hit itself, so a
        // press there must be passed up to the button.
        var caption = f.World.CreateObject("Caption", button.transform).AddComponent<UiRect>()
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        caption.gameObject.AddComponent<UiLabel>().raycastTarget = true;
        // Created after the button and overlapping its top right corner, so (280, 280) is in both
        // and the cover is on top.
        f.Image("Cover", null, new RectF(250, 250, 100, 100));

        Vector2 down = scenario == "press off it, release on it" ? OffButton : OnButton;
        if (scenario == "press on its caption") down = new Vector2(120, 120);
        if (scenario == "press on an element above it") down = new Vector2(280, 280);
        Vector2 up = scenario == "press on it, release off it" ? OffButton : scenario == "press off it, release on it" ? OnButton : down;
        if (scenario == "not interactable") button.interactable = false;

        f.Frame(down, true);
        if (scenario == "drag off and back before release")
        {
            // The button stays the pressed one while the pointer is away, but must not look
            // pressed.
            f.Frame(OffButton, true);
            Assert.False(button.ShowsPressed);
        }
        if (scenario == "made not interactable while held") button.interactable = false;
        // No frame runs between the two calls, so the button is active in every frame; hiding it
        // must itself cancel the press.
        if (scenario == "hidden and shown while held") { button.gameObject.SetActive(false); button.gameObject.SetActive(true); }
        if (scenario == "switched off while held") button.enabled = false;
        // A frame with the mouse still held, so a change made above is in force for one update.
        // The button switched off is back on before the release and must still not click.
        f.Frame(up, true);
        if (scenario == "switched off while held") button.enabled = true;
        f.Frame(up, false);
        // An idle frame after the release, to show that one release does not click twice.
        f.Frame(up, false);
        Assert.Equal(expectedClicks, clicks);
        Assert.Null(f.Ui.PressedSelectable);
    }

    [Fact]
    public void A_failing_click_handler_is_logged_and_the_others_still_run()
    {
        TestLog.ExpectErrors();
        var f = new UiFixture();
        var ran = new List<string>();
        var button = f.Button("Button", null, new RectF(100, 100, 200, 200), () => ran.Add("first"));
        button.onClick += () => throw new InvalidOperationException("boom");
        button.onClick += () => ran.Add("third");
        f.Frame(OnButton, true);
        f.Frame(OnButton, false);
        // Invoking a multicast delegate directly stops at the first exception, so "third" shows
        // that the handlers are run one by one.
        Assert.Equal(new[] { "first", "third" }, ran);
        Assert.Contains(f.Log.Lines, l => l.Contains("boom"));
    }

    [Fact]
    public void Clicking_a_button_with_several_handlers_runs_each_in_order_and_allocates_nothing()
    {
        var f = new UiFixture();
        int first = 0, second = 0, order = 0, secondAt = 0;
        var button = f.Button("Button", null, new RectF(100, 100, 200, 200), () => { first++; order++; });
        // Both handlers advance the shared order counter, so after n clicks secondAt is 2n only if
        // this one ran last.
        button.onClick += () => { second++; secondAt = ++order; };
        Assert.True(button.Click());
        int runs = 0;
        // The helper decides how often the action runs, so runs counts the passes and the expected
        // totals are worked out from it. The click above is the first use, kept outside the
        // measurement.
        long bytes = Allocations.Fewest(() =>
        {
            runs++;
            for (int i = 0; i < 100; i++) button.Click();
        });
        int clicks = 1 + 100 * runs;
        Assert.Equal((clicks, clicks, 2 * clicks), (first, second, secondAt));
        Assert.Equal(0, bytes);
    }

    /// <summary>
    /// Reads the capture flag inside the tick, where game code would read it, so the UI must have
    /// handled the frame's mouse before components tick.
    /// </summary>
    internal sealed class CaptureProbe : Component
    {
        public readonly List<bool> Seen = new();
        public override void OnTick() => Seen.Add(UiSystem.Of(World).PointerCapturedByUi);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_drag_is_captured_only_when_it_starts_on_the_ui(bool startOnHud)
    {
        var f = new UiFixture();
        f.Image("Money counter", null, new RectF(100, 100, 200, 200));
        var probe = f.World.CreateObject("joystick").AddComponent<CaptureProbe>();
        // Lets the probe start and then drops what it saw, so Seen holds one entry for each Frame
        // call below.
        f.World.Step(1f / 60f);
        probe.Seen.Clear();

        var start = startOnHud ? OnButton : OffButton;
        var other = startOnHud ? OffButton : OnButton;
        f.Frame(start, true);
        f.Frame(other, true);
        f.Frame(other, false);
        f.Frame(other, false);
        // Where the press began decides the whole drag: crossing to the other side changes
        // nothing, the release frame still counts, and only the idle frame after it is free.
        bool c = startOnHud;
        // Seen in the tick of each frame: down, drag across, release, idle.
        Assert.Equal(new[] { c, c, c, false }, probe.Seen);
        Assert.False(f.Ui.PointerCapturedByUi);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_shows_the_matching_look()
    {
        var f = new UiFixture();
        var image = f.Image("Sound", null, new RectF(100, 100, 200, 200));
        var on = f.Image("On", image.gameObject, new RectF(0, 0, 50, 50)).gameObject;
        var off = f.Image("Off", image.gameObject, new RectF(0, 0, 50, 50)).gameObject;
        var toggle = image.gameObject.AddComponent<UiToggle>();
        toggle.graphicOn = on;
        toggle.graphicOff = off;
        toggle.onColor = UiColor.FromRgb(0x00FF00);
        toggle.offColor = UiColor.FromRgb(0x808080);
        // Starts the toggle on before the handler is attached; the graphics must follow this call
        // too.
        toggle.SetIsOnWithoutNotify(true);
        var changes = new List<bool>();
        toggle.onValueChanged += changes.Add;
        Assert.True(on.ActiveSelf);
        Assert.False(off.ActiveSelf);

        f.Frame(OnButton, true);
        f.Frame(OnButton, false);
        Assert.False(toggle.isOn);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        Assert.Equal(UiColor.FromRgb(0x808080), image.color);

        f.Frame(OnButton, true);
        f.Frame(OnButton, false);
        // Turns the toggle off without telling the handler, so changes keeps only the two clicks:
        // false, then true.
        toggle.SetIsOnWithoutNotify(false);
        toggle.interactable = false;
        // A full click on a toggle that is not interactable: it must neither flip nor report.
        f.Frame(OnButton, true);
        f.Frame(OnButton, false);
        Assert.Equal(new[] { false, true }, changes);
        Assert.False(toggle.isOn);
    }
}
