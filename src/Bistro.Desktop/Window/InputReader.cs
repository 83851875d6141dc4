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
    ];

    private readonly TouchTracker _touches = new();
    private readonly (int, Vector2)[] _points = new (int, Vector2)[TouchTracker.MaxPoints];

    /// <summary>Where a withheld pointer is reported: released, off the window, so it ends nothing as a click.</summary>
    public static readonly Vector2 Away = new(-1f, -1f);

    /// <param name="input">The game's input to write.</param>
    /// <param name="pointer">The game may see the mouse and touches; else they read as released (the ad card has them).</param>
    public void Read(InputState input, bool pointer = true)
    {
        input.BeginFrame();
        input.ScreenSize = new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var mouse = Raylib.GetMousePosition();
        bool held = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.SetMouse(pointer ? mouse : Away, pointer && held);

        int count = pointer ? Math.Min(Raylib.GetTouchPointCount(), TouchTracker.MaxPoints) : 0;
        for (int i = 0; i < count; i++) _points[i] = (Raylib.GetTouchPointId(i), Raylib.GetTouchPosition(i));
        // Where the platform reports the held mouse as a touch, the mouse already stands for it.
        if (count == 1 && held && Vector2.DistanceSquared(_points[0].Item2, mouse) < 1f) count = 0;
        _touches.Update(_points.AsSpan(0, count), input);

        foreach (var (key, a, b) in Keys)
        {
            input.SetKey(key, Raylib.IsKeyDown(a) || (b != KeyboardKey.Null && Raylib.IsKeyDown(b)));
        }
    }

    /// <summary>Focus lost: everything held is let go.</summary>
    public void Release(InputState input)
    {
        input.Clear();
        _touches.Reset();
    }
}
