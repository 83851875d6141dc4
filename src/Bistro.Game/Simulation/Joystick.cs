using System.Numerics;
using Bistro.Game.State;
using Bistro.Platform.Runtime;
using Bistro.Platform.Ui;

namespace Bistro.Game.Simulation;

/// <summary>
/// The floating joystick: a press anywhere outside the HUD shows the base under the pointer and dragging gives a
/// direction. Positions are in canvas units with y up, so dragging up the screen walks away from the camera.
/// W, A, S, D and the arrow keys give the same unit directions.
/// </summary>
public sealed class Joystick : Component
{
    public Vector2 centerPosition;
    public Vector2 knobPosition;
    /// <summary>Width of the base in canvas units.</summary>
    public float centerWidth = 180f;
    public float range = 0.5f;
    public bool fixedJoystick;
    public Vector2 direction;
    public Vector2 start;
    public bool visible;

    private bool _dragging;
    private StickLook? _look;

    // The window draws the stick from its published look, found as a world service.
    public override void OnCreate()
    {
        _look = GetComponent<StickLook>() ?? gameObject.AddComponent<StickLook>();
        World.SetService(_look);
    }

    public override void OnStart() => ShowHide(false);

    public override void OnLateTick()
    {
        if (_look == null) return;
        _look.Visible = visible;
        _look.Center = centerPosition;
        _look.Knob = knobPosition;
        _look.Diameter = centerWidth;
    }

    public void ShowHide(bool state) => visible = state;

    public override void OnTick()
    {
        if (Economy.Current.PopUpOpen) return;
        var input = World.Input;
        var p = ToCanvasYUp(input.MousePosition, input.ScreenSize);
        if (input.MouseDown)
        {
            if (HudHitTest.IsPointerOverHud(World, input.MousePosition)) return;
            _dragging = true;
            ShowHide(true);
            start = p;
            knobPosition = centerPosition = p;
            return;
        }
        if (input.MouseHeld && _dragging)
        {
            knobPosition = p;
            var offset = knobPosition - centerPosition;
            float r = centerWidth * range;
            if (offset.Length() > r) offset = Vector2.Normalize(offset) * r;
            knobPosition = centerPosition + offset;
            // The direction is taken before the base is dragged: a quick flick past twice the reach would
            // otherwise put the base beyond the knob and walk the chef backwards for a frame.
            direction = offset.Length() <= 1e-5f ? Vector2.Zero : Vector2.Normalize(offset);
            if (Vector2.DistanceSquared(knobPosition, p) >= 1e-10f && !fixedJoystick)
                centerPosition += p - knobPosition;
            return;
        }
        if (input.MouseUp && _dragging)
        {
            _dragging = false;
            ShowHide(false);
            direction = Vector2.Zero;
            return;
        }
        if (!_dragging) direction = KeyDirection(input);
    }

    /// <summary>The walking direction the held keys (W, A, S, D or the arrows) and the pad's left stick ask for, zero when none.</summary>
    public static Vector2 KeyDirection(InputState input)
    {
        var d = Vector2.Zero;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) d.Y += 1;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) d.Y -= 1;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) d.X += 1;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) d.X -= 1;
        // The pad's left stick walks the same way (its dead zone is left out by the window).
        d += input.PadStick;
        return d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(d);
    }

    /// <summary>A window point in canvas units with y pointing up.</summary>
    public static Vector2 ToCanvasYUp(Vector2 screen, Vector2 screenSize) => UiCanvas.ScreenToCanvas(screen, screenSize);
}
