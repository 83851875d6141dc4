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
    /// <summary>M (the map).</summary>
    M,
    /// <summary>T (the tasks).</summary>
    T,
    /// <summary>U (the upgrades).</summary>
    U,
    /// <summary>L (the lucky spin).</summary>
    L,
    /// <summary>Tab (moves the focus ring).</summary>
    Tab,
}

/// <summary>Gamepad buttons the game reads (face buttons by position: A the lower one, B the right one).</summary>
public enum PadButton
{
    /// <summary>The lower face button: presses.</summary>
    A,
    /// <summary>The right face button: goes back.</summary>
    B,
    /// <summary>D-pad up.</summary>
    Up,
    /// <summary>D-pad down.</summary>
    Down,
    /// <summary>D-pad left.</summary>
    Left,
    /// <summary>D-pad right.</summary>
    Right,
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
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _prevHeld = new bool[KeyCount];
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _prevPadHeld = new bool[PadCount];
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

    /// <summary>The left stick of the gamepad, each axis -1 to 1 with y up (away from the player); zero inside its dead zone.</summary>
    public Vector2 PadStick { get; private set; }

    /// <summary>The gamepad was what the player touched last (a button or the stick), not the keys or the mouse.</summary>
    public bool PadUsedLast { get; private set; }

    /// <summary>Call once at the start of a frame, before writing this frame's state.</summary>
    public void BeginFrame()
    {
        Array.Copy(_held, _prevHeld, KeyCount);
        Array.Copy(_padHeld, _prevPadHeld, PadCount);
        _prevMouseHeld = _mouseHeld;
        _touches.Clear();
    }

    /// <summary>Sets whether the left button is held this frame.</summary>
    public void SetMouse(Vector2 position, bool held)
    {
        if (held || position != MousePosition) PadUsedLast = false;
        MousePosition = position;
        _mouseHeld = held;
    }

    /// <summary>Sets where the gamepad's left stick points this frame (y up).</summary>
    public void SetPadStick(Vector2 stick)
    {
        if (stick != Vector2.Zero) PadUsedLast = true;
        PadStick = stick;
    }

    /// <summary>Sets whether a gamepad button is held this frame.</summary>
    public void SetPad(PadButton button, bool held)
    {
        if (held) PadUsedLast = true;
        _padHeld[(int)button] = held;
    }

    /// <summary>Gamepad button held.</summary>
    public bool GetPad(PadButton button) => _padHeld[(int)button];

    /// <summary>Gamepad button went down this frame.</summary>
    public bool GetPadDown(PadButton button) => _padHeld[(int)button] && !_prevPadHeld[(int)button];

    /// <summary>Adds a touch for this frame.</summary>
    public void AddTouch(Touch touch) => _touches.Add(touch);

    /// <summary>Sets whether a key is held this frame.</summary>
    public void SetKey(Key key, bool held)
    {
        if (held) PadUsedLast = false;
        _held[(int)key] = held;
    }

    /// <summary>Key held.</summary>
    public bool GetKey(Key key) => _held[(int)key];

    /// <summary>Key went down this frame.</summary>
    public bool GetKeyDown(Key key) => _held[(int)key] && !_prevHeld[(int)key];

    /// <summary>Releases everything (focus lost).</summary>
    public void Clear()
    {
        Array.Clear(_held);
        Array.Clear(_padHeld);
        PadStick = Vector2.Zero;
        _mouseHeld = false;
        _touches.Clear();
    }
}
