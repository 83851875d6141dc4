using System.Numerics;
using Bistro.Platform.Runtime;
using Raylib_cs;

namespace Bistro.Desktop.Window;

/// <summary>Reads the window's mouse, touches and keys into the game's input state once a frame.</summary>
internal sealed class InputReader
{
    private static readonly (Key Key, KeyboardKey A, KeyboardKey B)[] Keys =
    [
        (Key.W, KeyboardKey.W, KeyboardKey.Null),
        (Key.A, KeyboardKey.A, KeyboardKey.Null),
        (Key.S, KeyboardKey.S, KeyboardKey.Null),
        (Key.D, KeyboardKey.D, KeyboardKey.Null),
        (Key.Up, KeyboardKey.Up, KeyboardKey.Null),
        (Key.Down, KeyboardKey.Down, KeyboardKey.Null),
        (Key.Left, KeyboardKey.Left, KeyboardKey.Null),
        (Key.Right, KeyboardKey.Right, KeyboardKey.Null),
        (Key.Escape, KeyboardKey.Escape, KeyboardKey.Null),
        (Key.Space, KeyboardKey.Space, KeyboardKey.Null),
        (Key.Enter, KeyboardKey.Enter, KeyboardKey.KpEnter),
        (Key.M, KeyboardKey.M, KeyboardKey.Null),
        (Key.T, KeyboardKey.T, KeyboardKey.Null),
        (Key.U, KeyboardKey.U, KeyboardKey.Null),
        (Key.L, KeyboardKey.L, KeyboardKey.Null),
        (Key.Tab, KeyboardKey.Tab, KeyboardKey.Null),
    ];

    private static readonly (PadButton Button, GamepadButton Raylib)[] PadButtons =
    [
        (PadButton.A, GamepadButton.RightFaceDown),
        (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.Up, GamepadButton.LeftFaceUp),
        (PadButton.Down, GamepadButton.LeftFaceDown),
        (PadButton.Left, GamepadButton.LeftFaceLeft),
        (PadButton.Right, GamepadButton.LeftFaceRight),
    ];

    /// <summary>Stick travel below this reads as centred: a worn stick never walks the chef by itself.</summary>
    public const float StickDeadZone = 0.25f;

    private readonly TouchTracker _touches = new();
    private readonly KeyboardKey[] _pressed = new KeyboardKey[16];
    private int _pressedCount;
    private (Vector2 Position, bool Held) _pointer;
    private readonly (int, Vector2)[] _points = new (int, Vector2)[TouchTracker.MaxPoints];

    /// <summary>Where a withheld pointer is reported: released, off the window, so it ends nothing as a click.</summary>
    public static readonly Vector2 Away = new(-1f, -1f);

    /// <summary>Reads the mouse for this frame (call once a frame, before <see cref="Read"/>): where it is and whether it counts as held.</summary>
    public (Vector2 Position, bool Held) ReadPointer()
    {
        bool tapped = MousePressHook.TakePresses() > 0;
        _pointer = (Raylib.GetMousePosition(), Held(Raylib.IsMouseButtonDown(MouseButton.Left), tapped));
        return _pointer;
    }

    /// <param name="input">The game's input to write.</param>
    /// <param name="pointer">The game may see the mouse and touches; else they read as released (the ad card has them).</param>
    public void Read(InputState input, bool pointer = true)
    {
        input.BeginFrame();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var (mouse, held) = _pointer;
        input.SetMouse(pointer ? mouse : Away, pointer && held);

        int count = pointer ? Math.Min(Raylib.GetTouchPointCount(), TouchTracker.MaxPoints) : 0;
        for (int i = 0; i < count; i++) _points[i] = (Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        // Where the platform reports the held mouse as a touch, the mouse already stands for it.
        if (count == 1 && held && Vector2.DistanceSquared(_points[0].Item2, mouse) < 1f) count = 0;
        _touches.Update(_points.AsSpan(0, count), input);

        for (int i = 0; i < Keys.Length; i++)
        {
            var (key, a, b) = Keys[i];
            bool tapped = WasPressed(a) || (b != KeyboardKey.Null && WasPressed(b));
            input.SetKey(key, Held(Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b)), tapped));
        }
        ReadPad(input);
    }

    // The first pad plugged in drives the game; without one the pad reads as untouched.
    private static void ReadPad(InputState input)
    {
        int pad = -1;
        for (int i = 0; i < 4 && pad < 0; i++) if (Raylib.IsGamepadAvailable(i)) pad = i;
        foreach (var (button, raylib) in PadButtons)
            input.SetPad(button, pad >= 0 && (Raylib.IsGamepadButtonDown(pad, raylib) || Raylib.IsGamepadButtonPressed(pad, raylib)));
        var stick = pad < 0 ? Vector2.Zero
            : new Vector2(Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(pad, GamepadAxis.LeftY));
        input.SetPadStick(StickOutsideDeadZone(stick));
    }

    /// <summary>The stick with its dead zone taken out: zero inside it, rising from zero at its edge to full travel at the rim.</summary>
    public static Vector2 StickOutsideDeadZone(Vector2 stick)
    {
        float length = stick.Length();
        if (length <= StickDeadZone || !float.IsFinite(length)) return Vector2.Zero;
        float scaled = MathF.Min(1f, (length - StickDeadZone) / (1f - StickDeadZone));
        return stick / length * scaled;
    }

    /// <summary>Takes the keys pressed since the last frame from the window (call once a frame, first).</summary>
    public void ReadKeyPresses()
    {
        _pressedCount = 0;
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (_pressedCount < _pressed.Length) _pressed[_pressedCount++] = k;
        }
    }

    /// <summary>Whether <paramref name="key"/> went down since the last frame, however briefly.</summary>
    public bool WasPressed(KeyboardKey key) => Array.IndexOf(_pressed, key, 0, _pressedCount) >= 0;

    /// <summary>
    /// What the game is told is held: a press that was already let go again when the frame began still reads as
    /// held for this frame, so the next frame sees its release and the tap counts.
    /// </summary>
    public static bool Held(bool down, bool pressedSinceLastFrame) => down || pressedSinceLastFrame;

    /// <summary>Focus lost: everything held is let go.</summary>
    public void Release(InputState input)
    {
        input.Clear();
        _touches.Reset();
    }
}
