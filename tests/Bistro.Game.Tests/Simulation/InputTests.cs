/*
 * Drives a running game with invented mouse and key input, one simulated frame at a time, and
 * checks how the joystick, the chef and the camera respond. Every test creates its own TestGame
 * and runs a frame before it looks up the chef, the stick or the camera. Pointer feeds in one
 * mouse state per frame, so a press, a drag and a release are made of consecutive calls; the key
 * test goes through the same steps by hand. The chef and the pop-up flag are reached through
 * static members.
 */
using System.Numerics;
using Bistro.Game.Features;
using Bistro.Game.Simulation;
using Bistro.Platform.Runtime;

namespace Bistro.Game.Tests.Simulation;

public class InputTests
{
    /// <summary>
    /// The order matters: BeginFrame opens the input frame, SetMouse fills it, InputBegun hands it
    /// to the game, and only then does Frame advance the simulation. Held after not held makes a
    /// press, held again a drag, and not held a release.
    /// </summary>
    private static void Pointer(TestGame t, Vector2 at, bool held)
    {
        t.World.Input.BeginFrame();
        t.World.Input.SetMouse(at, held);
        t.Game.InputBegun();
        t.Frame();
    }

    private static Joystick Stick(TestGame t) => t.World.One<Joystick>(_ => true);

    [Theory]
    [InlineData(4f)]
    [InlineData(200f)]
    public void A_tiny_and_a_full_drag_walk_at_the_same_speed(float drag)
    {
        using var t = TestGame.Create();
        t.Frame();
        var chef = PlayerManager.instance!.transform;
        var start = new Vector2(270, 700);
        Pointer(t, start, true);
        Pointer(t, start + new Vector2(drag, 0), true);
        // Measured from after the first dragged frame, so the start of the walk is left out. The
        // 30 frames that follow last 30/60 = 0.5 s, so the distance is divided by 0.5.
        var from = chef.Position;
        for (int i = 0; i < 30; i++) Pointer(t, start + new Vector2(drag, 0), true);
        float speed = (chef.Position.X - from.X) / (30f / 60f);
        Assert.Equal(t.Game.Content.Tuning.chefSpeed, speed, 1);
        Assert.True(chef.GameObject.GetComponentInChildren<AnimationFlags>()!.GetBool("Run"));
        Pointer(t, start + new Vector2(drag, 0), false);
        Assert.Equal(Vector2.Zero, Stick(t).direction);
        Assert.False(Stick(t).visible);
        // The stick is already at zero after the release, but the Run flag is checked one frame
        // later.
        t.Frame();
        Assert.False(chef.GameObject.GetComponentInChildren<AnimationFlags>()!.GetBool("Run"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drag_past_the_reach_drags_the_base_only_when_the_stick_floats(bool fixedStick)
    {
        using var t = TestGame.Create();
        t.Frame();
        var stick = Stick(t);
        stick.fixedJoystick = fixedStick;
        var start = new Vector2(270, 700);
        Pointer(t, start, true);
        var centerBefore = stick.centerPosition;
        float reach = stick.centerWidth * stick.range;
        var far = start + new Vector2(0, -300); // 300 px up the screen, well past the reach
        Pointer(t, far, true);
        var pointerCanvas = Joystick.ToCanvasYUp(far, t.World.Input.ScreenSize);
        // Screen Y grows downwards and canvas Y upwards, so the drag of -300 puts the knob above
        // the base. Both cases expect it one reach from the base's old centre.
        Assert.Equal(centerBefore + new Vector2(0, reach), stick.knobPosition);
        // The part of the drag the knob can't cover. With a pointer 300 units away and a reach of
        // 100, a floating base would move 200 and a fixed one 0.
        float heldBack = Vector2.Distance(pointerCanvas, centerBefore) - reach;
        Assert.Equal(fixedStick ? 0f : heldBack, Vector2.Distance(stick.centerPosition, centerBefore), 2);
        Assert.Equal(new Vector2(0, 1), stick.direction);
    }

    [Fact]
    public void A_press_on_the_hud_never_reaches_the_scene()
    {
        using var t = TestGame.Create();
        t.Frame();
        var onHud = Bistro.Game.Features.CanvasUiManager.instace!.collectedMoney!.GetComponent<Bistro.Platform.Ui.UiRect>()!.ScreenRect.Center;
        var taps = new List<GameObject>();
        PlayerManager.instance!.Tapped += taps.Add;
        Pointer(t, onHud, true);
        Pointer(t, onHud + new Vector2(0, 200), true); // dragged off the HUD
        Assert.False(Stick(t).visible);
        Assert.Equal(Vector2.Zero, Stick(t).direction);
        Pointer(t, onHud + new Vector2(0, 200), false);
        Assert.Empty(taps);
        // The same click on the floor is a tap on the scene.
        var floor = new Vector2(270, 600);
        Pointer(t, floor, true);
        Pointer(t, floor, false);
        Assert.NotEmpty(taps);
    }

    [Fact]
    public void Keys_walk_like_the_stick_and_a_pop_up_freezes_the_chef()
    {
        using var t = TestGame.Create();
        t.Frame();
        var chef = PlayerManager.instance!.transform;
        var from = chef.Position;
        for (int i = 0; i < 30; i++)
        {
            t.World.Input.BeginFrame();
            t.World.Input.SetKey(Key.D, true);
            t.World.Input.SetKey(Key.W, true);
            t.Game.InputBegun();
            t.Frame();
        }
        var moved = chef.Position - from;
        Assert.Equal(moved.X, moved.Z, 1);
        // Two keys together must not add up to a faster walk: the whole diagonal is chefSpeed *
        // 0.5 s long, so each axis gets about 0.71 of that.
        Assert.Equal(t.Game.Content.Tuning.chefSpeed * 0.5f, new Vector2(moved.X, moved.Z).Length(), 1);
        // The test doesn't release D and W, so it is the flag that has to hold the chef. The flag
        // is static and is cleared again at the end.
        CanvasUiManager.isUIPopUp = true;
        var frozen = chef.Position;
        t.Frame(10);
        Assert.Equal(frozen, chef.Position);
        CanvasUiManager.isUIPopUp = false;
    }

    [Fact]
    public void The_camera_follows_behind_and_above_without_turning()
    {
        using var t = TestGame.Create();
        t.Frame();
        var cam = CameraFollow.Main!;
        var rot = cam.transform.Rotation;
        // Well inside the first room, where the camera's framing leaves the follow alone.
        PlayerManager.instance!.transform.Position += new Vector3(1, 0, 3);
        // Gives the follow time to settle; the camera must then be within 0.05 of its offset from
        // the chef.
        t.RunSeconds(3);
        var p = PlayerManager.instance.transform.Position;
        Assert.True(Vector3.Distance(new Vector3(p.X, p.Y + cam.height, p.Z - cam.distance), cam.transform.Position) < 0.05f);
        Assert.Equal(rot, cam.transform.Rotation);
    }
}
