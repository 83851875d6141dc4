/*
 * Checks the values that tweens write: end points, easing, jump arcs, rotations, punches, shakes
 * and loops. Typically a test places an object, starts one tween, steps the world and compares the
 * transform with a number worked out by hand. Where values on the way matter, the tests mostly set
 * a linear ease, since the default curve has covered 0.75 of the way at half time. Frame steps are
 * powers of two, so the last frame lands exactly on the end. Rotations are compared by the angle
 * between them, as one rotation can be written with different angles or quaternion signs.
 */
using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using static Bistro.Platform.Tests.Tweening.TweenFixture;

namespace Bistro.Platform.Tests.Tweening;

public class TweenValueTests
{
    // ---------------------------------------------------------------- end points and easing

    [Theory]
    [InlineData("move", 4f, 5f, 6f)]
    [InlineData("localMove", 4f, 5f, 6f)]
    [InlineData("moveX", 4f, 2f, 3f)]
    [InlineData("moveY", 1f, 4f, 3f)]
    [InlineData("moveZ", 1f, 2f, 4f)]
    [InlineData("localMoveY", 1f, 4f, 3f)]
    [InlineData("jump", 4f, 5f, 6f)]
    [InlineData("localJump", 4f, 5f, 6f)]
    [InlineData("relativeMove", 5f, 7f, 9f)]
    public void Moves_end_exactly_at_their_end_point(string kind, float x, float y, float z)
    {
        var world = NewWorld();
        // The shifted and doubled parent makes local and world coordinates differ: local (1, 2, 3)
        // is (12, 4, 6) in the world. A tween that wrote to the wrong space would miss its end
        // point.
        var parent = Obj(world, "parent", new Vector3(10, 0, 0));
        parent.LocalScale = new Vector3(2);
        var t = world.CreateObject("obj", parent).Transform;
        t.LocalPosition = new Vector3(1, 2, 3);
        var end = new Vector3(4, 5, 6);
        bool local = kind.StartsWith("local");
        // World kinds start at world (1, 2, 3) and local kinds at the same numbers locally, so the
        // rows read alike: an axis that is not moved keeps its 1, 2 or 3, and the relative move
        // adds its end to the start, giving (5, 7, 9).
        if (!local) t.Position = new Vector3(1, 2, 3);

        Tween tween = kind switch
        {
            "move" => t.DOMove(end, 1f),
            "localMove" => t.DOLocalMove(end, 1f),
            "moveX" => t.DOMoveX(4, 1f),
            "moveY" => t.DOMoveY(4, 1f),
            "moveZ" => t.DOMoveZ(4, 1f),
            "localMoveY" => t.DOLocalMoveY(4, 1f),
            "jump" => t.DOJump(end, 3f, 2, 1f),
            "localJump" => t.DOLocalJump(end, 3f, 2, 1f),
            "relativeMove" => t.DOMove(end, 1f).SetRelative(),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        Run(world, 0.5f);
        // Without this check a tween that jumped to its end in the first frame would pass.
        Assert.NotEqual(new Vector3(x, y, z), local ? t.LocalPosition : t.Position);
        Run(world, 0.5f);

        Near(new Vector3(x, y, z), local ? t.LocalPosition : t.Position, 1e-5f);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The number is the share of the way covered at half time: OutQuad gives 1 - 0.5 x 0.5 = 0.75,
    /// InExpo 2^-5 = 0.03125. OutBack is already past the end at 1.0877, so eased values must not
    /// be clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InSine, 0.29289f)]
    [InlineData(Ease.OutSine, 0.70711f)]
    [InlineData(Ease.OutBack, 1.08770f)]
    [InlineData(Ease.InExpo, 0.03125f)]
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.OutBounce, 0.76563f)]
    public void Easing_shapes_the_midpoint(Ease ease, float expected)
    {
        var world = NewWorld();
        var t = Obj(world);
        var tween = t.DOMoveX(10f, 1f).SetEase(ease);
        Run(world, 0.5f, 0.25f);
        Near(10f * expected, t.Position.X, 1e-3f);
        // Elapsed is plain time and is not bent by the ease.
        Assert.Equal(0.5f, tween.Elapsed, 5);
    }

    [Fact]
    public void Default_ease_is_out_quad()
    {
        var world = NewWorld();
        Assert.Equal(Ease.OutQuad, Obj(world).DOMoveX(1f, 1f).Ease);
        // A sequence runs its timeline evenly. An ease on it would shift the times of the tweens
        // and callbacks inside, on top of their own eases.
        Assert.Equal(Ease.Linear, world.Tweens.Sequence().Ease);
    }

    [Fact]
    public void Every_ease_starts_at_0_ends_at_1_and_is_continuous_at_both_ends()
    {
        // The eases come from the enum, so a new one is checked as soon as it is added. It has to
        // hit 0 and 1 exactly, without a tolerance.
        foreach (var ease in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseCurves.Evaluate(ease, 0f));
            Assert.Equal(1f, EaseCurves.Evaluate(ease, 1f));
            // A curve may be steep at its ends, but 1e-5 of time must move it by less than 0.01.
            // This catches a formula that misses 0 or 1 and is right only at the exact ends.
            Assert.True(MathF.Abs(EaseCurves.Evaluate(ease, 1e-5f)) < 0.01f, $"{ease} jumps at 0");
            Assert.True(MathF.Abs(EaseCurves.Evaluate(ease, 1f - 1e-5f) - 1f) < 0.01f, $"{ease} jumps at 1");
            // The halves of the in-out eases meet in the middle.
            float below = EaseCurves.Evaluate(ease, 0.5f - 1e-6f), above = EaseCurves.Evaluate(ease, 0.5f + 1e-6f);
            Assert.True(MathF.Abs(above - below) < 0.01f, $"{ease} jumps at 0.5");
        }
    }

    [Fact]
    public void A_counter_hands_every_value_from_start_to_end()
    {
        var world = NewWorld();
        var seen = new List<float>();
        world.Tweens.To(120f, 20f, 1f, seen.Add).SetEase(Ease.Linear);
        Run(world, 1f, 0.25f);
        // The setter is first called after the first step, so the start value 120 is not in the
        // list: 120 - 100 x 0.25 = 95 comes first.
        Assert.Equal(new[] { 95f, 70f, 45f, 20f }, seen);
    }

    [Fact]
    public void Generic_tweens_drive_any_value_through_getter_and_setter()
    {
        var world = NewWorld();
        var colour = new Vector4(1, 0, 0, 1);
        var v2 = Vector2.Zero;
        var q = Quaternion.Identity;
        world.Tweens.To(() => colour, c => colour = c, new Vector4(0, 0, 1, 0), 1f).SetEase(Ease.Linear);
        world.Tweens.To(() => v2, v => v2 = v, new Vector2(4, -2), 1f).SetEase(Ease.Linear);
        world.Tweens.To(() => q, v => q = v, MathUtil.Yaw(90), 1f).SetEase(Ease.Linear);
        Run(world, 0.5f);
        Near(0.5f, colour.X);
        Near(0.5f, colour.Z);
        Near(2f, v2.X);
        // Half of the quarter turn is 45 degrees. Comparing components could fail for an equal
        // rotation, because q and -q turn the same way.
        SameRotation(MathUtil.Yaw(45), q);
        Run(world, 0.5f);
        Assert.Equal(new Vector4(0, 0, 1, 0), colour);
        Assert.Equal(new Vector2(4, -2), v2);
        SameRotation(MathUtil.Yaw(90), q);
    }

    // ---------------------------------------------------------------- jumps

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(2, 3f)]
    [InlineData(3, -1f)]
    public void Jump_makes_its_arcs_peak_jumpPower_above_the_straight_line(int jumps, float endY)
    {
        var world = NewWorld();
        var t = Obj(world, "bill", new Vector3(0, 0, 0));
        var end = new Vector3(6, endY, 3);
        t.DOJump(end, 2f, jumps, 1f).SetEase(Ease.Linear);

        // Height above the straight line, read at the current point of the line (linear ease: x tells the progress).
        var heights = new List<float> { 0f };
        for (int i = 0; i < 256; i++)
        {
            world.Step(1f / 256f);
            // x runs from 0 to 6, so x / 6 is the progress. Taking away the line's own height at
            // that point leaves only the arc, even when the end lies higher or lower than the
            // start.
            float p = t.Position.X / end.X;
            heights.Add(t.Position.Y - end.Y * p);
        }
        // A peak is higher than the frame before and not lower than the frame after, so a top
        // shared by two equal frames counts once.
        int peaks = 0;
        for (int i = 1; i < heights.Count - 1; i++)
            if (heights[i] > heights[i - 1] && heights[i] >= heights[i + 1]) peaks++;

        Assert.Equal(jumps, peaks);
        Near(2f, heights.Max(), 1e-3f);
        Assert.Equal(end, t.Position);
    }

    // ---------------------------------------------------------------- rotations

    [Theory]
    [InlineData(RotateMode.FastBeyond360, 'y', 0f, 720f, false, 720f)]
    [InlineData(RotateMode.Fast, 'y', 0f, 270f, false, -90f)]
    [InlineData(RotateMode.Fast, 'y', 10f, 400f, false, 30f)]
    // The prize wheel: asked for 45 x 3 - 1800 in the short mode, it turns 1440 - 135 degrees the negative way.
    [InlineData(RotateMode.Fast, 'z', 0f, 45f * 3 - 1800f, false, 45f * 3 - 1440f)]
    [InlineData(RotateMode.FastBeyond360, 'z', 30f, -360f, true, -360f)]
    [InlineData(RotateMode.LocalAxisAdd, 'y', 90f, 360f, false, 360f)]
    [InlineData(RotateMode.WorldAxisAdd, 'y', 90f, -180f, false, -180f)]
    [InlineData(RotateMode.LocalAxisAdd, 'z', 20f, 540f, false, 540f)]
    public void Rotations_turn_by_the_mode_s_change_even_beyond_360_degrees(RotateMode mode, char axis, float start, float end, bool relative, float expectedTurn)
    {
        var world = NewWorld();
        var t = Obj(world);
        // These two put an angle on the tested axis and read the same axis back, so the turn can
        // be followed as a single number.
        Vector3 On(float deg) => axis switch { 'x' => new Vector3(deg, 0, 0), 'y' => new Vector3(0, deg, 0), _ => new Vector3(0, 0, deg) };
        float Read() { var e = t.EulerAngles; return axis switch { 'x' => e.X, 'y' => e.Y, _ => e.Z }; }
        t.EulerAngles = On(start);
        // In the Fast rows the plain difference is moved by one full turn towards zero: 270
        // becomes -90, 400 - 10 = 390 becomes 30, and -1665 becomes -1305. The last still turns
        // more than three times round, so this mode does not always take the nearest way.
        var tween = t.DORotate(On(end), 1f, mode).SetEase(Ease.Linear);
        if (relative) tween.SetRelative();

        // Unwrap the angle frame by frame (each frame turns well under 180 degrees) to add up the whole turn.
        float turned = 0f, last = Read();
        for (int i = 0; i < 128; i++)
        {
            world.Step(1f / 128f);
            float now = Read();
            // From 350 to 5 the raw difference is -345; adding 540 gives 195, and taking off 180
            // leaves 15. The result lies between -180 and 180, and the fastest row turns only
            // about 10 degrees a frame.
            float delta = ((now - last) % 360f + 540f) % 360f - 180f;
            turned += delta;
            last = now;
        }
        Near(expectedTurn, turned, 0.05f);
        // The sum above shows the way taken, this the place reached. A wrong number of whole turns
        // would show only in the sum.
        SameRotation(MathUtil.FromEuler(On(start + expectedTurn)), t.Rotation);
    }

    [Fact]
    public void Beyond_360_a_quarter_of_a_double_turn_faces_backwards()
    {
        var world = NewWorld();
        var t = Obj(world);
        // 0 and 720 degrees are the same rotation, so a blend between the two end rotations would
        // stand still. The angle itself has to be tweened: a quarter of 720 is 180, three eighths
        // are 270.
        t.DORotate(new Vector3(0, 720, 0), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);
        world.Step(0.25f);
        SameRotation(MathUtil.Yaw(180), t.Rotation);
        Near(180f, t.EulerAngles.Y, 0.01f);
        world.Step(0.125f);
        SameRotation(MathUtil.Yaw(270), t.Rotation);
    }

    [Theory]
    [InlineData(RotateMode.LocalAxisAdd, true)]
    [InlineData(RotateMode.WorldAxisAdd, false)]
    public void Added_rotations_turn_about_own_or_world_axes(RotateMode mode, bool ownAxes)
    {
        var world = NewWorld();
        var t = Obj(world);
        // This quarter turn lays the object's own y axis along the world's x axis, so turning
        // about its own y or the world's y gives different results. The product's order below
        // tells them apart, as the right-hand factor is applied first.
        var start = MathUtil.FromEuler(new Vector3(0, 0, 90));
        t.Rotation = start;
        t.DORotate(new Vector3(0, 90, 0), 0.5f, mode);
        Run(world, 0.5f);
        var added = MathUtil.Yaw(90);
        SameRotation(ownAxes ? start * added : added * start, t.Rotation);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 0f, -1305f)]
    [InlineData(0f, 720f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(12f, -250f, 77f)]
    [InlineData(360f, 360f, 360f)]
    public void Tween_rotations_use_the_runtime_s_euler_convention(float x, float y, float z)
    {
        var euler = new Vector3(x, y, z);
        // Only the row with three different angles depends on the order in which the axes are
        // applied; the others cover single axes and whole turns.
        SameRotation(MathUtil.FromEuler(euler), TweenMath.Euler(euler), 1e-3f);
    }

    [Fact]
    public void Local_rotation_turns_relative_to_the_parent()
    {
        var world = NewWorld();
        var parent = Obj(world, "parent");
        parent.Rotation = MathUtil.Yaw(90);
        var child = world.CreateObject("child", parent).Transform;
        child.DOLocalRotate(new Vector3(0, 45, 0), 0.5f);
        Run(world, 0.5f);
        // The end angle counts from the parent: 45 degrees locally, 90 + 45 = 135 in the world.
        SameRotation(MathUtil.Yaw(45), child.LocalRotation);
        SameRotation(MathUtil.Yaw(135), child.Rotation);
    }

    // ---------------------------------------------------------------- punch and shake

    [Theory]
    [InlineData("punchPosition")]
    [InlineData("punchScale")]
    [InlineData("punchRotation")]
    [InlineData("shakePosition")]
    [InlineData("shakeScale")]
    [InlineData("shakeRotation")]
    [InlineData("shakeRotationZ")]
    public void Punch_and_shake_move_away_and_return_exactly_to_rest(string kind)
    {
        var world = NewWorld();
        // Position, scale and rotation start away from their defaults, so a tween that returned to
        // a default instead of the start would be noticed.
        var t = Obj(world, "badge", new Vector3(1, 2, 3));
        t.LocalScale = new Vector3(2, 2, 2);
        t.LocalRotation = MathUtil.FromEuler(new Vector3(0, 30, 0));
        var pos = t.LocalPosition;
        var scale = t.LocalScale;
        var rot = t.LocalRotation;
        Tween tween = kind switch
        {
            "punchPosition" => t.DOPunchPosition(new Vector3(0, 1, 0), 0.5f, 7, 1f),
            "punchScale" => t.DOPunchScale(new Vector3(0.1f, 1f, 0.1f), 0.5f, 7, 1f),
            "punchRotation" => t.DOPunchRotation(new Vector3(0, 0, 30), 0.5f),
            "shakePosition" => t.DOShakePosition(0.5f, 0.5f),
            "shakeScale" => t.DOShakeScale(0.5f, 0.5f),
            "shakeRotation" => t.DOShakeRotation(0.5f, 20f),
            "shakeRotationZ" => t.DOShakeRotation(2f, new Vector3(0, 0, 13), 10, 90f),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        float farthest = 0f;
        float duration = tween.Duration;
        // The durations are 0.5 s and 2 s, which make 32 or 128 whole frames, so the last step
        // lands on the end.
        for (int i = 0; i < (int)(duration * 64f); i++)
        {
            world.Step(1f / 64f);
            // One number serves the three kinds of movement: 30 degrees weigh as much as one unit,
            // so the 0.1 asked for below is about 3 degrees of turn.
            farthest = MathF.Max(farthest, Vector3.Distance(pos, t.LocalPosition) + Vector3.Distance(scale, t.LocalScale) + AngleBetween(rot, t.LocalRotation) / 30f);
        }

        Assert.True(farthest > 0.1f, $"{kind} hardly moved ({farthest})");
        Assert.False(tween.IsActive);
        // Position and scale must be back without any tolerance, or repeated punches would slowly
        // push the object away from its place.
        Assert.Equal(pos, t.LocalPosition);
        Assert.Equal(scale, t.LocalScale);
        SameRotation(rot, t.LocalRotation, 1e-3f);
    }

    [Fact]
    public void Shaking_about_one_axis_leaves_the_others_still()
    {
        var world = NewWorld();
        var t = Obj(world);
        t.DOShakeRotation(2f, new Vector3(0, 0, 13), 10, 90f);
        float most = 0f;
        for (int i = 0; i < 128; i++)
        {
            world.Step(1f / 64f);
            var e = t.LocalEulerAngles;
            Assert.Equal(0f, e.X, 3);
            Assert.Equal(0f, e.Y, 3);
            // An angle read as 350 means -10, so it is folded to a signed one before its size is
            // taken.
            most = MathF.Max(most, MathF.Abs(e.Z > 180f ? e.Z - 360f : e.Z));
        }
        // The strength of 13 is the upper bound, with 0.01 left for rounding. The lower bound
        // shows that the shake is not merely faint.
        Assert.InRange(most, 6f, 13.01f);
    }

    [Fact]
    public void Shakes_come_from_the_world_s_seeded_random_numbers()
    {
        static List<Vector3> Path(int seed)
        {
            // Each call builds its own world. If the worlds shared one generator, it would have
            // moved on between the two calls, and seed 5 would give two different paths.
            var world = NewWorld(seed);
            var t = Obj(world);
            t.DOShakePosition(0.5f, 1f);
            var path = new List<Vector3>();
            for (int i = 0; i < 16; i++) { world.Step(1f / 32f); path.Add(t.LocalPosition); }
            return path;
        }

        Assert.Equal(Path(5), Path(5));
        Assert.NotEqual(Path(5), Path(6));
    }

    // ---------------------------------------------------------------- loops

    [Theory]
    [InlineData(LoopType.Restart, 3, 2.25f, 2.5f, 2, true)]
    [InlineData(LoopType.Restart, 3, 3f, 10f, 3, false)]
    [InlineData(LoopType.Yoyo, 2, 1.25f, 7.5f, 1, true)]
    [InlineData(LoopType.Yoyo, 2, 2f, 0f, 2, false)]
    [InlineData(LoopType.Yoyo, 3, 3f, 10f, 3, false)]
    [InlineData(LoopType.Incremental, 3, 2.5f, 25f, 2, true)]
    [InlineData(LoopType.Incremental, 3, 3f, 30f, 3, false)]
    [InlineData(LoopType.Restart, -1, 5.25f, 2.5f, 5, true)]
    [InlineData(LoopType.Yoyo, -1, 5.25f, 7.5f, 5, true)]
    [InlineData(LoopType.Incremental, -1, 5.25f, 52.5f, 5, true)]
    public void Loops_repeat_in_their_manner(LoopType type, int loops, float after, float expectedX, int expectedSteps, bool stillActive)
    {
        var world = NewWorld();
        var t = Obj(world);
        int steps = 0, completes = 0;
        var tween = t.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => steps++).OnComplete(() => completes++);
        // A loop is 10 units in 1 s. Yoyo at 1.25 s is a quarter of the way back, at 7.5; Restart
        // at 2.25 s is a quarter into its third loop, at 2.5; Incremental at 2.5 s has two loops
        // of 10 behind it and half of the third, at 25.
        Run(world, after, 0.25f);

        Near(expectedX, t.Position.X);
        Assert.Equal(expectedSteps, steps);
        // The final loop counts as a step as well: three loops end with three steps and a single
        // completion.
        Assert.Equal(expectedSteps, tween.CompletedLoops);
        Assert.Equal(stillActive ? 0 : 1, completes);
        Assert.Equal(stillActive, tween.IsActive);
    }

    [Fact]
    public void A_long_frame_crossing_several_loops_reports_each_loop()
    {
        var world = NewWorld();
        var t = Obj(world);
        int steps = 0;
        // Four loops of 1/16 s fit into the one frame of 0.25 s, and the callback has to run for
        // each of them, not once per frame.
        t.DOMoveX(1f, 1f / 16f).SetLoops(-1).OnStepComplete(() => steps++);
        world.Step(0.25f);
        Assert.Equal(4, steps);
    }
}
