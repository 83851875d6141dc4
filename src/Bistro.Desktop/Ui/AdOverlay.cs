using System.Globalization;
using System.Numerics;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Ui;

/// <summary>
/// Draws what the ad stand-ins put on screen, above everything else: banners and the MREC as labelled boxes in
/// their places, and a full-screen ad as a dimmed backdrop with an "Advertisement" card, its countdown and a close
/// control. Takes the player's presses on that control.
/// </summary>
internal sealed class AdOverlay(UiPainter painter)
{
    private const string BannerLabel = "Ad \u00b7 banner";
    private const string MrecLabel = "Ad \u00b7 MREC";
    private const string Title = "Advertisement";
    private const string Product = "FIZZ";
    private const string CallToAction = "Get it now!";

    private static readonly Color Ink = UiPainter.Rgb(0x3B2F4A);
    private static readonly Color Cream = UiPainter.Rgb(0xFFF8EC);
    private static readonly Color Muted = UiPainter.Rgb(0x8A8296);
    private static readonly Color BarBack = UiPainter.Rgb(0xE9E2F2);

    private readonly AdCloseControl _close = new();
    private readonly AdClosedEarlyNotice _earlyClose = new();
    private AdPressGrace _grace;

    // Texts change at most once a second; they are rebuilt only then.
    private AdSession? _textsOf;
    private string _kind = "";
    private string _smallPrint = "";
    private int _shownSeconds = -1;
    private bool _shownEnded;
    private string _countdown = "";
    private string _seconds = "";

    /// <summary>The player's pointer this frame, in window pixels; see <see cref="AdCloseControl"/>.</summary>
    public void HandlePointer(AdStage? stage, Vector2 screen, Vector2 mouse, bool held) =>
        _close.Update(stage, screen, mouse, _grace.Held(stage?.Current, held));

    /// <summary>
    /// Escape (a phone's back button) does what the close control does once the control shows, and nothing before.
    /// Called after the game's step, which leaves Escape to the ad while one is up.
    /// </summary>
    public static bool Back(AdStage? stage, bool escape) => escape && stage?.Current is { CanClose: true } && stage.RequestClose();

    /// <summary>The built-in player closes the ad once its countdown has run out, as a player who watched it would.</summary>
    public static void PlayFor(AdStage? stage)
    {
        if (stage?.Current is { CountdownEnded: true, CanClose: true }) stage.RequestClose();
    }

    /// <summary>
    /// The window pixels the full-screen card surely hides, while it shows: its opaque body less a margin the size of
    /// its rounded corners (more than the edge filter reaches across), so that nothing drawn before it there shows.
    /// </summary>
    public static RectF? Covers(AdStage? stage, Vector2 screen)
    {
        if (stage?.Current == null) return null;
        var l = AdCardLayout.For(screen);
        float inset = MathF.Max(CardRadius * l.Unit, 8f);
        var c = l.Card;
        return c.Width > 2f * inset && c.Height > 2f * inset ? new RectF(c.X + inset, c.Y + inset, c.Width - 2f * inset, c.Height - 2f * inset) : null;
    }

    private const float CardRadius = 44f;

    public void Draw(AdStage? stage, Vector2 screen, double time)
    {
        if (stage == null) return;
        var slots = stage.Slots;
        var session = stage.Current;
        bool notice = _earlyClose.Update(stage, time);
        bool any = session != null || notice;
        for (int i = 0; i < slots.Count && !any; i++) any = slots[i].IsShown;
        if (!any) return;

        painter.Begin();
        Shapes();
        if (notice) DrawNotice(screen);
        // A full-screen ad covers the banner and the MREC.
        if (session != null) DrawCard(session, screen, time);
        else
        {
            for (int i = 0; i < slots.Count; i++)
            {
                if (slots[i].IsShown) DrawSlot(slots[i], screen);
            }
        }

        painter.End();
    }

    // ---------------------------------------------------------------- banners

    private void DrawSlot(AdSlot slot, Vector2 screen)
    {
        Shapes();
        var r = AdCardLayout.SlotRect(slot.Position, slot.Size, screen);
        var back = slot.Background is { } b ? UiPainter.ToColor(new UiColor(b.R, b.G, b.B, b.A)) : UiPainter.Rgb(0xE9EDF3);
        bool light = (0.299f * back.R + 0.587f * back.G + 0.114f * back.B) / 255f > 0.55f || back.A < 128;
        var text = light ? Ink : Cream;
        var border = light ? UiPainter.Rgb(0x9AA5B1) : UiPainter.Rgb(0xFFFFFF, 0.6f);
        float edge = MathF.Max(1f, r.Height * 0.03f);
        UiPainter.Box(new Rectangle(r.X, r.Y, r.Width, r.Height), 0f, back, edge, border);

        bool mrec = slot.Format == AdFormat.MRec;
        string label = mrec ? MrecLabel : BannerLabel;
        float size = mrec ? MathF.Min(r.Height * 0.16f, r.Width * 0.1f) : r.Height * 0.42f;
        float fit = painter.Measure(label, size, true);
        if (fit > r.Width * 0.9f) size *= r.Width * 0.9f / fit;
        var centre = r.Center;
        if (mrec)
        {
            painter.TextCentred(label, centre - new Vector2(0f, size * 0.45f), size, true, text);
            painter.TextCentred(slot.Network, centre + new Vector2(0f, size * 0.75f), size * 0.55f, false, UiPainter.Fade(text, 0.75f));
        }
        else painter.TextCentred(label, centre, size, true, text);
    }

    // A dark pill across the lower middle of the window, over the game.
    private void DrawNotice(Vector2 screen)
    {
        float k = UiCanvas.ScaleFor(screen);
        float size = MathF.Max(14f, 30f * k);
        float w = painter.Measure(AdClosedEarlyNotice.Text, size, true) + size * 1.6f, h = size * 2f;
        var r = new Rectangle((screen.X - w) * 0.5f, screen.Y * 0.62f - h * 0.5f, w, h);
        UiPainter.Box(r, h * 0.5f, UiPainter.Rgb(0x3B2F4A, 0.9f), 0f, default, 8f * k);
        painter.TextCentred(AdClosedEarlyNotice.Text, new Vector2(screen.X * 0.5f, screen.Y * 0.62f), size, true, Cream);
    }

    // ---------------------------------------------------------------- the card

    private void DrawCard(AdSession session, Vector2 screen, double time)
    {
        UpdateTexts(session);
        var l = AdCardLayout.For(screen);
        float k = l.Unit;
        var accent = Accent(session.Format);

        Shapes();
        Raylib.DrawRectangleRec(new Rectangle(0, 0, MathF.Max(1f, screen.X), MathF.Max(1f, screen.Y)), new Color(20, 12, 32, 190));
        var card = Rect(l.Card);
        UiPainter.Box(card, CardRadius * k, Cream, 0f, default, 22f * k);
        var header = Rect(l.Header);
        UiPainter.Rounded(header, 44f * k, accent);
        UiPainter.Rounded(new Rectangle(header.X, header.Y + header.Height * 0.5f, header.Width, header.Height * 0.5f), 0f, accent);
        painter.TextCentred(Title, l.TitleAt, AdCardLayout.TitleSize * k, true, Cream, 0f, default, true);
        painter.TextCentred(_kind, l.KindAt, AdCardLayout.KindSize * k, false, UiPainter.Fade(Cream, 0.92f));

        DrawPicture(l.Picture, k, accent, time);

        painter.TextCentred(_countdown, l.CountdownAt, AdCardLayout.CountdownSize * k, true, Ink);
        Shapes();
        float done = session.Length > 0f ? Math.Clamp(1f - session.SecondsLeft / session.Length, 0f, 1f) : 1f;
        var bar = Rect(l.Bar);
        UiPainter.Rounded(bar, bar.Height * 0.5f, BarBack);
        float pad = 5f * k;
        float fill = (bar.Width - 2f * pad) * done;
        if (fill > 0.5f)
        {
            var f = new Rectangle(bar.X + pad, bar.Y + pad, MathF.Max(fill, bar.Height - 2f * pad), bar.Height - 2f * pad);
            UiPainter.Rounded(f, f.Height * 0.5f, accent);
        }

        painter.TextCentred(Footer(session.Format, session.CountdownEnded), l.FooterAt, AdCardLayout.FooterSize * k, false, Muted);
        painter.TextCentred(_smallPrint, l.SmallPrintAt, AdCardLayout.SmallPrintSize * k, false, UiPainter.Fade(Muted, 0.85f));
        DrawClose(session, l, k);
    }

    private void DrawClose(AdSession session, AdCardLayout l, float k)
    {
        Shapes();
        var close = Rect(l.Close);
        if (session.CanClose)
        {
            float press = _close.Pressed ? 0.9f : 1f;
            var c = l.Close.Center;
            float s = close.Width * press;
            painter.Icons.Draw(UiIcon.Close, ' ', new Rectangle(c.X - s * 0.5f, c.Y - s * 0.5f, s, s), Color.White, true, 3f * k, Cream);
            return;
        }

        // Not yet closable: a grey disc counts down in its place.
        var centre = l.Close.Center;
        float r = close.Width * 0.5f;
        Raylib.DrawCircleV(centre, r, UiPainter.Rgb(0xFFFFFF, 0.35f));
        Raylib.DrawCircleV(centre, r * 0.86f, UiPainter.Rgb(0x3B2F4A, 0.55f));
        painter.TextCentred(_seconds, centre, r * 0.95f, true, Cream);
    }

    // A stand-in product: a bobbing soda bottle in a sunny field, with a call to action.
    private void DrawPicture(RectF p, float k, Color accent, double time)
    {
        Shapes();
        var pic = Rect(p);
        float radius = 30f * k;
        painter.Clip(true, p);
        Raylib.DrawRectangleGradientEx(pic, UiPainter.Rgb(0x7FD3FF), UiPainter.Rgb(0xCFF1FF), UiPainter.Rgb(0xCFF1FF), UiPainter.Rgb(0x7FD3FF));
        Vector2 At(float x, float y) => new(p.X + x * p.Width, p.Y + y * p.Height);
        float u = p.Width;
        var sun = At(0.82f, 0.2f);
        float spin = (float)(time * 20.0 % 360.0);
        for (int i = 0; i < 8; i++)
        {
            UiPainter.Sector(sun, u * 0.16f, u * 0.16f, 0f, 0.62f, spin + i * 45f, 18f, UiPainter.Rgb(0xFFE27A, 0.8f));
        }

        Raylib.DrawCircleV(sun, u * 0.085f, UiPainter.Rgb(0xFFD23F));
        Raylib.DrawCircleV(At(0.18f, 1.28f), u * 0.5f, UiPainter.Rgb(0x6FCF5B));
        Raylib.DrawCircleV(At(0.88f, 1.35f), u * 0.55f, UiPainter.Rgb(0x58BA46));
        Raylib.DrawCircleV(At(0.5f, 1.5f), u * 0.5f, UiPainter.Rgb(0x64C450));

        float bob = MathF.Sin((float)(time * 2.4)) * 0.02f;
        var bottle = At(0.5f, 0.5f + bob);
        float bw = u * 0.2f, bh = p.Height * 0.5f;
        var body = new Rectangle(bottle.X - bw * 0.5f, bottle.Y - bh * 0.36f, bw, bh);
        UiPainter.Box(body, bw * 0.3f, accent, 0f, default, 10f * k);
        var neck = new Rectangle(bottle.X - bw * 0.22f, body.Y - bh * 0.2f, bw * 0.44f, bh * 0.26f);
        UiPainter.Rounded(neck, bw * 0.12f, accent);
        UiPainter.Rounded(new Rectangle(neck.X - bw * 0.04f, neck.Y - bh * 0.07f, neck.Width + bw * 0.08f, bh * 0.09f), bw * 0.05f, UiPainter.Rgb(0xFF5A5F));
        var label = new Rectangle(body.X, body.Y + bh * 0.28f, bw, bh * 0.34f);
        UiPainter.Rounded(label, 0f, Cream);
        painter.TextCentred(Product, new Vector2(bottle.X, label.Y + label.Height * 0.5f), label.Height * 0.42f, true, UiPainter.Rgb(0xFF5A5F));
        Shapes();
        UiPainter.Rounded(new Rectangle(body.X + bw * 0.12f, body.Y + bh * 0.06f, bw * 0.14f, bh * 0.18f), bw * 0.07f, UiPainter.Rgb(0xFFFFFF, 0.45f));
        for (int i = 0; i < 3; i++)
        {
            float t = (float)((time * 0.6 + i / 3.0) % 1.0);
            float side = (i % 2 == 0 ? -1f : 1f) * bw * (0.75f + 0.2f * i);
            var bubble = new Vector2(bottle.X + side, body.Y + bh * (0.9f - t));
            Raylib.DrawCircleV(bubble, u * 0.014f * (1.5f - t), UiPainter.Rgb(0xFFFFFF, 0.8f * (1f - t)));
        }

        float star = u * 0.09f;
        painter.Icons.Draw(UiIcon.Star, ' ', new Rectangle(At(0.22f, 0.32f).X - star * 0.5f, At(0.22f, 0.32f).Y - star * 0.5f, star, star), Color.White);
        painter.Icons.Draw(UiIcon.Star, ' ', new Rectangle(At(0.72f, 0.52f).X, At(0.72f, 0.52f).Y, star * 0.7f, star * 0.7f), Color.White);

        var cta = new Rectangle(p.X + p.Width * 0.25f, p.Y + p.Height * 0.83f, p.Width * 0.5f, p.Height * 0.12f);
        UiPainter.Box(cta, cta.Height * 0.5f, UiPainter.Rgb(0x4CD964), 3f * k, Cream, 8f * k);
        painter.TextCentred(CallToAction, new Vector2(cta.X + cta.Width * 0.5f, cta.Y + cta.Height * 0.5f), cta.Height * 0.5f, true, Cream);
        painter.NoClip();
        Shapes();

        // Round the picture's corners by covering them in the card's colour.
        Corner(p.X + radius, p.Y + radius, 180f, radius);
        Corner(p.XMax - radius, p.Y + radius, 270f, radius);
        Corner(p.XMax - radius, p.YMax - radius, 0f, radius);
        Corner(p.X + radius, p.YMax - radius, 90f, radius);
    }

    // Shapes drawn from here on take the untextured shader; text turns it off by itself.
    private void Shapes() => painter.Flat.On();

    private static void Corner(float x, float y, float from, float radius) =>
        Raylib.DrawRing(new Vector2(x, y), radius, radius * 1.5f, from, from + 90f, 12, Cream);

    private static Color Accent(AdFormat format) => format switch
    {
        AdFormat.Rewarded => UiPainter.Rgb(0x9B6DFF),
        AdFormat.AppOpen => UiPainter.Rgb(0xFF9F43),
        _ => UiPainter.Rgb(0x4DA3FF),
    };

    private static string KindName(AdFormat format) => format switch
    {
        AdFormat.Rewarded => "Rewarded video",
        AdFormat.AppOpen => "App open ad",
        AdFormat.Interstitial => "Interstitial",
        _ => format.ToString(),
    };

    /// <summary>The line at the card's foot: what the ad is for, and thanks once a video's reward is earned.</summary>
    public static string Footer(AdFormat format, bool ended) => (format, ended) switch
    {
        (AdFormat.Rewarded, false) => "Watch to the end to earn your reward",
        (AdFormat.Rewarded, true) => "Thanks for watching! The reward is yours",
        (AdFormat.Interstitial, _) => "The game goes on when the ad closes",
        _ => "Welcome back! The game goes on when the ad closes",
    };

    /// <summary>The small print: which network showed the ad, and that it is a stand-in.</summary>
    public static string SmallPrint(string network) =>
        string.IsNullOrEmpty(network) ? "Simulated ad" : "Shown by " + network + " (simulated)";

    private void UpdateTexts(AdSession session)
    {
        if (!ReferenceEquals(session, _textsOf))
        {
            _textsOf = session;
            _kind = KindName(session.Format);
            _smallPrint = SmallPrint(session.Network);
            _shownSeconds = -1;
        }

        int seconds = (int)MathF.Ceiling(session.SecondsLeft);
        if (seconds == _shownSeconds && session.CountdownEnded == _shownEnded) return;
        _shownSeconds = seconds;
        _shownEnded = session.CountdownEnded;
        _seconds = seconds.ToString(CultureInfo.InvariantCulture);
        _countdown = CountdownText(session.Format, seconds, session.CountdownEnded);
    }

    /// <summary>The line under the picture: what the countdown leads to, or what to do once it has run out.</summary>
    public static string CountdownText(AdFormat format, int seconds, bool ended) => (format, ended) switch
    {
        (AdFormat.Rewarded, false) => string.Create(CultureInfo.InvariantCulture, $"Reward in {seconds} s"),
        (AdFormat.Rewarded, true) => "Reward earned! Close the ad",
        (AdFormat.Interstitial, false) => string.Create(CultureInfo.InvariantCulture, $"Close in {seconds} s"),
        (_, false) => string.Create(CultureInfo.InvariantCulture, $"Close any time \u00b7 {seconds} s"),
        _ => "Close the ad to go on",
    };

    private static Rectangle Rect(RectF r) => new(r.X, r.Y, r.Width, r.Height);
}

/// <summary>
/// The card's close control: a press that begins on it and is let go over it closes the ad, when the ad may be
/// closed; a press that begins anywhere else does nothing.
/// </summary>
internal sealed class AdCloseControl
{
    private bool _wasHeld;

    /// <summary>The control is held down.</summary>
    public bool Pressed { get; private set; }

    public void Update(AdStage? stage, Vector2 screen, Vector2 mouse, bool held)
    {
        bool down = held && !_wasHeld, up = !held && _wasHeld;
        _wasHeld = held;
        var session = stage?.Current;
        if (session == null)
        {
            Pressed = false;
            return;
        }

        var layout = AdCardLayout.For(screen);
        if (down) Pressed = session.CanClose && layout.HitsClose(mouse);
        else if (up)
        {
            if (Pressed && layout.HitsClose(mouse)) stage!.RequestClose();
            Pressed = false;
        }
        else if (!held) Pressed = false;
    }
}
