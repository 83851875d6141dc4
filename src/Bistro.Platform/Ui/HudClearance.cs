using System.Numerics;

namespace Bistro.Platform.Ui;

/// <summary>
/// Keeps a label drawn in the room (an order bubble, a price, the dish count) out from under the HUD's controls: the
/// shift, in pixels, that takes its screen rectangle clear of every control rectangle it meets.
/// </summary>
public static class HudClearance
{
    /// <summary>Pixels kept between a moved label and the control it was moved off.</summary>
    public const float Gap = 4f;

    /// <param name="label">The label's rectangle on screen, in window pixels.</param>
    /// <param name="covers">The HUD controls' rectangles, in window pixels.</param>
    /// <param name="screenWidth">The window's width: a control in its left half pushes labels right, else left.</param>
    /// <returns>
    /// How far to move the label on screen (zero when it meets no control): sideways when that clears it, else (a
    /// label caught between controls along the top) down below the controls it meets.
    /// </returns>
    public static Vector2 Shift(RectF label, IReadOnlyList<RectF> covers, float screenWidth)
    {
        float dx = 0f;
        // A label pushed off one control may land on its neighbour: look again, a few times.
        for (int pass = 0; pass < 3; pass++)
        {
            int hit = FirstMet(new RectF(label.X + dx, label.Y, label.Width, label.Height), covers);
            if (hit < 0) return new Vector2(dx, 0f);
            var c = covers[hit];
            dx += c.Center.X < screenWidth * 0.5f ? c.XMax + Gap - (label.XMin + dx) : c.XMin - Gap - (label.XMax + dx);
        }
        if (FirstMet(new RectF(label.X + dx, label.Y, label.Width, label.Height), covers) < 0) return new Vector2(dx, 0f);
        // No room beside them: below every control the label meets where it stands.
        float dy = 0f;
        for (int pass = 0; pass < 3; pass++)
        {
            int hit = FirstMet(new RectF(label.X, label.Y + dy, label.Width, label.Height), covers);
            if (hit < 0) break;
            dy = covers[hit].YMax + Gap - label.YMin;
        }
        return new Vector2(0f, dy);
    }

    private static int FirstMet(RectF at, IReadOnlyList<RectF> covers)
    {
        for (int i = 0; i < covers.Count; i++)
            if (at.Intersect(covers[i]) is { Width: > 0f, Height: > 0f }) return i;
        return -1;
    }
}
