using System.Numerics;
using Bistro.Desktop.Rendering;
using Bistro.Game.Features;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;
using Raylib_cs;

namespace Bistro.Desktop.Hud;

/// <summary>
/// Draws the HUD over the scene from the live state of <see cref="CanvasUiManager"/>: the floating joystick while it
/// shows, sprites under the canvas, and, for a canvas not built on the UI toolkit, the money counter, the level badge
/// and bar, and the golden-food and VIP-customer countdowns while they run. Laid out on the reference canvas.
/// </summary>
internal sealed class HudRenderer : IDisposable
{
    private const int FontSize = 72;
    private readonly Font _font;
    private readonly bool _ownFont;
    private readonly Vector2[] _star = new Vector2[12];
    private Bistro.Platform.Runtime.Transform? _counter;
    private Bistro.Game.Simulation.Joystick? _joystick;
    private CanvasUiManager? _counterOf;

    public HudRenderer(Logger log)
    {
        string? path = FontLocator.FindBoldSans();
        if (path != null)
        {
            var font = Raylib.LoadFontEx(path, FontSize, Codepoints, Codepoints.Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                _font = font;
                _ownFont = true;
                return;
            }
        }

        log.Info(path == null ? "No TrueType font found with fontconfig; using the built-in font"
            : $"The font {path} could not be loaded; using the built-in font");
        _font = Raylib.GetFontDefault();
    }

    private static readonly int[] Codepoints = BuildCodepoints();

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        list.AddRange(new[] { 0xD7, 0xB7, 0x2026, 0x2022, 0x20AC });
        return list.ToArray();
    }

    public void Draw(CanvasUiManager? ui, int width, int height, double time)
    {
        if (ui == null) return;
        if (!ReferenceEquals(ui, _counterOf))
        {
            _counterOf = ui;
            _counter = ui.transform.Find("MoneyCounter");
            _joystick = ui.GetComponentInChildren<Bistro.Game.Simulation.Joystick>(true);
        }

        var c = CanvasScale.For(width, height);
        // A canvas built on the UI toolkit draws its own money, level and countdowns.
        if (ui.GetComponent<UiCanvas>() == null)
        {
            DrawMoney(c, ui.MoneyText);
            DrawLevel(c, ui, time);
            float y = HudLayout.CountdownTop;
            if (!string.IsNullOrEmpty(ui.GoldenFoodText)) y = DrawCountdown(c, y, ui.GoldenFoodText, HudPalette.GoldenFood, false);
            if (!string.IsNullOrEmpty(ui.VipCustomerText)) DrawCountdown(c, y, ui.VipCustomerText, HudPalette.VipCustomer, true);
        }

        DrawSprites(c, ui.transform, Vector2.Zero);
        if (_joystick is { visible: true } stick && !stick.IsDestroyed) DrawJoystick(new Vector2(width, height), stick);
    }

    /// <summary>Window pixels of one of the joystick's positions (canvas units from the bottom left, y up).</summary>
    public static Vector2 JoystickPoint(Vector2 canvasYUp, Vector2 screenSize) => UiCanvas.CanvasToScreen(canvasYUp, screenSize);

    private static void DrawJoystick(Vector2 screenSize, Bistro.Game.Simulation.Joystick stick)
    {
        var center = JoystickPoint(stick.centerPosition, screenSize);
        var knob = JoystickPoint(stick.knobPosition, screenSize);
        float scale = UiCanvas.ScaleFor(screenSize);
        float r = stick.centerWidth / 2 * scale;
        float drop = HudLayout.ShadowDrop * scale;
        Raylib.DrawCircleV(center + new Vector2(0, drop), r, HudPalette.JoystickShadow);
        Raylib.DrawCircleV(center, r, HudPalette.JoystickBase);
        Raylib.DrawRing(center, r - 7 * scale, r, 0, 360, 48, HudPalette.JoystickRim);
        float k = r * 0.45f;
        Raylib.DrawCircleV(knob + new Vector2(0, drop), k, HudPalette.JoystickShadow);
        Raylib.DrawCircleV(knob, k, HudPalette.JoystickKnob);
        Raylib.DrawRing(knob, k - 4 * scale, k, 0, 360, 32, HudPalette.JoystickRim);
        Raylib.DrawCircleV(knob - new Vector2(k * 0.3f, k * 0.3f), k * 0.28f, HudPalette.JoystickShine);
    }

    // Sprites under the canvas (the coins that fly to the counter) sit at canvas coordinates.
    private void DrawSprites(CanvasScale c, Bistro.Platform.Runtime.Transform parent, Vector2 origin)
    {
        var children = parent.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.GameObject.ActiveInHierarchy) continue;
            var at = origin + new Vector2(child.LocalPosition.X, child.LocalPosition.Y);
            var look = child.GameObject.GetComponent<Renderable>();
            if (look != null && look.Visible && look.enabled && look.Model.StartsWith(Renderer.UiModelPrefix, StringComparison.Ordinal))
            {
                float scale = Math.Clamp(child.LocalScale.X, 0f, 4f);
                if (look.Model == "ui:coin") DrawCoin(c.Point(at), c.Size(HudLayout.SpriteCoinRadius) * scale, c);
                else Raylib.DrawCircleV(c.Point(at), c.Size(HudLayout.SpriteCoinRadius) * scale, HudPalette.White);
            }

            DrawSprites(c, child, at);
        }
    }

    private void DrawMoney(CanvasScale c, string money)
    {
        var pill = c.Rect(HudLayout.MoneyPill);
        Raised(pill, HudPalette.Pill, c);
        var coin = c.Point(HudLayout.CoinCenter);
        // The counter's object punches its scale when money arrives.
        float punch = _counter is { } counter ? Math.Clamp(counter.LocalScale.X, 0.5f, 1.6f) : 1f;
        float r = c.Size(HudLayout.CoinRadius) * punch;
        DrawCoin(coin, r, c);
        float size = c.Size(HudLayout.MoneyTextSize);
        var measure = Raylib.MeasureTextEx(_font, money, size, 0);
        float left = coin.X + r + c.Size(8);
        float right = pill.X + pill.Width - c.Size(22);
        float x = MathF.Max(left, (left + right - measure.X) / 2);
        Raylib.DrawTextEx(_font, money, new Vector2(x, pill.Y + (pill.Height - measure.Y) / 2), size, 0, HudPalette.PillText);
    }

    private void DrawCoin(Vector2 at, float r, CanvasScale c)
    {
        Raylib.DrawCircleV(at + new Vector2(0, c.Size(HudLayout.ShadowDrop)), r, HudPalette.Shadow);
        Raylib.DrawCircleV(at, r, HudPalette.CoinRim);
        var face = at - new Vector2(0, r * 0.07f);
        Raylib.DrawCircleV(face, r * 0.84f, HudPalette.CoinFace);
        Raylib.DrawRing(face, r * 0.62f, r * 0.71f, 0, 360, 36, HudPalette.CoinMark);
        Star(face, r * 0.42f, r * 0.19f, HudPalette.CoinMark);
        Raylib.DrawEllipse((int)(at.X - r * 0.4f), (int)(at.Y - r * 0.5f), r * 0.2f, r * 0.12f, HudPalette.CoinShine);
    }

    private void DrawLevel(CanvasScale c, CanvasUiManager ui, double time)
    {
        var track = c.Rect(HudLayout.LevelBar);
        Raised(track, HudPalette.BarTrack, c);
        float inset = c.Size(6);
        var inner = new Rectangle(track.X + inset, track.Y + inset, track.Width - 2 * inset, track.Height - 2 * inset);
        float fill = Math.Clamp(ui.LevelFill, 0f, 1f);
        if (fill > 0f)
        {
            var color = HudPalette.BarFill;
            if (ui.CanLevelUp)
            {
                // A gentle pulse invites the level-up press.
                float pulse = 0.5f + 0.5f * MathF.Sin((float)(time * 5.0));
                color = Lerp(HudPalette.BarReady, HudPalette.StarFill, pulse * 0.5f);
            }

            float w = MathF.Max(inner.Height, inner.Width * fill);
            var bar = new Rectangle(inner.X, inner.Y, w, inner.Height);
            Raylib.DrawRectangleRounded(bar, 1f, 16, color);
            var shine = new Rectangle(bar.X + bar.Height * 0.3f, bar.Y + bar.Height * 0.14f, MathF.Max(0, bar.Width - bar.Height * 0.6f), bar.Height * 0.26f);
            if (!ui.CanLevelUp && shine.Width > 0) Raylib.DrawRectangleRounded(shine, 1f, 8, HudPalette.BarShine);
        }

        var badge = c.Point(HudLayout.StarCenter);
        float outer = c.Size(HudLayout.StarRadius);
        float size = c.Size(HudLayout.LevelExpTextSize);
        var measure = Raylib.MeasureTextEx(_font, ui.LevelExpText, size, 0);
        float textLeft = badge.X + outer * 0.8f;
        var at = new Vector2(textLeft + (track.X + track.Width - textLeft - measure.X) / 2, track.Y + (track.Height - measure.Y) / 2);
        Outlined(ui.LevelExpText, at, size, c.Size(2.5f));

        Star(badge + new Vector2(0, c.Size(HudLayout.ShadowDrop)), outer, outer * 0.58f, HudPalette.Shadow);
        Star(badge, outer, outer * 0.58f, HudPalette.StarEdge);
        Star(badge + new Vector2(0, c.Size(1)), outer * 0.8f, outer * 0.8f * 0.58f, HudPalette.StarFill);
        float levelSize = c.Size(ui.LevelText.Length > 2 ? 26 : 34);
        var lm = Raylib.MeasureTextEx(_font, ui.LevelText, levelSize, 0);
        Outlined(ui.LevelText, badge - lm / 2 + new Vector2(0, c.Size(3)), levelSize, c.Size(3));
    }

    private float DrawCountdown(CanvasScale c, float y, string text, Color color, bool crown)
    {
        float size = c.Size(HudLayout.CountdownTextSize);
        var measure = Raylib.MeasureTextEx(_font, text, size, 0);
        var origin = c.Point(HudLayout.CountdownLeft, y);
        var pill = new Rectangle(origin.X, origin.Y, measure.X + c.Size(74), c.Size(HudLayout.CountdownHeight));
        Raised(pill, color, c);
        var icon = new Vector2(pill.X + c.Size(24), pill.Y + pill.Height / 2);
        Raylib.DrawCircleV(icon, c.Size(16), HudPalette.White);
        if (crown) Crown(icon, c.Size(10), color);
        else
        {
            Raylib.DrawCircleV(icon, c.Size(11), HudPalette.CoinFace);
            Raylib.DrawRing(icon, c.Size(7), c.Size(9), 0, 360, 24, HudPalette.CoinRim);
        }

        Raylib.DrawTextEx(_font, text, new Vector2(pill.X + c.Size(50), pill.Y + (pill.Height - measure.Y) / 2), size, 0, HudPalette.White);
        return y + HudLayout.CountdownHeight + HudLayout.CountdownGap;
    }

    // A pill with a soft drop shadow under it.
    private static void Raised(Rectangle r, Color color, CanvasScale c)
    {
        var shadow = new Rectangle(r.X, r.Y + c.Size(HudLayout.ShadowDrop), r.Width, r.Height);
        Raylib.DrawRectangleRounded(shadow, 1f, 16, HudPalette.Shadow);
        Raylib.DrawRectangleRounded(r, 1f, 16, color);
    }

    private void Outlined(string text, Vector2 at, float size, float width)
    {
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.Tau * i / 8;
            Raylib.DrawTextEx(_font, text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * width, size, 0, HudPalette.Outline);
        }

        Raylib.DrawTextEx(_font, text, at, size, 0, HudPalette.White);
    }

    // A five-pointed star as a fan around its centre, points counter-clockwise on screen from the top.
    private void Star(Vector2 center, float outer, float inner, Color color)
    {
        _star[0] = center;
        for (int i = 0; i <= 10; i++)
        {
            float a = MathF.PI / 2 + MathF.PI * i / 5;
            float r = (i & 1) == 0 ? outer : inner;
            _star[i + 1] = center + new Vector2(MathF.Cos(a) * r, -MathF.Sin(a) * r);
        }

        Raylib.DrawTriangleFan(_star, _star.Length, color);
    }

    private static void Crown(Vector2 at, float s, Color color)
    {
        var baseLeft = at + new Vector2(-s, s * 0.6f);
        var baseRight = at + new Vector2(s, s * 0.6f);
        Raylib.DrawRectangleV(at + new Vector2(-s, s * 0.1f), new Vector2(2 * s, s * 0.5f), color);
        Raylib.DrawTriangle(baseLeft, baseLeft + new Vector2(s * 0.7f, 0), at + new Vector2(-s, -s * 0.7f), color);
        Raylib.DrawTriangle(at + new Vector2(-s * 0.5f, s * 0.6f), at + new Vector2(s * 0.5f, s * 0.6f), at + new Vector2(0, -s), color);
        Raylib.DrawTriangle(baseRight + new Vector2(-s * 0.7f, 0), baseRight, at + new Vector2(s, -s * 0.7f), color);
    }

    private static Color Lerp(Color a, Color b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
