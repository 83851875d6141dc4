namespace Bistro.Platform.Ui;

/// <summary>
/// Keeps a label drawn in the room (an order bubble, a price, the dish count) out from under the HUD's controls: the
/// sideways shift, in pixels, that takes its screen rectangle clear of every control rectangle it meets.
/// </summary>
public static class HudClearance
{
    /// <summary>Pixels kept between a moved label and the control it was moved off.</summary>
    public const float Gap = 4f;

    /// <param name="label">The label's rectangle on screen, in window pixels.</param>
    /// <param name="covers">The HUD controls' rectangles, in window pixels.</param>
    /// <param name="screenWidth">The window's width: a control in its left half pushes labels right, else left.</param>
    /// <returns>How far to move the label along screen x (0 when it meets no control).</returns>
    public static float Shift(RectF label, IReadOnlyList<RectF> covers, float screenWidth)
    {
        float shift = 0f;
        // A label pushed off one control may land on its neighbour in the same column: look again, a few times.
        for (int pass = 0; pass < 3; pass++)
        {
            var at = new RectF(label.X + shift, label.Y, label.Width, label.Height);
            bool moved = false;
            for (int i = 0; i < covers.Count; i++)
            {
                var c = covers[i];
                if (at.Intersect(c) is not { Width: > 0f, Height: > 0f }) continue;
                shift += c.Center.X < screenWidth * 0.5f ? c.XMax + Gap - at.XMin : c.XMin - Gap - at.XMax;
                moved = true;
                break;
            }
            if (!moved) break;
        }
        return shift;
    }
}
