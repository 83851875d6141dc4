/*
 * Checks the draw commands that a UI tree is turned into: their order, bounds, colours, fills and
 * rotation, and that rebuilding them costs no memory. Each test builds elements through a
 * UiFixture, draws, and reads the commands back by index, in the order they are drawn. Elements
 * and pointer positions are given in canvas units with y going up, while commands come out in
 * screen pixels with y going down. In the default fixture a top edge at canvas height 200 thus
 * lands at 1334 - 200 = 1134.
 */
using System.Numerics;
using Bistro.Platform.Ui;

namespace Bistro.Platform.Tests.Ui;

/// <summary>
/// xUnit does not run the classes of one collection in parallel with each other, so classes under
/// this name take turns.
/// </summary>
[Collection("text measurer")]
public class UiDrawListTests
{
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(RectF expected, RectF actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected.X - actual.X) <= tol && MathF.Abs(expected.Y - actual.Y) <= tol
            && MathF.Abs(expected.Width - actual.Width) <= tol && MathF.Abs(expected.Height - actual.Height) <= tol,
            $"expected {expected}, got {actual}");

    private static List<UiDrawCommand> Commands(UiDrawList list) => list.Commands.ToArray().ToList();

    /// <summary>
    /// Throws on a command without a source element, so it suits only trees whose commands all have
    /// one.
    /// </summary>
    private static List<string> Sources(UiDrawList list) => Commands(list).Select(c => c.Source!.Name).ToList();

    [Fact]
    public void Draw_order_follows_the_hierarchy_and_canvas_sort_order()
    {
        var f = new UiFixture();
        var overlay = f.NewCanvas("Overlay", 5);
        // Card is made first, yet its canvas has sort order 5 and is drawn last; the hierarchy
        // decides the order only within a canvas.
        f.Image("Card", overlay, new RectF(0, 0, 100, 100));
        var panel = f.Image("Panel", null, new RectF(0, 0, 400, 400));
        f.Image("Title", panel.gameObject, new RectF(0, 0, 100, 100));
        f.Image("Close", panel.gameObject, new RectF(0, 0, 100, 100));
        f.Image("Toast", null, new RectF(0, 0, 100, 100));
        Assert.Equal(new[] { "Panel", "Title", "Close", "Toast", "Card" }, Sources(f.Draw()));

        // Child 1 is Close, so moving it to index 0 puts it before Title. Sort order -1 then
        // brings the overlay's canvas in front of the main one in the list, which means it is
        // drawn beneath it.
        panel.transform.GetChild(1).SetSiblingIndex(0);
        overlay.GetComponent<UiCanvas>()!.sortOrder = -1;
        Assert.Equal(new[] { "Card", "Panel", "Close", "Title", "Toast" }, Sources(f.Draw()));
    }

    [Fact]
    public void A_warm_draw_list_neither_grows_nor_allocates()
    {
        var f = new UiFixture(540, 960);
        var hud = f.Image("Hud", null, new RectF(0, 0, 750, 200));
        for (int i = 0; i < 70; i++)
        {
            var img = f.Image("Coin" + i, hud.gameObject, new RectF(i * 10, 10, 40, 40));
            img.sprite = "coin";
            img.cornerRadius = 8;
            if (i % 3 == 0) { img.fillMethod = UiFillMethod.Radial360; img.fillAmount = 0.4f; }
        }
        var label = f.Rect("Money", hud.gameObject, new RectF(10, 100, 300, 60)).gameObject.AddComponent<UiLabel>();
        // Tags, a line break, wrapping and shrinking are all in use, so that text layout is part
        // of what must not allocate.
        label.text = "<#34adfc><size=110%>+5 $ </size></color> from each <b>customer</b>\nsecond line";
        label.wrap = true;
        label.autoShrink = true;
        var bar = f.Rect("Level", hud.gameObject, new RectF(400, 100, 300, 40)).gameObject.AddComponent<UiProgressBar>();
        bar.value = 0.5f;
        f.Button("Free cash", hud.gameObject, new RectF(600, 10, 100, 60), () => { });
        f.Frame(new Vector2(650, 40), true); // holding the button: the pressed look is on

        var list = new UiDrawList();
        // Two builds come first, so that the buffers have grown to their full size before anything
        // is measured.
        f.Ui.BuildDrawList(list);
        f.Ui.BuildDrawList(list);
        int count = list.Count, capacity = list.Capacity;
        Assert.True(count > 64, "the fixture should outgrow the first buffer");

        // Only this thread's allocations are counted, so work on other threads cannot disturb the
        // result. Keep assertions out of the span between the two readings, since they may
        // allocate themselves.
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Ui.BuildDrawList(list);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(count, list.Count);
        Assert.Equal(capacity, list.Capacity);
    }

    [Fact]
    public void Pressed_buttons_shrink_and_disabled_ones_dim_with_their_children()
    {
        var f = new UiFixture();
        var ok = f.Button("Ok", null, new RectF(100, 100, 200, 100), () => { });
        // With the pivot at the centre, the position has to name the centre of the same rectangle:
        // 100 + 200 / 2 = 200 and 100 + 100 / 2 = 150.
        ok.GetComponent<UiRect>()!.pivot = new Vector2(0.5f, 0.5f);
        ok.GetComponent<UiRect>()!.anchoredPosition = new Vector2(200, 150);
        var off = f.Button("Off", null, new RectF(400, 100, 200, 100), () => { });
        var icon = f.Image("Off icon", off.gameObject, new RectF(0, 0, 50, 50));
        icon.color = UiColor.FromRgb(0xFF8040);

        f.Frame(new Vector2(200, 150), true);
        // Switched off after the frame has run, so the dimming must show in the next draw without
        // another frame.
        off.interactable = false;
        var cmds = Commands(f.Draw());
        // 200 x 100 about its centre (200, 150) is (100, 1134) .. (300, 1234) on screen; 0.95 of it keeps the centre.
        Near(new RectF(105, 1136.5f, 190, 95), cmds[0].Bounds);
        Assert.Equal(new UiColor(0.6f, 0.6f, 0.6f, 1f), cmds[1].Color);
        // The icon is not disabled itself: its own colour is multiplied by the dimming of the
        // button above it, with alpha left at 1.
        Assert.Equal(UiColor.FromRgb(0xFF8040) * new UiColor(0.6f, 0.6f, 0.6f, 1f), cmds[2].Color);

        // The pointer is still held down but has left the button, which goes back to its full
        // size.
        f.Frame(new Vector2(700, 700), true);
        Near(new RectF(100, 1134, 200, 100), Commands(f.Draw())[0].Bounds);
    }

    [Fact]
    public void Group_alpha_multiplies_down_the_tree_and_zero_draws_nothing()
    {
        var f = new UiFixture();
        var panel = f.Image("Panel", null, new RectF(0, 0, 400, 400));
        panel.GetComponent<UiRect>()!.Alpha = 0.5f;
        var child = f.Image("Child", panel.gameObject, new RectF(0, 0, 100, 100));
        child.Alpha = 0.5f;
        var cmds = Commands(f.Draw());
        Near(0.5f, cmds[0].Color.A);
        // The panel's 0.5 times the child's own 0.5 gives 0.25.
        Near(0.25f, cmds[1].Color.A);
        panel.GetComponent<UiRect>()!.Alpha = 0f;
        // At alpha 0 the panel and the child below it add no commands at all, not even invisible
        // ones.
        Assert.Equal(0, f.Draw().Count);
    }

    // A 100 x 100 image at canvas (100, 100): on screen (100, 1134) .. (200, 1234).
    [Theory]
    [InlineData(UiFillMethod.Horizontal, 0, 100, 1134, 25, 100)]
    [InlineData(UiFillMethod.Horizontal, 1, 175, 1134, 25, 100)]
    [InlineData(UiFillMethod.Vertical, 0, 100, 1209, 100, 25)]
    [InlineData(UiFillMethod.Vertical, 1, 100, 1134, 100, 25)]
    public void Linear_fill_cuts_from_its_origin(UiFillMethod method, int origin, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        var plain = f.Image("Plain", null, new RectF(100, 100, 100, 100));
        var icon = f.Image("Icon", null, new RectF(100, 100, 100, 100));
        icon.sprite = "clock";
        foreach (var img in new[] { plain, icon })
        {
            img.fillMethod = method;
            img.fillOrigin = origin;
            // A quarter of 100 leaves a strip of 25. Origin 0 keeps the left or bottom part and
            // origin 1 the right or top part, so the strip starts at 200 - 25 = 175 for the right
            // and at 1234 - 25 = 1209 for the bottom.
            img.fillAmount = 0.25f;
        }
        var cmds = Commands(f.Draw());
        Assert.Equal(UiDrawKind.Rect, cmds[0].Kind);
        // Without a sprite, the rectangle itself is cut down to the strip.
        Near(new RectF(x, y, w, h), cmds[0].Bounds);
        Assert.Equal(UiDrawKind.Icon, cmds[1].Kind);
        Assert.Equal("clock", cmds[1].Name);
        // With a sprite, the bounds stay whole and the strip becomes a clip, so the picture is cut
        // off and not squeezed.
        Near(new RectF(100, 1134, 100, 100), cmds[1].Bounds);
        Assert.True(cmds[1].HasClip);
        Near(new RectF(x, y, w, h), cmds[1].Clip);
    }

    /// <summary>
    /// The sweep is 360 times the fill and negative when counter-clockwise, so 0.75 gives -270.
    /// Origins 0, 1 and 2 start at 90, 0 and 270 degrees. NaN marks the row in which an empty fill
    /// must draw nothing.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0.25f, 90, 90)]
    [InlineData(2, true, 0.5f, 270, 180)]
    [InlineData(1, false, 0.75f, 0, -270)]
    [InlineData(3, true, 0f, float.NaN, float.NaN)]
    public void Radial_fill_sweeps_from_its_origin(int origin, bool clockwise, float fill, float start, float sweep)
    {
        var f = new UiFixture();
        var ring = f.Image("Ring", null, new RectF(100, 100, 100, 100));
        ring.fillMethod = UiFillMethod.Radial360;
        ring.fillOrigin = origin;
        ring.fillClockwise = clockwise;
        ring.fillAmount = fill;
        ring.radialHole = 0.7f;
        var list = f.Draw();
        if (float.IsNaN(start)) { Assert.Equal(0, list.Count); return; }
        var c = list[0];
        Assert.Equal(UiDrawKind.RadialFill, c.Kind);
        Near(start, c.StartAngle);
        Near(sweep, c.Sweep);
        Near(0.7f, c.InnerRadius);
    }

    // A spin drawn from the clock turns the element as its transform turned by the same angle would, on top of
    // that turn, and leaves the transform alone.
    [Theory]
    [InlineData(0f, 90f, 0.5f, 45f)]
    [InlineData(0f, -360f, 1.25f, -90f)]
    [InlineData(30f, 120f, 2f, 270f)]
    [InlineData(10f, 200f, 10f, 2010f)]
    public void A_drawn_spin_turns_the_element_by_the_clock(float turned, float rate, float seconds, float expected)
    {
        var f = new UiFixture(540, 960);
        var icon = f.Image("Coin", null, new RectF(100, 100, 100, 100));
        var rect = icon.GetComponent<UiRect>()!;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.Rotation = turned;
        var before = icon.transform.LocalRotation;
        rect.StartSpin(rate, f.World.Time.Time);
        // Many small steps add up rounding, so the angle is taken from the clock afterwards and
        // only checked to lie within about one step of rate times seconds.
        for (int i = 0; i < (int)(seconds * 100); i++) f.World.Step(0.01f);
        float spun = (float)(f.World.Time.Time * rate);
        Assert.InRange(spun, rate * seconds - MathF.Abs(rate) * 0.011f, rate * seconds + MathF.Abs(rate) * 0.011f);
        var c = f.Draw()[0];
        // Degrees clockwise on screen, within one turn.
        float want = -(turned + spun), got = c.Rotation;
        // Brings the difference into the range -180 to 180, so that angles a whole turn apart
        // agree: -360 % 360 is 0, plus 540 is 540, % 360 is 180, less 180 is 0. In the same way
        // 359 becomes -1. Adding 540 keeps the second remainder from being negative, as C# keeps
        // the sign of the left side.
        float diff = ((got - want) % 360f + 540f) % 360f - 180f;
        Assert.True(MathF.Abs(diff) < 0.05f, $"drawn at {got}, wanted {want} (about {expected} spun)");
        Assert.Equal(before, icon.transform.LocalRotation);
    }

    [Fact]
    public void A_turned_element_reports_its_turn_and_pivot_in_screen_terms()
    {
        var f = new UiFixture(540, 960);
        var icon = f.Image("Bonus", null, new RectF(100, 100, 100, 100));
        var rect = icon.GetComponent<UiRect>()!;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.anchoredPosition = new Vector2(150, 150);
        rect.Rotation = 30; // counter-clockwise on screen
        var c = f.Draw()[0];
        // The canvas is 1334 units high, so a window of 960 px scales everything by about 0.72.
        float s = 960f / 1334f;
        Near(-30, c.Rotation);
        Near(150 * s, c.Pivot.X);
        // Y is flipped: 150 units up from the bottom are about 108 px, which is about 852 px down
        // from the top.
        Near(960 - 150 * s, c.Pivot.Y);
        // The bounds describe the element before its turn. They keep the plain width, centred on
        // the pivot, and the 30 degrees are carried by Rotation alone.
        Near(100 * s, c.Bounds.Width);
        Near(c.Pivot.X - 50 * s, c.Bounds.X);
    }
}
