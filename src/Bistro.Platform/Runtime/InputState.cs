using System.Numerics;

namespace Bistro.Platform.Runtime;

/// <summary>Keys the game reads.</summary>
public enum Key
{
    /// <summary>W.</summary>
    W,
    /// <summary>A.</summary>
    A,
    /// <summary>S.</summary>
    S,
    /// <summary>D.</summary>
    D,
    /// <summary>Arrow up.</summary>
    Up,
    /// <summary>Arrow down.</summary>
    Down,
    /// <summary>Arrow left.</summary>
    Left,
    /// <summary>Arrow right.</summary>
    Right,
    /// <summary>Escape.</summary>
    Escape,
    /// <summary>Space.</summary>
    Space,
    /// <summary>Enter.</summary>
    Enter,
}

/// <summary>Phase of a touch in a frame.</summary>
public enum TouchPhase
{
    /// <summary>Touched down this frame.</summary>
    Began,
    /// <summary>Moved.</summary>
    Moved,
    /// <summary>Held still.</summary>
    Stationary,
    /// <summary>Lifted this frame.</summary>
    Ended,
    /// <summary>Cancelled by the system.</summary>
    Canceled,
}

/// <summary>One touch of this frame.</summary>
public readonly record struct Touch(int Id, TouchPhase Phase, Vector2 Position);

/// <summary>
/// The pointer, touches and keys as of this frame, in window pixels with the origin at the top left. The back end
/// (window or autoplay) writes the held state each frame; pressed and released edges are derived.
/// </summary>
public sealed class InputState
{
    private const int KeyCount = 11;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _prevHeld = new bool[KeyCount];
    private bool _mouseHeld, _prevMouseHeld;
    private readonly List<Touch> _touches = new();

    /// <summary>Window size in pixels, for mapping to the UI canvas.</summary>
    public Vector2 ScreenSize { get; set; } = new(540, 960);

    /// <summary>Mouse position in window pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Left button held.</summary>
    public bool MouseHeld => _mouseHeld;

    /// <summary>Left button went down this frame.</summary>
    public bool MouseDown => _mouseHeld && !_prevMouseHeld;

    /// <summary>Left button went up this frame.</summary>
    public bool MouseUp => !_mouseHeld && _prevMouseHeld;

    /// <summary>Touches of this frame.</summary>
    public IReadOnlyList<Touch> Touches => _touches;

    /// <summary>Number of touches this frame.</summary>
    public int TouchCount => _touches.Count;

    /// <summary>Call once at the start of a frame, before writing this frame's state.</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _prevHeld, KeyCount);
        _prevMouseHeld = _mouseHeld;
        _touches.Clear();
    }

    /// <summary>Sets whether the left button is held this frame.</summary>
    public void SetMouse(Vector2 position, bool held)
    {
        MousePosition = position;
        _mouseHeld = held;
    }

    /// <summary>Adds a touch for this frame.</summary>
    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Sets whether a key is held this frame.</summary>
    public void SetKey(Key key, bool held) => _held[(int)key] = held;

    /// <summary>Key held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>Key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _held[(int)key] && !_prevHeld[(int)key];

    /// <summary>Releases everything (focus lost).</summary>
    public void Clear()
    {
        Array.Clear(_held);
        _mouseHeld = false;
        _touches.Clear();
    }
}
