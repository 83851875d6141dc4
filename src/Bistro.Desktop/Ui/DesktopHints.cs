using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// What a desktop window adds over the HUD: the tooltip of the button under the mouse (or in the focus ring), and
/// the pad's buttons along the bottom while a pad was used last.
/// </summary>
internal sealed class DesktopHints(UiPainter painter)
{
    /// <summary>How long the mouse rests on a button before its tooltip shows.</summary>
    public const double TooltipDelay = 0.4;

    private static readonly Color Back = new(28, 22, 38, 225);
    private static readonly Color PadA = UiPainter.Rgb(0x4CD964);
    private static readonly Color PadB = UiPainter.Rgb(0xFF5A4E);
    private static readonly Color Muted = UiPainter.Rgb(0xD8D2E0);

    private UiSelectable? _resting;
    private double _restingSince;
    /// <summary>The tooltip to show at <paramref name="now"/>: the ringed button's at once, the hovered one's after a short rest.</summary>
    public (string Text, RectF Under)? TooltipAt(UiSystem ui, double now)
    {
        var hovered = ui.Hovered;
        if (hovered != _resting)
        {
            _resting = hovered;
            _restingSince = now;
        }
        var shown = ui.FocusVisible && ui.Focused?.tooltip != null ? ui.Focused
            : hovered?.tooltip != null && now - _restingSince >= TooltipDelay ? hovered : null;
        if (shown?.tooltip is not { } text || shown.GetComponent<UiRect>() is not { } rect) return null;
        return (text, rect.ScreenRect);
    }

    public void Draw(UiSystem ui, InputState input, int width, int height, double now)
    {
        float unit = MathF.Max(0.5f, UiCanvas.ScaleFor(new Vector2(width, height)));
        float size = MathF.Max(14f, 26f * unit);
        painter.Begin();
        if (TooltipAt(ui, now) is var (text, under)) Tooltip(text, under, size, width, height);
        if (input.PadUsedLast) PadStrip(size, width, height, unit);
        painter.End();
    }

    private void Tooltip(string text, RectF under, float size, int width, int height)
    {
        float w = painter.Measure(text, size, false) + size;
        float h = size * 1.6f;
        float gap = size * 0.4f;
        // Beside a button of a side column, so it hides none of the column's other buttons; below one elsewhere.
        float x, y;
        if (under.XMax < width / 3f) (x, y) = (under.XMax + gap, under.Center.Y - h * 0.5f);
        else if (under.X > width * 2f / 3f) (x, y) = (under.X - gap - w, under.Center.Y - h * 0.5f);
        else (x, y) = (under.Center.X - w * 0.5f, under.YMax + gap);
        // Kept inside the window; above the button when there is no room below.
        x = Math.Clamp(x, 4f, MathF.Max(4f, width - w - 4f));
        if (y + h > height - 4f) y = under.Y - h - gap;
        y = MathF.Max(4f, y);
        UiPainter.Box(new Rectangle(x, y, w, h), h * 0.4f, Back);
        painter.Text(text, new Vector2(x + size * 0.5f, y + (h - size) * 0.5f), size, false, Color.White);
    }

    // The pad's buttons and what they do.
    private void PadStrip(float size, int width, int height, float unit)
    {
        ReadOnlySpan<(string Key, Color Colour, string Does)> items = [("A", PadA, "press"), ("B", PadB, "back"), ("+", Muted, "move ring"), ("LS", Muted, "walk")];
        float gap = size * 0.8f, badge = size * 1.25f, total = 0f;
        foreach (var i in items) total += badge + size * 0.3f + painter.Measure(i.Does, size, false) + gap;
        total -= gap;
        float h = badge + size * 0.6f;
        // Under the top bar, between the side columns: the bottom belongs to the guide, the hint and the banner.
        float x = (width - total) * 0.5f, y = 225f * unit;
        UiPainter.Box(new Rectangle(x - size * 0.6f, y, total + size * 1.2f, h), h * 0.5f, Back);
        float cy = y + h * 0.5f;
        foreach (var (key, colour, does) in items)
        {
            Raylib.DrawCircleV(new Vector2(x + badge * 0.5f, cy), badge * 0.5f, colour);
            painter.TextCentred(key, new Vector2(x + badge * 0.5f, cy), size * 0.8f, true, UiPainter.Rgb(0x3B2F4A));
            x += badge + size * 0.3f;
            painter.Text(does, new Vector2(x, cy - size * 0.5f), size, false, Color.White);
            x += painter.Measure(does, size, false) + gap;
        }
    }
}
