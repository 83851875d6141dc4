using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>
/// The frame-time readout that F3 shows and hides: frames per second, the frame's time and the game's share of it,
/// averaged over half a second so it can be read; its text is made only when it changes.
/// </summary>
internal sealed class FrameOverlay
{
    private const double Period = 0.5;

    private double _since, _frameMs, _workMs;
    private int _frames;
    private string _text = "...";

    public bool Shown { get; set; }

    public string Text => _text;

    public void Add(double frameMs, double workMs)
    {
        _frames++;
        _frameMs += frameMs;
        _workMs += workMs;
        _since += frameMs / 1000.0;
        if (_since < Period) return;
        if (Shown) _text = Describe(_frames / _since, _frameMs / _frames, _workMs / _frames);
        _since = _frameMs = _workMs = 0;
        _frames = 0;
    }

    public static string Describe(double fps, double frameMs, double workMs) => string.Create(CultureInfo.InvariantCulture,
        $"{fps:0} fps  {frameMs:0.0} ms  game {workMs:0.00} ms ({(frameMs > 0 ? workMs / frameMs : 0):0%})");

    /// <summary>A dark pill at the bottom left, above where the banner goes.</summary>
    public void Draw(int width, int height)
    {
        if (!Shown) return;
        float scale = MathF.Max(0.6f, MathF.Min(width / 750f, height / 1334f));
        int size = (int)(26 * scale);
        int textWidth = Raylib.MeasureText(_text, size);
        var box = new Rectangle(12 * scale, height - 190 * scale, textWidth + 24 * scale, size + 16 * scale);
        Raylib.DrawRectangleRounded(box, 0.5f, 8, new Color(20, 20, 30, 200));
        Raylib.DrawText(_text, (int)(box.X + 12 * scale), (int)(box.Y + 8 * scale), size, Color.White);
    }
}
