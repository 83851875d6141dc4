namespace Bistro.Platform.Ui;

/// <summary>
/// A bar filled from the left by <see cref="value"/>: a back rectangle and a fill inset by <see cref="padding"/>.
/// <see cref="UiGraphic.color"/> tints both (white leaves them as set).
/// </summary>
public sealed class UiProgressBar : UiGraphic
{
    private float _value;

    /// <summary>Share filled, 0..1 (larger values show full).</summary>
    public float value
    {
        get => _value;
        set => _value = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Colour of the filled part.</summary>
    public UiColor fillColor = UiColor.FromRgb(0x4CD964);

    /// <summary>Colour of the empty part behind the fill.</summary>
    public UiColor backColor = UiColor.FromRgb(0x3A3F55);

    /// <summary>Corner radius of the back in canvas units (the fill's is reduced by the padding).</summary>
    public float cornerRadius = 12f;

    /// <summary>Gap between the back's edge and the fill, in canvas units.</summary>
    public float padding = 4f;

    /// <summary>Outline colour of the back.</summary>
    public UiColor outlineColor = UiColor.Black;

    /// <summary>Outline width of the back in canvas units; 0 for none.</summary>
    public float outlineWidth;

    internal override void Emit(in UiPaint paint, in UiFrame frame, UiDrawList list)
    {
        var r = frame.Local;
        if (r.Width <= 0f || r.Height <= 0f) return;
        ref var back = ref paint.Begin(list, UiDrawKind.Rect, r);
        back.Color = paint.Apply(backColor * color);
        back.CornerRadius = paint.Length(cornerRadius);
        back.OutlineWidth = paint.Length(outlineWidth);
        back.OutlineColor = paint.Apply(outlineColor);

        float p = MathF.Min(padding, MathF.Min(r.Width, r.Height) * 0.5f);
        float inner = r.Width - 2f * p;
        if (_value <= 0f || inner <= 0f) return;
        var fill = new RectF(r.X + p, r.Y + p, inner * _value, r.Height - 2f * p);
        ref var f = ref paint.Begin(list, UiDrawKind.Rect, fill);
        f.Color = paint.Apply(fillColor * color);
        f.CornerRadius = paint.Length(MathF.Max(0f, cornerRadius - p));
    }
}
