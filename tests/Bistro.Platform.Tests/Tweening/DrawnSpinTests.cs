using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using static Bistro.Platform.Tests.Tweening.TweenFixture;

namespace Bistro.Platform.Tests.Tweening;

public class DrawnSpinTests
{
    [Theory]
    [InlineData(360f, 360f, 0f, 0f)]
    [InlineData(0f, 360f, 360f, 30f)]
    [InlineData(360f, 0f, 360f, -75f)]
    [InlineData(360f, 360f, 360f, 10f)]
    public void A_spin_drawn_from_the_clock_shows_what_the_looping_tween_showed(float x, float y, float z, float restYaw)
    {
        // Two bills at rest with one rotation: one tumbles by a looping tween, the other by the drawn spin.
        var world = NewWorld();
        var tweened = Obj(world, "tweened");
        var drawn = world.CreateObject("drawn").AddComponent<Renderable>();
        tweened.Rotation = drawn.transform.Rotation = MathUtil.Yaw(restYaw);
        var turn = new Vector3(x, y, z);
        tweened.DORotate(turn, 0.8f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
        drawn.StartSpin(turn, 0.8f, world.Time.Time);
        var rest = drawn.transform.Rotation;

        // Frames of 1/16 s over three turns and a bit, off the loop's edges.
        for (int frame = 1; frame <= 42; frame++)
        {
            world.Step(1f / 16f);
            SameRotation(tweened.Rotation, drawn.DrawnRotation(world.Time.Time), 0.05f);
            Assert.Equal(rest, drawn.transform.Rotation);
        }

        // Stopped, it is left turned as last drawn, and draws as its transform from then on.
        var shown = drawn.DrawnRotation(world.Time.Time);
        drawn.StopSpin(world.Time.Time);
        SameRotation(shown, drawn.transform.Rotation);
        world.Step(0.3f);
        Assert.Equal(drawn.transform.Rotation, drawn.DrawnRotation(world.Time.Time));
    }
}
