/*
 * Checks the poses of the characters in two steps: animation flags are turned into an Activity
 * plus a seated flag, and FigurePose.Solve turns those, a time and a phase into joint angles and
 * offsets. The pose tests do not compare angles with stored values. They push points such as a
 * hand, a foot or the mouth through the pose's matrices and check where these end up. Forward is
 * +z, up is +y, and side is -1 for left and 1 for right.
 */
using System.Numerics;
using Bistro.Desktop.Rendering;
using Bistro.Desktop.Rendering.Models;
using Bistro.Platform.Runtime;

namespace Bistro.Desktop.Tests.Rendering;

public sealed class FigurePoseTests
{
    /// <summary>
    /// Flags set, expected activity, expected seated. The rows fix which flag wins when several are
    /// on: sitting beats walking, eating beats sitting, and victory beats both sitting and walking.
    /// Seated follows isSitting alone, so a cheer can happen in or out of a chair.
    /// </summary>
    public static TheoryData<string, string, bool> Flags => new()
    {
        { "", "Idle", false },
        { "Run", "Run", false },
        { "isWalking", "Walk", false },
        { "isWalking isSitting", "Sit", true },
        { "isSitting isEating", "Eat", true },
        // After eating the game sets walking and victory while the customer is still in its chair.
        { "isSitting isWalking isVictory", "Cheer", true },
        { "isVictory", "Cheer", false },
    };

    [Theory]
    [MemberData(nameof(Flags))]
    public void TheFlagsPickThePose(string set, string expected, bool seated)
    {
        var flags = new AnimationFlags();
        // Set all five to false first, so that a row also covers flags that are present but off.
        // The empty row then stays at Idle.
        foreach (var name in new[] { "isWalking", "isSitting", "isEating", "isVictory", "Run" }) flags.SetBool(name, false);
        foreach (var name in set.Split(' ', StringSplitOptions.RemoveEmptyEntries)) flags.SetBool(name, true);
        Assert.Equal(Enum.Parse<Activity>(expected), FigurePose.ActivityOf(flags, out bool isSeated));
        Assert.Equal(seated, isSeated);
    }

    [Fact]
    public void NoFlagsStandsIdle() => Assert.Equal(Activity.Idle, FigurePose.ActivityOf(null, out _));

    /// <summary>
    /// An arm is modelled hanging down from its joint at the origin, so its tip is ArmLength below;
    /// the matrix carries that tip to where the pose puts the hand. Foot does the same from the
    /// hip.
    /// </summary>
    private static Vector3 Hand(in FigurePose pose, int side) => Vector3.Transform(new Vector3(0, -Figure.ArmLength, 0), FigurePose.ArmMatrix(pose, side));

    private static Vector3 Foot(in FigurePose pose, int side) => Vector3.Transform(new Vector3(0, -Figure.HipHeight, 0), FigurePose.LegMatrix(pose, side));

    private static Vector3 BodyPoint(in FigurePose pose, Vector3 p) => Vector3.Transform(p, FigurePose.BodyMatrix(pose));

    private static IEnumerable<FigurePose> OverACycle(Activity activity, bool seated)
    {
        // Sixty moments 0.02 s apart, from 100 to 101.18 s, all with phase 0.3.
        for (int i = 0; i < 60; i++) yield return FigurePose.Solve(activity, seated, 100 + i * 0.02, 0.3f);
    }

    [Theory]
    [InlineData("Sit")]
    [InlineData("Eat")]
    [InlineData("Cheer")]
    public void ASitterRestsOnTheSeatWithItsLegsForward(string name)
    {
        var activity = Enum.Parse<Activity>(name);
        foreach (var pose in OverACycle(activity, seated: true))
        {
            float bottom = BodyPoint(pose, new Vector3(0, Figure.TorsoBottom, 0)).Y;
            // The torso may sink 1 cm into the seat. It may rise 3 cm above it, or 8 cm when
            // cheering, because that pose hops.
            Assert.InRange(bottom, FigurePose.SeatTop - 0.01f, FigurePose.SeatTop + (activity == Activity.Cheer ? 0.08f : 0.03f));
            // Clear of the backrest, whose inner face stands 0.17 m behind the chair's middle.
            Assert.True(BodyPoint(pose, new Vector3(0, 1f, -Figure.TorsoRadius)).Z > -0.17f, $"{activity} leans into the backrest");
            for (int side = -1; side <= 1; side += 2)
            {
                var foot = Foot(pose, side);
                Assert.True(foot.Z > 0.4f, $"{activity}: the {side} foot is at {foot}");
                Assert.True(foot.Y > 0.2f);
            }
        }
    }

    [Fact]
    public void EatingBringsEachHandToTheMouthInTurn()
    {
        var poses = OverACycle(Activity.Eat, seated: true).ToArray();
        // The mouth moves with the body, so each hand is measured against the mouth of the same
        // moment, by index.
        var mouth = poses.Select(p => BodyPoint(p, Figure.Mouth)).ToArray();
        float Nearest(int side) => poses.Select((p, i) => Vector3.Distance(Hand(p, side), mouth[i])).Min();
        Assert.True(Nearest(-1) < 0.2f, $"the left hand comes no nearer than {Nearest(-1)}");
        Assert.True(Nearest(1) < 0.2f, $"the right hand comes no nearer than {Nearest(1)}");
        // Not both at once.
        Assert.All(poses.Select((p, i) => MathF.Max(Vector3.Distance(Hand(p, -1), mouth[i]), Vector3.Distance(Hand(p, 1), mouth[i]))), d => Assert.True(d > 0.25f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CheeringRaisesBothHandsBesideTheHeadAndHops(bool seated)
    {
        var poses = OverACycle(Activity.Cheer, seated).ToArray();
        foreach (var pose in poses)
        {
            var head = BodyPoint(pose, Figure.Head);
            float shoulders = BodyPoint(pose, new Vector3(0, Figure.ShoulderHeight, 0)).Y;
            for (int side = -1; side <= 1; side += 2)
            {
                var hand = Hand(pose, side);
                Assert.True(hand.Y > shoulders + 0.3f, $"the {side} hand is only at {hand.Y}");
                // Multiplying by side mirrors the left hand: x = -0.5 with side -1 gives 0.5, and
                // one test serves both arms.
                Assert.True(hand.X * side > Figure.ShoulderSpread, "the arms open outwards");
                Assert.True(Vector3.Distance(hand, head) > Figure.HeadRadius + 0.1f, "a hand is hidden in the head");
            }
        }

        // The hop is the span between the lowest and highest body offset, so the seat's own height
        // cancels out.
        float rise = poses.Max(p => p.BodyOffset.Y) - poses.Min(p => p.BodyOffset.Y);
        Assert.InRange(rise, 0.04f, 0.2f);
    }

    [Theory]
    [InlineData("Walk")]
    [InlineData("Run")]
    public void WalkingSwingsOppositeLimbsAndKeepsTheFeetOnTheFloor(string name)
    {
        var activity = Enum.Parse<Activity>(name);
        float most = 0;
        foreach (var pose in OverACycle(activity, seated: false))
        {
            // The legs mirror each other. For the arms a product compares signs: with the left leg
            // at 0.4 and the arms at -0.3 and 0.3, it is 0.4 * -0.6 = -0.24, which passes.
            Assert.Equal(-pose.LeftLegForward, pose.RightLegForward, 4);
            // The arm on one side swings against the leg on that side.
            Assert.True(pose.LeftLegForward * (pose.LeftArmForward - pose.RightArmForward) <= 1e-4f);
            for (int side = -1; side <= 1; side += 2) Assert.InRange(Foot(pose, side).Y, -0.01f, 0.2f);
            most = MathF.Max(most, MathF.Abs(pose.LeftLegForward));
        }

        // A figure that stands still would pass the checks above, so the swing must also reach 0.3
        // rad, about 17 degrees.
        Assert.True(most > 0.3f, $"the legs swing only {most} rad");
    }

    [Fact]
    public void RunningLeansForwardAndStepsFasterThanWalking()
    {
        var walk = FigurePose.Solve(Activity.Walk, false, 10, 0);
        var run = FigurePose.Solve(Activity.Run, false, 10, 0);
        Assert.True(run.Lean > walk.Lean + 0.1f);
        Assert.True(BodyPoint(run, Figure.Head).Z > 0.2f, "the head leads a running body");
        // Counts how often the left leg passes from behind to in front over 2 s, by pairing each
        // sample with the one 0.01 s later. Each such crossing is one full stride.
        static int Strides(Activity a) => Enumerable.Range(0, 200)
            .Select(i => FigurePose.Solve(a, false, i * 0.01, 0).LeftLegForward)
            .Zip(Enumerable.Range(1, 200).Select(i => FigurePose.Solve(a, false, i * 0.01, 0).LeftLegForward))
            .Count(pair => pair.First < 0 && pair.Second >= 0);
        Assert.True(Strides(Activity.Run) > Strides(Activity.Walk));
    }

    [Fact]
    public void CharactersAtTheSameMomentStepOutOfTimeWithDifferentPhases()
    {
        var a = FigurePose.Solve(Activity.Walk, false, 42, 0f);
        var b = FigurePose.Solve(Activity.Walk, false, 42, 1.3f);
        // Compared to two decimals, so a difference lost in rounding does not count as out of
        // step.
        Assert.NotEqual(a.LeftLegForward, b.LeftLegForward, 2);
    }
}
