/*
 * Checks the geometry of UiRect and UiCanvas: anchors, nesting, scale, rotation and conversion
 * between canvas units and window pixels. Canvas space has y up from the bottom left and screen
 * space has y down from the top left, so conversions flip y as well as scale it. The canvas scale
 * is the smaller of width / 750 and height / 1334, and the other axis gains extra canvas units
 * rather than a margin. Tests build elements under the fixture's canvas and read the resulting
 * rectangles, with no frame step or draw in between.
 */
using System.Numerics;
using Bistro.Platform.Ui;

namespace Bistro.Platform.Tests.Ui;

public class UiLayoutTests
{
    private static void Near(float expected, float actual, float tol = 0.01f) =>
        Assert.True(MathF.Abs(expected - actual) <= tol, $"expected {expected}, got {actual}");

    private static void Near(RectF expected, RectF actual, float tol = 0.01f)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) <= tol && MathF.Abs(expected.Y - actual.Y) <= tol
            && MathF.Abs(expected.Width - actual.Width) <= tol && MathF.Abs(expected.Height - actual.Height) <= tol,
            $"expected {expected}, got {actual}");
    }

    /// <summary>
    /// Uses the scalar overload per axis, so a failure names the wrong coordinate but not which
    /// axis it came from.
    /// </summary>
    private static void Near(Vector2 expected, Vector2 actual, float tol = 0.01f)
    {
        Near(expected.X, actual.X, tol);
        Near(expected.Y, actual.Y, tol);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> rect on the 750 x 1334 canvas (y up).
    [Theory]
    [InlineData("stretch", new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, 0, 0 }, new float[] { 0, 0, 750, 1334 })]
    [InlineData("stretch inset", new float[] { 0, 0, 1, 1, .5f, .5f, 0, 0, -20, -40 }, new float[] { 10, 20, 730, 1294 })]
    [InlineData("stretch shifted", new float[] { 0, 0, 1, 1, .5f, .5f, 5, 0, -20, -40 }, new float[] { 15, 20, 730, 1294 })]
    [InlineData("top-right corner", new float[] { 1, 1, 1, 1, 1, 1, -10, -10, 100, 50 }, new float[] { 640, 1274, 100, 50 })]
    [InlineData("bottom-left corner", new float[] { 0, 0, 0, 0, 0, 0, 20, 30, 100, 50 }, new float[] { 20, 30, 100, 50 })]
    [InlineData("centre", new float[] { .5f, .5f, .5f, .5f, .5f, .5f, 0, 100, 200, 80 }, new float[] { 275, 727, 200, 80 })]
    [InlineData("top band", new float[] { 0, 1, 1, 1, .5f, 1, 0, 0, 0, 120 }, new float[] { 0, 1214, 750, 120 })]
    [InlineData("pivot apart from anchor", new float[] { 0, 1, 0, 1, .5f, .5f, 60, -60, 100, 100 }, new float[] { 10, 1224, 100, 100 })]
    public void Anchors_pivot_and_size_place_an_element_in_its_parent(string _, float[] l, float[] expected)
    {
        var f = new UiFixture();
        // Size is the anchor span times the parent's size, plus sizeDelta. The pivot then sits at
        // its fraction of the anchor span, plus anchoredPosition. For "stretch inset" the width is
        // 750 - 20 = 730 and the left edge is 375 - 365 = 10; for "top-right corner" the left edge
        // is 750 - 10 - 100 = 640.
        var r = f.World.CreateObject("e", f.Canvas.Transform).AddComponent<UiRect>();
        r.anchorMin = new(l[0], l[1]);
        r.anchorMax = new(l[2], l[3]);
        r.pivot = new(l[4], l[5]);
        r.anchoredPosition = new(l[6], l[7]);
        r.sizeDelta = new(l[8], l[9]);
        Near(new RectF(expected[0], expected[1], expected[2], expected[3]), r.CanvasRect);
    }

    [Theory]
    [InlineData("stretch inside panel", 195, 537, 360, 260)]
    [InlineData("corner of panel", 185, 757, 50, 50)]
    [InlineData("corner of scaled panel", -5, 847, 100, 100)]
    [InlineData("corner of turned panel", 235, 477, 50, 50)]
    [InlineData("corner below a plain object", 185, 757, 50, 50)]
    public void Nested_elements_follow_their_parents_size_scale_and_turn(string layout, float x, float y, float w, float h)
    {
        var f = new UiFixture();
        // A 400 x 300 panel centred on the canvas: (175, 517) to (575, 817).
        var panel = f.World.CreateObject("panel", f.Canvas.Transform).AddComponent<UiRect>();
        panel.sizeDelta = new(400, 300);
        var parent = panel.gameObject;
        // Scaling by 2 about the panel's centre puts its left edge at -25 and its top at 967. The
        // child's offset and size double too: x = -25 + 20 = -5, y = 967 - 20 - 100 = 847.
        if (layout == "corner of scaled panel") panel.Scale = new(2, 2);
        // A counter-clockwise quarter turn maps an offset (x, y) from the panel's centre to (-y,
        // x). The child's offsets of -190 to -140 and 90 to 140 become -140 to -90 and -190 to
        // -140, which puts its corner at (235, 477).
        if (layout == "corner of turned panel") panel.Rotation = 90;
        // The group has no UiRect, so the child's anchors must resolve against the panel above it,
        // giving the same result as a direct child.
        if (layout == "corner below a plain object") parent = f.World.CreateObject("group", panel.transform);
        var child = f.World.CreateObject("child", parent.Transform).AddComponent<UiRect>();
        if (layout == "stretch inside panel") child.Stretch(20);
        else child.Place(new Vector2(0, 1), new Vector2(10, -10), new Vector2(50, 50));
        Near(new RectF(x, y, w, h), child.CanvasRect, 0.02f);
    }

    [Fact]
    public void Size_setter_keeps_stretched_anchors()
    {
        var f = new UiFixture();
        var r = f.World.CreateObject("bar", f.Canvas.Transform).AddComponent<UiRect>();
        r.anchorMin = new(0, 1);
        r.anchorMax = new(1, 1);
        // The anchors span the full width of 750, so a width of 300 is stored as a sizeDelta of
        // 300 - 750 = -450. Vertically they coincide, and 50 is stored as it is.
        r.Size = new(300, 50);
        Near(new Vector2(300, 50), r.Size);
        Near(new Vector2(-450, 50), r.sizeDelta);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 960)]
    [InlineData(750, 1334)]
    public void Canvas_covers_the_window_and_keeps_corner_elements_in_its_corners(float w, float h)
    {
        var f = new UiFixture(w, h);
        var screen = new Vector2(w, h);
        float s = MathF.Min(w / 750f, h / 1334f);
        // The tolerance is tighter than the default because an error in the scale is multiplied by
        // canvas lengths of 1334 and more.
        Near(s, UiCanvas.ScaleFor(screen), 1e-5f);
        var size = UiCanvas.CanvasSizeFor(screen);
        Assert.True(size.X >= 749.99f && size.Y >= 1333.99f, $"canvas {size} smaller than the reference");
        // One axis has to match the reference exactly. At 400 x 960 the scale is 400 / 750, so the
        // width stays 750 and the height grows to 1800.
        Assert.True(MathF.Abs(size.X - 750f) < 0.01f || MathF.Abs(size.Y - 1334f) < 0.01f);

        // The window's top left is the canvas's top left, which has the greatest y; the bottom
        // right has y 0.
        Near(new Vector2(0, size.Y), UiCanvas.ScreenToCanvas(Vector2.Zero, screen));
        Near(new Vector2(size.X, 0), UiCanvas.ScreenToCanvas(screen, screen));
        var p = new Vector2(w * 0.3f, h * 0.8f);
        Near(p, UiCanvas.CanvasToScreen(UiCanvas.ScreenToCanvas(p, screen), screen));

        // With anchor and pivot both at (1, 1) and no offset, the badge lies flush in the top
        // right corner, whatever extra canvas the window shape adds.
        var topRight = f.World.CreateObject("badge", f.Canvas.Transform).AddComponent<UiRect>()
            .Place(Vector2.One, Vector2.Zero, new Vector2(100, 100));
        var bottomLeft = f.World.CreateObject("banner", f.Canvas.Transform).AddComponent<UiRect>()
            .Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100));
        var full = f.World.CreateObject("panel", f.Canvas.Transform).AddComponent<UiRect>().Stretch();
        Near(new RectF(w - 100 * s, 0, 100 * s, 100 * s), topRight.ScreenRect);
        Near(new RectF(0, h - 100 * s, 100 * s, 100 * s), bottomLeft.ScreenRect);
        Near(new RectF(0, 0, w, h), full.ScreenRect);
    }

    [Fact]
    public void Portrait_window_maps_the_reference_canvas_at_its_scale()
    {
        var f = new UiFixture(540, 960);
        float s = 960f / 1334f;
        // A 750-wide canvas needs 539.7 px; the spare 0.3 px widens the canvas, not a margin.
        Near(540f / s, f.Canvas.GetComponent<UiCanvas>()!.Size.X);
        Near(new Vector2(100 * s, 960 - 200 * s), f.Canvas.GetComponent<UiCanvas>()!.CanvasToScreen(new Vector2(100, 200)));
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void An_icon_placed_from_a_screen_point_lands_there_and_can_move_onto_another_element(float w, float h)
    {
        var f = new UiFixture(w, h);
        var hud = f.World.CreateObject("hud", f.Canvas.Transform).AddComponent<UiRect>();
        // The offset and the 1.5 scale make the hud's local space differ from the canvas, so a
        // conversion that skipped the parent would miss the target.
        hud.sizeDelta = new(500, 700);
        hud.anchoredPosition = new(40, -30);
        hud.Scale = new(1.5f, 1.5f);
        var counter = f.World.CreateObject("money", hud.transform).AddComponent<UiRect>()
            .Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(120, 40));
        var icon = f.World.CreateObject("icon", hud.transform).AddComponent<UiRect>()
            .Place(new Vector2(1, 0), Vector2.Zero, new Vector2(30, 30));
        icon.pivot = new(0.5f, 0.5f);

        // Stands for a point from outside the UI, given in window pixels.
        var avatarOnScreen = new Vector2(w * 0.4f, h * 0.6f);
        icon.SetPositionFromScreen(avatarOnScreen);
        Near(avatarOnScreen, icon.ScreenPosition, 0.05f);

        // Counter and icon have different anchors, so copying anchoredPosition would not line them
        // up; the move goes through canvas space instead.
        icon.CanvasPosition = UiRect.CanvasPositionOf(counter.gameObject);
        Near(counter.ScreenPosition, icon.ScreenPosition, 0.05f);
        // AnchoredPositionFor must give the same anchoredPosition that the CanvasPosition setter
        // has just stored.
        Near(icon.anchoredPosition, icon.AnchoredPositionFor(counter.CanvasPosition), 0.05f);
    }

    [Fact]
    public void Transform_scale_and_turn_drive_the_rectangle_about_its_pivot()
    {
        var f = new UiFixture();
        var r = f.World.CreateObject("badge", f.Canvas.Transform).AddComponent<UiRect>()
            .Place(Vector2.Zero, new Vector2(100, 100), new Vector2(100, 40));
        // Moving the pivot to the centre would shift the rectangle, so the position goes up by
        // half the size, (50, 20), to keep it at (100, 100).
        r.pivot = new(0.5f, 0.5f);
        r.anchoredPosition = new(150, 120);
        r.transform.LocalScale = new Vector3(1.2f, 1.2f, 1f);
        // Growth is even on both sides of the pivot: 150 - 60 = 90 and 120 - 24 = 96.
        Near(new RectF(90, 96, 120, 48), r.CanvasRect);
        // Scale is reset so that the turn is checked alone.
        r.transform.LocalScale = Vector3.One;
        r.Rotation = 90;
        Near(new RectF(130, 70, 40, 100), r.CanvasRect);
        // The two points tell the turned shape from the upright one: (150, 160) is inside only
        // after the turn, and (190, 120) only before it.
        Assert.True(r.Contains(new Vector2(150, 160)));
        Assert.False(r.Contains(new Vector2(190, 120)));
    }
}
