/*
 * Paints a named icon at any size from discs, rings, boxes, triangles and lines rather than from
 * image files. Draw fits a square into the bounds and calls Paint up to three times: shadow,
 * outline, then the coloured picture on top. Paint stores the pass's origin, side, colour and mode
 * in fields, then runs one picture method, which lists its shapes back to front in unit
 * coordinates. The shape helpers read those fields to turn units into pixels, so they only make
 * sense inside a Paint call, and one instance cannot paint two icons at once.
 */
using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// Draws the game's pictures from shapes in the square centred in the bounds, tinted. Each picture is laid out
/// on a unit square (y down). A silhouette pass (shadow, outline) draws only the outer shapes, in one colour,
/// so overlaps do not darken.
/// </summary>
internal sealed class IconPainter(UiPainter painter)
{
    /// <summary>
    /// Only the red, green and blue are used; Draw replaces the alpha with a share of the tint's.
    /// </summary>
    private static readonly Color ShadowTone = new(44, 28, 64, 255);

    /// <summary>
    /// Top-left corner in pixels of the unit square being painted; like the three fields below, it
    /// is overwritten by each Paint call.
    /// </summary>
    private Vector2 _o;
    private float _s;
    /// <summary>
    /// Multiplied into the picture's own colours in the normal pass; in a silhouette pass it is the
    /// colour itself.
    /// </summary>
    private Color _tint;
    private bool _solid;

    public void Draw(UiIcon icon, char letter, Rectangle bounds, Color tint, bool shadow = false, float outline = 0f, Color outlineColor = default)
    {
        // The shorter side sets the size and the spare length is split evenly: bounds 100 by 60
        // give a square of 60 starting 20 to the right.
        float s = MathF.Min(bounds.Width, bounds.Height);
        // A fully transparent tint ends the call here, so neither shadow nor outline is drawn,
        // whatever the outline's own alpha is.
        if (s <= 0.5f || tint.A == 0) return;
        var o = new Vector2(bounds.X + (bounds.Width - s) * 0.5f, bounds.Y + (bounds.Height - s) * 0.5f);
        if (shadow)
        {
            // The drop is 6% of the side but at least one pixel, so small icons keep a visible
            // shadow. The shadow fades with the icon: a tint alpha of 255 gives 71.
            float drop = MathF.Max(1f, s * 0.06f);
            Paint(icon, letter, o + new Vector2(0f, drop), s, new Color(ShadowTone.R, ShadowTone.G, ShadowTone.B, (byte)(tint.A * 0.28f)), true);
        }

        if (outline > 0f && outlineColor.A > 0)
        {
            // The rim is the silhouette scaled up about the same centre: a side of 40 with outline
            // 2 becomes 44, starting 2 up and left. Parts at the square's edge move out by the
            // full width and parts near the middle hardly move, so the rim is not equally wide all
            // round. It has to come before the picture, which covers its inside.
            Paint(icon, letter, o - new Vector2(outline), s + 2f * outline, outlineColor, true);
        }

        Paint(icon, letter, o, s, tint, false);
    }

    /// <summary>
    /// Sets the state for one pass and then picks the picture. A value without a case gets the
    /// letter tile, the only picture that uses the letter.
    /// </summary>
    private void Paint(UiIcon icon, char letter, Vector2 origin, float size, Color tint, bool solid)
    {
        _o = origin;
        _s = size;
        _tint = tint;
        _solid = solid;
        switch (icon)
        {
            case UiIcon.Coin: Coin(); break;
            case UiIcon.Star: Star(); break;
            case UiIcon.Clock: Clock(); break;
            case UiIcon.Video: Video(); break;
            case UiIcon.Gear: Gear(); break;
            case UiIcon.Map: Map(); break;
            case UiIcon.List: List(); break;
            case UiIcon.Gift: Gift(); break;
            case UiIcon.Lock: Lock(); break;
            case UiIcon.Bill: Bill(0.04f, 0.22f, 0.96f, 0.78f, true); break;
            case UiIcon.Check: Check(); break;
            case UiIcon.Close: Close(); break;
            case UiIcon.ArrowUp: ArrowUp(); break;
            case UiIcon.Reload: Reload(); break;
            case UiIcon.CashStack: CashStack(); break;
            case UiIcon.ChefHat: ChefHat(); break;
            case UiIcon.Wheel: Wheel(); break;
            case UiIcon.Bolt: Bolt(); break;
            case UiIcon.Magnet: Magnet(); break;
            case UiIcon.Crown: Crown(); break;
            case UiIcon.GoldenFood: GoldenFood(); break;
            case UiIcon.VipWaiter: VipWaiter(); break;
            default: Fallback(letter); break;
        }
    }

    // ---------------------------------------------------------------- pictures

    private void Coin()
    {
        // The face is smaller than the rim and sits higher, so the rim shows 0.04 at the top but
        // 0.11 at the bottom, which gives the coin its thickness.
        Disc(0.5f, 0.5f, 0.48f, C(0xE8961C));
        Disc(0.5f, 0.465f, 0.405f, D(0xFFD23F));
        Ring(0.5f, 0.465f, 0.29f, 0.335f, D(0xF2AE2A));
        StarShape(0.5f, 0.475f, 0.22f, 0.095f, D(0xE8961C));
        Ellipse(0.34f, 0.28f, 0.085f, 0.05f, -35f, D(0xFFFFFF, 0.75f));
    }

    private void Star()
    {
        StarShape(0.5f, 0.54f, 0.5f, 0.24f, C(0xF2A516));
        StarShape(0.5f, 0.52f, 0.4f, 0.19f, D(0xFFD84A));
        Ellipse(0.4f, 0.36f, 0.07f, 0.045f, -30f, D(0xFFFFFF, 0.7f));
    }

    private void Clock()
    {
        Disc(0.24f, 0.16f, 0.13f, C(0x3D7BE0));
        Disc(0.76f, 0.16f, 0.13f, C(0x3D7BE0));
        Line(0.3f, 0.88f, 0.22f, 0.97f, 0.07f, C(0x3D7BE0));
        Line(0.7f, 0.88f, 0.78f, 0.97f, 0.07f, C(0x3D7BE0));
        Disc(0.5f, 0.54f, 0.43f, C(0x4D8DF7));
        Disc(0.5f, 0.54f, 0.34f, D(0xFFFFFF));
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns put the marks right, below, left and above the centre. They are drawn
            // before the hands, and the hub goes last to cover where the hands meet.
            float a = i * MathF.PI / 2f;
            Disc(0.5f + MathF.Cos(a) * 0.26f, 0.54f + MathF.Sin(a) * 0.26f, 0.03f, D(0xB8C4D6));
        }

        Line(0.5f, 0.54f, 0.5f, 0.33f, 0.065f, D(0x3B2F4A));
        Line(0.5f, 0.54f, 0.66f, 0.6f, 0.055f, D(0x3B2F4A));
        Disc(0.5f, 0.54f, 0.05f, D(0xFF6B6B));
    }

    private void Video()
    {
        Disc(0.24f, 0.25f, 0.13f, C(0xD9434B));
        Disc(0.5f, 0.25f, 0.13f, C(0xD9434B));
        Quad(0.66f, 0.5f, 0.97f, 0.32f, 0.97f, 0.84f, 0.66f, 0.66f, C(0xD9434B));
        Box(0.04f, 0.36f, 0.72f, 0.88f, 0.1f, C(0xFF5A5F));
        Tri(0.3f, 0.48f, 0.3f, 0.76f, 0.52f, 0.62f, D(0xFFFFFF));
        Disc(0.24f, 0.25f, 0.05f, D(0xFF8A8E));
        Disc(0.5f, 0.25f, 0.05f, D(0xFF8A8E));
    }

    private void Gear()
    {
        var body = C(0x8FA3BF);
        // Each tooth is given relative to the centre, reaching from radius 0.5 in to 0.26, then
        // turned by a multiple of 45 degrees. The body disc of radius 0.37 overlaps the inner
        // ends, so no gap shows between tooth and body.
        for (int i = 0; i < 8; i++) TurnedBox(0.5f, 0.5f, i * 45f, -0.1f, -0.5f, 0.1f, -0.26f, 0.04f, body);
        Disc(0.5f, 0.5f, 0.37f, body);
        Disc(0.5f, 0.5f, 0.2f, D(0x61728C));
        Disc(0.5f, 0.5f, 0.12f, D(0xE8EEF6));
        Ellipse(0.36f, 0.3f, 0.07f, 0.04f, -40f, D(0xFFFFFF, 0.5f));
    }

    private void Map()
    {
        // The three panels share the edges at x 0.36 and 0.64; move both neighbours together or a
        // gap opens at the fold.
        Quad(0.05f, 0.2f, 0.36f, 0.1f, 0.36f, 0.82f, 0.05f, 0.92f, C(0x7ED957));
        Quad(0.36f, 0.1f, 0.64f, 0.2f, 0.64f, 0.92f, 0.36f, 0.82f, C(0x56B83A));
        Quad(0.64f, 0.2f, 0.95f, 0.1f, 0.95f, 0.82f, 0.64f, 0.92f, C(0x7ED957));
        for (int i = 0; i < 4; i++) Disc(0.16f + i * 0.1f, 0.74f - i * 0.08f, 0.025f, D(0xFFFFFF, 0.9f));
        Disc(0.66f, 0.36f, 0.15f, C(0xFF5A5F));
        Tri(0.53f, 0.42f, 0.79f, 0.42f, 0.66f, 0.66f, C(0xFF5A5F));
        Disc(0.66f, 0.36f, 0.06f, D(0xFFFFFF));
    }

    private void List()
    {
        Box(0.14f, 0.1f, 0.86f, 0.97f, 0.1f, C(0xC98B4F));
        Box(0.21f, 0.19f, 0.79f, 0.9f, 0.05f, D(0xFFFFFF));
        Box(0.34f, 0.03f, 0.66f, 0.19f, 0.06f, C(0x9AA5B1));
        for (int i = 0; i < 3; i++)
        {
            float y = 0.37f + i * 0.18f;
            Disc(0.32f, y, 0.045f, D(0x4CD964));
            Line(0.42f, y, 0.69f, y, 0.06f, D(0xB8B2C4));
        }
    }

    private void Gift()
    {
        Box(0.12f, 0.44f, 0.88f, 0.95f, 0.06f, C(0xFF6B8B));
        Box(0.06f, 0.3f, 0.94f, 0.49f, 0.06f, C(0xFF8FA8));
        Disc(0.34f, 0.2f, 0.13f, C(0xFFC83D));
        Disc(0.66f, 0.2f, 0.13f, C(0xFFC83D));
        Disc(0.34f, 0.2f, 0.055f, D(0xFF8FA8));
        Disc(0.66f, 0.2f, 0.055f, D(0xFF8FA8));
        Box(0.44f, 0.3f, 0.56f, 0.95f, 0f, D(0xFFD23F));
        Disc(0.5f, 0.28f, 0.08f, D(0xF2A516));
        Ellipse(0.24f, 0.36f, 0.08f, 0.035f, 0f, D(0xFFFFFF, 0.6f));
    }

    private void Lock()
    {
        var steel = C(0x9AA5B1);
        // Angles start at the right and grow clockwise because y points down, so 180 to 360 is the
        // upper half. The two legs start just above the arc's ends and run to 0.56, under the
        // body, whose top at 0.48 hides their ends.
        Ring(0.5f, 0.42f, 0.2f, 0.3f, steel, 180f, 360f);
        Box(0.2f, 0.41f, 0.3f, 0.56f, 0f, steel);
        Box(0.7f, 0.41f, 0.8f, 0.56f, 0f, steel);
        Box(0.12f, 0.48f, 0.88f, 0.96f, 0.12f, C(0xFFC83D));
        Box(0.18f, 0.53f, 0.82f, 0.6f, 0.03f, D(0xFFE08A));
        Disc(0.5f, 0.69f, 0.075f, D(0x8A5A00));
        Tri(0.455f, 0.72f, 0.545f, 0.72f, 0.5f, 0.86f, D(0x8A5A00));
    }

    /// <summary>
    /// Every inner size is a share of the height, so the flatter notes of CashStack keep their
    /// proportions. A darker copy 8% lower forms the thickness and reaches below y1, so leave room
    /// for it: a note ending at 0.92 with height 0.34 really ends near 0.947.
    /// </summary>
    private void Bill(float x0, float y0, float x1, float y1, bool sign)
    {
        float h = y1 - y0;
        Box(x0, y0 + h * 0.08f, x1, y1 + h * 0.08f, h * 0.14f, C(0x3E9B47));
        Box(x0, y0, x1, y1, h * 0.14f, C(0x5DBB63));
        float inset = h * 0.12f;
        BoxLines(x0 + inset, y0 + inset, x1 - inset, y1 - inset, h * 0.08f, h * 0.05f, D(0x8FD694));
        float cx = (x0 + x1) * 0.5f, cy = (y0 + y1) * 0.5f;
        Disc(cx, cy, h * 0.28f, D(0x8FD694));
        // The middle holds either the dollar sign or a plain dot; CashStack gives the sign only to
        // its top note.
        if (sign) Glyph('$', cx, cy + h * 0.02f, h * 0.48f, D(0x2E7D32));
        else Disc(cx, cy, h * 0.12f, D(0x3E9B47));
    }

    private void Check()
    {
        Line(0.12f, 0.54f, 0.38f, 0.8f, 0.27f, C(0x2E9E48));
        Line(0.38f, 0.8f, 0.88f, 0.24f, 0.27f, C(0x2E9E48));
        Line(0.12f, 0.5f, 0.38f, 0.76f, 0.18f, D(0x4CD964));
        Line(0.38f, 0.76f, 0.88f, 0.2f, 0.18f, D(0x4CD964));
    }

    private void Close()
    {
        Disc(0.5f, 0.53f, 0.47f, C(0xD9434B));
        Disc(0.5f, 0.49f, 0.45f, C(0xFF5A5F));
        Line(0.33f, 0.32f, 0.67f, 0.66f, 0.13f, D(0xFFFFFF));
        Line(0.67f, 0.32f, 0.33f, 0.66f, 0.13f, D(0xFFFFFF));
    }

    private void ArrowUp()
    {
        Tri(0.5f, 0.1f, 0.94f, 0.54f, 0.06f, 0.54f, C(0x2E9E48));
        Box(0.3f, 0.5f, 0.7f, 0.98f, 0.07f, C(0x2E9E48));
        Tri(0.5f, 0.04f, 0.94f, 0.48f, 0.06f, 0.48f, D(0x4CD964));
        Box(0.3f, 0.44f, 0.7f, 0.92f, 0.07f, D(0x4CD964));
        Tri(0.5f, 0.14f, 0.62f, 0.26f, 0.38f, 0.26f, D(0xA6F0B4));
    }

    private void Reload()
    {
        // Three quarters and more of a ring, its arrowhead pointing on round the circle into the gap.
        const float from = 35f, to = 300f, mid = 0.31f, half = 0.075f;
        // White under C takes the tint's colour unchanged, and since the arrowhead uses C too, the
        // whole sign appears in shadows and outlines.
        Ring(0.5f, 0.5f, mid - half, mid + half, C(0xFFFFFF), from, to);
        float a = to * MathF.PI / 180f;
        var radial = new Vector2(MathF.Cos(a), MathF.Sin(a));
        // The radial direction turned a quarter clockwise, which is the way the angle grows. At
        // 300 degrees radial is about (0.5, -0.87) and ahead (0.87, 0.5), so the arrowhead starts
        // at about (0.66, 0.23) and its tip lands near (0.83, 0.33), inside the gap.
        var ahead = new Vector2(-radial.Y, radial.X);
        var end = new Vector2(0.5f, 0.5f) + radial * mid;
        var outer = end + radial * 0.17f;
        var inner = end - radial * 0.17f;
        var tip = end + ahead * 0.2f;
        Tri(outer.X, outer.Y, tip.X, tip.Y, inner.X, inner.Y, C(0xFFFFFF));
        // The same three corners in the opposite order, so one of the two faces front whichever
        // winding counts as front.
        Tri(outer.X, outer.Y, inner.X, inner.Y, tip.X, tip.Y, C(0xFFFFFF));
    }

    private void CashStack()
    {
        // Lowest note first, so each later one covers part of the note beneath it.
        Bill(0.02f, 0.58f, 0.86f, 0.92f, false);
        Bill(0.1f, 0.38f, 0.94f, 0.72f, false);
        Bill(0.06f, 0.16f, 0.9f, 0.5f, true);
    }

    private void ChefHat()
    {
        var edge = C(0xD3D8E2);
        Disc(0.28f, 0.44f, 0.22f, edge);
        Disc(0.72f, 0.44f, 0.22f, edge);
        Disc(0.5f, 0.3f, 0.27f, edge);
        Box(0.2f, 0.56f, 0.8f, 0.94f, 0.06f, edge);
        // The white shapes repeat the grey ones with radii 0.03 smaller, leaving a thin grey edge
        // that keeps the hat visible on a light background.
        Disc(0.28f, 0.44f, 0.19f, D(0xFFFFFF));
        Disc(0.72f, 0.44f, 0.19f, D(0xFFFFFF));
        Disc(0.5f, 0.3f, 0.24f, D(0xFFFFFF));
        Box(0.23f, 0.5f, 0.77f, 0.91f, 0.05f, D(0xFFFFFF));
        Box(0.23f, 0.72f, 0.77f, 0.91f, 0.05f, D(0xF1F3F7));
        for (int i = 1; i < 4; i++) Line(0.23f + i * 0.135f, 0.74f, 0.23f + i * 0.135f, 0.89f, 0.025f, D(0xD3D8E2));
        Ellipse(0.4f, 0.18f, 0.07f, 0.04f, -25f, D(0xFFFFFF));
    }

    /// <summary>
    /// Wheel reads one entry per sector, clockwise from the top, so there must be at least eight.
    /// </summary>
    private static readonly uint[] WheelColours = [0xFF9F43, 0xFFE08A, 0x9B6DFF, 0xFFE08A, 0x4DA3FF, 0xFFE08A, 0x4CD964, 0xFFE08A];

    private void Wheel()
    {
        Disc(0.5f, 0.52f, 0.47f, C(0xE8961C));
        // Starting half a sector before the top centres sector 0 there: it spans -112.5 to -67.5
        // degrees, right under the pointer drawn last.
        for (int i = 0; i < 8; i++) Sector(0.5f, 0.52f, 0.4f, -90f - 22.5f + i * 45f, 45f, D(WheelColours[i]));
        Disc(0.5f, 0.52f, 0.1f, D(0xFFFFFF));
        Disc(0.5f, 0.52f, 0.05f, D(0xF2A516));
        Tri(0.38f, 0.02f, 0.62f, 0.02f, 0.5f, 0.2f, C(0xFF4D6D));
    }

    private void Bolt()
    {
        Quad(0.58f, 0.02f, 0.2f, 0.56f, 0.46f, 0.56f, 0.62f, 0.4f, C(0xF2A516));
        Quad(0.54f, 0.44f, 0.8f, 0.44f, 0.38f, 0.98f, 0.4f, 0.6f, C(0xF2A516));
        Quad(0.56f, 0.08f, 0.27f, 0.52f, 0.48f, 0.52f, 0.6f, 0.4f, D(0xFFE04A));
        Quad(0.55f, 0.48f, 0.72f, 0.48f, 0.44f, 0.86f, 0.45f, 0.6f, D(0xFFE04A));
    }

    private void Magnet()
    {
        // The lower half ring spans x 0.14 to 0.34 and 0.66 to 0.86, exactly the widths of the two
        // legs, which run slightly past its ends to close the joint.
        Ring(0.5f, 0.46f, 0.16f, 0.36f, C(0xE53935), 0f, 180f);
        Box(0.14f, 0.1f, 0.34f, 0.48f, 0f, C(0xE53935));
        Box(0.66f, 0.1f, 0.86f, 0.48f, 0f, C(0xE53935));
        Box(0.14f, 0.04f, 0.34f, 0.2f, 0.02f, C(0xDDE3EA));
        Box(0.66f, 0.04f, 0.86f, 0.2f, 0.02f, C(0xDDE3EA));
        Ring(0.5f, 0.46f, 0.22f, 0.27f, D(0xFF7A75), 20f, 160f);
    }

    private void Crown()
    {
        var gold = C(0xF2A516);
        Quad(0.08f, 0.3f, 0.92f, 0.3f, 0.84f, 0.82f, 0.16f, 0.82f, gold);
        Box(0.12f, 0.72f, 0.88f, 0.92f, 0.04f, gold);
        Tri(0.08f, 0.3f, 0.3f, 0.62f, 0.04f, 0.7f, gold);
        Disc(0.08f, 0.26f, 0.07f, gold);
        Disc(0.5f, 0.18f, 0.08f, gold);
        Disc(0.92f, 0.26f, 0.07f, gold);
        Tri(0.2f, 0.72f, 0.5f, 0.3f, 0.8f, 0.72f, D(0xFFD84A));
        Box(0.16f, 0.74f, 0.84f, 0.88f, 0.03f, D(0xFFD84A));
        Disc(0.5f, 0.81f, 0.05f, D(0xFF4D6D));
        Disc(0.3f, 0.81f, 0.035f, D(0x4DA3FF));
        Disc(0.7f, 0.81f, 0.035f, D(0x4DA3FF));
    }

    private void GoldenFood()
    {
        Ellipse(0.5f, 0.82f, 0.47f, 0.11f, 0f, C(0xE8961C));
        Ellipse(0.5f, 0.79f, 0.42f, 0.08f, 0f, D(0xFFE08A));
        // An inner radius of 0 turns the half ring into a filled half disc, the dome.
        Ring(0.5f, 0.76f, 0f, 0.38f, C(0xF2A516), 180f, 360f);
        Ring(0.5f, 0.76f, 0f, 0.31f, D(0xFFD23F), 180f, 360f);
        Disc(0.5f, 0.34f, 0.07f, C(0xF2A516));
        Ellipse(0.36f, 0.56f, 0.06f, 0.1f, 25f, D(0xFFFFFF, 0.7f));
        // The sparkle lies clear of the dome but uses D, so it casts no shadow and gets no
        // outline.
        StarShape(0.82f, 0.22f, 0.12f, 0.05f, D(0xFFFFFF));
    }

    private void VipWaiter()
    {
        var tie = C(0x2B2436);
        Tri(0.06f, 0.38f, 0.46f, 0.6f, 0.06f, 0.86f, tie);
        Tri(0.94f, 0.38f, 0.94f, 0.86f, 0.54f, 0.6f, tie);
        // The wings' points at x 0.46 and 0.54 end inside this disc, which joins them into one
        // shape.
        Disc(0.5f, 0.62f, 0.12f, tie);
        Tri(0.12f, 0.46f, 0.42f, 0.61f, 0.12f, 0.78f, D(0x7E57C2));
        Tri(0.88f, 0.46f, 0.88f, 0.78f, 0.58f, 0.61f, D(0x7E57C2));
        Disc(0.5f, 0.62f, 0.07f, D(0xFFC83D));
        var gold = C(0xF2A516);
        Quad(0.3f, 0.12f, 0.7f, 0.12f, 0.66f, 0.34f, 0.34f, 0.34f, gold);
        Disc(0.3f, 0.1f, 0.04f, gold);
        Disc(0.5f, 0.05f, 0.045f, gold);
        Disc(0.7f, 0.1f, 0.04f, gold);
    }

    private void Fallback(char letter)
    {
        Box(0.06f, 0.06f, 0.94f, 0.94f, 0.22f, C(0x9B6DFF));
        Box(0.06f, 0.06f, 0.94f, 0.5f, 0.22f, D(0xAD87FF));
        Glyph(letter, 0.5f, 0.52f, 0.6f, D(0xFFFFFF));
    }

    // ---------------------------------------------------------------- shapes on the unit square

    /// <summary>A colour of an outer shape: tinted, or the silhouette colour.</summary>
    private Color C(uint rgb, float alpha = 1f) => _solid ? _tint : UiPainter.Multiply(UiPainter.Rgb(rgb, alpha), _tint);

    /// <summary>A colour of an inner detail: left out of silhouettes.</summary>
    private Color D(uint rgb, float alpha = 1f) => _solid ? default : UiPainter.Multiply(UiPainter.Rgb(rgb, alpha), _tint);

    /// <summary>
    /// Unit square to pixels: with the origin at (10, 20) and a side of 40, (0.5, 0.25) becomes
    /// (30, 30). Lengths such as radii and widths are multiplied by the side alone.
    /// </summary>
    private Vector2 P(float x, float y) => new(_o.X + x * _s, _o.Y + y * _s);

    private void Disc(float x, float y, float r, Color c)
    {
        if (c.A > 0) Raylib.DrawCircleSector(P(x, y), r * _s, 0f, 360f, UiPainter.ArcSegments(r * _s, 360f, 36), c);
    }

    private void Ring(float x, float y, float inner, float outer, Color c, float from = 0f, float to = 360f)
    {
        if (c.A > 0) Raylib.DrawRing(P(x, y), inner * _s, outer * _s, from, to, UiPainter.ArcSegments(outer * _s, to - from, 48), c);
    }

    private void Sector(float x, float y, float r, float from, float sweep, Color c)
    {
        if (c.A > 0) Raylib.DrawCircleSector(P(x, y), r * _s, from, from + sweep, UiPainter.ArcSegments(r * _s, sweep, 12), c);
    }

    private void Ellipse(float x, float y, float rx, float ry, float turn, Color c) =>
        UiPainter.Sector(P(x, y), rx * _s, ry * _s, turn, 0f, 0f, 360f, c);

    private void Box(float x0, float y0, float x1, float y1, float radius, Color c)
    {
        if (c.A == 0) return;
        var a = P(x0, y0);
        UiPainter.Rounded(new Rectangle(a.X, a.Y, (x1 - x0) * _s, (y1 - y0) * _s), radius * _s, c);
    }

    private void BoxLines(float x0, float y0, float x1, float y1, float radius, float width, Color c)
    {
        if (c.A == 0) return;
        var a = P(x0, y0);
        UiPainter.Box(new Rectangle(a.X, a.Y, (x1 - x0) * _s, (y1 - y0) * _s), radius * _s, default, width * _s, c);
    }

    /// <summary>
    /// The box is given relative to (cx, cy). Moving to the centre and then turning makes it swing
    /// round that point: at 90 degrees a box above the centre ends up to its right. The pop must
    /// match the push, or everything drawn later would stay turned.
    /// </summary>
    private void TurnedBox(float cx, float cy, float degrees, float x0, float y0, float x1, float y1, float radius, Color c)
    {
        if (c.A == 0) return;
        var centre = P(cx, cy);
        Rlgl.PushMatrix();
        Rlgl.Translatef(centre.X, centre.Y, 0f);
        Rlgl.Rotatef(degrees, 0f, 0f, 1f);
        UiPainter.Rounded(new Rectangle(x0 * _s, y0 * _s, (x1 - x0) * _s, (y1 - y0) * _s), radius * _s, c);
        Rlgl.PopMatrix();
    }

    /// <summary>
    /// The pictures list corners in both directions, for example Video's play mark
    /// counter-clockwise on screen and ArrowUp's head clockwise, so back-face culling must be off
    /// for all of them to show.
    /// </summary>
    private void Tri(float ax, float ay, float bx, float by, float cx, float cy, Color c)
    {
        if (c.A > 0) Raylib.DrawTriangle(P(ax, ay), P(bx, by), P(cx, cy), c);
    }

    /// <summary>
    /// Split along the diagonal from the first corner to the third. The corners must follow the
    /// outline in turn, and that diagonal must lie inside the shape.
    /// </summary>
    private void Quad(float ax, float ay, float bx, float by, float cx, float cy, float dx, float dy, Color c)
    {
        Tri(ax, ay, bx, by, cx, cy, c);
        Tri(ax, ay, cx, cy, dx, dy, c);
    }

    /// <summary>
    /// The discs round off both ends, so a line reaches half its thickness beyond each given point;
    /// allow for that near the square's edge.
    /// </summary>
    private void Line(float ax, float ay, float bx, float by, float thick, Color c)
    {
        if (c.A == 0) return;
        Raylib.DrawLineEx(P(ax, ay), P(bx, by), thick * _s, c);
        Disc(ax, ay, thick * 0.5f, c);
        Disc(bx, by, thick * 0.5f, c);
    }

    private void StarShape(float cx, float cy, float outer, float inner, Color c)
    {
        if (c.A == 0) return;
        var centre = P(cx, cy);
        // Ten points from the top, alternating tip and notch.
        for (int i = 0; i < 10; i++)
        {
            // The last pass asks for point 10, which is a full turn and even, so it falls on the
            // top tip again and closes the star.
            var a = StarPoint(centre, i, outer, inner);
            var b = StarPoint(centre, i + 1, outer, inner);
            Raylib.DrawTriangle(centre, a, b, c);
        }
    }

    /// <summary>
    /// The centre is already in pixels, while the radii are units and are scaled here. Steps are 36
    /// degrees from the top: point 0 is a tip at -90, point 1 a notch at -54.
    /// </summary>
    private Vector2 StarPoint(Vector2 centre, int i, float outer, float inner)
    {
        float angle = -MathF.PI / 2f + i * MathF.PI / 5f;
        float r = (i % 2 == 0 ? outer : inner) * _s;
        return centre + new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    /// <summary>
    /// Drawing text turns the font's flat shapes off when it has them, and nothing here turns them
    /// on again. In each picture that uses a glyph it is therefore the last thing drawn; keep it so
    /// when adding shapes. A character the bold face lacks draws nothing.
    /// </summary>
    private void Glyph(char letter, float cx, float cy, float size, Color c)
    {
        if (c.A > 0) painter.Fonts.Bold.DrawCentred(letter, P(cx, cy), size * _s, c);
    }
}
