using System.Numerics;
using Bistro.Platform.Runtime;

namespace Bistro.Platform.Ui;

/// <summary>What a draw command draws.</summary>
public enum UiDrawKind : byte
{
    /// <summary>A rectangle filled with <see cref="UiDrawCommand.Color"/>, rounded by the corner radius, optionally outlined and shadowed.</summary>
    Rect,
    /// <summary>A picture drawn by the back end from code, named by <see cref="UiDrawCommand.Name"/>, tinted by the colour.</summary>
    Icon,
    /// <summary>
    /// A pie or ring sector in the bounds' ellipse from <see cref="UiDrawCommand.StartAngle"/> over
    /// <see cref="UiDrawCommand.Sweep"/>; <see cref="UiDrawCommand.Name"/> is the image's picture or null.
    /// </summary>
    RadialFill,
    /// <summary>One run of text, <see cref="UiDrawCommand.Name"/>, whose glyph box's top-left is the bounds' top-left.</summary>
    Text,
}

/// <summary>
/// One primitive for the back end, in window pixels (origin top-left, y down). <see cref="Bounds"/> is the shape
/// before turning; the back end turns it by <see cref="Rotation"/> degrees clockwise about <see cref="Pivot"/>.
/// </summary>
public struct UiDrawCommand
{
    /// <summary>What to draw.</summary>
    public UiDrawKind Kind;
    /// <summary>The shape's rectangle before rotation, in window pixels.</summary>
    public RectF Bounds;
    /// <summary>The point the shape turns about, in window pixels.</summary>
    public Vector2 Pivot;
    /// <summary>Turn in degrees, clockwise on screen.</summary>
    public float Rotation;
    /// <summary>Fill, tint or text colour, with every alpha and dimming already multiplied in.</summary>
    public UiColor Color;
    /// <summary>Outline colour (rect, icon and text).</summary>
    public UiColor OutlineColor;
    /// <summary>Outline width in pixels; 0 for none.</summary>
    public float OutlineWidth;
    /// <summary>Corner radius in pixels.</summary>
    public float CornerRadius;
    /// <summary>Draw a soft drop shadow below.</summary>
    public bool Shadow;
    private string? _name;
    private ReadOnlyMemory<char> _chars;

    /// <summary>Icon or picture name, or the text of a text run (made from <see cref="Chars"/> when read for a run
    /// drawn from characters).</summary>
    public string? Name
    {
        readonly get => _name ?? (_chars.IsEmpty ? null : new string(_chars.Span));
        set
        {
            _name = value;
            _chars = default;
        }
    }

    /// <summary>A text run's characters when they are not a string: a number label's kept digits.</summary>
    public ReadOnlyMemory<char> Chars
    {
        readonly get => _chars;
        set
        {
            _chars = value;
            _name = null;
        }
    }

    /// <summary>A text run's characters, from its string or its kept characters; what a back end draws.</summary>
    public readonly ReadOnlySpan<char> Text => _name != null ? _name.AsSpan() : _chars.Span;
    /// <summary>Font size in pixels (text).</summary>
    public float FontSize;
    /// <summary>Bold text.</summary>
    public bool Bold;
    /// <summary>Radial fill: start angle in degrees, 0 pointing right, growing clockwise on screen.</summary>
    public float StartAngle;
    /// <summary>Radial fill: degrees covered from the start, positive clockwise.</summary>
    public float Sweep;
    /// <summary>Radial fill: inner radius as a share of the outer (0 for a pie).</summary>
    public float InnerRadius;
    /// <summary>Whether to clip to <see cref="Clip"/>.</summary>
    public bool HasClip;
    /// <summary>Scissor rectangle in window pixels (axis-aligned).</summary>
    public RectF Clip;
    /// <summary>The object that emitted the command.</summary>
    public GameObject? Source;
}

/// <summary>
/// The UI of one frame as primitives in draw order (first drawn first). The buffer is kept between frames, so a
/// steady frame allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _items = new UiDrawCommand[64];

    /// <summary>Number of commands.</summary>
    public int Count { get; private set; }

    /// <summary>Size of the kept buffer.</summary>
    public int Capacity => _items.Length;

    /// <summary>The window size the list was built for.</summary>
    public Vector2 ScreenSize { get; internal set; }

    /// <summary>Pixels per canvas unit the list was built with.</summary>
    public float CanvasScale { get; internal set; }

    /// <summary>The commands in draw order.</summary>
    public ReadOnlySpan<UiDrawCommand> Commands => _items.AsSpan(0, Count);

    /// <summary>The command at <paramref name="index"/>.</summary>
    public ref readonly UiDrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>Empties the list, keeping its buffer.</summary>
    public void Clear()
    {
        // Drop references so hidden objects and old strings are not kept alive by the buffer.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    /// <summary>Appends a blank command and returns it to be filled.</summary>
    public ref UiDrawCommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }
}
