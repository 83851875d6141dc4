/*
 * Checks that tween objects can be handed out again without carrying anything from one life into
 * the next. A tween marked with SetRecyclable goes back to its world's spares after it ends, and a
 * later tween of a fitting kind takes it over. The tests look at the second life from three sides:
 * calls through an outdated handle, a frame-by-frame comparison with a tween from an untouched
 * world, and a busy run that must allocate nothing once spares are warmed.
 */
using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using static Bistro.Platform.Tests.Tweening.TweenFixture;

namespace Bistro.Platform.Tests.Tweening;

/// <summary>A recyclable tween's object is reused once it is done; the handle of its first life must not reach the next.</summary>
public class TweenReuseTests
{
    /// <summary>
    /// Ways the first life can end; each string selects a branch of the switch in the test below.
    /// </summary>
    public static TheoryData<string> Ends => new() { "finished", "killed", "killed before it played", "object destroyed" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_stale_handle_cannot_kill_complete_or_pause_the_tween_that_reuses_its_object(string end)
    {
        var world = NewWorld();
        var a = Obj(world, "a");
        var b = Obj(world, "b");
        int firstDone = 0, secondDone = 0;
        var first = a.DOMove(new Vector3(4, 0, 0), 0.5f).OnComplete(() => firstDone++);
        // The handle returned here stands for this life only, while first keeps the bare object so
        // that its identity can be compared later.
        var stale = first.SetRecyclable();
        switch (end)
        {
            // Every branch steps the world after the end, giving it an update in which the object
            // can go back to the spares.
            case "finished": Run(world, 1f); break;
            case "killed": Run(world, 0.25f); stale.Kill(); Run(world, 0.125f); break;
            case "killed before it played": stale.Kill(); world.Step(0.125f); break;
            case "object destroyed": Run(world, 0.25f); world.Destroy(a.GameObject); Run(world, 0.25f); break;
        }
        Assert.False(stale.IsActive);
        var second = b.DOMove(new Vector3(0, 8, 0), 1f).OnComplete(() => secondDone++);
        // Shows that the object really is reused; otherwise the stale calls below would prove
        // nothing.
        Assert.Same(first, second);
        var fresh = second.SetRecyclable();

        // If one of these calls got through to the object that now moves b, the tween would be
        // gone, stand still or sit at its end, and the checks that follow would fail.
        stale.Kill();
        stale.Pause();
        stale.Complete();
        stale.Kill(complete: true);
        Assert.True(fresh.IsActive);
        Run(world, 0.5f);
        Assert.True(b.LocalPosition.Y > 0f && b.LocalPosition.Y < 8f);
        Run(world, 0.625f);
        Near(new Vector3(0, 8, 0), b.LocalPosition);
        // Only a first life that played to its end calls its callback. One left behind on the
        // object would raise this count when the second life completes.
        Assert.Equal(end == "finished" ? 1 : 0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.False(fresh.IsActive);
    }

    public static TheoryData<string> Kinds => new() { "jump", "move", "punch", "value" };

    /// <summary>
    /// The two lives of a kind differ in end point or strength and in duration, so a value left
    /// over from the first shows up as a difference. The getter and setter tween needs SetTarget so
    /// that a kill by transform finds it.
    /// </summary>
    private static Tweener<Vector3> Make(string kind, Transform t, bool firstLife) => kind switch
    {
        "jump" => firstLife ? t.DOLocalJump(new Vector3(2, 0, 0), 3f, 2, 1f) : t.DOLocalJump(new Vector3(5, 0, 0), 1.5f, 1, 0.5f),
        "move" => firstLife ? t.DOMove(new Vector3(2, 7, 0), 2f) : t.DOMove(new Vector3(5, 0, 3), 0.5f),
        "punch" => firstLife ? t.DOPunchScale(new Vector3(1, 1, 1), 2f, 4) : t.DOPunchScale(new Vector3(0.5f, 0, 0), 0.5f, 10, 0.5f),
        _ => t.GameObject.World.Tweens.To(() => t.LocalPosition, v => t.LocalPosition = v, firstLife ? new Vector3(9, 9, 9) : new Vector3(1, 2, 3), firstLife ? 3f : 0.5f).SetTarget(t),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_reused_tween_plays_exactly_like_a_new_one(string kind)
    {
        // The first life changes every setting; the reused one is made with none of them.
        var world = NewWorld();
        var a = Obj(world, "a");
        // If this callback survived into the second life, its exception would be logged there and
        // the error line would fail the test.
        Make(kind, a, true).SetDelay(0.5f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.Linear).SetRelative().SetUnscaled()
            .OnComplete(() => throw new InvalidOperationException("the first life's callback")).SetRecyclable();
        // 0.75 s less the 0.5 s delay leaves each kind 0.25 s into its first loop, so the object
        // is dropped in mid-flight.
        Run(world, 0.75f);
        world.Tweens.Kill(a);
        world.Step(0.125f);
        Assert.Equal(1, world.Tweens.SpareCount);

        var fresh = NewWorld();
        var r = Obj(world, "r", new Vector3(1, 0, 1));
        var f = Obj(fresh, "f", new Vector3(1, 0, 1));
        var reused = Make(kind, r, false);
        var made = Make(kind, f, false);
        Assert.Equal(0, world.Tweens.SpareCount);
        Assert.Equal((made.Delay, made.Loops, made.LoopType, made.Ease, made.Duration, made.Target == f, made.Owner == f.GameObject),
            (reused.Delay, reused.Loops, reused.LoopType, reused.Ease, reused.Duration, reused.Target == r, reused.Owner == r.GameObject));
        // Six steps make 0.75 s, past the 0.5 s both tweens last, so the end and the state after
        // it are compared too.
        for (int i = 0; i < 6; i++)
        {
            world.Step(0.125f);
            fresh.Step(0.125f);
            Assert.Equal((f.LocalPosition, f.LocalScale), (r.LocalPosition, r.LocalScale));
            Assert.Equal((made.IsActive, made.Elapsed, made.CompletedLoops), (reused.IsActive, reused.Elapsed, reused.CompletedLoops));
        }
    }

    // A busy stretch: every object flies at once, icons fly through a setter, and a counter is punched twice in a row
    // (the second punch starts in the update the first one ends).
    private sealed class Stretch
    {
        public readonly World World = NewWorld();
        public readonly Transform[] Things;
        public readonly Transform Counter;
        public Vector2 Icon;
        /// <summary>
        /// The delegates are made once and kept, since a lambda created inside Play would allocate
        /// and spoil the measurement.
        /// </summary>
        private readonly Func<Vector2> _get;
        private readonly Action<Vector2> _set;
        private readonly Action _punch;

        public Stretch(bool warm)
        {
            Things = Enumerable.Range(0, 40).Select(i => Obj(World, "t" + i, new Vector3(i, 0, 0))).ToArray();
            Counter = Obj(World, "counter");
            _get = () => Icon;
            _set = v => Icon = v;
            _punch = () => Counter.DOPunchScale(new Vector3(0.3f, 0.3f, 0), 0.3f, 8, 1).SetRecyclable();
            if (warm)
            {
                // One spare for each tween needed at a time: 40 moves, 10 icon tweens and 2
                // punches, as the second punch is made while the first is still ending.
                World.Tweens.WarmMoves(40);
                World.Tweens.WarmPointTweens(10);
                World.Tweens.WarmPunches(2);
            }
            World.Step(0.125f);
        }

        public void Play()
        {
            for (int i = 0; i < Things.Length; i++) Things[i].DOMove(new Vector3(i, 3, 1), 0.5f + i % 3 * 0.125f).SetRecyclable();
            for (int i = 0; i < 10; i++) World.Tweens.To(_get, _set, new Vector2(i, 1), 0.25f + i * 0.125f).SetRecyclable();
            Counter.DOPunchScale(new Vector3(0.1f, 1, 0.1f), 0.5f, 7, 1).OnComplete(_punch).SetRecyclable();
            // Fourteen steps make 1.75 s, beyond the longest icon tween (0.25 + 9 * 0.125 = 1.375
            // s) and the two punches in a row (0.8 s).
            for (int f = 0; f < 14; f++) World.Step(0.125f);
        }
    }

    [Fact]
    public void Warmed_spares_serve_a_busy_stretch_of_moves_icons_and_punches_with_no_garbage_and_play_like_new_tweens()
    {
        var warmed = Enumerable.Range(0, 3).Select(_ => new Stretch(warm: true)).ToArray();
        Assert.Equal(52, warmed[0].World.Tweens.SpareCount);
        // Warming fills up to the number asked for and does not add to it, so asking for 30 with
        // 40 spare changes nothing.
        warmed[0].World.Tweens.WarmMoves(30);
        Assert.Equal(52, warmed[0].World.Tweens.SpareCount);

        // Each run plays the first busy stretch of its own world.
        int run = 0;
        // Each run needs a world that has not played yet, or spares left by its own earlier tweens
        // could hide a shortage. Afterwards run tells how many worlds were played and can be
        // compared.
        Assert.Equal(0, Allocations.Fewest(() => warmed[run++].Play()));

        var plain = new Stretch(warm: false);
        plain.Play();
        for (int r = 0; r < run; r++)
        {
            Assert.Equal(plain.Things.Select(t => t.LocalPosition), warmed[r].Things.Select(t => t.LocalPosition));
            Assert.Equal((plain.Icon, plain.Counter.LocalScale), (warmed[r].Icon, warmed[r].Counter.LocalScale));
        }
        Assert.Equal(new Vector3(39, 3, 1), plain.Things[^1].LocalPosition);
        // All ten icon tweens write the same field; the last one also ends latest, so its end
        // point remains.
        Assert.Equal(new Vector2(9, 1), plain.Icon);
    }
}
