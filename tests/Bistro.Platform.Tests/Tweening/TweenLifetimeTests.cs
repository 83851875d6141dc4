/*
 * Checks how tweens begin, wait, pause, end, restart and die while a world is stepped. Each test
 * builds a seeded world through TweenFixture, starts tweens on its transforms, advances time with
 * Run or Step, and then compares positions, callback counts and active states. Frames of 0.125 s
 * are exact binary fractions, so times add up without rounding and many results can be compared
 * exactly. The world's log comes from TestLog, so an unexpected error line also fails a test when
 * it ends.
 */
using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using static Bistro.Platform.Tests.Tweening.TweenFixture;

namespace Bistro.Platform.Tests.Tweening;

public class TweenLifetimeTests
{
    [Fact]
    public void Delay_waits_before_reading_the_start_and_playing()
    {
        var world = NewWorld();
        var t = Obj(world);
        int starts = 0;
        var tween = t.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f).OnStart(() => starts++);
        // Three frames reach 0.375 s, short of the 0.5 s delay, so neither OnStart nor a write to
        // the position may have happened yet.
        Run(world, 0.375f);
        Assert.Equal(0, starts);
        Assert.Equal(0f, t.Position.X);
        t.Position = new Vector3(2f, 0, 0);   // moved during the delay: the tween starts from here
        // The fourth frame ends exactly on the delay: the tween starts and reads 2 as its start
        // value, but has had no playing time yet. Half a second later it is halfway from 2 to 10,
        // at 6.
        Run(world, 0.125f);
        Assert.Equal(1, starts);
        Assert.Equal(2f, tween.StartValue);
        Run(world, 0.5f);
        Near(6f, t.Position.X);
        Run(world, 0.5f);
        Assert.Equal(10f, t.Position.X);
        Assert.Equal(1, starts);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Kill_by_target_stops_that_target_s_tweens_without_completing_them(bool byObject)
    {
        var world = NewWorld();
        var a = Obj(world, "a");
        var b = Obj(world, "b");
        int completes = 0;
        a.DOMoveX(10f, 1f).OnComplete(() => completes++);
        a.DOScale(2f, 1f).OnComplete(() => completes++);
        world.Tweens.Sequence().Append(a.DOMoveY(5f, 1f)).SetTarget(a).OnComplete(() => completes++);
        var other = b.DOMoveX(10f, 1f).OnComplete(() => completes++);
        Run(world, 0.5f);
        var pos = a.Position;

        // The count is three: the two direct tweens and the sequence, while the move nested in the
        // sequence is not counted apart. The result must be the same for the transform and for its
        // game object.
        Assert.Equal(3, world.Tweens.Kill(byObject ? a.GameObject : a));
        Run(world, 1f);

        Assert.Equal(pos, a.Position);
        Assert.Equal(1, completes);   // only b's
        Assert.Equal(10f, b.Position.X);
        Assert.False(other.IsActive);
        Assert.False(world.Tweens.IsTweening(a));
        // A second kill finds nothing left and returns 0.
        Assert.Equal(0, world.Tweens.Kill(a));
    }

    [Theory]
    [InlineData("move", 10f)]
    [InlineData("jump", 10f)]
    [InlineData("endlessYoyo", 0f)]
    [InlineData("sequence", -3f)]
    public void Kill_with_complete_jumps_to_the_end_and_calls_completion(string kind, float expectedX)
    {
        var world = NewWorld();
        var t = Obj(world);
        int completes = 0;
        Tween tween = kind switch
        {
            "move" => t.DOMoveX(10f, 1f),
            "jump" => t.DOJump(new Vector3(10f, 0, 0), 2f, 1, 1f),
            // Killed in its second loop (going back), an endless back-and-forth ends where that loop ends.
            "endlessYoyo" => t.DOMoveX(10f, 1f).SetLoops(-1, LoopType.Yoyo),
            "sequence" => world.Tweens.Sequence().Append(t.DOMoveX(10f, 1f)).Append(t.DOMoveX(-3f, 1f)),
            _ => throw new ArgumentOutOfRangeException(nameof(kind)),
        };
        tween.OnComplete(() => completes++);
        // At 1.25 s the one-second move and jump have already finished, so the kill that follows
        // must not complete them a second time. The yoyo is a quarter of the way back, and the
        // two-second sequence is in its second move, heading for -3.
        Run(world, 1.25f);

        tween.Kill(complete: true);

        Near(expectedX, t.Position.X, 1e-5f);
        // A jump must end with its arc closed, back at height 0.
        Assert.Equal(0f, t.Position.Y, 5);
        Assert.Equal(1, completes);
        Assert.False(tween.IsActive);
        Run(world, 1f);
        Near(expectedX, t.Position.X, 1e-5f);
        Assert.Equal(1, completes);
    }

    [Fact]
    public void Destroying_the_owner_kills_its_tweens_silently()
    {
        var world = NewWorld();
        var bill = Obj(world, "bill");
        var child = world.CreateObject("child", bill).Transform;
        int completes = 0;
        var move = bill.DOMove(new Vector3(5, 0, 0), 1f).OnComplete(() => completes++);
        // The spin belongs to the child, so it stops only if destroying the parent reaches the
        // child's tweens too.
        var spin = child.DORotate(new Vector3(0, 360, 0), 0.5f, RotateMode.FastBeyond360).SetLoops(-1);
        // This tween moves no transform; SetTarget is what ties it to the bill, and so to the
        // bill's destruction.
        var counter = world.Tweens.To(() => 0f, _ => { }, 1f, 1f).SetTarget(bill.GameObject).OnComplete(() => completes++);
        Run(world, 0.25f);

        world.Destroy(bill.GameObject);
        Run(world, 2f);

        Assert.False(move.IsActive);
        Assert.False(spin.IsActive);
        Assert.False(counter.IsActive);
        // Both callbacks would have fired within the 2 s just run if their tweens had survived.
        Assert.Equal(0, completes);
        Assert.Equal(0, world.Tweens.ActiveCount);
        Assert.Equal(0, world.Log.ErrorCount);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, 5f)]
    public void Time_scale_0_pauses_scaled_tweens_while_unscaled_ones_go_on(bool unscaled, float expectedX)
    {
        var world = NewWorld();
        var t = Obj(world);
        t.DOMoveX(10f, 1f).SetEase(Ease.Linear).SetUnscaled(unscaled);
        world.Time.TimeScale = 0f;
        // At time scale 0 the scaled tween gets no time and stays at 0, while the unscaled one
        // plays half of its second and reaches 5.
        Run(world, 0.5f);
        Assert.Equal(expectedX, t.Position.X);
        world.Time.TimeScale = 1f;
        Run(world, 1f);
        Assert.Equal(10f, t.Position.X);
    }

    [Fact]
    public void Pause_holds_a_tween_until_play()
    {
        var world = NewWorld();
        var t = Obj(world);
        var tween = t.DOMoveX(10f, 1f).SetEase(Ease.Linear);
        Run(world, 0.25f);
        tween.Pause();
        Assert.False(tween.IsPlaying);
        // The paused second must not be made up later: 0.25 s before it and 0.25 s after it add up
        // to half the way, 5.
        Run(world, 1f);
        Near(2.5f, t.Position.X);
        tween.Play();
        Run(world, 0.25f);
        Near(5f, t.Position.X);
    }

    [Fact]
    public void Tweens_update_in_creation_order_and_ones_made_during_the_update_start_next_frame()
    {
        var world = NewWorld();
        var t = Obj(world);
        Tweener<float>? made = null;
        t.DOMoveX(10f, 0.25f).SetEase(Ease.Linear).OnComplete(() => made = t.DOMoveY(8f, 0.25f).SetEase(Ease.Linear));
        t.DOMoveZ(10f, 1f).SetEase(Ease.Linear);
        // Created later, so run later: it starts from where the first one put z this frame, and its value stays.
        t.DOMoveZ(-10f, 1f).SetEase(Ease.Linear);

        // This one step finishes the first tween, whose callback creates the y tween in the middle
        // of the update.
        world.Step(0.25f);
        Assert.NotNull(made);
        // The earlier z tween writes 2.5; the later one starts there and covers a quarter of the
        // 12.5 down to -10, which gives -0.625. Y is still 0 because the new tween gets none of
        // this frame's time.
        Assert.Equal(new Vector3(10f, 0f, 2.5f - 12.5f * 0.25f), t.Position);
        world.Step(0.125f);
        Assert.Equal(4f, t.Position.Y);
    }

    [Fact]
    public void A_tween_restarted_on_completion_bobs_forever()
    {
        // LRLYoYoTween_ver1: up 15 and back in two back-and-forth loops, restarted with its delay when it completes.
        var world = NewWorld();
        var t = Obj(world, "icon", new Vector3(0, 100, 0));
        // Declared before the tween is built because the callback refers to it; the callback runs
        // in a later step, when the variable is set.
        Tweener<float> jitter = null!;
        int rounds = 0;
        jitter = t.DOLocalMoveY(115f, 0.5f).SetLoops(2, LoopType.Yoyo).SetDelay(0.25f)
            .OnComplete(() => { rounds++; jitter.Restart(); });
        var highs = 0;
        for (int i = 0; i < 100; i++)
        {
            world.Step(0.125f);
            // After 0.25 s of delay and 0.5 s of rising, the peak falls exactly on the sixth of
            // each ten frames, so an exact comparison counts one high per round.
            if (t.LocalPosition.Y == 115f) highs++;
        }
        Assert.True(jitter.IsActive);
        Assert.Equal(10, rounds);          // 12.5 s in rounds of 1.25 s
        Assert.Equal(10, highs);
        Assert.InRange(t.LocalPosition.Y, 100f, 115f);
    }

    [Fact]
    public void A_finished_tween_without_auto_kill_stays_to_be_restarted()
    {
        var world = NewWorld();
        var t = Obj(world);
        // With auto-kill off, the tween stays active but idle after its end, which is what lets it
        // be restarted.
        var tween = t.DOMoveX(10f, 0.5f).SetEase(Ease.Linear).SetAutoKill(false);
        Run(world, 1f);
        Assert.True(tween.IsActive);
        Assert.True(tween.IsComplete);
        Assert.False(tween.IsPlaying);
        tween.Restart();
        // Restart puts the start value back at once, before any step.
        Assert.Equal(0f, t.Position.X);
        Run(world, 0.25f);
        Near(5f, t.Position.X);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_other_tweens_go_on()
    {
        // The thrown exception is logged as an error line, which would otherwise fail the test
        // when its scope ends.
        TestLog.ExpectErrors();
        var world = NewWorld();
        var t = Obj(world);
        t.DOMoveX(1f, 0.25f).OnComplete(() => throw new InvalidOperationException("boom"));
        t.DOMoveY(1f, 0.5f);
        Run(world, 0.5f);
        Assert.Equal(1, world.Log.ErrorCount);
        Assert.Contains(world.Log.Lines, l => l.Contains("boom") && l.Contains("'obj'"));
        Assert.Equal(1f, t.Position.Y);
    }

    [Fact]
    public void A_steady_frame_of_running_tweens_allocates_nothing()
    {
        var world = NewWorld();
        for (int i = 0; i < 50; i++)
        {
            var t = Obj(world, "o" + i);
            t.DOMove(new Vector3(i, 1, 0), 0.5f).SetLoops(-1, LoopType.Yoyo);
            t.DORotate(new Vector3(0, 360, 0), 0.7f, RotateMode.FastBeyond360).SetLoops(-1, LoopType.Incremental);
            t.DOJump(new Vector3(0, 0, i), 1f, 2, 0.9f).SetLoops(-1);
            t.DOPunchScale(new Vector3(0.2f), 0.4f).SetLoops(-1);
            // A sequence counts as one active tween, so each object adds six and fifty objects
            // give the 300 checked at the end. All of them loop forever, so none drops out.
            world.Tweens.Sequence().Append(t.DOScaleX(1.2f, 0.3f)).AppendCallback(() => { }).AppendInterval(0.1f)
                .Append(t.DOShakeRotation(0.3f, 10f)).SetLoops(-1, LoopType.Yoyo).SetTarget(t);
            float counter = 0f;
            world.Tweens.To(() => counter, v => counter = v, 100f, 0.6f).SetLoops(-1);
        }
        // These updates let the tweens get going first, so that the work of starting them is not
        // measured.
        for (int i = 0; i < 10; i++) world.Tweens.Update(1f / 60f, 1f / 60f);

        long allocated = Allocations.Fewest(() =>
        {
            // About 3.3 s of updates take every tween through at least three loops, so loop ends
            // are measured as well as plain frames.
            for (int i = 0; i < 200; i++) world.Tweens.Update(1f / 60f, 1f / 60f);
        });

        Assert.Equal(0L, allocated);
        Assert.Equal(300, world.Tweens.ActiveCount);
    }
}
