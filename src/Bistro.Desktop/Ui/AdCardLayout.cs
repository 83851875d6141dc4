using System.Numerics;
using Bistro.Platform.Services;
using Bistro.Platform.Ui;

namespace Bistro.Desktop.Ui;

/// <summary>
/// Where the parts of the full-screen ad card and the banner slots sit in window pixels. The card is laid out
/// in reference-canvas units and scaled with the UI, shrunk further if the window is too small for it.
/// </summary>
internal readonly record struct AdCardLayout(float Unit, RectF Card, RectF Header, RectF Picture, RectF Bar, RectF Close, Vector2 TitleAt,
    Vector2 KindAt, Vector2 CountdownAt, Vector2 FooterAt, Vector2 SmallPrintAt)
{
    public const float CardWidth = 620f;
    public const float CardHeight = 880f;

    // The card's text sizes in card units; the smallest still draws at 12 px in the smallest window.
    public const float TitleSize = 54f, KindSize = 28f, CountdownSize = 40f, FooterSize = 25f, SmallPrintSize = 23f;

    // Banner and MREC sizes are in points; the reference canvas is a phone screen two pixels to the point.
    private const float UnitsPerPoint = 2f;

    public static AdCardLayout For(Vector2 screen)
    {
        float w = MathF.Max(1f, screen.X), h = MathF.Max(1f, screen.Y);
        float k = MathF.Min(UiCanvas.ScaleFor(screen), MathF.Min(w * 0.94f / CardWidth, h * 0.92f / CardHeight));
        var card = new RectF((w - CardWidth * k) * 0.5f, (h - CardHeight * k) * 0.5f, CardWidth * k, CardHeight * k);
        RectF R(float x, float y, float rw, float rh) => new(card.X + x * k, card.Y + y * k, rw * k, rh * k);
        Vector2 P(float x, float y) => new(card.X + x * k, card.Y + y * k);
        return new AdCardLayout(k, card,
            Header: R(0, 0, CardWidth, 156),
            Picture: R(40, 186, 540, 440),
            Bar: R(70, 722, 480, 34),
            Close: R(CardWidth - 92, 22, 70, 70),
            TitleAt: P(CardWidth / 2, 66),
            KindAt: P(CardWidth / 2, 122),
            CountdownAt: P(CardWidth / 2, 678),
            FooterAt: P(CardWidth / 2, 804),
            SmallPrintAt: P(CardWidth / 2, 846));
    }

    /// <summary>The close control takes a press a little beyond its drawn disc.</summary>
    public bool HitsClose(Vector2 p)
    {
        float pad = 14f * Unit;
        return new RectF(Close.X - pad, Close.Y - pad, Close.Width + 2f * pad, Close.Height + 2f * pad).Contains(p);
    }

    /// <summary>A banner's or MREC's rectangle in window pixels.</summary>
    public static RectF SlotRect(AdPosition position, AdSize size, Vector2 screen)
    {
        float w = MathF.Max(1f, screen.X), h = MathF.Max(1f, screen.Y);
        float px = UiCanvas.ScaleFor(screen) * UnitsPerPoint;
        float height = MathF.Min(h, size.Height * px);
        float width = size.FullWidth || position == AdPosition.Bottom ? w : MathF.Min(w, size.Width * px);
        float x = (w - width) * 0.5f;
        float y = position == AdPosition.TopCenter ? 0f : h - height;
        return new RectF(x, y, width, height);
    }
}

/// <summary>
/// Whether the game may see this frame's pointer while the ad card is up or was up when the press began: never.
/// A press that starts on the card is the card's until it is let go, even if the card closes first, so closing an
/// ad never also taps the restaurant behind it.
/// </summary>
internal struct AdPointerGate
{
    private bool _swallowing;

    /// <param name="cardShown">The full-screen ad is on screen this frame.</param>
    /// <param name="held">The button is held this frame.</param>
    public bool Admit(bool cardShown, bool held)
    {
        if (cardShown)
        {
            _swallowing = held;
            return false;
        }

        if (!_swallowing) return true;
        // Still the card's press; the frame it is let go is not the game's either.
        if (!held) _swallowing = false;
        return false;
    }
}

/// <summary>
/// Keeps presses meant for the game off the ad card: a press that began before the card came up (a click on a buy
/// point, a drag of the joystick), or in the card's first half second (most interstitials come a second after the
/// action they follow), reaches the card's close control as no press at all until it is let go. Escape likewise
/// does nothing in that first half second.
/// </summary>
internal struct AdPressGrace
{
    /// <summary>How long a card ignores presses after it comes up.</summary>
    public const float Seconds = 0.5f;

    private bool _wasHeld, _ignoring;

    /// <summary>Whether the card's close control sees the button held this frame.</summary>
    /// <param name="card">The full-screen ad on screen this frame, or null.</param>
    /// <param name="held">The button is held this frame.</param>
    public bool Held(AdSession? card, bool held)
    {
        bool down = held && !_wasHeld;
        _wasHeld = held;
        if (down) _ignoring = card == null || card.ShownSeconds < Seconds;
        if (!held) _ignoring = false;
        return held && !_ignoring;
    }

    /// <summary>Whether an Escape pressed this frame reaches the card.</summary>
    public static bool Escape(AdSession? card, bool pressed) => pressed && card != null && card.ShownSeconds >= Seconds;
}

/// <summary>
/// A rewarded video closed before its countdown ran out says on screen, for a few seconds, that its reward was not
/// earned (what closing still pays is paid by the game as usual).
/// </summary>
internal sealed class AdClosedEarlyNotice
{
    /// <summary>The line shown.</summary>
    public const string Text = "Video closed early: no reward";

    /// <summary>How long it stays up.</summary>
    public const double Seconds = 2.5;

    private AdSession? _watched;
    private double _until = double.NegativeInfinity;

    /// <summary>Looks at the stage once a frame; returns whether the line shows at <paramref name="now"/>.</summary>
    public bool Update(AdStage? stage, double now)
    {
        var current = stage?.Current;
        if (!ReferenceEquals(current, _watched))
        {
            if (_watched is { Format: AdFormat.Rewarded, IsClosed: true, CountdownEnded: false }) _until = now + Seconds;
            _watched = current;
        }
        if (current != null) _until = double.NegativeInfinity; // another card covers it
        return now < _until;
    }
}
