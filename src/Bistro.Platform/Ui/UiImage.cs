namespace Bistro.Platform.Ui;

/// <summary>How an image's <see cref="UiImage.fillAmount"/> cuts it.</summary>
public enum UiFillMethod
{
    /// <summary>From the left (origin 0) or the right (origin 1).</summary>
    Horizontal,
    /// <summary>From the bottom (origin 0) or the top (origin 1).</summary>
    Vertical,
    /// <summary>A sweep round the centre starting at the bottom (0), right (1), top (2) or left (3).</summary>
    Radial360,
}

/// <summary>
/// A coloured rounded rectangle, or a picture drawn by the back end from code when <see cref="sprite"/> names one
/// ("coin", "star", "clock", "video", "gear", "map", "list", "gift", "lock", "bill", "check", "close", "arrow_up",
/// "cash_stack", "chef_hat", ...), tinted by <see cref="UiGraphic.color"/>. A raycast target by default.
/// </summary>
public sealed class UiImage : UiGraphic
{
    /// <summary>The picture's name, or null for a plain rectangle of the colour.</summary>
    public string? sprite;

    /// <summary>Corner radius in canvas units.</summary>
    public float cornerRadius;

    /// <summary>Outline colour.</summary>
    public UiColor outlineColor = UiColor.Black;

    /// <summary>Outline width in canvas units; 0 for none.</summary>
    public float outlineWidth;

    /// <summary>A soft drop shadow below the shape.</summary>
    public bool shadow;

    private float _fillAmount = 1f;

    /// <summary>Share of the image shown, 0..1, cut by <see cref="fillMethod"/>.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>How a partial fill cuts the image.</summary>
    public UiFillMethod fillMethod = UiFillMethod.Horizontal;

    /// <summary>Where the fill starts; see <see cref="UiFillMethod"/>.</summary>
    public int fillOrigin;

    /// <summary>A radial fill sweeps clockwise (else counter-clockwise).</summary>
    public bool fillClockwise = true;

    /// <summary>A radial fill's inner radius as a share of the outer: 0 for a pie, more for a ring.</summary>
    public float radialHole;

    /// <summary>Creates an image that counts for hit tests.</summary>
    public UiImage() => raycastTarget = true;

    internal override void Emit(in UiPaint paint, in UiFrame frame, UiDrawList list)
    {
        var local = frame.Local;
        float fill = _fillAmount;
        if (local.Width <= 0f || local.Height <= 0f || fill <= 0f) return;
        var col = paint.Apply(color);
        if (col.A <= 0f && outlineWidth <= 0f) return;

        if (fillMethod == UiFillMethod.Radial360 && fill < 1f)
        {
            ref var r = ref paint.Begin(list, UiDrawKind.RadialFill, local);
            r.Color = col;
            r.Name = sprite;
            r.InnerRadius = Math.Clamp(radialHole, 0f, 1f);
            r.StartAngle = OriginAngle(fillOrigin) + paint.Rotation;
            r.Sweep = (fillClockwise ? 360f : -360f) * fill;
            return;
        }

        var shown = fill < 1f ? Cut(local, fill) : local;
        if (sprite == null)
        {
            ref var c = ref paint.Begin(list, UiDrawKind.Rect, shown);
            Style(ref c, paint, col);
        }
        else
        {
            ref var c = ref paint.Begin(list, UiDrawKind.Icon, local);
            Style(ref c, paint, col);
            c.Name = sprite;
            if (fill < 1f)
            {
                var cut = paint.ToScreen(shown);
                c.Clip = c.HasClip ? c.Clip.Intersect(cut) : cut;
                c.HasClip = true;
            }
        }
    }

    private void Style(ref UiDrawCommand c, in UiPaint paint, UiColor col)
    {
        c.Color = col;
        c.CornerRadius = paint.Length(cornerRadius);
        c.OutlineWidth = paint.Length(outlineWidth);
        c.OutlineColor = paint.Apply(outlineColor);
        c.Shadow = shadow;
    }

    private RectF Cut(RectF r, float fill)
    {
        if (fillMethod == UiFillMethod.Vertical)
        {
            float h = r.Height * fill;
            return fillOrigin == 1 ? new RectF(r.X, r.YMax - h, r.Width, h) : new RectF(r.X, r.Y, r.Width, h);
        }
        float w = r.Width * fill;
        return fillOrigin == 1 ? new RectF(r.XMax - w, r.Y, w, r.Height) : new RectF(r.X, r.Y, w, r.Height);
    }

    // Screen angles grow clockwise from pointing right, as y points down.
    private static float OriginAngle(int origin) => origin switch
    {
        1 => 0f,
        2 => 270f,
        3 => 180f,
        _ => 90f,
    };
}
