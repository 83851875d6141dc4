using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// Draws the UI toolkit's draw list over the scene, and installs the text measurer that matches its fonts for
/// as long as it lives. Allocates nothing per frame.
/// </summary>
internal sealed class UiDrawListRenderer : IDisposable
{
    private readonly ITextMeasurer _previous;

    public UiDrawListRenderer(Logger log)
    {
        Painter = new UiPainter(log);
        _previous = UiCanvas.TextMeasurer;
        UiCanvas.TextMeasurer = Painter.Fonts.Measurer;
    }

    public UiPainter Painter { get; }

    /// <summary>Draws <paramref name="list"/>'s commands in order.</summary>
    public void Draw(UiDrawList list)
    {
        if (list.Count == 0) return;
        // Shadows and outlines follow the UI's scale, as the canvas does.
        float unit = list.CanvasScale > 0f ? list.CanvasScale : 1f;
        Painter.Begin();
        var commands = list.Commands;
        for (int i = 0; i < commands.Length; i++) Draw(in commands[i], unit);
        Painter.End();
    }

    private void Draw(in UiDrawCommand c, float unit)
    {
        if (c.HasClip && (c.Clip.Width <= 0f || c.Clip.Height <= 0f)) return;
        Painter.Clip(c.HasClip, c.Clip);
        var b = c.Bounds;
        var color = UiPainter.ToColor(c.Color);
        if (c.Kind != UiDrawKind.Text) Painter.Flat.On();

        if (c.Kind == UiDrawKind.RadialFill)
        {
            // The angles are already turned on screen; only the ellipse's centre and axes follow the turn.
            var centre = Turn(b.Center, c.Pivot, c.Rotation);
            UiPainter.Sector(centre, b.Width * 0.5f, b.Height * 0.5f, c.Rotation, c.InnerRadius, c.StartAngle - c.Rotation, c.Sweep, color);
            return;
        }

        bool turned = c.Rotation != 0f;
        if (turned) UiPainter.BeginTurn(c.Pivot, c.Rotation);
        var rect = new Rectangle(b.X, b.Y, b.Width, b.Height);
        var outline = UiPainter.ToColor(c.OutlineColor);
        switch (c.Kind)
        {
            case UiDrawKind.Rect:
                UiPainter.Box(rect, c.CornerRadius, color, c.OutlineWidth, outline, c.Shadow ? 10f * unit : 0f);
                break;
            case UiDrawKind.Icon:
                var icon = IconCatalog.Resolve(c.Name);
                char letter = icon == UiIcon.Fallback ? IconCatalog.FallbackLetter(c.Name) : ' ';
                Painter.Icons.Draw(icon, letter, rect, color, c.Shadow, c.OutlineWidth, outline);
                break;
            case UiDrawKind.Text:
                if (!c.Text.IsEmpty) Painter.Text(c.Text, new Vector2(b.X, b.Y), c.FontSize, c.Bold, color, c.OutlineWidth, outline, c.Shadow);
                break;
        }

        if (turned) UiPainter.EndTurn();
    }

    /// <summary><paramref name="p"/> turned <paramref name="degrees"/> clockwise on screen (y down) about <paramref name="pivot"/>.</summary>
    public static Vector2 Turn(Vector2 p, Vector2 pivot, float degrees)
    {
        if (degrees == 0f) return p;
        float a = degrees * MathF.PI / 180f;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        var d = p - pivot;
        return pivot + new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
    }

    public void Dispose()
    {
        if (ReferenceEquals(UiCanvas.TextMeasurer, Painter.Fonts.Measurer)) UiCanvas.TextMeasurer = _previous;
        Painter.Dispose();
    }
}
