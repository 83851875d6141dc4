/*
 * Checks how a sequence lays tweens, pauses and callbacks on one timeline and plays them as a
 * single tween. Each test builds a fresh world, puts a sequence together, steps the world and
 * compares positions, scales or logged callbacks with numbers worked out from the timeline.
 * Callbacks write to locals of the test, so no state passes from one test to another. The frame
 * steps are binary fractions, so times add up exactly and a boundary such as 0.5 s falls on a
 * whole frame.
 */
using System.Numerics;
using Bistro.Platform.Tweening;
using static Bistro.Platform.Tests.Tweening.TweenFixture;

namespace Bistro.Platform.Tests.Tweening;

public class SequenceTests
{
    [Fact]
    public void Inserted_callbacks_fire_at_their_times_and_the_sequence_completes_in_order()
    {
        // The prize wheel's opening: callbacks at fixed times, steps of 1/16 s.
        var world = NewWorld();
        var fired = new List<(string what, long frame)>();
        var seq = world.Tweens.Sequence();
        // The times are given out of order, so the expected order can only come from the timeline.
        // A callback fires in the first frame whose end reaches its time: 0.6 s / 0.0625 s is 9.6,
        // so frame 10.
        foreach (float at in new[] { 2.0f, 0.1f, 0.5f, 0.6f, 1.5f })
            seq.InsertCallback(at, () => fired.Add(($"at {at}", world.Time.FrameCount)));
        seq.OnComplete(() => fired.Add(("complete", world.Time.FrameCount)));

        Run(world, 3f, 1f / 16f);

        Assert.Equal(new[]
        {
            ("at 0.1", 2L), ("at 0.5", 8L), ("at 0.6", 10L), ("at 1.5", 24L), ("at 2", 32L), ("complete", 32L),
        }, fired);
        // The latest callback sets the length, although no tween or interval fills the time up to
        // it.
        Assert.Equal(2f, seq.Duration);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Appended_tweens_start_from_where_the_previous_ones_left_off()
    {
        var world = NewWorld();
        var t = Obj(world);
        var log = new List<string>();
        var seq = world.Tweens.Sequence()
            .AppendInterval(0.25f)
            .Append(t.DOMoveX(10f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("out")))
            .Join(t.DOScale(3f, 0.5f).SetEase(Ease.Linear))
            .AppendCallback(() => log.Add($"turn at x={t.Position.X}"))
            .Append(t.DOMoveX(4f, 0.5f).SetEase(Ease.Linear).OnComplete(() => log.Add("back")))
            .InsertCallback(0.1f, () => log.Add("early"))
            .OnComplete(() => log.Add("done"));
        // The interval, the move out and the move back add up: 0.25 + 0.5 + 0.5. The joined scale
        // starts together with the move out and adds nothing.
        Assert.Equal(1.25f, seq.Duration);

        Run(world, 0.5f);
        Near(5f, t.Position.X);
        Near(new Vector3(2f), t.LocalScale);
        // At 1 s the way back, begun at 0.75 s, is half done: from 10 towards 4 gives 7. It has to
        // read its start when it begins, since x was 0 when the sequence was built.
        Run(world, 0.5f);
        Near(7f, t.Position.X);
        Run(world, 0.25f);

        Assert.Equal(new[] { "early", "out", "turn at x=10", "back", "done" }, log);
        Assert.Equal(4f, t.Position.X);
        Assert.Equal(new Vector3(3f), t.LocalScale);
    }

    [Fact]
    public void Prepend_and_insert_place_tweens_on_the_timeline()
    {
        var world = NewWorld();
        var t = Obj(world);
        var seq = world.Tweens.Sequence()
            .Append(t.DOMoveX(8f, 1f).SetEase(Ease.Linear))
            .PrependInterval(0.5f)
            .Insert(0f, t.DOMoveY(2f, 0.5f).SetEase(Ease.Linear));
        // Prepending shifts the first move to 0.5 to 1.5 s, while the insert made afterwards
        // counts from the new zero. At 1 s x is therefore half way to 8.
        Assert.Equal(1.5f, seq.Duration);
        Run(world, 0.5f);
        Assert.Equal(new Vector3(0f, 2f, 0f), t.Position);
        Run(world, 0.5f);
        Near(4f, t.Position.X);
    }

    [Fact]
    public void A_pulse_of_two_scale_steps_loops_between_its_ends()
    {
        // The level badge: from 0.95 up to 1.05 and back, without end.
        var world = NewWorld();
        var badge = Obj(world, "badge");
        badge.LocalScale = new Vector3(0.95f);
        var seq = world.Tweens.Sequence()
            .Append(badge.DOScale(1.05f, 0.25f))
            .Append(badge.DOScale(0.95f, 0.25f))
            .SetLoops(-1)
            .SetTarget(badge);
        for (int cycle = 0; cycle < 4; cycle++)
        {
            Run(world, 0.25f);
            Near(new Vector3(1.05f), badge.LocalScale, 1e-6f);
            Run(world, 0.25f);
            Near(new Vector3(0.95f), badge.LocalScale, 1e-6f);
        }
        Assert.True(seq.IsPlaying);
        // The sequence counts as one tween; its two scale steps are not counted on their own.
        Assert.Equal(1, world.Tweens.Kill(badge));
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// A loop lasts 2 s. A yoyo loop passes the callback again on its way back: at 3.5 s the
    /// timeline stands at 2 - 1.5 = 0.5 s, so x is 5 and the second call came at 3 s. Incremental
    /// adds the first loop's 10 to the second, giving 20. The endless row stops at 7 s, right on
    /// the fourth callback.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 3, 6f, 10f, 3, false)]
    [InlineData(LoopType.Yoyo, 2, 4f, 0f, 2, false)]
    [InlineData(LoopType.Yoyo, 2, 3.5f, 5f, 2, true)]
    [InlineData(LoopType.Incremental, 2, 4f, 20f, 2, false)]
    [InlineData(LoopType.Restart, -1, 7f, 10f, 4, true)]
    public void Sequences_loop_in_their_manner(LoopType type, int loops, float after, float expectedX, int expectedCalls, bool stillActive)
    {
        // One second of move, a callback, one second of rest.
        var world = NewWorld();
        var t = Obj(world);
        int calls = 0, completes = 0;
        var seq = world.Tweens.Sequence()
            .Append(t.DOMoveX(10f, 1f).SetEase(Ease.Linear))
            .AppendCallback(() => calls++)
            .AppendInterval(1f)
            .SetLoops(loops, type)
            .OnComplete(() => completes++);
        Run(world, after, 0.25f);

        Near(expectedX, t.Position.X);
        Assert.Equal(expectedCalls, calls);
        Assert.Equal(stillActive ? 0 : 1, completes);
        Assert.Equal(stillActive, seq.IsActive);
    }

    [Fact]
    public void A_looped_callback_and_interval_bursts_once_per_loop()
    {
        // The income-boost coins: a callback then 0.5 s, eight times.
        var world = NewWorld();
        var bursts = new List<long>();
        world.Tweens.Sequence()
            .AppendCallback(() => bursts.Add(world.Time.FrameCount))
            .AppendInterval(0.5f)
            .SetLoops(8);
        // Eight loops last 4 s; the extra second shows that no ninth burst follows.
        Run(world, 5f);
        // The first loop starts with the first update; each later one exactly 0.5 s after the one before.
        Assert.Equal(new long[] { 1, 4, 8, 12, 16, 20, 24, 28 }, bursts);
    }

    [Fact]
    public void A_sequence_of_a_destroyed_object_stops_silently()
    {
        var world = NewWorld();
        var icon = Obj(world, "icon");
        int calls = 0;
        // No target is set here: the sequence has to stop because the object of its nested tween
        // is gone.
        var seq = world.Tweens.Sequence()
            .Append(icon.DOShakeRotation(0.5f, new Vector3(0, 0, 13)))
            .AppendCallback(() => calls++)
            .SetLoops(-1);
        Run(world, 1f);
        Assert.Equal(2, calls);
        world.Destroy(icon.GameObject);
        Run(world, 2f);
        Assert.False(seq.IsActive);
        Assert.Equal(2, calls);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Fact]
    public void A_nested_sequence_plays_inside_its_parent_and_backwards_with_it()
    {
        var world = NewWorld();
        var t = Obj(world);
        var inner = world.Tweens.Sequence()
            .Append(t.DOMoveX(4f, 0.5f).SetEase(Ease.Linear))
            .Append(t.DOMoveY(2f, 0.5f).SetEase(Ease.Linear).SetDelay(0.25f));
        var outer = world.Tweens.Sequence().AppendInterval(0.25f).Append(inner).SetLoops(2, LoopType.Yoyo);
        // The nested delay counts towards the length: 0.25 + 0.5 + (0.25 + 0.5).
        Assert.Equal(1.5f, outer.Duration);

        Run(world, 1.25f);
        Assert.Equal(new Vector3(4f, 1f, 0f), t.Position);
        Run(world, 0.25f);
        Assert.Equal(new Vector3(4f, 2f, 0f), t.Position);
        Run(world, 0.5f);                       // back through the y move and into the delay before it
        Assert.Equal(new Vector3(4f, 0f, 0f), t.Position);
        // The timeline is now at 0.5 s on its way back, which is 0.25 s into the x move, so x is
        // half of 4.
        Run(world, 0.5f);
        Near(new Vector3(2f, 0f, 0f), t.Position);
        Run(world, 0.5f);
        Assert.Equal(Vector3.Zero, t.Position);
        Assert.False(outer.IsActive);
    }

    [Theory]
    [InlineData(false, new[] { "complete" })]
    [InlineData(true, new[] { "at 0.5", "at 1", "complete" })]
    public void Completing_a_sequence_skips_its_callbacks_unless_asked(bool withCallbacks, string[] expected)
    {
        var world = NewWorld();
        var t = Obj(world);
        var log = new List<string>();
        var seq = world.Tweens.Sequence()
            .Append(t.DOMoveX(5f, 1f))
            .InsertCallback(0.5f, () => log.Add("at 0.5"))
            .InsertCallback(1f, () => log.Add("at 1"))
            .OnComplete(() => log.Add("complete"));
        world.Step(0.125f);

        // Only 0.125 s has been played, so both callbacks still lie ahead, the second right on the
        // end. OnComplete is called in either case.
        seq.Complete(withCallbacks);

        Assert.Equal(expected, log);
        Assert.Equal(5f, t.Position.X);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void Misplaced_tweens_are_refused()
    {
        var world = NewWorld();
        var t = Obj(world);
        var move = t.DOMoveX(1f, 1f);
        var a = world.Tweens.Sequence().Append(move);
        var b = world.Tweens.Sequence();
        // A tween can sit in one sequence only, and move is already in a.
        Assert.Throws<InvalidOperationException>(() => b.Append(move));
        Assert.Throws<InvalidOperationException>(() => a.Append(a));
        b.Append(a);
        // b now holds a, so this would close a circle.
        Assert.Throws<InvalidOperationException>(() => a.Append(b));
    }
}
