using System.Numerics;
using Bistro.Platform.Runtime;
using Bistro.Platform.Tweening;
using static Bistro.Platform.Tests.Tweening.TweenFixture;

namespace Bistro.Platform.Tests.Tweening;

/// <summary>A recyclable tween's object is reused once it is done; the handle of its first life must not reach the next.</summary>
public class TweenReuseTests
{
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
        var stale = first.SetRecyclable();
        switch (end)
        {
            case "finished": Run(world, 1f); break;
            case "killed": Run(world, 0.25f); stale.Kill(); Run(world, 0.125f); break;
            case "killed before it played": stale.Kill(); world.Step(0.125f); break;
            case "object destroyed": Run(world, 0.25f); world.Destroy(a.GameObject); Run(world, 0.25f); break;
        }
        Assert.False(stale.IsActive);
        var second = b.DOMove(new Vector3(0, 8, 0), 1f).OnComplete(() => secondDone++);
        Assert.Same(first, second);
        var fresh = second.SetRecyclable();

        stale.Kill();
        stale.Pause();
        stale.Complete();
        stale.Kill(complete: true);
        Assert.True(fresh.IsActive);
        Run(world, 0.5f);
        Assert.True(b.LocalPosition.Y > 0f && b.LocalPosition.Y < 8f);
        Run(world, 0.625f);
        Near(new Vector3(0, 8, 0), b.LocalPosition);
        Assert.Equal(end == "finished" ? 1 : 0, firstDone);
        Assert.Equal(1, secondDone);
        Assert.False(fresh.IsActive);
    }

    public static TheoryData<string> Kinds => new() { "jump", "move", "punch", "value" };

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
        Make(kind, a, true).SetDelay(0.5f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.Linear).SetRelative().SetUnscaled()
            .OnComplete(() => throw new InvalidOperationException("the first life's callback")).SetRecyclable();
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
        for (int i = 0; i < 6; i++)
        {
            world.Step(0.125f);
            fresh.Step(0.125f);
            Assert.Equal((f.LocalPosition, f.LocalScale), (r.LocalPosition, r.LocalScale));
            Assert.Equal((made.IsActive, made.Elapsed, made.CompletedLoops), (reused.IsActive, reused.Elapsed, reused.CompletedLoops));
        }
    }
}
